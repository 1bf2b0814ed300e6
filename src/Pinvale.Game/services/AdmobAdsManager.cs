using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game;

/// <summary>
/// The one place through which the game asks for and shows advertising: the banner, three interstitial units tried
/// high-value → normal → quick, the rewarded ad (its reward runs <see cref="LevelUnlockReward"/>) and the rewarded
/// interstitial. One manager lives for the whole run: it marks its object to survive scene loads, and a manager
/// built by a later load of its scene destroys itself. Everything the SDK hands back (initialization, loads,
/// rewards) is brought onto the main thread through the SDK's executor before it touches the fields, the status
/// label, the store or the scene. The player's ad-removal purchase ("RemoveAds" = 1) stops the banner and every
/// interstitial; rewarded ads, which the player asks for, still show.
/// </summary>
public sealed partial class AdmobAdsManager : Behaviour
{
    /// <summary>The one live manager; null until the first one is created.</summary>
    public static AdmobAdsManager instance = null!;

    // Scene data (the placement fills them from the settings file).
    public BannerPosition AdmobBannerPosition = BannerPosition.Bottom;
    public string Banner_AdID = "", QuickInterstitial_ID = "", Interstital_ID = "", HighCPM_InterstitalID = "";
    public string Rewarded_Interstital_AdID = "", Rewarded_AdID = "";
    /// <summary>The status label: every status line is written into it.</summary>
    public Label statusText = null!;
    /// <summary>The test devices handed to the SDK and the fixed targeting keyword some requests carry.</summary>
    public List<string> TestDeviceIds = [];
    public string TargetingKeyword = "";

    // The SDK's objects.
    public IBannerView? bannerView;
    public IInterstitialAd? interstitial, Quickinterstitial, highinterstitial;
    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;

    /// <summary>The analytics event sent when the normal interstitial shows and after every routed reward.</summary>
    public const string AdsEvent = "_Ads_Initialized_";

    IMobileAds sdk = null!;
    bool duplicate;

    /// <summary>The live manager of <paramref name="runtime"/>, or null when none was placed in this run (a run started in the match scene).</summary>
    public static AdmobAdsManager? Live(Runtime runtime) => RunSingleton.Live(instance, runtime);

    /// <summary>The ads SDK this manager drives.</summary>
    public IMobileAds Sdk => sdk;

    protected override void OnCreate()
    {
        // A later load of the first scene: the manager of the first load stays, with its banner.
        duplicate = !RunSingleton.Claim(this, instance, Engine);
        if (duplicate) return;
        instance = this;
        sdk = PlatformServices.Of(Engine).Ads;
    }

    protected override void OnFirstFrame()
    {
        if (duplicate) return;
        var configuration = new RequestConfiguration.Builder()
            .SetTestDeviceIds(TestDeviceIds)
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .Build();
        sdk.SetRequestConfiguration(configuration);
        sdk.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The SDK's initialization completion (any thread): the rest runs on the main thread; the status is not examined.</summary>
    public void HandleInitCompleteAction(InitializationStatus status) => sdk.ExecuteInUpdate(() =>
    {
        Status("Initialization complete");
        ShowBannerAd();
    });

    /// <summary>Whether the player bought ad removal.</summary>
    public bool AdsRemoved => Engine.Prefs.GetInt(SavedKeys.RemoveAds) == 1;

    protected override void OnFrame()
    {
        // Bought during the run: the banner goes at once.
        if (bannerView != null && AdsRemoved)
        {
            bannerView.Destroy();
            bannerView = null;
            Log.Info("Banner removed: the player bought ad removal.");
        }
    }

    // ---- banner -----------------------------------------------------------------------------------

    /// <summary>Creates, loads and (once loaded) shows the banner; an earlier banner is destroyed first.</summary>
    public void ShowBannerAd()
    {
        if (AdsRemoved)
        {
            Log.Info("Banner not shown: the player bought ad removal.");
            return;
        }
        Status("Requesting Banner Ad.");
        bannerView?.Destroy();
        var view = sdk.CreateBanner(Banner_AdID, AdSize.Banner, AdmobBannerPosition);
        bannerView = view;
        view.OnBannerAdLoaded += () => sdk.ExecuteInUpdate(() =>
        {
            if (view == bannerView && !AdsRemoved) view.Show();
        });
        view.OnBannerAdLoadFailed += error => sdk.ExecuteInUpdate(() =>
            Log.Error("Banner view failed to load an ad with error : " + error));
        view.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>Hides the current banner.</summary>
    public void HideBannerAd() => bannerView?.Hide();

    // ---- shared -----------------------------------------------------------------------------------

    void Status(string text) => statusText.Text = text;

    AdRequest RequestWithKeyword(string keyword)
    {
        var request = new AdRequest();
        request.Keywords.Add(keyword);
        return request;
    }

    static string Text(object? error) => error?.ToString() ?? "no ad was returned";

    void SendAdsEvent()
    {
        if (FirebaseManager.Live(Engine) is { } analytics) analytics.Progression(AdsEvent);
        else Log.Error($"No analytics manager in this run: \"{AdsEvent}\" was not sent.");
    }
}
