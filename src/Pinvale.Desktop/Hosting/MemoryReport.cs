using System.Globalization;
using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Where the program's memory is, for the log and the benchmarks: the peak resident size, the managed heap, and (on
/// Linux with glibc) the native heap in use and held free.
/// </summary>
static partial class MemoryReport
{
    /// <summary>One line: peak resident, resident now, managed heap, native heap.</summary>
    public static string Describe()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        string native = NativeHeap() is { } n ? string.Create(CultureInfo.InvariantCulture, $", native heap {n.InUse / 1048576.0:0} MB in use and {n.Free / 1048576.0:0} MB held free") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory: peak resident {self.PeakWorkingSet64 / 1048576.0:0} MB, now {self.WorkingSet64 / 1048576.0:0} MB; managed heap {gc.HeapSizeBytes / 1048576.0:0} MB ({gc.TotalCommittedBytes / 1048576.0:0} MB committed, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections){native}.");
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();

    static (double InUse, double Free)? NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = mallinfo2();
            return ((double)m.Uordblks + m.Hblkhd, m.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
