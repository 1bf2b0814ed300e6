using System.Globalization;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Where the program's memory is, for the log and the benchmarks: the peak resident size, the managed heap, and (on
/// Linux with glibc) the native heap in use and held free.
/// </summary>
static class MemoryReport
{
    /// <summary>One line: peak resident, resident now, managed heap, native heap.</summary>
    public static string Describe()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        string native = NativeHeap.Usage() is { } n ? string.Create(CultureInfo.InvariantCulture, $", native heap {n.InUse / 1048576.0:0} MB in use and {n.Free / 1048576.0:0} MB held free") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory: peak resident {self.PeakWorkingSet64 / 1048576.0:0} MB, now {self.WorkingSet64 / 1048576.0:0} MB; managed heap {gc.HeapSizeBytes / 1048576.0:0} MB ({gc.TotalCommittedBytes / 1048576.0:0} MB committed, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections){native}.");
    }
}
