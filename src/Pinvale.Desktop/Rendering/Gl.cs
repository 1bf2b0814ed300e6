using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not expose (a depth-only clear, the depth test's comparison, starting and waiting for the drawing), taken from the system's GL library that
/// raylib's context already uses. Missing entry points leave the call a no-op, reported once.
/// </summary>
static unsafe class Gl
{
    const uint DepthBufferBit = 0x00000100;

    static readonly delegate* unmanaged<uint, void> glClear = Load("glClear");
    static readonly delegate* unmanaged<void> glFinish = (delegate* unmanaged<void>)Load("glFinish");
    static readonly delegate* unmanaged<void> glFlush = (delegate* unmanaged<void>)Load("glFlush");
    static readonly delegate* unmanaged<uint, void> glDepthFunc = Load("glDepthFunc");
    const uint Less = 0x0201, LessOrEqual = 0x0203;

    /// <summary>True when <see cref="DepthTestLessOrEqual"/> can change the depth test.</summary>
    public static bool CanChangeDepthTest => glDepthFunc != null;

    /// <summary>Lets a fragment at the depth already there pass the depth test (true), or only a nearer one (false: the usual test).</summary>
    public static void DepthTestLessOrEqual(bool on)
    {
        if (glDepthFunc != null) glDepthFunc(on ? LessOrEqual : Less);
    }

    public static bool CanClearDepthOnly => glClear != null;

    /// <summary>Clears the depth buffer of the bound framebuffer (inside the scissor box, when it is on).</summary>
    public static void ClearDepth()
    {
        if (glClear != null) glClear(DepthBufferBit);
    }

    /// <summary>Waits until everything sent so far is drawn (the render benchmark's split of a frame).</summary>
    public static void Finish()
    {
        if (glFinish != null) glFinish();
    }

    /// <summary>True when <see cref="Flush"/> reaches the driver.</summary>
    public static bool CanFlush => glFlush != null;

    /// <summary>
    /// Hands everything sent so far to the driver without waiting for it: a software rasteriser (llvmpipe) starts
    /// drawing it on its own threads then, while this thread goes on sending, instead of when the picture is next read.
    /// </summary>
    public static void Flush()
    {
        if (glFlush != null) glFlush();
    }

    static delegate* unmanaged<uint, void> Load(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string lib in libraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
