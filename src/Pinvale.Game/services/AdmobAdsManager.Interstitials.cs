using Pinvale.Game.Platform;

namespace Pinvale.Game;

// The three interstitial units. Each operation writes the status, builds its request, shows its stored ad or
// falls back, then starts a new load of its own unit whatever happened before; so the fallback high-value →
// normal → quick runs before the caller's own reload.
public sealed partial class AdmobAdsManager
{
    /// <summary>Shows the high-value interstitial, else falls back to <see cref="ShowInterstitial"/>; reloads the high-value unit.</summary>
    public void ShowHighInterstitial()
    {
        if (SkipForRemovedAds()) return;
        Status("Requesting Interstitial Ad.");
        var request = RequestWithKeyword(HighCPM_InterstitalID);
        if (highinterstitial != null && highinterstitial.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            highinterstitial.Show();
        }
        else
        {
            ShowInterstitial();
            Log.Error("Interstitial ad is not ready yet.");
        }
        sdk.LoadInterstitial(HighCPM_InterstitalID, request, (ad, error) => sdk.ExecuteInUpdate(() =>
        {
            if (error == null && ad != null)
            {
                Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
                highinterstitial = ad;
            }
            else Log.Error("interstitial ad failed to load an ad with error : " + Text(error));
        }));
    }

    /// <summary>Shows the normal interstitial (and sends the ads event), else falls back to the quick one; reloads the normal unit.</summary>
    public void ShowInterstitial()
    {
        if (SkipForRemovedAds()) return;
        Status("Requesting Interstitial Ad.");
        var request = RequestWithKeyword(TargetingKeyword);
        if (interstitial != null && interstitial.CanShowAd())
        {
            interstitial.Show();
            SendAdsEvent();
        }
        else ShowQuickInterstitial();
        // The normal unit's failed load is silent.
        sdk.LoadInterstitial(Interstital_ID, request, (ad, error) => sdk.ExecuteInUpdate(() =>
        {
            if (error == null && ad != null) interstitial = ad;
        }));
    }

    /// <summary>Shows the quick interstitial when it is ready; reloads the quick unit.</summary>
    public void ShowQuickInterstitial()
    {
        if (SkipForRemovedAds()) return;
        Status("Requesting Interstitial Ad.");
        var request = RequestWithKeyword(QuickInterstitial_ID);
        if (Quickinterstitial != null && Quickinterstitial.CanShowAd()) Quickinterstitial.Show();
        else Log.Info("Ad Failed to load");
        sdk.LoadInterstitial(QuickInterstitial_ID, request, (ad, error) => sdk.ExecuteInUpdate(() =>
        {
            if (error == null && ad != null)
            {
                Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
                Quickinterstitial = ad;
            }
            else Log.Error("interstitial ad failed to load an ad with error : " + Text(error));
        }));
    }

    // After the ad-removal purchase no interstitial is shown or loaded.
    bool SkipForRemovedAds()
    {
        if (!AdsRemoved) return false;
        Log.Info("Interstitial not shown: the player bought ad removal.");
        return true;
    }
}
