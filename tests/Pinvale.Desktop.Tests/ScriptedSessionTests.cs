using System.Text.Json;
using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>A scripted session plays the same frames in a window as headless, however slowly the window draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptedSessionTests(VirtualDisplay display, ITestOutputHelper output)
{
    // A first start as a player makes it: the consent form (up within half a second of the ads and consent
    // stand-ins' latency), the terms, the calendar, the menu with its banner and first interstitial load, a
    // screenshot, then level 1 and one throw counted. The window draws each frame many times slower than a
    // headless run computes it, so anything counted on the wall clock, or a frame the screenshot costs in one host
    // only, shows as a different state in one of the three dumps.
    const string Session = """
        pref int Coins 250
        wait 0.5
        dump {0}/a.json
        click Consent/Form/Card/Consent
        wait 2.6
        click "Canvas/gdprPanel/Card/Agree to the terms"
        click Canvas/gdprPanel/Card/Agreebtn
        wait 0.2
        click DailyRewards/Canvas/Dim/Window/CloseWindow
        click Canvas/first_pnael/Start
        wait 0.3
        screenshot {0}/menu.png
        dump {0}/b.json
        click Canvas/MainMenuPanel/Buttons/Play
        click Canvas/ballSelectionPanel/next_balls
        click "Canvas/levelSelectPanel/Levels/Level 1"
        wait 8.8
        swipe 640 120 640 460 0.2
        wait 8
        dump {0}/c.json
        quit
        """;

    [WindowFact]
    public void The_same_script_leaves_the_same_state_in_a_window_as_headless()
    {
        Assert.True(display.Display is not null, "no display could be started");
        using var dir = new TempFolder();
        var runs = new Dictionary<string, string>();
        foreach (string host in new[] { "headless", "window" })
        {
            string outDir = dir.File(host);
            Directory.CreateDirectory(outDir);
            string script = dir.Write(host + ".txt", string.Format(System.Globalization.CultureInfo.InvariantCulture, Session, outDir));
            string[] args = ["--data-dir", dir.File("data-" + host), "--script", script];
            var run = host == "headless"
                ? ProgramRun.Start(["--headless", .. args], display: null)
                : ProgramRun.Start(args, display.Display, TimeSpan.FromMinutes(6), new Dictionary<string, string> { ["LP_NUM_THREADS"] = "4" });
            output.WriteLine($"{host}: exit {run.ExitCode} in {run.Elapsed.TotalSeconds:0.0} s");
            Assert.True(run.ExitCode == 0, run.AllText);
            Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(dir.File("data-" + host), "pinvale.log")));
            runs[host] = outDir;
        }

        foreach (string dump in new[] { "a", "b", "c" })
        {
            var headless = Parts(Path.Combine(runs["headless"], dump + ".json"));
            var window = Parts(Path.Combine(runs["window"], dump + ".json"));
            var differences = headless.Keys.Union(window.Keys)
                .Where(k => headless.GetValueOrDefault(k) != window.GetValueOrDefault(k))
                .Select(k => $"{k}: headless {headless.GetValueOrDefault(k) ?? "(none)"}, window {window.GetValueOrDefault(k) ?? "(none)"}")
                .ToList();
            Assert.True(differences.Count == 0, $"dump {dump} differs between the hosts:\n" + string.Join("\n", differences.Take(20)));
        }

        // The dumps are of the moments meant: the form up, the menu's banner, a counted throw.
        var a = Parts(Path.Combine(runs["window"], "a.json"));
        Assert.Contains("labels/Consent/Form/Card/Title", a.Keys);
        var b = Parts(Path.Combine(runs["window"], "b.json"));
        Assert.Equal("\"menu\"", b["scene"]);
        Assert.Contains("labels/House ads/Banner/Text", b.Keys);
        var c = Parts(Path.Combine(runs["window"], "c.json"));
        Assert.Equal("\"Scene_1\"", c["scene"]);
        Assert.True(int.Parse(c["statics/pincount/total"], System.Globalization.CultureInfo.InvariantCulture) > 0, "the throw felled no pin");
    }

    // Every value of a dump by its path (labels/Canvas/…, statics/pincount/total, …), except the log, whose lines
    // name the host and its files.
    static Dictionary<string, string> Parts(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var parts = new Dictionary<string, string>();
        void Walk(JsonElement e, string at)
        {
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject()) Walk(p.Value, at.Length == 0 ? p.Name : at + "/" + p.Name);
            else parts[at] = e.GetRawText();
        }
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Name != "log") Walk(p.Value, p.Name);
        return parts;
    }
}
