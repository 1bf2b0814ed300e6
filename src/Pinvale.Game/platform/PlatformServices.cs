using System.Runtime.CompilerServices;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// The SDKs of one running game: ads, analytics and consent. The host installs the desktop ones at start-up
/// (<see cref="Install"/>: the house-ads network, analytics written to the data folder, the window's consent form);
/// a runtime without an install (tests) gets the same stand-ins on first use, with analytics kept in memory only.
/// Tests may replace any of them before the managers first use them.
/// </summary>
public sealed class PlatformServices
{
    static readonly ConditionalWeakTable<Runtime, PlatformServices> installed = new();

    public required IMobileAds Ads { get; set; }
    public required IAnalytics Analytics { get; set; }
    public required IConsentInformation Consent { get; set; }

    /// <summary>The SDKs of <paramref name="runtime"/>; the in-memory stand-ins when the host installed none. Main thread only.</summary>
    public static PlatformServices Of(Runtime runtime) => installed.GetValue(runtime, r => Create(r, GameConfig.Current, analyticsFile: null));

    /// <summary>
    /// Installs the desktop SDKs for <paramref name="runtime"/>, with the analytics file in <paramref name="dataFolder"/>.
    /// Call on the main thread, or name it with <paramref name="mainThreadId"/> (the thread that will run the frames)
    /// when installing from another one before the first frame.
    /// </summary>
    public static PlatformServices Install(Runtime runtime, GameConfig config, string dataFolder, int? mainThreadId = null)
    {
        var services = Create(runtime, config, Path.Combine(dataFolder, config.Analytics.FileName), mainThreadId);
        installed.AddOrUpdate(runtime, services);
        return services;
    }

    /// <summary>Replaces the SDKs of <paramref name="runtime"/> (tests).</summary>
    public static void Set(Runtime runtime, PlatformServices services) => installed.AddOrUpdate(runtime, services);

    static PlatformServices Create(Runtime runtime, GameConfig config, string? analyticsFile, int? mainThreadId = null) => new()
    {
        Ads = new HouseAdsNetwork(runtime, config.Ads, mainThreadId: mainThreadId),
        Analytics = new LocalAnalytics(analyticsFile, config.Analytics.MaxFileBytes, config.Analytics.CollectionEnabledByDefault, runtime.Log),
        Consent = new HouseConsent(runtime),
    };
}
