/*
 * Measures start-up by launching the built game as a child process several times and comparing
 * medians. Run first times a --help launch with its own stopwatch, then takes each scene through
 * FirstFrame, which plays a short script and reads the time from the game's log. Times does the
 * repeating and sorting for both. Launch returns only when the process has ended, so the log is
 * complete by the time it is read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pinvale.Bench;

/// <summary>
/// Launch to the first drawn frame, in the menu and in the gameplay scene: the built game started as its own process
/// under the current display, the time read from its log line. The bare figure is the same process started with --help,
/// which loads the runtime and exits.
/// </summary>
static partial class StartupBench
{
    public static void Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("startup: no display (run under xvfb-run); skipped.");
            return;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "pinvale.dll");
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3;
        Console.WriteLine($"Pinvale start-up benchmark — {game}, min and median of {rounds} launches after one warm-up");
        // The stopwatch covers the whole life of the process, exit included. The times come back
        // sorted, so index 0 is the best and rounds / 2 the median: index 1 of 3, or the upper
        // middle one of 4.
        var bare = Times(rounds, () => { var c = Stopwatch.StartNew(); Launch(game, ["--help"], out _); return c.Elapsed.TotalSeconds; });
        Console.WriteLine($"bare launch (--help, exits at once): median {bare[rounds / 2]:F3} s (best {bare[0]:F3})");
        foreach (var (title, scene) in new[] { ("menu", "menu"), ("Scene_1", "Scene_1") })
        {
            // Keyed by the exact time FirstFrame returned, so the median picked after sorting
            // still finds its own split.
            var splits = new Dictionary<double, string>();
            var times = Times(rounds, () =>
            {
                var (seconds, split) = FirstFrame(game, scene);
                splits[seconds] = split;
                return seconds;
            });
            // Sorting puts -1 first, so a single launch without the log line drops the whole
            // scene.
            if (times[0] < 0) { Console.WriteLine($"{title}: no first-frame line in the log"); continue; }
            double m = times[rounds / 2];
            Console.WriteLine($"{title}: first frame {m:F3} s after launch (best {times[0]:F3}); ratio to the bare launch {m / bare[rounds / 2]:F2}");
            Console.WriteLine($"  where the median launch's time went, seconds per step: {splits[m]}");
            Console.WriteLine($"startup s: {title} {m:F3}");
        }
    }

    /// <summary>
    /// The first call is the warm-up and its result is dropped; ToArray then runs the timed calls
    /// one after another before the sort.
    /// </summary>
    static double[] Times(int rounds, Func<double> once)
    {
        once();
        var t = Enumerable.Range(0, rounds).Select(_ => once()).ToArray();
        Array.Sort(t);
        return t;
    }

    /// <returns>Seconds from launch to the first drawn frame (-1 when the log does not say), and the game's own split of them.</returns>
    static (double Seconds, string Split) FirstFrame(string game, string scene)
    {
        string data = GameRun.NewDataFolder();
        try
        {
            string script = Path.Combine(data, "first-frame.txt");
            // The script must end in quit, because Launch waits for the process without a time
            // limit.
            File.WriteAllText(script, $"scene {scene}\nwait 0.05\nquit\n");
            Launch(game, ["--data-dir", data, "--script", script, "--verbose"], out _);
            string log = File.ReadAllText(Path.Combine(data, "pinvale.log"));
            var m = FirstFrameLine().Match(log);
            var split = SplitLine().Match(log);
            return (m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1, split.Success ? split.Groups[1].Value : "(not logged)");
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    static void Launch(string game, string[] args, out string output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read. Read in turn,
        // a child that filled the other pipe would block and neither side would finish.
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
    }

    [GeneratedRegex(@"First frame drawn ([0-9.]+) s after launch")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// The greedy group runs to the last full stop on the line, so decimal points inside the
    /// figures do not cut it short.
    /// </summary>
    [GeneratedRegex(@"Start-up, seconds per step: (.*)\.\s*$", RegexOptions.Multiline)]
    private static partial Regex SplitLine();
}
