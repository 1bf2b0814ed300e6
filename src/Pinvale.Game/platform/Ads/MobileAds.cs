namespace Pinvale.Game.Platform;

/// <summary>
/// The mobile ads SDK as the ad manager uses it: request configuration, initialization, the four formats and
/// the main-thread executor. Load completions and initialization may arrive on a thread of the SDK's own; only
/// <see cref="ExecuteInUpdate"/> is guaranteed to run on the game's main thread.
/// </summary>
public interface IMobileAds
{
    /// <summary>Sets the configuration every later request is made under (call before <see cref="Initialize"/>).</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready, on any thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Queues <paramref name="action"/> to run on the main thread during the next frame.</summary>
    void ExecuteInUpdate(Action action);

    /// <summary>A banner view for the ad unit, anchored at <paramref name="position"/>; nothing shows before it loads.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, BannerPosition position);

    /// <summary>Loads an interstitial; the completion gets the ad or null and an error or null, on any thread.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);

    /// <summary>Loads a rewarded ad; the completion gets the ad or null and an error or null, on any thread.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);

    /// <summary>Loads a rewarded interstitial; the completion gets the ad or null and an error or null, on any thread.</summary>
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded);
}

/// <summary>Whether requests are to be treated as child-directed.</summary>
public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }

/// <summary>The configuration requests are made under: test devices and the child-directed tag.</summary>
public sealed class RequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; private init; } = [];
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; private init; } = TagForChildDirectedTreatment.Unspecified;

    public sealed class Builder
    {
        List<string> ids = [];
        TagForChildDirectedTreatment tag = TagForChildDirectedTreatment.Unspecified;
        public Builder SetTestDeviceIds(IEnumerable<string> testDeviceIds) { ids = [.. testDeviceIds]; return this; }
        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment value) { tag = value; return this; }
        public RequestConfiguration Build() => new() { TestDeviceIds = ids.ToArray(), TagForChildDirectedTreatment = tag };
    }
}

/// <summary>An ad request: its keywords may be changed until it is handed to a load.</summary>
public sealed class AdRequest
{
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    public sealed class Builder
    {
        readonly AdRequest request = new();
        public Builder AddKeyword(string keyword) { request.Keywords.Add(keyword); return this; }
        public AdRequest Build()
        {
            var built = new AdRequest();
            built.Keywords.UnionWith(request.Keywords);
            return built;
        }
    }
}

/// <summary>The SDK's answer to <see cref="IMobileAds.Initialize"/> (the game does not look into it).</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, string> Adapters { get; init; } = new Dictionary<string, string>();
}

/// <summary>An error of a load or a show, with its text form.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>An error of a load.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message);

/// <summary>Where a loaded ad came from; its text form is appended to the "loaded" log lines.</summary>
public sealed class ResponseInfo(string responseId, string adUnitId, string adapter)
{
    public string ResponseId { get; } = responseId;
    public string AdUnitId { get; } = adUnitId;
    public string Adapter { get; } = adapter;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, AdUnit: {AdUnitId}, Adapter: {Adapter} }}";
}

/// <summary>What a rewarded format pays when watched to its end.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>The size of a banner, in reference pixels of the 1280 × 720 screen the game's canvases are laid out on.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(468, 60);
}

/// <summary>A banner view: loads, then shows while it is not hidden or destroyed.</summary>
public interface IBannerView
{
    event Action? OnBannerAdLoaded;
    event Action<LoadAdError>? OnBannerAdLoadFailed;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A loaded full-screen interstitial.</summary>
public interface IInterstitialAd
{
    /// <summary>Whether the ad can be shown now (not shown yet, not expired, no other full-screen ad up).</summary>
    bool CanShowAd();
    void Show();
    ResponseInfo GetResponseInfo();
}

/// <summary>A loaded rewarded ad: <paramref name="userRewardEarned"/> of <see cref="Show"/> runs when it was watched to its end.</summary>
public interface IRewardedAd
{
    bool CanShowAd();
    void Show(Action<AdReward> userRewardEarned);
    ResponseInfo GetResponseInfo();
}

/// <summary>A loaded rewarded interstitial, with its full-screen events.</summary>
public interface IRewardedInterstitialAd
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    bool CanShowAd();
    void Show(Action<AdReward> userRewardEarned);
    ResponseInfo GetResponseInfo();
}
