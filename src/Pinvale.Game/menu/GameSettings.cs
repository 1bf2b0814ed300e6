using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The desktop settings the player chooses (master volume, fullscreen, vsync, the frame-rate display) and the window's
/// size: kept in the store, put back at the next start, and saved again whenever they change, by the settings panel
/// or by the window itself (F11, dragging its edges).
/// </summary>
public static class GameSettings
{
    /// <summary>Puts the saved settings into the runtime and keeps the store up to date from then on. Called once at start.</summary>
    public static void Restore(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        runtime.Audio.MasterVolume = Math.Clamp(prefs.GetInt(SavedKeys.MasterVolume, 100), 0, 100) / 100f;
        var display = runtime.Display;
        display.Fullscreen = prefs.GetInt(SavedKeys.Fullscreen) == 1;
        display.VSync = prefs.GetInt(SavedKeys.VSync, 1) == 1;
        int w = prefs.GetInt(SavedKeys.WindowWidth), h = prefs.GetInt(SavedKeys.WindowHeight);
        if (w > 0 && h > 0) display.WindowSize = new Vector2(w, h);
        display.Changed += () => Save(runtime);
    }

    static void Save(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        var display = runtime.Display;
        Write(prefs, SavedKeys.Fullscreen, display.Fullscreen ? 1 : 0);
        Write(prefs, SavedKeys.VSync, display.VSync ? 1 : 0);
        if (display.WindowSize is { } size)
        {
            Write(prefs, SavedKeys.WindowWidth, (int)size.X);
            Write(prefs, SavedKeys.WindowHeight, (int)size.Y);
        }
    }

    // Only real changes reach the store.
    static void Write(PreferenceStore prefs, string key, int value)
    {
        if (!prefs.HasKey(key) || prefs.GetInt(key) != value) prefs.SetInt(key, value);
    }

    /// <summary>The master volume in percent, 0..100.</summary>
    public static int MasterVolumePercent(Runtime runtime) => (int)MathF.Round(runtime.Audio.MasterVolume * 100f);

    /// <summary>Sets and saves the master volume (percent, clamped to 0..100).</summary>
    public static void SetMasterVolume(Runtime runtime, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        runtime.Audio.MasterVolume = percent / 100f;
        Write(runtime.Prefs, SavedKeys.MasterVolume, percent);
    }

    public static bool ShowFrameRate(Runtime runtime) => runtime.Prefs.GetInt(SavedKeys.ShowFrameRate) == 1;

    public static void SetShowFrameRate(Runtime runtime, bool on) => Write(runtime.Prefs, SavedKeys.ShowFrameRate, on ? 1 : 0);
}
