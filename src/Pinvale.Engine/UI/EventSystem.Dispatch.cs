using System.Numerics;

namespace Pinvale.Engine;

public sealed partial class EventSystem
{
    // ---- the frame's dispatch ---------------------------------------------------------------------

    /// <summary>One frame of pointer and keyboard state, as the dispatch reads it.</summary>
    internal struct Frame
    {
        public Vector2 Pointer;
        public bool Down, Held, Up;
        public float Scroll;
        public bool Tab, Shift, Enter, Space, Escape, Backspace, Delete, Left, Right, ArrowUp, ArrowDown, Home, End, Paste;
        public string? Typed;
        /// <summary>The clipboard's text, read only in a frame with <see cref="Paste"/>.</summary>
        public string? Clipboard;
        /// <summary>Editing keys held down (for key repeat) and the frame's real duration.</summary>
        public bool BackspaceHeld, DeleteHeld, LeftHeld, RightHeld;
        public float RealDelta;
    }

    /// <summary>Seconds (real time) a held Backspace, Delete, Left or Right waits before it repeats in a text field.</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>Seconds between the repeats of a held editing key.</summary>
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
        var draws = CurrentDrawList();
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
        if (TopModal() is { } modal)
        {
            // A modal canvas holds the keyboard: the game must not pause or act under it.
            KeysTaken = true;
            if (Focused != null && !TabOrder().Contains(Focused)) Focus(null);
            if (f.Escape && modal.CancelButton is { IsUsable: true } cancel && Focused is not TextField)
            {
                cancel.Click();
                return;
            }
        }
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
        if (Focused is TextField leaving && (f.ArrowUp || f.ArrowDown))
        {
            // Up and Down leave a one-line field for the control above or below it.
            KeysTaken = true;
            leaving.EndEdit();
            MoveFocus(leaving, f.ArrowUp ? Vector2.UnitY : -Vector2.UnitY);
            return;
        }
        if (Focused is TextField field)
        {
            KeysTaken = true;
            if (!string.IsNullOrEmpty(f.Typed)) field.Insert(f.Typed);
            if (f.Paste && !string.IsNullOrEmpty(f.Clipboard)) field.Insert(f.Clipboard);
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
            return;
        }
        var arrow = f.Left ? -Vector2.UnitX : f.Right ? Vector2.UnitX : f.ArrowUp ? Vector2.UnitY : f.ArrowDown ? -Vector2.UnitY : Vector2.Zero;
        if (arrow == Vector2.Zero || Focused is null && ArrowsBelongToTheGame()) return;
        if (MoveFocus(Focused, arrow)) KeysTaken = true;
    }

    bool ArrowsBelongToTheGame()
    {
        if (TopModal() != null) return false;
        foreach (var c in runtime.LiveComponents<Canvas>())
            if (c.ArrowKeysToGame) return true;
        return false;
    }

    /// <summary>
    /// Moves the focus from <paramref name="from"/> to the nearest reachable control in <paramref name="direction"/>
    /// (screen axes, y up), preferring controls in line with it; with nothing focused, to the first control marked
    /// <see cref="Selectable.ArrowKeysStartHere"/>, else the first in Tab order. Tells whether the focus moved.
    /// </summary>
    bool MoveFocus(Selectable? from, Vector2 direction)
    {
        var order = TabOrder();
        if (order.Count == 0) return false;
        if (from is null || !from.IsLive)
        {
            Focus(order.FirstOrDefault(s => s.ArrowKeysStartHere) ?? order[0]);
            return true;
        }
        var at = from.Rect.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in order)
        {
            if (s == from) continue;
            var d = s.Rect.ScreenRect.Center - at;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies within a wide cone that way: a control far to the side is not "above".
            if (across > 4f * along) continue;
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is null) return false;
        Focus(best);
        return true;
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
