using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Hosting;
using Pinvale.Desktop.Scripting;
using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Bench;

/// <summary>
/// What the lane reflections cost: frame times of a level match in a 1280×720 window, in one run, with the lanes'
/// mirrors switched in turn between off, the main lane's only (as a level match plays) and both lanes'. The states
/// alternate in short blocks through the aim view and the roll, so each sees the same views and the same machine
/// load. Needs a display (Xvfb).
/// </summary>
static class MirrorBench
{
    const string Script = """
        set GlobalGameHandler.hundradPins false
        set GlobalGameHandler.Level_number 4
        scene Scene_1
        wait 5.5
        wait 3
        swipe 640 120 640 460 0.2
        wait 2.5
        quit
        """;

    static readonly string[] States = ["mirrors off", "main lane's mirror", "both mirrors"];
    const int BlockFrames = 12, SettleFrames = 2, FirstFrame = 300;

    public static void Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("mirrors: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\"); skipped.");
            return;
        }
        var times = States.Select(_ => new List<double>()).ToArray();
        (int Draws, long Triangles)[]? passes = null;
        string data = GameRun.NewDataFolder();
        try
        {
            using var session = Session.Create(Options.Parse(["--data-dir", data, "--seed", "7", "--size", "1280x720"]));
            var parsed = new ScriptParser(session.Runtime.Scenes.Names, StateDump.GameAssemblies).Parse(Script);
            var host = new WindowHost(session, Options.Parse(["--size", "1280x720"]));
            int frame = 0;
            host.FrameDrawn = (renderer, ms) =>
            {
                int f = frame++;
                if (renderer.Recording is { } rec)
                {
                    renderer.Recording = null;
                    passes = rec.Passes.Select(p => (p.Draws.Count, p.Draws.Sum(d => (long)d.Mesh.TriangleCount))).ToArray();
                }
                if (f < FirstFrame) return;
                int block = (f - FirstFrame) / BlockFrames, inBlock = (f - FirstFrame) % BlockFrames;
                int state = block % States.Length;
                // The frame just timed ran in this block's state; the first ones after a switch make the textures.
                if (inBlock >= SettleFrames) times[state].Add(ms.Total);
                if (inBlock == BlockFrames - 1) Switch(session.Runtime, (block + 1) % States.Length);
                // One frame with both mirrors on is recorded, to say what each pass draws.
                if (state == 2 && inBlock == SettleFrames && passes is null) renderer.Recording = new();
            };
            Switch(session.Runtime, 0);
            int code = host.Run(parsed);
            if (code != 0) Console.WriteLine($"  (the game's run ended with exit code {code})");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }

        Console.WriteLine("Pinvale mirror benchmark — level 5 at 1280×720, aim view and roll, mirror states alternating every " + BlockFrames + " frames");
        double off = Median(times[0]);
        for (int i = 0; i < States.Length; i++)
            Console.WriteLine($"{States[i]}: median {Median(times[i]):F1} ms, 90th percentile {Percentile(times[i], 0.9):F1} ms over {times[i].Count} frames" +
                (i == 0 ? "" : $" (+{Median(times[i]) - off:F1} ms)"));
        if (passes is not null)
            Console.WriteLine("passes of a frame with both mirrors (the mirrors' first): " + string.Join("; ", passes.Select(p => $"{p.Draws} draws, {p.Triangles / 1000.0:F1} k triangles")));
        Console.WriteLine($"frame ms: median {Median(times[2]):F1}");
        Console.WriteLine($"mirror ratio: {Median(times[2]) / off:F2}");
    }

    // Before the scene exists there is nothing to switch; the controller's own switching at set-up then holds.
    static void Switch(Runtime rt, int state)
    {
        if (GamePlayeController.InScene(rt) is not { } c) return;
        SetMirror(c.MirrorReflect1, state >= 1);
        SetMirror(c.MirrorReflect2, state == 2);
    }

    static void SetMirror(SceneObject lane, bool on)
    {
        if (lane.GetComponent<MirrorReflection>() is { } m) m.Enabled = on;
    }

    static double Median(List<double> xs) => Percentile(xs, 0.5);

    static double Percentile(List<double> xs, double q)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.Order().ToArray();
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }
}
