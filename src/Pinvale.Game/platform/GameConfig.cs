using System.Text.Json;
using System.Text.Json.Serialization;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// The deployed game's configuration: the settings file "pinvale.settings.json" shipped beside the program
/// (web addresses, price labels, ad units, analytics and consent settings). Values that belong to the build and
/// not to the player live here, never in code; the player's progress lives in the preference store.
/// <para>
/// Read it through <see cref="Current"/>, e.g. <c>GameConfig.Current.Web.TermsUrl</c> or
/// <c>GameConfig.Current.Prices.coin3_price</c>. The host loads the file once at start-up
/// (<see cref="LoadBesideProgram"/>); until then, and in tests, <see cref="Current"/> holds the built-in defaults,
/// which are the values the shipped file carries. Every section and value of the file is optional: what it leaves
/// out keeps its default. A missing or malformed file logs one error entry and the whole configuration falls back
/// to the defaults; a value out of its range logs one error entry and that value keeps its default.
/// </para>
/// </summary>
public sealed class GameConfig
{
    /// <summary>The settings file's name, in the program's folder (<see cref="AppContext.BaseDirectory"/>).</summary>
    public const string FileName = "pinvale.settings.json";

    /// <summary>The configuration of this process; the built-in defaults until the host loads the file.</summary>
    public static GameConfig Current { get; set; } = new();

    public WebSettings Web { get; set; } = new();
    public PriceSettings Prices { get; set; } = new();
    public AdSettings Ads { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public ConsentSettings Consent { get; set; } = new();

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
        // Described at build time: a cold start reading the file through reflection paid tens of milliseconds.
        TypeInfoResolver = GameConfigJson.Default,
    };

    /// <summary>Loads <see cref="FileName"/> from the program's folder (see <see cref="Load"/>).</summary>
    public static GameConfig LoadBesideProgram(Log log) => Load(Path.Combine(AppContext.BaseDirectory, FileName), log);

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>. Never throws: a missing, unreadable or malformed file
    /// gives the built-in defaults with one error entry naming the file and the fault.
    /// </summary>
    public static GameConfig Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} cannot be read ({Reason(e)}); the built-in settings are used.");
            return new GameConfig();
        }
        return Parse(text, path, log);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in the error entries.</summary>
    public static GameConfig Parse(string text, string source, Log log)
    {
        GameConfig? config;
        try { config = JsonSerializer.Deserialize<GameConfig>(text, JsonOptions); }
        catch (JsonException e)
        {
            log.Error($"Settings file {source} is malformed ({e.Message}); the built-in settings are used.");
            return new GameConfig();
        }
        if (config is null)
        {
            log.Error($"Settings file {source} holds no settings object; the built-in settings are used.");
            return new GameConfig();
        }
        // A section written as null keeps its defaults.
        config.Web ??= new();
        config.Prices ??= new();
        config.Ads ??= new();
        config.Ads.LoadLatencySeconds ??= AdSettings.DefaultLatency();
        config.Ads.FillRate ??= AdSettings.DefaultFill();
        config.Ads.TestDeviceIds ??= [];
        config.Analytics ??= new();
        config.Consent ??= new();
        config.Consent.TestDeviceHashedIds ??= [];
        config.Validate(source, log);
        return config;
    }

    void Validate(string source, Log log)
    {
        var faults = new List<string>();
        var defaults = new GameConfig();
        Ads.LoadLatencySeconds.Repair(AdSettings.DefaultLatency(), v => v >= 0 && v <= 60, "ads.loadLatencySeconds", "0 to 60 seconds", faults);
        Ads.FillRate.Repair(AdSettings.DefaultFill(), v => v >= 0 && v <= 1, "ads.fillRate", "0 to 1", faults);
        if (!(Ads.InterstitialCloseAfterSeconds is >= 0 and <= 60))
        {
            faults.Add($"ads.interstitialCloseAfterSeconds {Ads.InterstitialCloseAfterSeconds} is not 0 to 60");
            Ads.InterstitialCloseAfterSeconds = defaults.Ads.InterstitialCloseAfterSeconds;
        }
        if (!(Ads.RewardedSeconds is > 0 and <= 120))
        {
            faults.Add($"ads.rewardedSeconds {Ads.RewardedSeconds} is not above 0 and up to 120");
            Ads.RewardedSeconds = defaults.Ads.RewardedSeconds;
        }
        if (!Enum.IsDefined(Ads.BannerPosition))
        {
            faults.Add($"ads.bannerPosition {(int)Ads.BannerPosition} is not a banner position");
            Ads.BannerPosition = defaults.Ads.BannerPosition;
        }
        if (Analytics.MaxFileBytes < 1024)
        {
            faults.Add($"analytics.maxFileBytes {Analytics.MaxFileBytes} is below 1024");
            Analytics.MaxFileBytes = defaults.Analytics.MaxFileBytes;
        }
        // The analytics file stays inside the data folder: a bare file name only.
        if (string.IsNullOrWhiteSpace(Analytics.FileName) || Analytics.FileName != Path.GetFileName(Analytics.FileName) || Analytics.FileName is "." or "..")
        {
            faults.Add($"analytics.fileName '{Analytics.FileName}' is not a plain file name");
            Analytics.FileName = defaults.Analytics.FileName;
        }
        if (!Enum.IsDefined(Consent.DebugGeography))
        {
            faults.Add($"consent.debugGeography {(int)Consent.DebugGeography} is not a geography");
            Consent.DebugGeography = defaults.Consent.DebugGeography;
        }
        if (faults.Count > 0)
            log.Error($"Settings file {source}: {string.Join("; ", faults)}; those values keep their built-in settings.");
    }

    static string Reason(Exception e) => e is FileNotFoundException or DirectoryNotFoundException ? "it is missing" : e.Message.TrimEnd('.');
}

