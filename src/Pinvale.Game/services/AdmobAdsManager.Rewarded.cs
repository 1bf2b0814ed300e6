using System.Globalization;
using Pinvale.Game.Platform;

namespace Pinvale.Game;

// The rewarded ad and the rewarded interstitial.
public sealed partial class AdmobAdsManager
{
    /// <summary>Loads a rewarded ad for the next offer.</summary>
    public void RequestRewarded()
    {
        Status("Requesting Rewarded Ad.");
        var request = RequestWithKeyword(Rewarded_AdID);
        sdk.LoadRewarded(Rewarded_AdID, request, (ad, error) => sdk.ExecuteInUpdate(() =>
        {
            if (error == null && ad != null)
            {
                Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
                rewardedAd = ad;
            }
            else Log.Error("Rewarded ad failed to load an ad with error : " + Text(error));
        }));
    }

    /// <summary>
    /// Shows the rewarded ad when one is ready, else says so and loads one. The reward of a shown ad is routed
    /// once, on the main thread, however often the SDK reports it; then the next ad is requested.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            bool routed = false;
            rewardedAd.Show(reward => sdk.ExecuteInUpdate(() =>
            {
                if (routed) return;
                routed = true;
                LevelUnlockReward();
                RequestRewarded();
            }));
        }
        else
        {
            Status("Rewarded ad is not ready yet.");
            RequestRewarded();
        }
    }

    /// <summary>Builds the request of the rewarded interstitial: the builder with the targeting keyword.</summary>
    public AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(TargetingKeyword).Build();

    /// <summary>Loads a rewarded interstitial; its progress goes to the status label, on the main thread.</summary>
    public void RequestAndLoadRewardedInterstitialAd()
    {
        Status("Requesting Rewarded Interstitial Ad.");
        sdk.LoadRewardedInterstitial(Rewarded_Interstital_AdID, CreateAdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                sdk.ExecuteInUpdate(() => Status("RewardedInterstitialAd load failed, error: " + Text(error)));
                return;
            }
            sdk.ExecuteInUpdate(() =>
            {
                rewardedInterstitialAd = ad;
                Status("RewardedInterstitialAd loaded");
            });
            ad.OnAdFullScreenContentOpened += () => sdk.ExecuteInUpdate(() => Status("Rewarded Interstitial presented."));
            ad.OnAdFullScreenContentClosed += () => sdk.ExecuteInUpdate(() =>
            {
                Status("Rewarded Interstitial dismissed.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
            ad.OnAdFullScreenContentFailed += _ => sdk.ExecuteInUpdate(() =>
            {
                Status("Rewarded Interstitial failed to present.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
        });
    }

    /// <summary>Shows the loaded rewarded interstitial; its reward only reports its amount on the status label.</summary>
    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd == null)
        {
            Status("Rewarded ad is not ready yet.");
            return;
        }
        rewardedInterstitialAd.Show(reward => sdk.ExecuteInUpdate(() =>
            Status("User Rewarded: " + reward.Amount.ToString(CultureInfo.InvariantCulture))));
    }
}
