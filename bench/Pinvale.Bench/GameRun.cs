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
            highest = null;
            host.FrameDrawn = (renderer, times) =>
            {
                NoteResident(frame);
                frameDrawn(renderer, frame++, times);
            };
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

    /// <summary>Where the resident memory was at the end of the frame that had the most of it, in MB.</summary>
    public sealed record ResidentSplit(int Frame, double Resident, double Anonymous, double Files, double Shared,
        double ManagedCommitted, double ManagedInUse, double NativeInUse, double NativeFree);

    static ResidentSplit? highest;

    /// <summary>
    /// The split of the highest resident size seen at a frame's end in the last window run (null off Linux). The
    /// peak itself (<see cref="PeakMemoryMb"/>) falls inside some frame, while the rasteriser's buffers are at their
    /// fullest, so it is a few MB above this.
    /// </summary>
    public static ResidentSplit? HighestAtFrameEnd => highest;

    // Reading statm each frame costs microseconds; the whole split is read only when the resident size has grown
    // by a megabyte, a few dozen times a run.
    static void NoteResident(int frame)
    {
        double resident = StatmResidentMb();
        if (resident < 0 || (highest is { } h && resident < h.Resident + 1)) return;
        var status = Status();
        var gc = GC.GetGCMemoryInfo();
        var native = NativeHeap.Usage();
        highest = new ResidentSplit(frame, resident, Kb(status, "RssAnon"), Kb(status, "RssFile"), Kb(status, "RssShmem"),
            gc.TotalCommittedBytes / 1048576.0, gc.HeapSizeBytes / 1048576.0, (native?.InUse ?? 0) / 1048576.0, (native?.Free ?? 0) / 1048576.0);
    }

    /// <summary>One line for the benchmark's output beside the peak: where the memory was at the highest frame end.</summary>
    public static string DescribeHighest() => highest is not { } h ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"  highest at a frame's end {h.Resident:F0} MB (frame {h.Frame}): anonymous {h.Anonymous:F0} (managed heap {h.ManagedCommitted:F0} committed, " +
        $"{h.ManagedInUse:F0} in use; native heap {h.NativeInUse:F0} in use, {h.NativeFree:F0} held free), " +
        $"files mapped {h.Files:F0} (the libraries' code: Mesa's LLVM, the runtime), shared {h.Shared:F0} (the JIT's code, the X image)");

    static double StatmResidentMb()
    {
        try { return long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize / 1048576.0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return -1; }
    }

    static Dictionary<string, double> Status()
    {
        var values = new Dictionary<string, double>();
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.IndexOf(':') is > 0 and var colon && line.EndsWith(" kB") && double.TryParse(line[(colon + 1)..^3], System.Globalization.CultureInfo.InvariantCulture, out double kb))
                    values[line[..colon]] = kb;
        }
        catch (IOException) { }
        return values;
    }

    static double Kb(Dictionary<string, double> status, string key) => status.TryGetValue(key, out double kb) ? kb / 1024 : 0;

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
