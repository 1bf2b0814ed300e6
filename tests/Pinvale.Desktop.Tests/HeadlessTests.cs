/*
 * Runs the program as a separate process without a display and judges it by what it leaves behind:
 * exit code, console text, log file and the JSON state that a script's dump command writes. Most
 * tests write a script into a temporary folder, start the program on it with a data folder inside
 * that same folder, then parse the dump. Exit code 0 stands for a clean run, 1 for a wait that
 * timed out or a window that could not open, and 2 for a wrong script line or command line.
 */
using System.Text.Json;
using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>The real program with no window and no display.</summary>
public class HeadlessTests(ITestOutputHelper output)
{
    [Fact]
    public void AMinuteOfGameTimeRunsWithoutADisplayAndTheStoreKeepsWhatItWasGiven()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        // Commands run from top to bottom, so the dump sees the click and the whole minute. The
        // raw string drops the indentation of its closing quotes, which leaves each command at the
        // start of its line.
        string first = dir.Write("first.txt", $"""
            scene demo
            pref int Coins 250
            pref string PlayerName "Ann Lee"
            click Canvas/Panel/Button
            wait 60
            screenshot {dir.File("never.png")}
            dump {dir.File("first.json")}
            quit
            """);
        var run = ProgramRun.Start(["--headless", "--data-dir", data, "--script", first], display: null);
        // Wall time is only printed, never asserted, so a slow machine cannot fail the test.
        output.WriteLine($"60 s of game time headless: {run.Elapsed.TotalSeconds:0.00} s of wall time");
        // Exit code 0 here also shows that a screenshot with no window to take it from is skipped
        // with a message and does not count as a failure.
        Assert.True(run.ExitCode == 0, run.AllText);
        Assert.False(File.Exists(dir.File("never.png")));
        Assert.Contains("skipped", run.AllText);

        using (var state = JsonDocument.Parse(File.ReadAllText(dir.File("first.json"))))
        {
            var root = state.RootElement;
            // The wait accounts for 60 s of game time; the 0.2 s above it leaves room for the
            // frames the other commands take.
            Assert.InRange(root.GetProperty("time").GetDouble(), 60.0, 60.2);
            Assert.Equal("Clicked once", root.GetProperty("labels").GetProperty("Canvas/Panel/Clicks").GetString());
            // GetProperty throws on a missing name, so the dump has to list the tag even when no
            // object carries it.
            Assert.Equal(0, root.GetProperty("tags").GetProperty("Ball").GetInt32());
            Assert.Contains(root.GetProperty("log").EnumerateArray(), e => e.GetProperty("text").GetString()!.Contains("Demo button clicked"));
        }