/// <summary>The web addresses the menu opens (terms, rating, more games) and the text it shares.</summary>
public sealed class WebSettings
{
    /// <summary>The terms web page, opened from the terms panel.</summary>
    public string TermsUrl { get; set; } = "https://example.com/pinvale/terms";
    /// <summary>The game's page on the store: opened by "rate us", and the body of the shared message.</summary>
    public string StoreUrl { get; set; } = "https://example.com/pinvale/store";
    /// <summary>The maker's developer page on the store, opened by "more games".</summary>
    public string DeveloperUrl { get; set; } = "https://example.com/pinvale/developer";
}

/// <summary>
/// The shop's six price labels (the menu's <c>coin1_price</c> … <c>coin6_price</c>). A label shows its value only
/// when it differs from the built-in default; an equal value leaves the label's scene text.
/// </summary>
public sealed class PriceSettings
{
    /// <summary>The built-in defaults, in label order.</summary>
    public static readonly IReadOnlyList<int> Defaults = [300, 500, 1000, 3050, 5100, 5100];

#pragma warning disable IDE1006 // the menu's own field names
    public int coin1_price { get; set; } = Defaults[0];
    public int coin2_price { get; set; } = Defaults[1];
    public int coin3_price { get; set; } = Defaults[2];
    public int coin4_price { get; set; } = Defaults[3];
    public int coin5_price { get; set; } = Defaults[4];
    public int coin6_price { get; set; } = Defaults[5];
#pragma warning restore IDE1006

    /// <summary>The six prices in label order.</summary>
    public IReadOnlyList<int> All => [coin1_price, coin2_price, coin3_price, coin4_price, coin5_price, coin6_price];
}

/// <summary>Where the banner is anchored, as the ads SDK offers it.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>One number per ad format (load latency, fill rate).</summary>
public sealed class AdFormatValues
{
    public double Banner { get; set; }
    public double Interstitial { get; set; }
    public double Rewarded { get; set; }
    public double RewardedInterstitial { get; set; }

