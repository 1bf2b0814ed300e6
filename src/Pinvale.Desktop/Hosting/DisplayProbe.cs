using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened before raylib tries: on Linux its GLFW talks to an X server, and raylib
/// does not survive a failed start, so the program checks the connection first and says what to do instead.
/// </summary>
static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "There is no display (DISPLAY is not set): run with --headless, or under a virtual display (xvfb-run).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return "The X11 client library (libX11.so.6) is missing: install it, or run with --headless.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null; // an unusual library: let raylib try
            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0) return $"The display {display} cannot be reached: run with --headless, or start a virtual display (xvfb-run).";
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
