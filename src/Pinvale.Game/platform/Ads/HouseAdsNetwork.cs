using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// The desktop's ads SDK: an in-process network that serves the game's own "house" ads. A load finishes on a
/// thread of its own after the format's latency in the game's unscaled time (<see cref="SdkClock"/>) and brings an
/// ad with the format's fill rate (the rest fail with "no fill"), so the ad manager's main-thread rules are exercised
/// as on a phone, and a scripted session sees each load end at the same frame however fast its frames are drawn. Shown ads are drawn by
/// <see cref="HouseAdsScreen"/> on a canvas of their own over every scene. An ad can be shown once; while one
/// full-screen ad is up no other can be shown.
/// </summary>
public sealed class HouseAdsNetwork : IMobileAds
{
    /// <summary>Error code of a load that brought no ad.</summary>
    public const int NoFillCode = 3;

    readonly Runtime runtime;
    readonly int mainThreadId;
    readonly Random random;
    readonly SdkClock clock;
    readonly object gate = new();
    readonly List<LoadRecord> loads = [];
    int inFlight, served;
    HouseAdsScreen? screen;

    /// <param name="runtime">The runtime whose main thread and window the ads use.</param>
    /// <param name="settings">Latencies, fill rates and durations; read at each load and show, so tests may change them between calls.</param>
    /// <param name="seed">Seeds the fill-rate draws (the same seed gives the same fills).</param>
    /// <param name="mainThreadId">
    /// The managed id of the thread that runs the runtime's frames; by default the thread that creates the network.
    /// A host that makes its session on another thread while the window opens names the window's thread here.
    /// </param>
    public HouseAdsNetwork(Runtime runtime, AdSettings settings, int seed = 1, int? mainThreadId = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.mainThreadId = mainThreadId ?? Environment.CurrentManagedThreadId;
        random = new Random(seed);
        clock = new SdkClock(runtime);
    }

    public AdSettings Settings { get; }

    /// <summary>The configuration last set (test devices, child-directed tag).</summary>
    public RequestConfiguration? Configuration { get; private set; }

    volatile bool initialized;

    /// <summary>Whether initialization has completed and its completion has been handed over (set on the network's thread).</summary>
    public bool Initialized => initialized;

    /// <summary>A load asked of the network: format, ad unit and the request's keywords, in the order asked.</summary>
    public readonly record struct LoadRecord(string Format, string AdUnitId, IReadOnlyList<string> Keywords);

    /// <summary>Every load asked for so far, oldest first.</summary>
    public IReadOnlyList<LoadRecord> Loads { get { lock (gate) return loads.ToArray(); } }

    /// <summary>Loads started and not yet completed.</summary>
    public int LoadsInFlight => Volatile.Read(ref inFlight);

    /// <summary>The screen that draws this network's ads (made on first use, on the main thread).</summary>
    public HouseAdsScreen Screen => screen is { IsDestroyed: false } s ? s : screen = HouseAdsScreen.Create(runtime, this);

