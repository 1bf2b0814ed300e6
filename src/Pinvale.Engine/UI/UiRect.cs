using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle (or the screen, under a <see cref="Canvas"/>).
/// Anchors are fractions of the parent rectangle (0,0 its bottom-left corner, 1,1 its top-right); the pivot is a
/// fraction of this rectangle. <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span, both in reference pixels (scaled by the canvas).
/// <see cref="AnchoredPosition"/> is the x and y of the object's local position, so position animations move
/// widgets; the object's local scale (x, y) scales the rectangle about its pivot, and its children with it.
/// Rotation is ignored by the UI.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), sizeDelta = new(100, 100);
    [NotCloned] ScrollView? scrolledBy;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    // The event system keeps its list of widget rectangles until something they are made of changes.
    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        SceneObject?.Runtime?.UiChanged();
    }

    /// <summary>Set by a <see cref="ScrollView"/> whose content this is: the scroll offset applies to it.</summary>
    internal ScrollView? ScrolledBy
    {
        get => scrolledBy;
        set
        {
            if (scrolledBy == value) return;
            scrolledBy = value;
            SceneObject?.Runtime?.UiChanged();
        }
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels (the local position's x and y).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up), through the parent rectangles up to the canvas.</summary>
    public RectF ScreenRect => Compute(out _);

    /// <summary>The size in reference pixels (the screen size divided by the canvas scale).</summary>
    public Vector2 Size
    {
        get
        {
            var r = Compute(out var scale);
            return new Vector2(scale.X == 0 ? 0 : r.Width / scale.X, scale.Y == 0 ? 0 : r.Height / scale.Y);
        }
    }

    /// <summary>The canvas this rectangle belongs to (the nearest one above it), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// Computes the screen rectangle and the pixels per reference pixel that children's offsets use
    /// (the canvas scale times the local scales on the way down).
    /// </summary>
    internal RectF Compute(out Vector2 childScale)
    {
        ParentFrame(out var parent, out var scale);
        return ComputeIn(parent, scale, out childScale);
    }

    /// <summary>The same, inside a parent rectangle and scale already worked out (a walk down the hierarchy passes them on).</summary>
    internal RectF ComputeIn(RectF parent, Vector2 scale, out Vector2 childScale)
    {
        var anchorLo = parent.Min + AnchorMin * parent.Size;
        var anchorHi = parent.Min + AnchorMax * parent.Size;
        var size = anchorHi - anchorLo + SizeDelta * scale;
        var pivotAt = anchorLo + (anchorHi - anchorLo) * Pivot + AnchoredPosition * scale;
        var rect = new RectF(pivotAt.X - size.X * Pivot.X, pivotAt.Y - size.Y * Pivot.Y, size.X, size.Y);
        var local = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (local != Vector2.One) rect = rect.ScaleAbout(pivotAt, local);
        if (ScrolledBy is { } scroller && scroller.Content == this && !scroller.IsDestroyed)
            rect = rect.Offset(scroller.OffsetFor(rect));
        childScale = scale * local;
        return rect;
    }

    // The rectangle and scale this one is placed in: the nearest parent UiRect, else the canvas (the screen).
    void ParentFrame(out RectF rect, out Vector2 scale)
    {
        for (var p = SceneObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } canvas)
            {
                rect = canvas.ScreenRect;
                float s = canvas.ScaleFactor;
                scale = new Vector2(s, s);
                return;
            }
            if (p.GetComponent<UiRect>() is { } ui)
            {
                rect = ui.Compute(out scale);
                return;
            }
        }
        if (SceneObject.GetComponent<Canvas>() is { } own)
        {
            // A canvas object's own rectangle: the screen.
            rect = own.ScreenRect;
            float s = own.ScaleFactor;
            scale = new Vector2(s, s);
            return;
        }
        var screen = Runtime?.ScreenSize ?? new Vector2(1280, 720);
        rect = new RectF(0, 0, screen.X, screen.Y);
        scale = Vector2.One;
    }

    // ---- helpers for scene builders ---------------------------------------------------------------

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Spans the parent between two anchor corners, with the edges moved by offsets in reference pixels (left/bottom, right/top).</summary>
    public UiRect StretchBetween(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = (offsetMin + offsetMax) / 2f;
        return this;
    }

    /// <summary>A fixed size anchored at one point of the parent (<paramref name="anchor"/> as a fraction), the pivot there too, moved by <paramref name="position"/>.</summary>
    public UiRect Anchor(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>A fixed size centred in the parent, moved by <paramref name="position"/>.</summary>
    public UiRect Center(Vector2 size, Vector2 position = default) => Anchor(new Vector2(0.5f, 0.5f), size, position);

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
}
