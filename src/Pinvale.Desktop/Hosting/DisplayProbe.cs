using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened before raylib tries: on Linux its GLFW talks to an X server, and raylib
/// does not survive a failed start, so the program checks the connection first and says what to do instead.
/// The test connection stays open until the window is up: an X server with no clients left resets itself and
/// refuses connections for a moment, which would fail the window's own connection.
/// </summary>
sealed unsafe class DisplayProbe : IDisposable
{
    nint library, connection;
    delegate* unmanaged<nint, int> closeDisplay;

    /// <summary>Null when a window can be opened, else why not.</summary>
    public string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "There is no display (DISPLAY is not set): run with --headless, or under a virtual display (xvfb-run).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "The X11 client library (libX11.so.6) is missing: install it, or run with --headless.";
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            return null; // an unusual library: let raylib try
        closeDisplay = (delegate* unmanaged<nint, int>)close;
        connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        return connection == 0 ? $"The display {display} cannot be reached: run with --headless, or start a virtual display (xvfb-run)." : null;
    }

    /// <summary>
    /// Whether the display draws OpenGL in hardware: an X server with direct rendering (DRI2/DRI3, or NVIDIA's own
    /// GLX) does; a virtual one such as Xvfb draws in software (llvmpipe), where multisampling would halve the frame
    /// rate. Other systems are taken to have a GPU.
    /// </summary>
    public bool LooksAccelerated()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        if (connection == 0 || !NativeLibrary.TryGetExport(library, "XQueryExtension", out var query)) return true;
        var xQueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query;
        foreach (string name in new[] { "DRI3", "DRI2", "NV-GLX" })
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            int opcode, evt, err;
            fixed (byte* n = bytes)
                if (xQueryExtension(connection, n, &opcode, &evt, &err) != 0) return true;
        }
        return false;
    }

    /// <summary>The size in pixels of the display's default screen, or null when it cannot be asked.</summary>
    public (int Width, int Height)? ScreenSize()
    {
        if (connection == 0
            || !NativeLibrary.TryGetExport(library, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(library, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(library, "XDisplayHeight", out var displayHeight))
            return null;
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
        int w = ((delegate* unmanaged<nint, int, int>)displayWidth)(connection, screen);
        int h = ((delegate* unmanaged<nint, int, int>)displayHeight)(connection, screen);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    public void Dispose()
    {
        if (connection != 0) closeDisplay(connection);
        connection = 0;
        if (library != 0) NativeLibrary.Free(library);
        library = 0;
    }
}