        // A second run finds the preferences the first one wrote and closed.
        string second = dir.Write("second.txt", $"dump {dir.File("second.json")}\nquit\n");
        // Same data folder, but this script sets no preference, so the values read below can only
        // have come from the disk.
        Assert.Equal(0, ProgramRun.Start(["--headless", "--data-dir", data, "--script", second], display: null).ExitCode);
        using var again = JsonDocument.Parse(File.ReadAllText(dir.File("second.json")));
        var prefs = again.RootElement.GetProperty("prefs");
        Assert.Equal((250, "Ann Lee"), (prefs.GetProperty("Coins").GetInt32(), prefs.GetProperty("PlayerName").GetString()));
    }

    /// <summary>
    /// The level is set before the scene loads and must still be 3 in the dump a second later, so
    /// loading the scene may not reset it.
    /// </summary>
    [Fact]
    public void TheDumpReadsTheGamesOwnStateInItsMatchScene()
    {
        using var dir = new TempFolder();
        string path = dir.Write("match.txt", $"""
            set GlobalGameHandler.Level_number 3
            scene Scene_1
            wait 1
            dump {dir.File("match.json")}
            quit
            """);
        var run = ProgramRun.Start(["--headless", "--seed", "4", "--data-dir", dir.File("data"), "--script", path], display: null);
        Assert.True(run.ExitCode == 0, run.AllText);
        using var state = JsonDocument.Parse(File.ReadAllText(dir.File("match.json")));
        var root = state.RootElement;
        Assert.Equal("Scene_1", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("statics").GetProperty("GlobalGameHandler").GetProperty("Level_number").GetInt32());
        // Only the presence of these statics is checked, as their values depend on the match.
        Assert.True(root.GetProperty("statics").TryGetProperty("pincount", out _), "the pin counter's statics are missing");
        Assert.NotEmpty(root.GetProperty("panels").EnumerateObject());
        Assert.NotEmpty(root.GetProperty("labels").EnumerateObject());
        Assert.True(root.GetProperty("tags").GetProperty("Pin").GetInt32() > 0, "no pins in the match");
    }

    /// <summary>
    /// Script lines count from 1: in the second case the click is the third line, after the scene
    /// and the preference have been carried out. The third case names a type that does not exist,
    /// which must stop the run at once and not wait for a timeout.
    /// </summary>
    [Theory]
    [InlineData("wait 0.1\nscene Nowhere\nquit\n", "line 2: there is no scene 'Nowhere'", 2)]
    [InlineData("scene demo\npref int Coins 5\nclick Canvas/Missing\ndump OUT\nquit\n", "Script line 3: there is no object at 'Canvas/Missing'", 2)]
    [InlineData("wait-until Pinvale.Desktop.Tests.Missing.Field 1\n", "line 1:", 2)]
    public void AWrongLineStopsTheRunWithItsNumberAndExitCode2(string script, string message, int exitCode)
    {
        using var dir = new TempFolder();
        // OUT becomes a path in this test's folder. Only the second script holds it, with its dump
        // placed after the wrong line to show that nothing further runs.
        string path = dir.Write("bad.txt", script.Replace("OUT", dir.File("out.json")));
        var run = ProgramRun.Start(["--headless", "--data-dir", dir.File("data"), "--script", path], display: null);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.AllText);
        Assert.False(File.Exists(dir.File("out.json")), "commands after the wrong line ran");
    }

    [Fact]
    public void AWaitUntilThatTimesOutIsReportedAndTheRunGoesOn()
    {
        using var dir = new TempFolder();
        string path = dir.Write("slow.txt", $"wait-until GlobalGameHandler.Level_number 99 0.5\ndump {dir.File("out.json")}\nquit\n");
        var run = ProgramRun.Start(["--headless", "--data-dir", dir.File("data"), "--script", path], display: null);
        // A timeout gives 1, not the 2 of a wrong line, and the dump after it is still written.
        Assert.Equal(1, run.ExitCode);
        // The message ends with the value last read: the level is 0 in a fresh run, so it never
        // reaches 99 in the half second allowed.
        Assert.Contains("timed out after 0.5 s; it is 0", run.AllText);
        Assert.True(File.Exists(dir.File("out.json")));
    }

    // A claim stored "yesterday" must mean yesterday whatever day the script runs on: the script's clock line, not the
    // machine's date, is what the calendar reads.
    [Theory]
    [InlineData("2026-12-23T08:30:00.0000000+01:00", 4, "twoPins")] // 24.5 hours before: the next day's prize
    [InlineData("2026-12-22T08:30:00.0000000+01:00", 1, "Coins")] // 48.5 hours before: the streak starts again
    public void TheCalendarReadsTheScriptsClockNotTheMachinesDate(string lastClaim, int day, string credited)
    {
        using var dir = new TempFolder();
        string path = dir.Write("calendar.txt", $"""
            clock 2026-12-24T09:00:00+01:00
            pref int gdpr 1
            pref int LastReward 3
            pref string LastRewardTime {lastClaim}
            scene menu
            wait 0.5
            click DailyRewards/Canvas/Dim/Window/Claim
            wait 0.2
            dump {dir.File("state.json")}
            quit
            """);
        var run = ProgramRun.Start(["--headless", "--data-dir", dir.File("data"), "--script", path], display: null);
        Assert.True(run.ExitCode == 0, run.AllText);
        using var state = JsonDocument.Parse(File.ReadAllText(dir.File("state.json")));
        var prefs = state.RootElement.GetProperty("prefs");
        // The stored day is 3, so a claim in time moves it to 4 and a late one takes it back to 1.
        Assert.Equal(day, prefs.GetProperty("LastReward").GetInt32());
        // The data folder is new and the script sets no prize itself, so a count above zero comes
        // from the run.
        Assert.True(prefs.GetProperty(credited).GetInt32() > 0, $"day {day} credited nothing to {credited}");
        // Stamped at the script's moment plus the half second played, in the script's offset.
        Assert.Matches(@"^2026-12-24T09:00:00\.[5-9]\d+\+01:00$", prefs.GetProperty("LastRewardTime").GetString());
    }

    // No display at all, or one that is named but not there: the window cannot open, so the program says what to do
    // instead, in the log too, and builds no scene that would never be shown.
    [Theory]
    [InlineData(null, "There is no display")]
    [InlineData(":4711", "The display :4711 cannot be reached")]
    public void WithoutADisplayTheWindowSaysWhatToDoInsteadOfCrashing(string? display, string said)
    {
        using var dir = new TempFolder();
        // Neither --headless nor a script is passed, so the program takes its normal path and
        // tries to open a window.
        var run = ProgramRun.Start(["--data-dir", dir.File("data")], display);
        output.WriteLine(run.AllText);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", run.Errors);
        string log = File.ReadAllText(dir.File("data/pinvale.log"));
        Assert.Contains(said, log);
        Assert.DoesNotContain("Scene '", log);
    }

    [Fact]
    public void HelpAndABadCommandLine()
    {
        var help = ProgramRun.Start(["--help"], display: null);
        Assert.Equal(0, help.ExitCode);
        foreach (string option in new[] { "--data-dir", "--size", "--fullscreen", "--seed", "--headless", "--script" })
            Assert.Contains(option, help.Output);
        // A value that cannot be read as a size ends the run with 2, and the error names the
        // option at fault.
        var bad = ProgramRun.Start(["--size", "huge"], display: null);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--size wants", bad.Errors);
    }
}
