using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// How the window should be: fullscreen or not, waiting for the display's refresh or not, and its size when
/// windowed. The game sets what the player chose; the host applies it and writes back what the window really is
/// (the player may press F11 or drag its edges), so the game can remember it. Headless runs keep the values and
/// apply nothing.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The smallest window the host makes.</summary>
    public static readonly Vector2 MinWindowSize = new(320, 240);

    bool fullscreen, vsync = true;
    Vector2? windowSize;

    /// <summary>The window covers the screen.</summary>
    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get => vsync; set => Set(ref vsync, value); }

    /// <summary>The window's size in pixels when it is not fullscreen; null until a size is known or chosen. Sizes below <see cref="MinWindowSize"/> are raised to it.</summary>
    public Vector2? WindowSize
    {
        get => windowSize;
        set
        {
            var v = value is { } s && float.IsFinite(s.X) && float.IsFinite(s.Y) ? Vector2.Max(MinWindowSize, Vector2.Round(s)) : (Vector2?)null;
            if (v == windowSize) return;
            windowSize = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised after any of the values changed, by the game or by the host.</summary>
    public event Action? Changed;

    void Set(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Changed?.Invoke();
    }
}

public sealed partial class Runtime
{
    /// <summary>The window's wanted and actual state (see <see cref="DisplaySettings"/>).</summary>
    public DisplaySettings Display { get; } = new();
}
