using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// How the C library's allocator (glibc on Linux) gives memory back. Mesa's software renderer allocates and frees
/// large buffers all the time (vertex data, bins, shader builds); by default glibc raises its threshold for using
/// separate mappings each time such a buffer is freed, after which those buffers come from the heap and their
/// memory stays with the process. Measured in the hundred-pins stage: tens of megabytes held free.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    /// <summary>
    /// Big blocks (from 128 KB) get mappings of their own, returned when freed; free memory at the heap's top is
    /// returned once it passes 128 KB; and at most four heaps are kept for the renderer's many threads. Call before
    /// the window opens. Does nothing where the C library is not glibc.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, 128 * 1024);
            mallopt(TrimThreshold, 128 * 1024);
            mallopt(ArenaMax, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
