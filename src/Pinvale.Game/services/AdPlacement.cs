using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The placements' way to the ad manager.</summary>
public static class AdPlacement
{
    /// <summary>
    /// Asks the live ad manager for an interstitial. A run without one (started straight in the match scene, as
    /// tests and scripts do) has no ads: that is said in the log and nothing else happens.
    /// </summary>
    public static void ShowInterstitial(Runtime runtime)
    {
        if (AdmobAdsManager.Live(runtime) is { } ads) ads.ShowInterstitial();
        else runtime.Log.Info("No ad manager in this run: no interstitial.");
    }
}
