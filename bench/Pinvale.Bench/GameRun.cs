using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Hosting;
using Pinvale.Desktop.Rendering;
using Pinvale.Desktop.Scripting;

namespace Pinvale.Bench;

/// <summary>The real game run in this process from a script, in a window or headless, with a private data folder.</summary>
static class GameRun
{
    public static string NewDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pinvale-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs <paramref name="script"/> in a 1280×720 window; <paramref name="frameDrawn"/> sees every frame (its index from 0 and its wall milliseconds).</summary>
    public static int InWindow(string script, Action<RaylibRenderer, int, FrameTimes> frameDrawn)
    {
        string data = NewDataFolder();
        try
        {
            using var session = Session.Create(Options.Parse(["--data-dir", data, "--seed", "7", "--size", "1280x720"]));
            var parsed = new ScriptParser(session.Runtime.Scenes.Names, StateDump.GameAssemblies).Parse(script);
            var host = new WindowHost(session, Options.Parse(["--size", "1280x720"]));
            int frame = 0;
            host.FrameDrawn = (renderer, times) => frameDrawn(renderer, frame++, times);
            return host.Run(parsed);
        }
        finally { TryDelete(data); }
    }

    /// <summary>Runs <paramref name="script"/> headless; returns the exit code, the wall seconds it took and the game seconds it ran. <paramref name="frameDone"/> sees every frame.</summary>
    public static (int ExitCode, double WallSeconds, double GameSeconds) Headless(string script, Action<Pinvale.Engine.Runtime>? frameDone = null)
    {
        string data = NewDataFolder();
        try
        {
            using var session = Session.Create(Options.Parse(["--data-dir", data, "--seed", "7", "--headless"]));
            var parsed = new ScriptParser(session.Runtime.Scenes.Names, StateDump.GameAssemblies).Parse(script);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int code = new HeadlessHost(session) { FrameDone = frameDone }.Run(parsed);
            return (code, clock.Elapsed.TotalSeconds, session.Runtime.Time.FrameCount * HeadlessHost.FrameSeconds);
        }
        finally { TryDelete(data); }
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The process's peak resident memory in MB (Linux), or -1.</summary>
    public static double PeakMemoryMb()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:")) return double.Parse(line[6..].Trim().Split(' ')[0]) / 1024;
        }
        catch (IOException) { }
        return -1;
    }
}
