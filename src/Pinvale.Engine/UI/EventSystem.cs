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
public sealed class EventSystem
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
    public IReadOnlyList<WidgetDraw> DrawList()
    {
        var list = new List<WidgetDraw>();
        var canvases = runtime.LiveComponents<Canvas>().Select((c, i) => (c, i))
            .OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
        foreach (var canvas in canvases)
            Collect(canvas.SceneObject, canvas, canvas.ScreenRect, list, top: true);
        return list;
    }

    static void Collect(SceneObject o, Canvas canvas, RectF clip, List<WidgetDraw> into, bool top)
    {
        if (!top && o.GetComponent<Canvas>() != null) return; // a nested canvas draws in its own order
        ScrollView? scroll = null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) // by index: a widget's first use may add its UiRect
        {
            if (components[i] is not Widget w || !w.IsLive) continue;
            var rect = w.Rect.ScreenRect;
            into.Add(new WidgetDraw(w, rect, clip, canvas));
            if (w is ScrollView sv) scroll = sv;
        }
        var childClip = scroll != null ? clip.Intersect(scroll.Rect.ScreenRect) : clip;
        foreach (var child in o.Transform.Children)
        {
            var co = child.SceneObject;
            if (co.ActiveSelf && !co.IsDestroyed) Collect(co, canvas, childClip, into, top: false);
        }
    }

    /// <summary>The topmost live widget that takes the pointer at <paramref name="screenPoint"/> (pixels, origin bottom-left), or null.</summary>
    public Widget? WidgetUnder(Vector2 screenPoint) => WidgetUnder(screenPoint, DrawList());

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

    /// <summary>The usable controls in Tab order (drawing order).</summary>
    public IReadOnlyList<Selectable> TabOrder() =>
        DrawList().Select(d => d.Widget).OfType<Selectable>().Where(s => s.IsUsable).Distinct().ToList();

    // ---- focus ------------------------------------------------------------------------------------

    /// <summary>Moves the keyboard focus (null clears it). A text field that loses it ends its edit.</summary>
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
        var grids = runtime.LiveComponents<GridLayout>().OrderBy(g => Depth(g.SceneObject)).ToList();
        foreach (var g in grids)
        {
            try { g.Layout(); }
            catch (Exception e) { runtime.Log.Error($"Layout of GridLayout '{g.Transform.Path}' failed: {e.Message}"); }
        }
    }

    static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // ---- the frame's dispatch ---------------------------------------------------------------------

    /// <summary>One frame of pointer and keyboard state, as the dispatch reads it.</summary>
    internal struct Frame
    {
        public Vector2 Pointer;
        public bool Down, Held, Up;
        public float Scroll;
        public bool Tab, Shift, Enter, Space, Escape, Backspace, Delete, Left, Right, Home, End;
        public string? Typed;
        /// <summary>Editing keys held down (for key repeat) and the frame's real duration.</summary>
        public bool BackspaceHeld, DeleteHeld, LeftHeld, RightHeld;
        public float RealDelta;
    }

    /// <summary>A held editing key repeats after this long...</summary>
    public const float RepeatDelay = 0.5f;
    /// <summary>...every this long.</summary>
    public const float RepeatInterval = 0.05f;

    Key repeatKey;
    float repeatTimer;

    // How many extra times a held editing key acts this frame (the first press comes from the key-down itself).
    int Repeats(in Frame f)
    {
        Key held = f.BackspaceHeld ? Key.Backspace : f.DeleteHeld ? Key.Delete : f.LeftHeld ? Key.Left : f.RightHeld ? Key.Right : Key.None;
        bool pressedNow = f.Backspace || f.Delete || f.Left || f.Right;
        if (held == Key.None || held != repeatKey || pressedNow)
        {
            repeatKey = held;
            repeatTimer = -RepeatDelay;
            return 0;
        }
        repeatTimer += Math.Max(0f, f.RealDelta);
        int n = 0;
        while (repeatTimer >= RepeatInterval && n < 100) { repeatTimer -= RepeatInterval; n++; }
        return n;
    }

    /// <summary>The pointer part of the last frame dispatched (the immediate-mode GUI reads it too).</summary>
    internal Frame? LastFrame { get; private set; }

    internal void Dispatch(in Frame f)
    {
        LastFrame = f;
        var lastPointer = pointer;
        pointer = f.Pointer;

        UpdateLayout();
        DropDead();
        var draws = DrawList();
        var hit = UnderGuiButton(pointer) ? null : WidgetUnder(pointer, draws);
        var under = ControlOf(hit);
        Hovered = under;

        if (f.Down)
        {
            Pressed = under is { IsUsable: true } ? under : null;
            pressStart = pointer;
            dragScroll = ScrollViewOf(hit);
            dragging = false;
            if (under is TextField { IsUsable: true } field) Focus(field);
            else if (Focused != null && Focused != under) Focus(null);
        }
        else if (f.Held && dragScroll != null)
        {
            if (!dragging && Vector2.Distance(pointer, pressStart) > DragThreshold)
            {
                dragging = true;
                Pressed = null; // the press became a scroll: nothing clicks on release
            }
            if (dragging && dragScroll.IsLive) dragScroll.ScrollBy(pointer - lastPointer);
        }

        if (f.Up)
        {
            var released = Pressed;
            Pressed = null;
            dragScroll = null;
            dragging = false;
            if (released != null && released == under && released.IsUsable)
            {
                if (released is Button b) b.Click();
                else if (released is CheckBox box) box.Toggle();
            }
        }
        else if (!f.Held && !f.Down)
        {
            Pressed = null;
            dragScroll = null;
            dragging = false;
        }

        if (f.Scroll != 0 && ScrollViewOf(hit) is { } wheelView)
            wheelView.ScrollBy(new Vector2(0, -f.Scroll * wheelView.WheelStep * wheelView.Scale));

        Keys(f);

        foreach (var s in runtime.LiveComponents<Selectable>()) s.ApplyTint();
    }

    void Keys(in Frame f)
    {
        KeysTaken = false;
        if (f.Tab)
        {
            KeysTaken = true;
            var order = TabOrder();
            if (order.Count > 0)
            {
                int i = Focused is null ? -1 : IndexOf(order, Focused);
                int next = i < 0 ? (f.Shift ? order.Count - 1 : 0) : (i + (f.Shift ? order.Count - 1 : 1)) % order.Count;
                Focus(order[next]);
            }
            return;
        }
        if (Focused is TextField field)
        {
            KeysTaken = true;
            if (!string.IsNullOrEmpty(f.Typed)) field.Insert(f.Typed);
            if (f.Backspace) field.Backspace();
            if (f.Delete) field.DeleteForward();
            if (f.Left) field.CaretLeft();
            if (f.Right) field.CaretRight();
            for (int n = Repeats(f); n > 0; n--)
            {
                switch (repeatKey)
                {
                    case Key.Backspace: field.Backspace(); break;
                    case Key.Delete: field.DeleteForward(); break;
                    case Key.Left: field.CaretLeft(); break;
                    case Key.Right: field.CaretRight(); break;
                }
            }
            if (f.Home) field.Caret = 0;
            if (f.End) field.Caret = field.Text.Length;
            if (f.Enter || f.Escape) field.EndEdit();
            return;
        }
        if (Focused != null && (f.Enter || f.Space))
        {
            KeysTaken = true;
            Focused.Submit();
        }
    }

    static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return i;
        return -1;
    }

    void DropDead()
    {
        if (Focused != null && !Focused.IsUsable) Focus(null);
        if (Hovered is { IsLive: false }) Hovered = null;
        if (Pressed is { IsUsable: false }) Pressed = null;
        if (dragScroll is { IsLive: false }) { dragScroll = null; dragging = false; }
    }

    // The control a hit belongs to: the widget itself or its nearest control above it, up to its canvas.
    static Selectable? ControlOf(Widget? hit)
    {
        for (var o = hit?.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { IsLive: true } s) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    static ScrollView? ScrollViewOf(Widget? hit)
    {
        for (var o = hit?.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsLive: true } s) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
