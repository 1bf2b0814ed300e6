using System.Numerics;

namespace Pinvale.Engine;

/// <summary>A widget to draw, with its screen rectangle and the clip rectangle of the scroll views around it (pixels, origin bottom-left).</summary>
public readonly record struct WidgetDraw(Widget Widget, RectF Rect, RectF Clip, Canvas Canvas);

/// <summary>
/// Routes the pointer and the keyboard to the widgets of the live canvases, once per frame right after input is
/// sampled. A press goes to the topmost widget under the pointer: canvases with a higher sort order first, then
/// widgets drawn later (later siblings, children over parents). Widgets on inactive objects, disabled widgets,
/// widgets outside their scroll view's clip and widgets with <see cref="Widget.RaycastTarget"/> off are passed
/// through. A press on a child of a control (its image, its label) is a press on the control. A control that is not
/// interactable still takes the press, so nothing behind it reacts, but does nothing. A click fires when the press
/// is released over the same control. Tab and Shift+Tab move the keyboard focus through the usable controls in
/// drawing order; Enter (or Space) clicks the focused button or flips the focused check box, Enter and Escape end
/// the edit of a focused text field, and typed text, Backspace, Delete and the caret keys reach it.
/// Widgets outside every canvas are neither drawn nor hit. Buttons of the immediate-mode GUI, drawn over the
/// canvases, hide the widgets below them.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>How far (in screen pixels) a press inside a scroll view must move to become a drag that scrolls it.</summary>
    public const float DragThreshold = 10f;

    readonly Runtime runtime;
    Vector2 pointer;
    Vector2 pressStart;
    ScrollView? dragScroll;
    bool dragging;

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The control under the pointer, or null.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The control the pointer pressed and still holds, or null (also null once a press turned into a scroll drag).</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>True while a text field has the keyboard, so keys meant for the game should be left alone.</summary>
    public bool EditingText => Focused is TextField;

    /// <summary>
    /// Whether the widgets used this frame's keys: a text field had the keyboard (also in the frame whose Enter or
    /// Escape ended the edit), Tab moved the focus, or Enter/Space operated the focused control. Game code that
    /// reads Escape, Enter or letters should leave them alone in such a frame.
    /// </summary>
    public bool KeysTaken { get; private set; }

    /// <summary>The pointer position the event system last saw (pixels, origin bottom-left).</summary>
    public Vector2 PointerPosition => pointer;

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>Every live widget of the live canvases in drawing order (first drawn first), with its rectangle and clip.</summary>
    public IReadOnlyList<WidgetDraw> DrawList() => new List<WidgetDraw>(CurrentDrawList());

    readonly List<Canvas> sortedCanvases = new();

    // The draw list is walked out again only when something it is made of may have changed: the hierarchy, an object
    // switched on or off, a component come alive or gone, a rectangle or a scroll view changed (the runtime's two
    // versions), the screen's size or a live canvas's order or scaling. The walk costs every object under every
    // canvas, and most frames change none of it.
    readonly List<WidgetDraw> kept = new();
    int keptHierarchy = -1, keptUi = -1;
    Vector2 keptScreen;
    readonly List<(Canvas Canvas, int Order, Vector2 Reference, float Match, bool Expand)> keptCanvases = new();

    /// <summary>The draw list as it stands now (see <see cref="DrawList"/>): kept by the event system, to be read and not held.</summary>
    internal List<WidgetDraw> CurrentDrawList()
    {
        if (!KeptListHolds())
        {
            keptHierarchy = runtime.HierarchyVersion;
            keptUi = runtime.UiVersion;
            keptScreen = runtime.ScreenSize;
            keptCanvases.Clear();
            foreach (var c in runtime.LiveComponents<Canvas>()) keptCanvases.Add((c, c.SortOrder, c.ReferenceResolution, c.MatchWidthOrHeight, c.ExpandToFit));
            WalkDrawList(kept);
        }
        return kept;
    }

    bool KeptListHolds()
    {
        if (keptHierarchy != runtime.HierarchyVersion || keptUi != runtime.UiVersion || keptScreen != runtime.ScreenSize) return false;
        int i = 0;
        foreach (var c in runtime.LiveComponents<Canvas>())
        {
            if (i == keptCanvases.Count) return false;
            var k = keptCanvases[i++];
            if (k.Canvas != c || k.Order != c.SortOrder || k.Reference != c.ReferenceResolution || k.Match != c.MatchWidthOrHeight || k.Expand != c.ExpandToFit) return false;
        }
        return i == keptCanvases.Count;
    }

    /// <summary>The draw list worked out afresh, into <paramref name="into"/> (cleared first).</summary>
    internal void WalkDrawList(List<WidgetDraw> into)
    {
        into.Clear();
        // Canvases of one sort order in order of creation.
        sortedCanvases.Clear();
        foreach (var c in runtime.LiveComponents<Canvas>()) SortedInsert.Insert(sortedCanvases, c, static x => x.SortOrder);
        foreach (var canvas in sortedCanvases)
            Collect(canvas.SceneObject, canvas, canvas.ScreenRect, into, top: true, default, default);
        sortedCanvases.Clear();
    }

    // Rectangles are worked out on the way down, each inside its parent's (as UiRect.ScreenRect would walk up for
    // every widget): frame and frameScale are the rectangle and scale the object's parent gives its children.
    static void Collect(SceneObject o, Canvas canvas, RectF clip, List<WidgetDraw> into, bool top, RectF frame, Vector2 frameScale)
    {
        if (!top && o.GetComponent<Canvas>() != null) return; // a nested canvas draws in its own order
        ScrollView? scroll = null;
        bool placed = false;
        RectF own = default;
        Vector2 ownScale = default;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) // by index: a widget's first use may add its UiRect
        {
            if (components[i] is not Widget w || !w.IsLive) continue;
            if (!placed)
            {
                // The canvas object's own rectangle is the screen, as its UiRect works it out.
                own = top ? w.Rect.Compute(out ownScale) : w.Rect.ComputeIn(frame, frameScale, out ownScale);
                placed = true;
            }
            into.Add(new WidgetDraw(w, own, clip, canvas));
            if (w is ScrollView sv) scroll = sv;
        }
        RectF childFrame;
        Vector2 childScale;
        if (top)
        {
            childFrame = canvas.ScreenRect;
            float s = canvas.ScaleFactor;
            childScale = new Vector2(s, s);
        }
        else if (placed) (childFrame, childScale) = (own, ownScale);
        else if (o.GetComponent<UiRect>() is { } ui) childFrame = ui.ComputeIn(frame, frameScale, out childScale);
        else (childFrame, childScale) = (frame, frameScale);
        var childClip = scroll != null ? clip.Intersect(top ? scroll.Rect.ScreenRect : own) : clip;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) // by index: a foreach over the read-only list makes garbage
        {
            var co = children[i].SceneObject;
            if (co.ActiveSelf && !co.IsDestroyed) Collect(co, canvas, childClip, into, top: false, childFrame, childScale);
        }
    }

    /// <summary>The topmost live widget that takes the pointer at <paramref name="screenPoint"/> (pixels, origin bottom-left), or null.</summary>
    public Widget? WidgetUnder(Vector2 screenPoint) => WidgetUnder(screenPoint, CurrentDrawList());

    static Widget? WidgetUnder(Vector2 p, IReadOnlyList<WidgetDraw> draws)
    {
        for (int i = draws.Count - 1; i >= 0; i--)
        {
            var d = draws[i];
            if (d.Widget.RaycastTarget && d.Rect.Contains(p) && d.Clip.Contains(p)) return d.Widget;
        }
        return null;
    }

    /// <summary>
    /// Whether a finger (by its id) or, with -1, the pointer is over an on-screen control: a widget that takes the
    /// pointer, or a button of the last GUI pass, at the positions the runtime's input reports now. An id with no
    /// touch now is not over anything.
    /// </summary>
    public bool IsPointerOverWidget(int fingerId = -1)
    {
        var input = runtime.Input;
        if (fingerId < 0) return OverControl(input.PointerPosition);
        foreach (var t in input.Touches)
            if (t.FingerId == fingerId) return OverControl(t.Position);
        return false;
    }

    bool OverControl(Vector2 p) => UnderGuiButton(p) || WidgetUnder(p) != null;

    // The immediate-mode GUI is drawn over the canvases, so its buttons hide the widgets below them from the pointer.
    bool UnderGuiButton(Vector2 p) => runtime.Gui.HasButtonAt(new Vector2(p.X, runtime.ScreenSize.Y - p.Y));

    /// <summary>
    /// The usable controls the keys can reach, in Tab order (drawing order): those on the top modal canvas and above
    /// it when one is live, and of those only the ones the pointer could press at their centre, so a control off
    /// the screen, scrolled out of its view or covered by a panel drawn over it is left out.
    /// </summary>
    public IReadOnlyList<Selectable> TabOrder()
    {
        var modal = TopModal();
        var draws = CurrentDrawList();
        var list = new List<Selectable>();
        foreach (var d in draws)
        {
            if (d.Widget is not Selectable s || !s.IsUsable || list.Contains(s)) continue;
            if (modal != null && d.Canvas.SortOrder < modal.SortOrder) continue;
            var centre = d.Rect.Center;
            if (!d.Clip.Contains(centre) || !d.Canvas.ScreenRect.Contains(centre)) continue;
            if (ControlOf(WidgetUnder(centre, draws)) != s) continue;
            list.Add(s);
        }
        return list;
    }

    /// <summary>The live modal canvas drawn last, or null (see <see cref="Canvas.Modal"/>).</summary>
    public Canvas? TopModal()
    {
        Canvas? top = null;
        foreach (var c in runtime.LiveComponents<Canvas>())
            if (c.Modal && (top is null || c.SortOrder >= top.SortOrder)) top = c;
        return top;
    }

    // ---- focus ------------------------------------------------------------------------------------

    /// <summary>Moves the keyboard focus (null clears it). A text field that loses it ends its edit. Arrow keys move it between the reachable controls, Tab through them in order.</summary>
    public void Focus(Selectable? target)
    {
        if (target != null && !target.IsUsable) target = null;
        if (target == Focused) return;
        var old = Focused;
        Focused = target;
        if (old is TextField oldField) oldField.FocusLost();
        if (target is TextField field) field.FocusGained();
        old?.ApplyTint();
        target?.ApplyTint();
    }

    // ---- layout -----------------------------------------------------------------------------------

    /// <summary>Runs the grid layouts of the live canvases, parents before children.</summary>
    public void UpdateLayout()
    {
        // Grids at one depth in order of creation.
        grids.Clear();
        foreach (var g in runtime.LiveComponents<GridLayout>()) SortedInsert.Insert(grids, g, static x => Depth(x.SceneObject));
        foreach (var g in grids)
        {
            try { g.Layout(); }
            catch (Exception e) { runtime.Log.Error($"Layout of GridLayout '{g.Transform.Path}' failed: {e.Message}"); }
        }
        grids.Clear();
    }

    readonly List<GridLayout> grids = new();

    static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
