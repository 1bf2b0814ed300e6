namespace Pinvale.Engine;

/// <summary>
/// Something drawn on a canvas: it has a <see cref="UiRect"/> (added on first use if the object has none) and a
/// colour. The host draws live widgets in the canvases' order (see <see cref="EventSystem.DrawList"/>); a widget
/// with <see cref="RaycastTarget"/> set takes the pointer, hiding whatever is drawn below it.
/// </summary>
public abstract class Widget : Component, IColorTarget
{
    UiRect? rect;

    /// <summary>The widget's own colour; animations drive it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget takes the pointer (and hides what lies below it from the pointer).</summary>
    public bool RaycastTarget = true;

    /// <summary>The tint a button puts on its target graphic for its state (white otherwise).</summary>
    [NotCloned] internal Color? StateTint;

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of a button's state.</summary>
    public Color DrawColor => StateTint is { } tint ? Color * tint : Color;

    /// <summary>The object's rectangle, added with its defaults on first use if the object has none.</summary>
    public UiRect Rect
    {
        get
        {
            if (rect is { IsDestroyed: false } r && r.SceneObject == SceneObject) return r;
            rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
            return rect;
        }
    }

    /// <summary>The canvas this widget is drawn on (the nearest one above it), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// Screen pixels per reference pixel for this widget, for font sizes, outlines and corner radii: the canvas
    /// scale times the vertical local scales down to this object, so text shrinks with a panel that scales.
    /// </summary>
    public float Scale
    {
        get
        {
            Rect.Compute(out var pixels);
            return MathF.Abs(pixels.Y);
        }
    }

    protected internal override void OnCloned(Component original) => rect = null;
}
