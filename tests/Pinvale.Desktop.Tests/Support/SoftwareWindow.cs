using Raylib_cs;

namespace Pinvale.Desktop.Tests.Support;

/// <summary>
/// A small hidden raylib window in the test's own process, on Mesa's software renderer whatever the display has, for
/// tests of what the renderer's caches upload (read back with OpenGL).
/// </summary>
public static class SoftwareWindow
{
    /// <summary>Opens the window on <paramref name="display"/>, runs <paramref name="body"/> and closes it again.</summary>
    public static void Run(VirtualDisplay display, string title, Action body)
    {
        Assert.True(display.Display is not null, "no display could be started");
        using var _ = NativeEnvironment.For(("DISPLAY", display.Display), ("LP_NUM_THREADS", "4"), ("LIBGL_ALWAYS_SOFTWARE", "1"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, title);
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window");
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
