using Pinvale.Desktop.Rendering;

namespace Pinvale.Bench;

/// <summary>
/// Frame times of the real game in a 1280×720 window on the current display, view by view, against a bare raylib loop
/// replaying the same frame's draws with a plain per-pixel lit shader and the same lights. Needs a display (Xvfb).
/// </summary>
static partial class RenderBench
{
    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    /// <summary>A view to time: the frames (at 60 a second from the script's start) whose times count.</summary>
    sealed record View(string Name, int From, int To);

    // Level 5 (its obstacles and hall as the issue measured); the swipe comes after the intro and the aim view.
    const string LevelScript = """
        set GlobalGameHandler.hundradPins false
        set GlobalGameHandler.Level_number 4
        scene Scene_1
        wait 8
        swipe 640 120 640 460 0.2
        wait 2.2
        quit
        """;

    const string HundredScript = """
        set GlobalGameHandler.hundradPins true
        set GlobalGameHandler.Level_number 0
        scene Scene_1
        wait 2.5
        swipe 640 120 640 460 0.2
        wait 7
        quit
        """;

    public static void Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("render: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\"); skipped.");
            return;
        }
        // Mesa holds a software display's swaps to 60 a second; frame times must show what a frame costs.
        setenv("vblank_mode", "0", 1);
        // Options: a number of replayed frames, and "level" or "hundred" to run only that stage.
        int replayFrames = args.Select(a => int.TryParse(a, out int n) ? n : 0).FirstOrDefault(n => n > 0, 90);
        bool level = !args.Contains("hundred"), hundred = !args.Contains("level");
        // "finish": wait for the drawing after each part of the frame, to show what each costs (slower frames).
        finishEachPart = args.Contains("finish");
        Console.WriteLine($"Pinvale render benchmark — 1280×720, the game's frames against {replayFrames} frames of a bare raylib loop replaying one of them");
        Console.WriteLine("  (the bare loop draws each recorded camera pass straight to the screen at the size the game drew it, with raylib's DrawMesh " +
            "and a plain per-pixel Blinn-Phong shader under the same per-pixel lights; no canvases, no stretching of a reduced 3D picture, " +
            "no reflection texture read back; " +
            "an instanced draw of the game's is replayed as one instanced draw, the copies' matrices written to a vertex buffer)");
        // Hundred pins first, so the peak memory printed after it is that of the hundred-pins stage alone.
        if (hundred)
        {
            Measure("hundred pins", HundredScript, [new View("hundred pins aim", 30, 144), new View("hundred pins roll", 170, 250), new View("hundred pins block and count", 300, 560)], replayFrames);
            Console.WriteLine($"peak memory: {GameRun.PeakMemoryMb():F0} MB (hundred pins in the window)");
            if (GameRun.DescribeHighest() is { Length: > 0 } split) Console.WriteLine(split);
        }
        if (level) Measure("level 5", LevelScript, [new View("aim view", 360, 474), new View("roll", 498, 594)], replayFrames);
    }

    static bool finishEachPart;

    static void Measure(string title, string script, View[] views, int replayFrames)
    {
        var split = new double[views.Length, 4];
        var times = new List<double>[views.Length];
        var parts = new double[views.Length, 3];  // sums of: sending the cameras' draws, canvases and GUI, presenting
        var waits = new double[views.Length, 2];  // sums of: the draws that read a fresh picture, the stretch
        var garbage = new (long Bytes, int Collections)[views.Length];
        var cpu = new (double Thread, double Process)[views.Length];
        var hudKept = new int[views.Length];
        for (int i = 0; i < views.Length; i++) times[i] = new();
        var results = new (DrawRecording Recording, (double[] Times, double ThreadCpu, double ProcessCpu) Bare)?[views.Length];
        bool deferred = false;
        int code = GameRun.InWindow(script, (renderer, frame, t) =>
        {
            renderer.FinishEachPart = finishEachPart;
            deferred = renderer.DefersComposite;
            for (int i = 0; i < views.Length; i++)
            {
                var v = views[i];
                // What the frames of the window allocate (this thread: the game's loop) and how often the GC ran.
                if (frame == v.From - 1)
                {
                    garbage[i] = (GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));
                    cpu[i] = (CpuClock.ThreadMs, CpuClock.ProcessMs);
                }
                if (frame == v.To - 1)
                {
                    garbage[i] = (GC.GetAllocatedBytesForCurrentThread() - garbage[i].Bytes, GC.CollectionCount(0) - garbage[i].Collections);
                    cpu[i] = ((CpuClock.ThreadMs - cpu[i].Thread) / (v.To - v.From), (CpuClock.ProcessMs - cpu[i].Process) / (v.To - v.From));
                }
                if (frame >= v.From && frame < v.To)
                {
                    times[i].Add(t.Total);
                    parts[i, 0] += renderer.SceneMs;
                    parts[i, 1] += renderer.OverlayMs;
                    parts[i, 2] += t.Present;
                    waits[i, 0] += renderer.Waits.FreshReads;
                    waits[i, 1] += renderer.Waits.Stretch;
                    if (renderer.HudFromPicture) hudKept[i]++;
                    var (targets, screen, stretch, canvases) = renderer.Split;
                    split[i, 0] += targets;
                    split[i, 1] += screen;
                    split[i, 2] += stretch;
                    split[i, 3] += canvases;
                }
                // The frame after the window is recorded (not timed); then the bare loop replays it.
                if (frame == v.To - 1) renderer.Recording = new DrawRecording();
                if (frame == v.To && renderer.Recording is { } rec)
                {
                    renderer.Recording = null;
                    results[i] = (rec, BareReplay.Run(rec, replayFrames));
                }
            }
        });
        if (code != 0) Console.WriteLine($"  ({title}: the game's run ended with exit code {code})");
        for (int i = 0; i < views.Length; i++)
        {
            var game = times[i].ToArray();
            Array.Sort(game);
            if (game.Length == 0 || results[i] is not { } r)
            {
                Console.WriteLine($"{views[i].Name}: not reached");
                continue;
            }
            var bare = r.Bare.Times;
            Array.Sort(bare);
            double g = game[game.Length / 2], b = bare[bare.Length / 2];
            Console.WriteLine($"{views[i].Name}: game median {g:F1} ms (min {game[0]:F1}, {game.Length} frames); bare loop median {b:F1} ms (min {bare[0]:F1}); " +
                $"{r.Recording.DrawCount} draws ({r.Recording.InstancedDrawCount} instanced), {r.Recording.TriangleCount / 1000.0:F1} k triangles, {r.Recording.Passes.Count} camera passes " +
                $"({string.Join(" + ", r.Recording.Passes.Select(p => $"{p.Draws.Count} draws / {p.Draws.Sum(d => (long)d.Mesh.TriangleCount * (d.Instances?.Length ?? 1)) / 1000.0:F1} k triangles"))}, in the order drawn)");
            double mean = game.Average(), scene = parts[i, 0] / game.Length, overlay = parts[i, 1] / game.Length, present = parts[i, 2] / game.Length;
            // Put on the screen after the next update, a frame's canvases and GUI are kept as calls, and the frame before
            // is composited (its stretch waiting for what is left of its 3D picture) and swapped in the frame after it.
            string where = deferred
                ? $"engine {mean - scene - overlay - present:F1} (while the rasteriser draws the frame before's 3D picture), cameras' draws sent {scene:F1}, " +
                  $"canvases and GUI {overlay:F1} (this frame's calls kept, and the frame before's composite), presenting (the frame before's swap) {present:F1}"
                : $"engine {mean - scene - overlay - present:F1}, cameras' draws sent {scene:F1}, canvases and GUI {overlay:F1}, " +
                  $"presenting (the software rasteriser finishing) {present:F1}";
            Console.WriteLine($"  mean {mean:F1} ms: {where}; {garbage[i].Bytes / 1024.0 / (views[i].To - views[i].From):F0} KB allocated a frame, " +
                $"{garbage[i].Collections} collections in {views[i].To - views[i].From} frames; the HUD from its kept picture in {hudKept[i]} of {game.Length} frames");
            Console.WriteLine($"  of those, the draws that read a picture drawn in the same frame (the lane's mirror) {waits[i, 0] / game.Length:F2}, " +
                $"the stretch of the 3D picture {waits[i, 1] / game.Length:F2} (on a software rasteriser each mostly waits for the picture it reads)");
            Console.WriteLine($"  CPU a frame: game {cpu[i].Thread:F1} ms on its thread, {cpu[i].Process:F1} ms in all threads; " +
                $"bare loop {r.Bare.ThreadCpu:F1} ms on its thread, {r.Bare.ProcessCpu:F1} ms in all threads");
            if (finishEachPart)
                Console.WriteLine($"  each part finished before the next (mean ms): cameras into textures {split[i, 0] / game.Length:F1}, cameras to the screen " +
                    $"{split[i, 1] / game.Length:F1}, stretching the 3D picture {split[i, 2] / game.Length:F1}{(deferred ? " (the frame before's)" : "")}, canvases and GUI {split[i, 3] / game.Length:F1}");
            Console.WriteLine($"frame ms: median {g:F1}");
            Console.WriteLine($"render ratio: {g / b:F2}");
        }
    }
}
