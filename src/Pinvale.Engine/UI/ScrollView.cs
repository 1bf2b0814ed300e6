using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// A window onto a larger <see cref="Content"/> rectangle (a descendant of the view). The view clips its content,
/// for drawing and for the pointer. <see cref="VerticalPosition"/> 1 shows the top of the content, 0 its bottom;
/// <see cref="HorizontalPosition"/> 0 shows its left edge, 1 its right. The mouse wheel over the view and a drag
/// that starts inside it scroll it; a drag that starts on a button inside the view scrolls instead of clicking.
/// The host fills the view with its colour as a background (<see cref="Color.Clear"/> for none).
/// </summary>
public sealed class ScrollView : Widget
{
    UiRect? content;
    float vertical = 1f;
    float horizontal;

    /// <summary>The scrolled rectangle. Its placement along a scrolled axis is the view's business, not its anchors'.</summary>
    /// <exception cref="ArgumentException">The rectangle is the view's own or one of its parents'.</exception>
    public UiRect? Content
    {
        get => content;
        set
        {
            if (value != null && Transform.IsChildOf(value.Transform))
                throw new ArgumentException($"The content of scroll view '{Transform.Path}' must not be the view itself or one of its parents.", nameof(value));
            if (content != null && content.ScrolledBy == this) content.ScrolledBy = null;
            content = value;
            if (content != null) content.ScrolledBy = this;
        }
    }

    bool verticalAxis = true, horizontalAxis;

    public bool Vertical { get => verticalAxis; set { if (verticalAxis != value) { verticalAxis = value; SceneObject?.Runtime?.UiChanged(); } } }

    public bool Horizontal { get => horizontalAxis; set { if (horizontalAxis != value) { horizontalAxis = value; SceneObject?.Runtime?.UiChanged(); } } }

    /// <summary>Wheel scrolling speed, in reference pixels per wheel step.</summary>
    public float WheelStep = 60f;

    /// <summary>1 = the top of the content is shown, 0 = its bottom. Clamped to 0..1; NaN reads as 1.</summary>
    public float VerticalPosition
    {
        get => vertical;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == vertical) return;
            vertical = v;
            SceneObject?.Runtime?.UiChanged();
        }
    }

    /// <summary>0 = the left of the content is shown, 1 = its right. Clamped to 0..1; NaN reads as 0.</summary>
    public float HorizontalPosition
    {
        get => horizontal;
        set
        {
            float h = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (h == horizontal) return;
            horizontal = h;
            SceneObject?.Runtime?.UiChanged();
        }
    }

    /// <summary>Raised when the player scrolls (wheel or drag), with the new (horizontal, vertical) position.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>How far the content overhangs the view, in screen pixels, along x and y (0 when it fits).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var view = Rect.ScreenRect;
            var c = content.ScreenRect;
            return new Vector2(MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height));
        }
    }

    // Called from the content's own rectangle computation, with its rectangle before scrolling.
    bool placing;

    internal Vector2 OffsetFor(RectF unscrolled)
    {
        if (placing) return Vector2.Zero; // content re-parented above its view: place it unscrolled rather than loop
        placing = true;
        RectF view;
        try { view = Rect.ScreenRect; }
        finally { placing = false; }
        var offset = Vector2.Zero;
        if (Vertical)
        {
            float range = MathF.Max(0, unscrolled.Height - view.Height);
            float top = view.YMax + (1f - vertical) * range;
            offset.Y = top - unscrolled.YMax;
        }
        if (Horizontal)
        {
            float range = MathF.Max(0, unscrolled.Width - view.Width);
            float left = view.X - horizontal * range;
            offset.X = left - unscrolled.X;
        }
        return offset;
    }

    /// <summary>Scrolls by a distance in screen pixels (positive y moves the content up, showing what lies below), as a drag does.</summary>
    public void ScrollBy(Vector2 pixels)
    {
        var range = ScrollRange;
        var before = new Vector2(horizontal, vertical);
        if (Vertical && range.Y > 0) VerticalPosition = vertical - pixels.Y / range.Y;
        if (Horizontal && range.X > 0) HorizontalPosition = horizontal - pixels.X / range.X;
        var after = new Vector2(horizontal, vertical);
        if (after != before && OnValueChanged is { } handlers)
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<Vector2>)h)(after); }
                catch (Exception e) { Runtime?.Log.Error($"Value-changed handler of ScrollView '{Transform.Path}' threw {e.GetType().Name}: {e.Message}"); }
            }
    }

    protected internal override void OnCreate()
    {
        if (content != null) content.ScrolledBy = this;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        if (content != null) content.ScrolledBy = this;
    }
}
