using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game.Tests.Services;

public class RewardAndPlacementTests
{
    public enum Where { Menu, Match, Neither }

    [Theory]
    [InlineData(Where.Menu, 10, 540, "")] // the menu's free coins
    [InlineData(Where.Menu, 3, 40, "ballthree")] // +6000, then ball 3 (6000) is bought; the other balls are not
    [InlineData(Where.Menu, 1, 40, "ballone")]
    [InlineData(Where.Match, 11, 140, "")] // the match's free coins: the match's own coin reward
    [InlineData(Where.Menu, 11, 140, "")] // the match has gone: its coins go to the store
    [InlineData(Where.Neither, 10, 540, "")] // the menu has gone: so do the menu's
    [InlineData(Where.Neither, 4, 10040, "")] // a ball offer whose menu has gone pays its coins, buys nothing
    [InlineData(Where.Menu, 0, 40, "")] // never set: nothing credited
    [InlineData(Where.Match, 7, 40, "")] // outside the table
    public void TheRoutingCreditsByTheStoredCodeAndAlwaysSendsOneEvent(Where where, int code, int coinsAfter, string ballKey)
    {
        var f = new ServicesFixture(inMatch: where == Where.Match, inMenu: where == Where.Menu, before: rt => rt.Prefs.SetInt(SavedKeys.Coins, 40));
        if (code != 0) f.Rt.Prefs.SetInt(SavedKeys.RewardAds, code);
        f.Manager.LevelUnlockReward();
        Assert.Equal(coinsAfter, f.Rt.Prefs.GetInt(SavedKeys.Coins));
        string[] ballKeys = [SavedKeys.BallOne, SavedKeys.BallTwo, SavedKeys.BallThree, SavedKeys.BallFour];
        Assert.Equal(ballKeys.Select(k => k == ballKey ? 1 : 0), ballKeys.Select(k => f.Rt.Prefs.GetInt(k)));
        if (ballKey == "ballthree") Assert.Equal(1, f.Rt.Prefs.GetInt(SavedKeys.BallSelected(3)));
        Assert.Equal(code, f.Rt.Prefs.GetInt(SavedKeys.RewardAds)); // the code stays stored
        Assert.Equal(["login", "_Ads_Initialized_ AD=0"], f.Events);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TheMatchsFreeCoinsPaysOnceAfterTheCountdownEvenIfTheRewardIsReportedTwice()
    {
        var f = new ServicesFixture(inMatch: true, before: rt => rt.Prefs.SetInt(SavedKeys.Coins, 40));
        var ad = new TwiceRewardingAd();
        f.Manager.rewardedAd = ad;
        f.Harness!.Controller.Coins_rewarded();
        Assert.Equal(11, f.Rt.Prefs.GetInt(SavedKeys.RewardAds));
        f.Settle();
        Assert.Equal(140, f.Rt.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(["login", "_Ads_Initialized_ AD=0"], f.Events);
        Assert.Equal("house/rewarded", f.LoadedUnits[^1]); // one request for the next offer
        Assert.Single(f.LoadedUnits, u => u == "house/rewarded");
    }

    [Fact]
    public void ARewardEarnedAfterTheMatchSceneWasLeftIsCreditedToTheStore()
    {
        var f = new ServicesFixture(inMatch: true, before: rt => rt.Prefs.SetInt(SavedKeys.Coins, 40));
        var controller = f.Harness!.Controller;
        controller.Coins_rewarded(); // loads
        f.Settle();
        controller.Coins_rewarded(); // shows
        Assert.Equal(HouseAdKind.Rewarded, f.Screen.FullScreenKind);
        f.Rt.Scenes.Load(SceneNames.Menu); // the scene goes while the ad is up
        f.Frame();
        Assert.Null(GamePlayeController.InScene(f.Rt));
        Assert.True(f.Screen.FullScreenKind == HouseAdKind.Rewarded, "the ad survives the scene load");
        f.Watch(1.1f);
        Assert.Equal(140, f.Rt.Prefs.GetInt(SavedKeys.Coins));
        Assert.Contains(f.Infos, i => i.Contains("had closed"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ThePanelPlacementsCountInARowAndAskForInterstitialsAtTheirMoments()
    {
        var f = new ServicesFixture();
        SceneObject clear = null!, pause = null!, fail = null!;
        f.Rt.Build(() =>
        {
            var root = f.Rt.CreateObject("Panels");
            clear = new SceneObject("StageClearPanel", root);
            pause = new SceneObject("StagePausePanel", root);
            fail = new SceneObject("levelfailPanel", root);
            foreach (var p in new[] { clear, pause, fail }) p.SetActive(false);
            Pinvale.Game.Scenes.ServicesBuilder.AttachToMatchPanels(clear, pause, fail);
        });
        int Requests() => f.LoadedUnits.Count(u => u == "house/interstitial");
        void Open(SceneObject panel) { panel.SetActive(true); f.Frame(); panel.SetActive(false); f.Frame(); }

        for (int i = 0; i < 3; i++) Open(pause);
        Assert.Equal(3, Requests());
        Assert.Equal((3, 0, 0), (GlobalGameHandler.levelpause, GlobalGameHandler.levelfail, GlobalGameHandler.levelcomplete));

        Open(fail);
        Open(fail);
        Assert.Equal(4, Requests()); // once per scene load, on the fail panel's first frame
        Assert.Equal((0, 2, 0), (GlobalGameHandler.levelpause, GlobalGameHandler.levelfail, GlobalGameHandler.levelcomplete));

        Open(clear);
        Assert.Equal(5, Requests());
        Assert.Equal((0, 0, 1), (GlobalGameHandler.levelpause, GlobalGameHandler.levelfail, GlobalGameHandler.levelcomplete));
    }

    /// <summary>A rewarded ad whose SDK reports its reward twice, from a thread of its own.</summary>
    sealed class TwiceRewardingAd : IRewardedAd
    {
        public bool CanShowAd() => true;
        public ResponseInfo GetResponseInfo() => new("twice", "house/rewarded", "test");
        public void Show(Action<AdReward> userRewardEarned)
        {
            var t = new Thread(() => { userRewardEarned(new AdReward("coins", 1)); userRewardEarned(new AdReward("coins", 1)); });
            t.Start();
            t.Join();
        }
    }
}
