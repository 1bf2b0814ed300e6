using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.TestSupport;

/// <summary>Tells on which thread a house-ads network does its "main thread" work, through what a banner does.</summary>
public static class HouseBannerProbe
{
    /// <summary>
    /// Loads a banner (made to load at once and always fill) through <paramref name="network"/>, running frames of
    /// <paramref name="runtime"/> until it has, then shows it from the calling thread: true when it is up at once (the
    /// network takes this thread as its main one), false when it waits for the next frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">The banner did not load within ten frames.</exception>
    public static bool ShownAtOnce(Runtime runtime, HouseAdsNetwork network)
    {
        network.Settings.LoadLatencySeconds.Banner = 0;
        network.Settings.FillRate.Banner = 1;
        var banner = network.CreateBanner("house/banner", AdSize.Banner, BannerPosition.Bottom);
        bool loaded = false;
        banner.OnBannerAdLoaded += () => loaded = true;
        banner.LoadAd(new AdRequest.Builder().Build());
        for (int i = 0; i < 10 && !loaded; i++) runtime.Frame(1f / 60f);
        if (!loaded) throw new InvalidOperationException("The banner did not load.");
        banner.Show();
        return network.Screen.BannerVisible;
    }
}
