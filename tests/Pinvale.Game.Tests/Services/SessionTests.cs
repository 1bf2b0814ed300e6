using Pinvale.Game.Platform;

namespace Pinvale.Game.Tests.Services;

public class SessionTests
{
    [Fact]
    public void AFirstStartThroughTheMenuIntoAMatchSendsExactlyTheEventsOfItsAdsInOrder()
    {
        var f = new ServicesFixture(fromStartup: true, geography: DebugGeography.EEA,
            before: rt => { rt.Prefs.SetInt(SavedKeys.Coins, 250); rt.Prefs.SetInt(SavedKeys.Gdpr, 1); });
        // The consent form of a first start in the EEA, over the start-up scene.
        f.Until(() => ConsentFormScreen.Of(f.Rt) is { Showing: true });
        f.Click("Consent/Form/Card/Consent");
        Assert.True(f.Harness!.RunUntil(() => f.Rt.Scenes.ActiveScene == SceneNames.Menu, 10));
        Assert.True(f.Screen.BannerVisible);

        // The splash gives way to the main menu: the first interstitial of a run only loads.
        f.Click("Canvas/first_pnael/Start");
        Assert.Null(f.Screen.FullScreenKind);
        f.Settle();
        f.Click("Canvas/MainMenuPanel/Buttons/Play");
        f.Click("Canvas/ballSelectionPanel/next_balls");
        f.Click("Canvas/levelSelectPanel/Levels/Level 1");
        Assert.True(f.Harness.RunUntil(() => f.Rt.Scenes.ActiveScene == SceneNames.Gameplay, 10));
        f.Harness.WaitUntilThrowable();

        // Pause: the normal interstitial loaded at the splash shows now.
        var match = f.Harness.Controller;
        match.OnlevelPause();
        f.Frame();
        Assert.Equal(HouseAdKind.Interstitial, f.Screen.FullScreenKind);
        f.Watch(0.6f);
        f.CloseAd();
        match.OnlevelResume();

        // The match's free coins: the first press loads, the second shows; watched to the end it pays 100.
        f.Click("Canvas/otherPanels/Free coins");
        f.Settle();
        f.Click("Canvas/otherPanels/Free coins");
        Assert.Equal(HouseAdKind.Rewarded, f.Screen.FullScreenKind);
        f.Watch(1.1f);
        f.CloseAd();
        f.Settle();
        Assert.Equal(350, f.Rt.Prefs.GetInt(SavedKeys.Coins));

        Assert.Equal(["login", "_Ads_Initialized_ AD=0", "_Ads_Initialized_ AD=0"], f.Events);
        Assert.Empty(f.Errors);
    }
}