    internal void Repair(AdFormatValues defaults, Func<double, bool> valid, string name, string range, List<string> faults)
    {
        if (!valid(Banner)) { faults.Add($"{name}.banner {Banner} is not {range}"); Banner = defaults.Banner; }
        if (!valid(Interstitial)) { faults.Add($"{name}.interstitial {Interstitial} is not {range}"); Interstitial = defaults.Interstitial; }
        if (!valid(Rewarded)) { faults.Add($"{name}.rewarded {Rewarded} is not {range}"); Rewarded = defaults.Rewarded; }
        if (!valid(RewardedInterstitial)) { faults.Add($"{name}.rewardedInterstitial {RewardedInterstitial} is not {range}"); RewardedInterstitial = defaults.RewardedInterstitial; }
    }
}

/// <summary>The ad manager's units and the house-ads network's behaviour.</summary>
public sealed class AdSettings
{
    public string BannerAdId { get; set; } = "house/banner";
    public string InterstitialId { get; set; } = "house/interstitial";
    public string QuickInterstitialId { get; set; } = "house/interstitial-quick";
    public string HighCpmInterstitialId { get; set; } = "house/interstitial-high";
    public string RewardedAdId { get; set; } = "house/rewarded";
    public string RewardedInterstitialAdId { get; set; } = "house/rewarded-interstitial";
    /// <summary>Test device ids handed to the ads SDK (32 lowercase hexadecimal digits each).</summary>
    public List<string> TestDeviceIds { get; set; } = ["6accd8c3b3fb205c5b27cafb5f600dcd"];
    /// <summary>The fixed targeting keyword some requests carry.</summary>
    public string Keyword { get; set; } = "bowling";
    public BannerPosition BannerPosition { get; set; } = BannerPosition.Bottom;
    /// <summary>Seconds a load takes on the network's thread, per format.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)] // a format left out keeps its default
    public AdFormatValues LoadLatencySeconds { get; set; } = DefaultLatency();
    /// <summary>Share of loads that bring an ad, 0 to 1, per format (the rest fail with "no fill").</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public AdFormatValues FillRate { get; set; } = DefaultFill();
    /// <summary>Seconds an interstitial counts down before it can be closed.</summary>
    public double InterstitialCloseAfterSeconds { get; set; } = 5;
    /// <summary>Seconds a rewarded ad must be watched to pay.</summary>
    public double RewardedSeconds { get; set; } = 10;

    internal static AdFormatValues DefaultLatency() => new() { Banner = 0.5, Interstitial = 1, Rewarded = 1.5, RewardedInterstitial = 1.5 };
    internal static AdFormatValues DefaultFill() => new() { Banner = 1, Interstitial = 1, Rewarded = 1, RewardedInterstitial = 1 };
}

/// <summary>The local analytics file.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>File name in the data folder; JSON lines.</summary>
    public string FileName { get; set; } = "analytics.jsonl";
    /// <summary>Size at which the file is moved aside (to "NAME.1") and a new one started.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;
    /// <summary>Whether events are collected before the game sets the collection switch.</summary>
    public bool CollectionEnabledByDefault { get; set; } = true;
}

/// <summary>The consent SDK's debug geography, numbered as the SDK numbers it.</summary>
public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }

/// <summary>The consent request's debug settings.</summary>
public sealed class ConsentSettings
{
    /// <summary>The geography the consent SDK acts as; EEA makes every start behave as a player's in the EEA.</summary>
    public DebugGeography DebugGeography { get; set; } = DebugGeography.EEA;
    /// <summary>Hashed test device ids of the consent request (32 uppercase hexadecimal digits each).</summary>
    public List<string> TestDeviceHashedIds { get; set; } = ["0FD36A7C9576EC35964CBBC17D52B95A"];
}

/// <summary>The settings file's shape, worked out by the JSON source generator when the game is built.</summary>
[JsonSerializable(typeof(GameConfig))]
internal sealed partial class GameConfigJson : JsonSerializerContext;
