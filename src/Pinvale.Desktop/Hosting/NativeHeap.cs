using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// The C library's allocator (glibc on Linux): how it gives memory back, and what it holds. Mesa's software renderer
/// allocates and frees large buffers all the time (vertex data, bins, shader builds); by default glibc raises its
/// threshold for using separate mappings each time such a buffer is freed, after which those buffers come from the
/// heap and their memory stays with the process. Measured in the hundred-pins stage: tens of megabytes held free.
/// Where the C library is not glibc, neither does anything.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();

    /// <summary>
    /// Big blocks (from 128 KB) get mappings of their own, returned when freed; free memory at the heap's top is
    /// returned once it passes 128 KB; and at most four heaps are kept for the renderer's many threads. Call before
    /// the window opens.
    /// </summary>
    public static void ReturnFreedMemory() => Glibc(() =>
    {
        mallopt(MmapThreshold, 128 * 1024);
        mallopt(TrimThreshold, 128 * 1024);
        mallopt(ArenaMax, 4);
        return true;
    });

    /// <summary>The bytes the heap has handed out (its own mappings included) and holds free; null where it cannot be asked.</summary>
    public static (double InUse, double Free)? Usage() => Glibc<(double, double)?>(() =>
    {
        var m = mallinfo2();
        return ((double)m.Uordblks + m.Hblkhd, m.Fordblks);
    });

    // Only Linux has glibc; a C library without the call (musl, an old glibc) leaves it out.
    static T? Glibc<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux()) return default;
        try { return call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }
}
