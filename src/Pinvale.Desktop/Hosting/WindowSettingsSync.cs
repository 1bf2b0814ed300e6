using System.Numerics;
using Pinvale.Desktop.CommandLine;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Keeps the window and the runtime's <see cref="DisplaySettings"/> in step: the window opens at the size and in
/// the mode the game remembers (unless the command line names them, or a script runs, which always gets the size
/// it asks for), the game's changes reach the window, and F11 or a resize reach the game. A new size is reported
/// once the window has kept it for a moment, so dragging an edge does not write the store every frame.
/// </summary>
sealed class WindowSettingsSync
{
    const double SettleSeconds = 0.5;

    readonly Runtime runtime;
    readonly bool scripted;
    // What the window is, and what the game last asked for (only a new wish changes the window).
    bool fullscreen, vsync, wantedFullscreen, wantedVSync;
    Vector2 seenSize;
    double seenSince;

    WindowSettingsSync(Runtime runtime, bool scripted)
    {
        this.runtime = runtime;
        this.scripted = scripted;
    }

    /// <summary>
    /// The size and mode to open the window with. A remembered size larger than <paramref name="screen"/> (when known)
    /// is a damaged or foreign value: the default size is used, and the log says so.
    /// </summary>
    public static (int Width, int Height, bool Fullscreen) Opening(Runtime runtime, Options options, bool scripted, (int Width, int Height)? screen)
    {
        if (scripted) return (options.Width, options.Height, options.Fullscreen);
        var display = runtime.Display;
        var size = new Vector2(options.Width, options.Height);
        if (!options.SizeGiven && display.WindowSize is { } remembered)
        {
            if (screen is not { } s || (remembered.X <= s.Width && remembered.Y <= s.Height)) size = remembered;
            else runtime.Log.Info($"The remembered window size {remembered.X}×{remembered.Y} does not fit this screen ({s.Width}×{s.Height}): opening at {options.Width}×{options.Height}.");
        }
        return ((int)size.X, (int)size.Y, options.Fullscreen || display.Fullscreen);
    }

    /// <summary>
    /// Tells the game the mode the window opens in (a player's <c>--fullscreen</c> is remembered as their choice), before
    /// the first scene is built so that it shows the mode the window has. Needs no window; <see cref="Start"/> follows.
    /// </summary>
    public static void Adopt(Runtime runtime, bool openedFullscreen, bool scripted)
    {
        // A script's window is its own: what it opens with is not the player's choice to remember.
        if (!scripted) runtime.Display.Fullscreen = openedFullscreen;
    }

    /// <summary>Starts keeping step with a window just opened in the given mode (after <see cref="Adopt"/>).</summary>
    public static WindowSettingsSync Start(Runtime runtime, bool openedFullscreen, bool scripted)
    {
        var display = runtime.Display;
        var sync = new WindowSettingsSync(runtime, scripted) { fullscreen = openedFullscreen, vsync = true };
        if (!scripted && !display.VSync) sync.ApplyVSync(false);
        sync.wantedFullscreen = display.Fullscreen;
        sync.wantedVSync = display.VSync;
        sync.seenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        sync.seenSince = Raylib.GetTime();
        return sync;
    }

    /// <summary>Once a frame, after the game's frame: applies what the game changed and reports what the window did.</summary>
    public void Update(bool f11)
    {
        var display = runtime.Display;
        if (f11) display.Fullscreen = !fullscreen;
        if (display.Fullscreen != wantedFullscreen)
        {
            wantedFullscreen = display.Fullscreen;
            if (wantedFullscreen != fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = wantedFullscreen;
                runtime.Log.Info(fullscreen ? "Fullscreen." : "Windowed.");
            }
        }
        if (display.VSync != wantedVSync)
        {
            wantedVSync = display.VSync;
            if (wantedVSync != vsync) ApplyVSync(wantedVSync);
        }

        if (fullscreen || scripted) return;
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        double now = Raylib.GetTime();
        if (size != seenSize)
        {
            seenSize = size;
            seenSince = now;
        }
        else if (now - seenSince >= SettleSeconds && display.WindowSize != size && size.X > 0 && size.Y > 0)
            display.WindowSize = size;
    }

    void ApplyVSync(bool on)
    {
        vsync = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
