namespace Pinvale.Bench;

/// <summary>
/// Game seconds per wall second of headless play: a whole level match of straight throws, and the hundred-pins stage
/// from the aim to the count. The bare figure is real time (1 game second per wall second). Also the garbage a frame
/// makes once the scene is built (from the third game second on) and the collections it brings.
/// </summary>
static class HeadlessBench
{
    // Eight straight throws, each given long enough for every kind of delivery end (a strike ends a frame early).
    static readonly string MatchScript = """
        set GlobalGameHandler.hundradPins false
        set GlobalGameHandler.Level_number 0
        scene Scene_1
        wait 5.5

        """ + string.Concat(Enumerable.Repeat("swipe 640 120 640 460 0.2\nwait 13\n", 8)) + "quit\n";

    const string HundredScript = """
        set GlobalGameHandler.hundradPins true
        set GlobalGameHandler.Level_number 0
        scene Scene_1
        wait 1
        swipe 640 120 640 460 0.2
        wait 12
        quit
        """;

    public static void Run(string[] args)
    {
        int rounds = 3;
        if (args.Length > 0 && !(int.TryParse(args[0], out rounds) && rounds >= 1))
        {
            Console.Error.WriteLine($"headless: the number of runs must be a whole number from 1 up, not \"{args[0]}\"");
            return;
        }
        Console.WriteLine($"Pinvale headless benchmark — {Environment.ProcessorCount} cores; min and median wall time of {rounds} runs after one warm-up");
        Measure("level match", MatchScript, rounds);
        Measure("hundred pins stage", HundredScript, rounds);
    }

    static void Measure(string title, string script, int rounds)
    {
        var wall = new List<double>();
        var cpu = new List<double>();
        var allCpu = new List<double>();
        double gameSeconds = 0;
        var garbage = new Garbage();
        for (int r = -1; r < rounds; r++)
        {
            garbage = new Garbage();
            double cpuStart = CpuClock.ThreadMs, allStart = CpuClock.ProcessMs;
            var (code, seconds, game) = GameRun.Headless(script, garbage.Watch);
            double cpuMs = CpuClock.ThreadMs - cpuStart, allMs = CpuClock.ProcessMs - allStart;
            if (code != 0) Console.WriteLine($"  ({title}: exit code {code})");
            if (r >= 0) { wall.Add(seconds); cpu.Add(cpuMs / 1000); allCpu.Add(allMs / 1000); }
            gameSeconds = game;
        }
        wall.Sort();
        cpu.Sort();
        allCpu.Sort();
        Console.WriteLine($"{title}: {garbage.BytesPerFrame / 1024:F1} KB allocated per frame over {garbage.Frames} frames after the first {Garbage.SkippedFrames}, " +
            $"{garbage.Collections} gen-0 collections; {garbage.QuietSteps} of {gameSeconds / Pinvale.Engine.Time.FixedDelta:F0} physics steps quiet (no Jitter step), " +
            $"{garbage.ApartSteps} with the moving bodies apart (fewer Jitter steps)");
        double median = wall[wall.Count / 2];
        Console.WriteLine($"{title}: {gameSeconds:F1} s of game time in {median:F2} s (best {wall[0]:F2}); real time would take {gameSeconds:F1} s; " +
            $"best {gameSeconds / wall[0]:F1} x");
        // A busy machine stretches the wall time more than the game thread's CPU time: compare runs by this one there.
        Console.WriteLine($"{title}: {cpu[cpu.Count / 2]:F2} s of CPU time on the game's thread (median), {gameSeconds / cpu[cpu.Count / 2]:F1} game seconds per CPU second");
        // The physics' own threads (the hundred pins step on several) and the runtime's count here, not on the game's thread.
        Console.WriteLine($"{title}: {allCpu[allCpu.Count / 2]:F2} s of CPU time in all threads (median), {gameSeconds / allCpu[allCpu.Count / 2]:F1} game seconds per CPU second");
        Console.WriteLine($"headless speed: {gameSeconds / median:F1} x");
    }

    /// <summary>Allocation on the game's thread and gen-0 collections, counted from the frame after the scene was built; the physics steps skipped as quiet.</summary>
    sealed class Garbage
    {
        public const int SkippedFrames = 120;
        int frame;
        long startBytes, endBytes;
        int startCollections, endCollections;

        public int Frames => Math.Max(0, frame - SkippedFrames);
        public double BytesPerFrame => Frames == 0 ? 0 : (endBytes - startBytes) / (double)Frames;
        public int Collections => endCollections - startCollections;
        public long QuietSteps { get; private set; }
        public long ApartSteps { get; private set; }

        public void Watch(Pinvale.Engine.Runtime runtime)
        {
            QuietSteps = runtime.Physics.QuietStepsSkipped;
            ApartSteps = runtime.Physics.StepsApart;
            if (++frame == SkippedFrames)
            {
                startBytes = GC.GetAllocatedBytesForCurrentThread();
                startCollections = GC.CollectionCount(0);
            }
            endBytes = GC.GetAllocatedBytesForCurrentThread();
            endCollections = GC.CollectionCount(0);
        }
    }
}
