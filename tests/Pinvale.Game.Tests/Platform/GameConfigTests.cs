/*
 * Checks that game configuration is read from JSON and that bad input ends in usable defaults with
 * a logged error instead of an exception. The tests cover the file shipped beside the program,
 * files that are missing or unreadable, and text passed straight to Parse. Each one uses its own
 * quiet log and compares the result with the built-in values.
 */
using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game.Tests.Platform;

public class GameConfigTests
{
    static Log QuietLog() => new() { EchoToConsole = false };

    /// <summary>
    /// Keeps error entries only, so the counts below are not disturbed by messages of other levels.
    /// </summary>
    static string[] Errors(Log log) => log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    [Fact]
    public void TheShippedFileReadsWithoutErrorsAndCarriesTheBuiltInValues()
    {
        var log = QuietLog();
        var shipped = GameConfig.LoadBesideProgram(log);
        Assert.Empty(Errors(log));
        var builtIn = new GameConfig();
        Assert.Equal(builtIn.Web.TermsUrl, shipped.Web.TermsUrl);
        Assert.Equal(builtIn.Prices.All, shipped.Prices.All);
        Assert.Equal(builtIn.Ads.TestDeviceIds, shipped.Ads.TestDeviceIds);
        Assert.Equal((builtIn.Ads.BannerPosition, builtIn.Ads.FillRate.Rewarded, builtIn.Ads.LoadLatencySeconds.Interstitial),
            (shipped.Ads.BannerPosition, shipped.Ads.FillRate.Rewarded, shipped.Ads.LoadLatencySeconds.Interstitial));
        Assert.Equal(builtIn.Consent.DebugGeography, shipped.Consent.DebugGeography);
        // Letter case is part of the check: the ads identifier must be lower-case hexadecimal, the
        // hashed consent identifier upper-case, each list holding exactly one.
        Assert.Matches("^[0-9a-f]{32}$", Assert.Single(shipped.Ads.TestDeviceIds));
        Assert.Matches("^[0-9A-F]{32}$", Assert.Single(shipped.Consent.TestDeviceHashedIds));
    }

    /// <summary>
    /// A null content means that no file is written at all. The others are text that breaks off, a
    /// root that is not an object, and a word where a price must be a number.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"web\": { \"termsUrl\": ", "malformed")]
    [InlineData("[1, 2]", "malformed")]
    [InlineData("{ \"prices\": { \"coin1_price\": \"cheap\" } }", "malformed")]
    public void AMissingOrMalformedFileLogsOneErrorAndGivesTheDefaults(string? content, string says)
    {
        string dir = Directory.CreateTempSubdirectory("pinvale-config").FullName;
        try
        {
            string path = Path.Combine(dir, GameConfig.FileName);
            if (content != null) File.WriteAllText(path, content);
            var log = QuietLog();
            var config = GameConfig.Load(path, log);
            string error = Assert.Single(Errors(log));
            // The message has to carry the full path, so that a player or maintainer can tell
            // which file to repair.
            Assert.Contains(path, error);
            Assert.Contains(says, error);
            Assert.Equal(new GameConfig().Web.StoreUrl, config.Web.StoreUrl);
            // One unreadable price discards the whole file: the prices are then exactly the
            // defaults, with no partly read mixture.
            Assert.Equal(PriceSettings.Defaults, config.Prices.All);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Bad values are repaired one by one here and the good ones beside them are kept, unlike in a
    /// malformed file, which is dropped whole.
    /// </summary>
    [Fact]
    public void APartialFileKeepsTheDefaultsItLeavesOutAndBadValuesAreRepairedWithOneError()
    {
        var log = QuietLog();
        var config = GameConfig.Parse("""
            { "prices": { "coin6_price": 5200 },
              "ads": { "fillRate": { "rewarded": 1.5, "banner": 0.25 }, "bannerPosition": "Top" },
              "analytics": { "fileName": "../outside.jsonl" },
              "consent": null }
            """, "test", log);
        Assert.Equal([300, 500, 1000, 3050, 5100, 5200], config.Prices.All);
        Assert.Equal(BannerPosition.Top, config.Ads.BannerPosition);
        // Banner keeps its valid 0.25, the rewarded rate of 1.5 comes down to 1.0, and the
        // interstitial rate, which the text leaves out, has its default of 1.0.
        Assert.Equal((0.25, 1.0, 1.0), (config.Ads.FillRate.Banner, config.Ads.FillRate.Rewarded, config.Ads.FillRate.Interstitial));
        // A name that climbs out of its folder with ".." is replaced by the default file name.
        Assert.Equal("analytics.jsonl", config.Analytics.FileName);
        // A section set to null counts as left out and gets its defaults; the single error below
        // mentions only the two repaired values.
        Assert.Equal(DebugGeography.EEA, config.Consent.DebugGeography);
        string error = Assert.Single(Errors(log));
        Assert.Contains("ads.fillRate.rewarded 1.5", error);
        Assert.Contains("analytics.fileName", error);
    }
}
