/*
 * Drives the analytics logger directly, without a scene, against a file in a temporary folder. The
 * first test follows the content of the lines: which events are recorded, their user data, session
 * number and time. The second follows the file itself: how it is moved aside at its size limit and
 * what happens when it can't be written. Each test deletes its folder in a finally block, so a
 * failed assertion leaves nothing behind.
 */
using System.Text.Json;
using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game.Tests.Services;

public class LocalAnalyticsTests
{
    [Fact]
    public void EachEventIsALineWithTheUserAndItsSessionAndNothingIsRecordedWhileCollectionIsOff()
    {
        string dir = Directory.CreateTempSubdirectory("pinvale-analytics").FullName;
        try
        {
            var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
            string file = Path.Combine(dir, "analytics.jsonl");
            // The clock lambda captures the variable now, so assigning to it later moves the
            // logger's time without waiting. The limit of 1 << 20 bytes (1,048,576) is far above
            // three short lines, so the file is not moved aside here.
            var a = new LocalAnalytics(file, 1 << 20, collectionEnabled: false, new Log { EchoToConsole = false }, () => now);
            a.LogEvent("before the switch");
            a.SetAnalyticsCollectionEnabled(true);
            a.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
            a.SetUserId("abc");
            a.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
            a.LogEvent(AnalyticsNames.EventLogin);
            // The two steps straddle the 30-minute timeout: 29 minutes keeps the 12:29 event in
            // session 1, and 31 more puts the 13:00 event in session 2.
            now = now.AddMinutes(29);
            a.LogEvent("_Ads_Initialized_", "AD", 4);
            now = now.AddMinutes(31);
            a.LogEvent("_Ads_Initialized_", "AD", 5);
            a.SetAnalyticsCollectionEnabled(false);
            a.LogEvent("after the switch");

            // No flush or close comes first, so the lines must already be on disk when the logging
            // calls have returned.
            var lines = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(["login", "_Ads_Initialized_", "_Ads_Initialized_"], lines.Select(l => l.GetProperty("event").GetString()));
            Assert.All(lines, l => Assert.Equal("abc", l.GetProperty("user_id").GetString()));
            Assert.All(lines, l => Assert.Equal("Google", l.GetProperty("user_properties").GetProperty("sign_up_method").GetString()));
            Assert.Equal([1, 1, 2], lines.Select(l => l.GetProperty("session").GetInt32())); // a gap over the timeout starts a session
            Assert.Equal(4, lines[1].GetProperty("params").GetProperty("AD").GetInt32());
            Assert.Equal("2026-05-01T12:29:00.000Z", lines[1].GetProperty("time").GetString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void TheFileIsMovedAsideAtItsSizeLimitAndAnUnwritableFileCostsOneError()
    {
        string dir = Directory.CreateTempSubdirectory("pinvale-analytics").FullName;
        try
        {
            string file = Path.Combine(dir, "analytics.jsonl");
            var log = new Log { EchoToConsole = false };
            var a = new LocalAnalytics(file, 1024, collectionEnabled: true, log);
            // Thirty lines exceed 1024 bytes together, which forces at least one move to the ".1"
            // file.
            for (int i = 0; i < 30; i++) a.LogEvent("event " + i, "AD", i);
            Assert.InRange(new FileInfo(file).Length, 1, 1024);
            Assert.InRange(new FileInfo(file + ".1").Length, 1, 1024);
            // The moved file holds the older lines, so it is read first and the last element is
            // the newest event.
            var kept = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file)).ToList();
            Assert.EndsWith("\"event 29\"", JsonDocument.Parse(kept[^1]).RootElement.GetProperty("event").GetRawText());
            // Moving the file logs nothing. The same log is reused below, so this also ensures
            // that the single error counted there comes from the blocked logger.
            Assert.Empty(log.Entries);

            var blocked = new LocalAnalytics(Path.Combine(dir, "no such folder", "a.jsonl"), 1024, collectionEnabled: true, log);
            blocked.LogEvent("one");
            blocked.LogEvent("two");
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
            // Both events stay in memory although neither reached the disk, and the second failure
            // adds no further error.
            Assert.Equal(2, blocked.Lines.Count);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