    // ---- IMobileAds -------------------------------------------------------------------------------

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        clock.After(0, "House ads: initialization", () =>
        {
            try { onComplete(new InitializationStatus { Adapters = new Dictionary<string, string> { ["house"] = "ready" } }); }
            // Raised once the completion is handed over, so whoever waits for it can run frames for that completion.
            finally { initialized = true; }
        });
    }

    public void ExecuteInUpdate(Action action) => runtime.MainThread.Post(action);

    public IBannerView CreateBanner(string adUnitId, AdSize size, BannerPosition position) => new HouseBanner(this, adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        Load("interstitial", adUnitId, request, Settings.LoadLatencySeconds.Interstitial, Settings.FillRate.Interstitial,
            creative => onLoaded(new HouseFullScreenAd(this, HouseAdKind.Interstitial, adUnitId, creative, NextResponse(adUnitId)), null),
            error => onLoaded(null, error));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        Load("rewarded", adUnitId, request, Settings.LoadLatencySeconds.Rewarded, Settings.FillRate.Rewarded,
            creative => onLoaded(new HouseFullScreenAd(this, HouseAdKind.Rewarded, adUnitId, creative, NextResponse(adUnitId)), null),
            error => onLoaded(null, error));

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        Load("rewarded interstitial", adUnitId, request, Settings.LoadLatencySeconds.RewardedInterstitial, Settings.FillRate.RewardedInterstitial,
            creative => onLoaded(new HouseFullScreenAd(this, HouseAdKind.RewardedInterstitial, adUnitId, creative, NextResponse(adUnitId)), null),
            error => onLoaded(null, error));

    // ---- loading ----------------------------------------------------------------------------------

    internal void Load(string format, string adUnitId, AdRequest request, double latency, double fillRate, Action<HouseAdCreative> filled, Action<LoadAdError> failed)
    {
        ArgumentNullException.ThrowIfNull(request);
        bool fill;
        int pick;
        lock (gate)
        {
            loads.Add(new LoadRecord(format, adUnitId, request.Keywords.Order(StringComparer.Ordinal).ToArray()));
            // Drawn when asked, not on the loader thread, so the same seed and calls give the same fills.
            fill = random.NextDouble() < fillRate;
            pick = served++;
        }
        Interlocked.Increment(ref inFlight);
        clock.After(latency, $"House ads: a {format} load", () =>
        {
            // A completion that throws on the loader thread does not vanish: the clock logs it.
            try
            {
                if (string.IsNullOrWhiteSpace(adUnitId)) failed(new LoadAdError(1, "Invalid request: the ad unit id is empty."));
                else if (!fill) failed(new LoadAdError(NoFillCode, "No fill."));
                else filled(HouseAdCreatives.All[pick % HouseAdCreatives.All.Count]);
            }
            finally { Interlocked.Decrement(ref inFlight); }
        });
    }

    int responses;
    ResponseInfo NextResponse(string adUnitId) => new($"house-{Interlocked.Increment(ref responses)}", adUnitId, "HouseAdsAdapter");

    /// <summary>Runs <paramref name="action"/> now when on the main thread, else during the next frame there.</summary>
    internal void OnMain(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId) action();
        else runtime.MainThread.Post(action);
    }

    internal bool FullScreenShowing => screen is { IsDestroyed: false } s && s.FullScreenAd != null;
}

/// <summary>The three full-screen house formats.</summary>
public enum HouseAdKind { Interstitial, Rewarded, RewardedInterstitial }

/// <summary>A house banner: a strip on the ads screen while loaded, shown and not destroyed.</summary>
sealed class HouseBanner(HouseAdsNetwork network, string adUnitId, AdSize size, BannerPosition position) : IBannerView
{
    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public BannerPosition Position { get; } = position;
    public HouseAdCreative? Creative { get; private set; }
    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request) =>
        network.Load("banner", AdUnitId, request, network.Settings.LoadLatencySeconds.Banner, network.Settings.FillRate.Banner,
            creative => { Creative = creative; OnBannerAdLoaded?.Invoke(); },
            error => OnBannerAdLoadFailed?.Invoke(error));

    public void Show() => network.OnMain(() => { if (!Destroyed && Creative != null) network.Screen.ShowBanner(this); });

    public void Hide() => network.OnMain(() => network.Screen.HideBanner(this));

    public void Destroy() => network.OnMain(() => { Destroyed = true; network.Screen.HideBanner(this); });
}

/// <summary>A loaded house interstitial, rewarded ad or rewarded interstitial: shown at most once.</summary>
sealed class HouseFullScreenAd(HouseAdsNetwork network, HouseAdKind kind, string adUnitId, HouseAdCreative creative, ResponseInfo response)
    : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd
{
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public HouseAdKind Kind { get; } = kind;
    public string AdUnitId { get; } = adUnitId;
    public HouseAdCreative Creative { get; } = creative;
    public bool Shown { get; private set; }

    public bool CanShowAd() => !Shown && !network.FullScreenShowing;

    public ResponseInfo GetResponseInfo() => response;

    public void Show() => Show(null);

    public void Show(Action<AdReward>? userRewardEarned) => network.OnMain(() =>
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(4, Shown ? "The ad has already been shown." : "Another full-screen ad is showing."));
            return;
        }
        Shown = true;
        network.Screen.ShowFullScreen(this, userRewardEarned);
        OnAdFullScreenContentOpened?.Invoke();
    });

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}
