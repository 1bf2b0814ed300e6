using Pinvale.Engine;

namespace Pinvale.Game;

// Where the menu meets the ad manager: the interstitial as the splash gives way to the main menu, and the
// rewarded ads its offers ask for.
public sealed partial class MenuScript
{
    partial void StartMenuInterstitial() => AdPlacement.ShowInterstitial(Engine);

    partial void ShowRewardedAd(ref bool asked)
    {
        if (AdmobAdsManager.Live(Engine) is not { } ads) return;
        ads.ShowRewardedAd();
        asked = true;
    }

    /// <summary>The menu controller of <paramref name="runtime"/>'s running menu scene, or null once that scene is gone.</summary>
    public static MenuScript? Live(Runtime runtime) => RunSingleton.Live(instance, runtime);
}
