using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// The root of a screen-space UI: its object's subtree of <see cref="UiRect"/>s and widgets is laid out over the
/// whole screen and drawn on top of the scene. Sizes and positions below it are in reference pixels, scaled by
/// <see cref="ScaleFactor"/> so the layout looks the same at any window size.
/// Canvases draw in increasing <see cref="SortOrder"/> (ties in scene order); the pointer hits the one drawn last first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 scales with the screen's width, 1 with its height; values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// When set, the scale is the smaller of the width and height ratios and <see cref="MatchWidthOrHeight"/> is not
    /// used: the whole reference area fits on a screen of any shape, the spare room going to the longer side, so a
    /// layout that fits the reference resolution never crowds on a narrow or a very wide window.
    /// </summary>
    public bool ExpandToFit;

    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder;

    /// <summary>
    /// A modal canvas (a full-window ad, a consent form) holds the keyboard while it is live: Tab moves only between
    /// its controls and those of canvases drawn over it, the keys count as taken (<see cref="EventSystem.KeysTaken"/>),
    /// so the game leaves Escape and Enter alone, and Escape clicks <see cref="CancelButton"/> when it is usable.
    /// It should carry a full-window image so the pointer cannot reach what lies below.
    /// </summary>
    public bool Modal;

    /// <summary>The button Escape clicks while this canvas is modal (ignored while it is not usable).</summary>
    public Button? CancelButton;

    /// <summary>
    /// When set, the arrow keys belong to the game while nothing is focused and no modal canvas is live (a match
    /// steers with them): they do not start keyboard navigation, Tab does; once a control has the focus they move it.
    /// </summary>
    public bool ArrowKeysToGame;

    /// <summary>The screen pixels per reference pixel at the current <see cref="Runtime.ScreenSize"/> (1 on a detached template).</summary>
    public float ScaleFactor => ScaleFor(Runtime?.ScreenSize ?? ReferenceResolution);

    /// <summary>The scale factor this canvas would have on a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        if (ExpandToFit) return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>The rectangle the canvas covers: the whole screen, in pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            var s = Runtime?.ScreenSize ?? ReferenceResolution;
            return new RectF(0, 0, s.X, s.Y);
        }
    }

    /// <summary>Lays out every grid and scroll view under the live canvases now, so rectangles read right after a change are current.</summary>
    public static void ForceUpdateCanvases(Runtime runtime) => runtime.Events.UpdateLayout();
}
