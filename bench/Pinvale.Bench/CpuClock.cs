using System.Runtime.InteropServices;

namespace Pinvale.Bench;

/// <summary>
/// CPU time used so far by the calling thread and by the whole process (every rasteriser thread of a software
/// display included), in milliseconds: what a frame costs in work, which a busy machine stretches less than wall time.
/// </summary>
static partial class CpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    const int ProcessClock = 2, ThreadClock = 3;

    public static double ThreadMs => Read(ThreadClock);

    public static double ProcessMs => Read(ProcessClock);

    static double Read(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
}
