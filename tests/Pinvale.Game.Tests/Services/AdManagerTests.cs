using Pinvale.Game.Platform;
using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Services;

public class AdManagerTests
{
    const string Quick = "house/interstitial-quick", Normal = "house/interstitial", High = "house/interstitial-high", Rewarded = "house/rewarded";

    [Fact]
    public void StartUpConfiguresTheSdkShowsOnlyTheBannerAndADuplicateManagerDestroysItself()
    {
        var f = new ServicesFixture();
        var config = f.Network.Configuration!;
        Assert.Equal(GameConfig.Current.Ads.TestDeviceIds, config.TestDeviceIds);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, config.TagForChildDirectedTreatment);
        Assert.Equal(["house/banner"], f.LoadedUnits); // nothing else is loaded before something asks
        Assert.True(f.Screen.BannerVisible);
        Assert.Equal("Requesting Banner Ad.", f.Status); // "Initialization complete", then the banner's request
        Assert.Equal(["login"], f.Events);

        var first = f.Manager;
        var banner = first.bannerView;
        var again = ServicesBuilder.Place(f.Rt); // the first scene loaded again
        f.Watch(0.1f);
        Assert.True(again.IsDestroyed);
        Assert.Same(first, AdmobAdsManager.instance);
        Assert.Same(banner, first.bannerView);
        Assert.True(f.Screen.BannerVisible);
        Assert.Equal(["house/banner"], f.LoadedUnits);
        Assert.Equal(["login"], f.Events); // neither configuration nor the login event is repeated
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TheInterstitialFallbackChainShowsNothingAtFirstThenTheNormalUnitWithItsEvent()
    {
        var f = new ServicesFixture(before: rt => rt.Prefs.SetInt(SavedKeys.Levels, 7));
        f.Manager.ShowInterstitial();
        Assert.Null(f.Screen.FullScreenKind);
        Assert.Contains("Ad Failed to load", f.Infos);
        Assert.Equal(["house/banner", Quick, Normal], f.LoadedUnits); // the fallback's load before the caller's own
        Assert.Equal("Requesting Interstitial Ad.", f.Status);
        f.Settle();
        Assert.Contains(f.Infos, i => i.StartsWith("Interstitial ad loaded with response : ") && i.Contains(Quick));

        f.Manager.ShowInterstitial();
        Assert.Equal(HouseAdKind.Interstitial, f.Screen.FullScreenKind);
        Assert.Equal(Normal, f.Screen.FullScreenAd!.AdUnitId);
        Assert.Equal(["login", "_Ads_Initialized_ AD=7"], f.Events);
        Assert.Equal(["house/banner", Quick, Normal, Normal], f.LoadedUnits); // the quick unit is left alone
        Assert.Equal(0f, f.Rt.Time.Scale); // the game waits under the ad

        // The close button works only after the countdown.
        f.CloseAd();
        Assert.NotNull(f.Screen.FullScreenKind);
        f.Watch(0.6f);
        f.CloseAd();
        Assert.Null(f.Screen.FullScreenKind);
        Assert.Equal(1f, f.Rt.Time.Scale);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TheHighValueUnitFallsBackThroughBothOthersAndFailedLoadsAreLoggedAsTheUnitsDo()
    {
        var f = new ServicesFixture(fill: 0);
        f.Manager.ShowHighInterstitial();
        Assert.Equal(["house/banner", Quick, Normal, High], f.LoadedUnits);
        var errors = f.Errors.ToList();
        Assert.Contains("Banner view failed to load an ad with error : " + new LoadAdError(HouseAdsNetwork.NoFillCode, "No fill."), errors);
        Assert.Equal("Interstitial ad is not ready yet.", errors.Last());
        f.Settle();
        errors = f.Errors.Skip(errors.Count).ToList();
        // The quick and the high-value unit log their failed loads; the normal one is silent.
        Assert.Equal(2, errors.Count(e => e.StartsWith("interstitial ad failed to load an ad with error : ")));
        Assert.Null(f.Manager.interstitial);
        Assert.Null(f.Manager.Quickinterstitial);
        Assert.Null(f.Manager.highinterstitial);
        Assert.False(f.Screen.BannerVisible);
    }

    [Fact]
    public void TheRewardedAdLoadsOnTheFirstOfferPaysOnceWhenWatchedToItsEndAndNothingWhenClosedEarly()
    {
        var f = new ServicesFixture(before: rt => rt.Prefs.SetInt(SavedKeys.Coins, 40));
        f.Rt.Prefs.SetInt(SavedKeys.RewardAds, GamePlayeController.GameplayRewardCode);
        f.Manager.ShowRewardedAd();
        Assert.Equal("Requesting Rewarded Ad.", f.Status); // after "Rewarded ad is not ready yet."
        Assert.Equal(Rewarded, f.LoadedUnits[^1]);
        Assert.Equal([Rewarded], f.Network.Loads[^1].Keywords);
        f.Settle();
        Assert.Equal(40, f.Rt.Prefs.GetInt(SavedKeys.Coins));

        // Closed early: nothing is paid, nothing is requested, and the player is told.
        f.Manager.ShowRewardedAd();
        Assert.Equal(HouseAdKind.Rewarded, f.Screen.FullScreenKind);
        int loads = f.LoadedUnits.Count;
        f.Watch(0.5f);
        f.CloseAd();
        f.Settle();
        Assert.Equal(40, f.Rt.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(loads, f.LoadedUnits.Count);
        Assert.Equal("Ad closed early: no reward.", f.Screen.Notice);
        Assert.Equal(["login"], f.Events);

        // The stored ad was shown, so the next offer loads again; watched to its end, it pays once and requests the next.
        f.Manager.ShowRewardedAd();
        Assert.Equal(loads + 1, f.LoadedUnits.Count);
        f.Settle();
        f.Manager.ShowRewardedAd();
        f.Watch(1.1f);
        Assert.Equal(140, f.Rt.Prefs.GetInt(SavedKeys.Coins)); // no match scene any more: the coins go to the store
        Assert.Equal(loads + 2, f.LoadedUnits.Count);
        f.CloseAd();
        f.Settle();
        Assert.Equal(140, f.Rt.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(["login", "_Ads_Initialized_ AD=0"], f.Events);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void RemovedAdsStopTheBannerAndEveryInterstitialButNotTheRewardedAdThePlayerAsksFor()
    {
        var f = new ServicesFixture(before: rt => rt.Prefs.SetInt(SavedKeys.RemoveAds, 1));
        Assert.Null(f.Manager.bannerView);
        Assert.Empty(f.LoadedUnits);
        f.Manager.ShowInterstitial();
        f.Manager.ShowHighInterstitial();
        f.Manager.ShowQuickInterstitial();
        Assert.Empty(f.LoadedUnits);
        f.Manager.ShowRewardedAd();
        f.Settle();
        f.Manager.ShowRewardedAd();
        Assert.Equal(HouseAdKind.Rewarded, f.Screen.FullScreenKind);

        // Bought during a run: the banner on screen goes at once.
        var g = new ServicesFixture();
        Assert.True(g.Screen.BannerVisible);
        g.Rt.Prefs.SetInt(SavedKeys.RemoveAds, 1);
        g.Frame();
        Assert.False(g.Screen.BannerVisible);
        Assert.Null(g.Manager.bannerView);
    }

    [Fact]
    public void TheRewardedInterstitialReportsItsProgressOnTheStatusLabelOnly()
    {
        var f = new ServicesFixture();
        f.Manager.ShowRewardedInterstitialAd();
        Assert.Equal("Rewarded ad is not ready yet.", f.Status);
        Assert.Equal(["house/banner"], f.LoadedUnits);

        f.Manager.RequestAndLoadRewardedInterstitialAd();
        Assert.Equal("Requesting Rewarded Interstitial Ad.", f.Status);
        Assert.Equal([GameConfig.Current.Ads.Keyword], f.Network.Loads[^1].Keywords);
        f.Settle();
        Assert.Equal("RewardedInterstitialAd loaded", f.Status);
        f.Manager.ShowRewardedInterstitialAd();
        f.Frame();
        Assert.Equal("Rewarded Interstitial presented.", f.Status);
        f.Watch(1.1f);
        Assert.Equal("User Rewarded: 10", f.Status);
        f.CloseAd();
        f.Frame();
        Assert.Equal("Rewarded Interstitial dismissed.", f.Status);
        Assert.Null(f.Manager.rewardedInterstitialAd);
        Assert.Equal(["login"], f.Events); // no routing for this format

        var g = new ServicesFixture(fill: 0);
        g.Manager.RequestAndLoadRewardedInterstitialAd();
        g.Settle();
        Assert.StartsWith("RewardedInterstitialAd load failed, error: ", g.Status);
    }

    // Tests (and tools) wait for Initialized and then run frames for the completion; a flag raised before the
    // completion was handed over let a loaded machine run those frames too early, and the banner was never asked for.
    [Fact]
    public void TheHouseNetworkSaysItIsInitializedOnlyOnceItsCompletionHasBeenHandedOver()
    {
        var rt = Pinvale.TestSupport.QuietRuntime.Create();
        var network = new HouseAdsNetwork(rt, new AdSettings());
        int delivered = 0;
        network.Initialize(_ => { Thread.Sleep(50); Volatile.Write(ref delivered, 1); });
        Assert.True(rt.RunUntil(() => network.Initialized, 5f));
        Assert.Equal(1, Volatile.Read(ref delivered));
    }
}
