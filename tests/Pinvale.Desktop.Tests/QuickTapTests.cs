/*
 * Runs the game as a separate process on the virtual display and drives it with xdotool, judging
 * the result only by the lines the game prints. Output handlers put those lines into a shared
 * queue; WaitFor moves them into a list of seen lines until the wanted one appears. Input may only
 * start once the game has announced that its script is over, and the click position comes from
 * laying out the same demo scene inside the test process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pinvale.Desktop.Demo;
using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// Real clicks and key taps sent to the real window by the X server (xdotool), each press and release back to back,
/// well inside one frame: every one must reach the game, and two quick clicks must count as two.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickTapTests(VirtualDisplay display, ITestOutputHelper output)
{
    [XEventsFact]
    public void Clicks_and_taps_shorter_than_a_frame_reach_the_game_each_once()
    {
        Assert.True(display.Display is not null, "no display could be started");
        using var dir = new TempFolder();
        string data = dir.File("data");
        // The script ends after the short wait, and the test waits for the line that hands over
        // mouse and keys before it sends anything.
        string script = dir.Write("hand-over.txt", "scene demo\nwait 0.3\n");

        var lines = new BlockingCollection<string>();
        var info = Pinvale.TestSupport.DotnetLauncher.StartInfo(ProgramRun.ProgramPath, ["--data-dir", data, "--script", script]);
        info.Environment["DISPLAY"] = display.Display;
        // Without this variable the window opens on the X display, where xdotool can find it and
        // send events to it.
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = new Process { StartInfo = info };
        // The handlers run on other threads than the test, hence the blocking collection. Null
        // data marks the end of a stream and is no line.
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var seen = new List<string>();
        try
        {
            Assert.True(WaitFor(lines, seen, "the mouse and keys are yours", 60), string.Join("\n", seen));
            // The search waits until a matching window exists and may print several ids, one to a
            // line; the first is used.
            string window = X("search", "--sync", "--name", "Pinvale").Split('\n')[0].Trim();
            var (x, y) = ButtonCentre(1280, 720);
            X("mousemove", "--window", window, x.ToString(), y.ToString());
            // The pauses keep the pointer's move and each group of clicks in separate frames, so
            // only the presses within a group are squeezed together.
            Thread.Sleep(300);
            // One click, then two with a millisecond between them, then an F9 tap.
            X("click", "1");
            Thread.Sleep(300);
            X("click", "--repeat", "2", "--delay", "1", "1");
            Thread.Sleep(300);
            X("key", "F9");

            // One click plus two makes three, so a swallowed click never reaches this count and
            // the wait runs out.
            Assert.True(WaitFor(lines, seen, "Demo button clicked (3)", 20), string.Join("\n", seen));
            Assert.True(WaitFor(lines, seen, "Screenshot written to", 20), string.Join("\n", seen));
            // Gives a click counted twice time to show up as a fourth before the remaining output
            // is searched.
            Thread.Sleep(500);
            Assert.DoesNotContain(seen.Concat(Drain(lines)), l => l.Contains("Demo button clicked (4)"));
        }
        finally
        {
            if (!game.HasExited)
            {
                // Signal 15 asks the game to end by itself; only if it is still running after ten
                // seconds is it killed with its child processes.
                kill(game.Id, 15);
                if (!game.WaitForExit(10_000)) game.Kill(entireProcessTree: true);
            }
            output.WriteLine(string.Join("\n", seen));
        }
    }

    /// <summary>
    /// The first xdotool found on the PATH, or null if there is none, in which case XEventsFact
    /// skips the test; X relies on that when it uses the path.
    /// </summary>
    internal static readonly string? Xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs xdotool once on the test's display and returns what it printed. A non-zero exit code
    /// fails the test with xdotool's own error text.
    /// </summary>
    string X(params string[] args)
    {
        var info = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), $"xdotool {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return text;
    }

    static bool WaitFor(BlockingCollection<string> lines, List<string> seen, string text, int seconds)
    {
        // An earlier wait may already have taken the line from the queue, for instance a
        // screenshot message printed before the last click's, so the seen lines are searched
        // first.
        if (seen.Any(l => l.Contains(text))) return true;
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // Waiting at most 200 ms at a time lets the deadline be checked even when the game
            // prints nothing.
            if (!lines.TryTake(out var line, 200)) continue;
            seen.Add(line);
            if (line.Contains(text)) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes what is queued at the moment of enumeration and stops at the first empty try, without
    /// waiting for more.
    /// </summary>
    static IEnumerable<string> Drain(BlockingCollection<string> lines)
    {
        while (lines.TryTake(out var l)) yield return l;
    }

    // The demo button's centre in top-left window pixels.
    static (int X, int Y) ButtonCentre(int width, int height)
    {
        var runtime = new Runtime { ScreenSize = new Vector2(width, height) };
        DemoScene.Register(runtime);
        runtime.Scenes.LoadNow(DemoScene.Name);
        var r = runtime.Find("Canvas/Panel/Button")!.GetComponent<UiRect>()!.ScreenRect;
        // ScreenRect counts y from the bottom and the window from the top, so y is flipped: a
        // centre 100 pixels above the bottom of a 720-pixel window becomes 720 - 1 - 100 = 619.
        return ((int)(r.X + r.Width / 2f), height - 1 - (int)(r.Y + r.Height / 2f));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}

/// <summary>A window test that sends real X events; skipped, saying why, without a display or without xdotool.</summary>
public sealed class XEventsFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xunit report the test as skipped with that reason. A missing display is
    /// named first, and xdotool is only looked at when there is one.
    /// </summary>
    public XEventsFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
        else if (QuickTapTests.Xdotool is null) Skip = "xdotool is not installed (.ci/run installs it): no real X events can be sent.";
    }
}
