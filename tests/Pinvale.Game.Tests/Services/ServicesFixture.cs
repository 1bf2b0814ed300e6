using Pinvale.Engine;
using Pinvale.Game.Platform;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;
using Pinvale.TestSupport;

namespace Pinvale.Game.Tests.Services;

/// <summary>
/// The ad, analytics and consent managers placed in a runtime over the house stand-ins, with latency and fill set
/// by the test. Loads really complete on pool threads, after their latency in frame time; <see cref="Settle"/> runs
/// the frames that end them and bring their completions onto the main thread.
/// </summary>
sealed class ServicesFixture
{
    public Runtime Rt { get; }
    public GameHarness? Harness { get; }
    public HouseAdsNetwork Network { get; }
    public LocalAnalytics Analytics { get; }
    public HouseConsent Consent { get; }
    public AdSettings Ads { get; } = new()
    {
        LoadLatencySeconds = new() { Banner = 0, Interstitial = 0.02, Rewarded = 0.02, RewardedInterstitial = 0.02 },
        InterstitialCloseAfterSeconds = 0.5,
        RewardedSeconds = 1,
    };

    /// <param name="fill">Fill rate of every format.</param>
    /// <param name="inMatch">Load the match scene (a level match) after the managers, as a run from the menu would.</param>
    /// <param name="inMenu">Load the menu scene after the managers.</param>
    /// <param name="fromStartup">Start the game as a player does, in the start-up scene, which places the managers.</param>
    public ServicesFixture(double fill = 1, bool inMatch = false, bool inMenu = false, bool fromStartup = false, Action<Runtime>? before = null, DebugGeography geography = DebugGeography.NotEEA, Action<HouseConsent>? consent = null,
        BannerPosition banner = BannerPosition.Bottom)
    {
        if (inMatch || inMenu || fromStartup)
        {
            Harness = new GameHarness();
            MatchSetup.Fresh(MatchMode.Levels, 0);
            Rt = Harness.Rt;
        }
        else
        {
            MatchStatics.Reset();
            Rt = QuietRuntime.Create();
        }
        Ads.FillRate = new() { Banner = fill, Interstitial = fill, Rewarded = fill, RewardedInterstitial = fill };
        Network = new HouseAdsNetwork(Rt, Ads);
        Analytics = new LocalAnalytics(null, 1 << 20, collectionEnabled: true, Rt.Log);
        Consent = new HouseConsent(Rt) { LatencySeconds = 0 };
        consent?.Invoke(Consent);
        PlatformServices.Set(Rt, new PlatformServices { Ads = Network, Analytics = Analytics, Consent = Consent });
        before?.Invoke(Rt);
        Geography = geography;
        var saved = GameConfig.Current;
        GameConfig.Current = new GameConfig { Consent = new ConsentSettings { DebugGeography = geography }, Ads = new AdSettings { BannerPosition = banner } };
        try
        {
            if (fromStartup) Rt.Scenes.LoadNow(SceneNames.Startup);
            else ServicesBuilder.Place(Rt);
            Frame(); // first frames: configure and initialize
            Managers = AdmobAdsManager.Live(Rt)!.SceneObject;
        }
        finally { GameConfig.Current = saved; }
        Assert.True(Rt.RunUntil(() => Network.Initialized, 5f), "the network never said it was initialized");
        Settle();
        if (inMatch || inMenu)
        {
            Rt.Scenes.LoadNow(inMatch ? SceneNames.Gameplay : SceneNames.Menu);
            Frame();
        }
    }

    public DebugGeography Geography { get; }
    public SceneObject Managers { get; } = null!;
    public AdmobAdsManager Manager => AdmobAdsManager.Live(Rt)!;
    public HouseAdsScreen Screen => Network.Screen;
    public string Status => Manager.statusText.Text;

    public void Frame() => Rt.Frame(1f / 60f);

    /// <summary>Runs frames until every load in flight has completed and its completion has run on the main thread.</summary>
    public void Settle()
    {
        for (int i = 0; i < 20; i++)
        {
            Assert.True(Rt.RunUntil(() => Network.LoadsInFlight == 0, 5f), "a load never completed");
            Frame();
            if (Network.LoadsInFlight == 0 && Rt.MainThread.Count == 0) return;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after 5 s of frame time.</summary>
    public void Until(Func<bool> condition) => Assert.True(Rt.RunUntil(condition, 5f), "the condition never held");

    /// <summary>Runs frames for <paramref name="seconds"/> of real frame time (ads count down in it, whatever the time scale).</summary>
    public void Watch(float seconds) => Rt.Run(seconds, 1f / 60f);

    /// <summary>The ad units loaded so far, in order.</summary>
    public IReadOnlyList<string> LoadedUnits => Network.Loads.Select(l => l.AdUnitId).ToList();

    public IReadOnlyList<string> Infos => Rt.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();
    public IReadOnlyList<string> Errors => Rt.Errors();

    /// <summary>The analytics events recorded, as "name" or "name AD=n".</summary>
    public IReadOnlyList<string> Events => Analytics.Lines.Select(line =>
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        string name = root.GetProperty("event").GetString()!;
        var p = root.GetProperty("params");
        return p.TryGetProperty("AD", out var ad) ? $"{name} AD={ad.GetInt32()}" : name;
    }).ToList();

    /// <summary>Makes the normal interstitial ready (two shows: the first only loads it) and forgets what that logged.</summary>
    public void PrimeInterstitial()
    {
        Manager.ShowInterstitial();
        Settle();
        Assert.NotNull(Manager.interstitial);
    }

    /// <summary>Clicks the button at <paramref name="path"/>, as the player would.</summary>
    public void Click(string path)
    {
        (Rt.FindIncludingInactive(path)?.GetComponent<Button>() ?? throw new ArgumentException($"No button at '{path}'.")).Click();
        Frame();
    }

    /// <summary>Closes the full-window ad on screen, as its close button does.</summary>
    public void CloseAd()
    {
        Screen.Close();
        Frame();
    }
}
