using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// The immediate-mode GUI: during <see cref="Behaviour.OnGui"/> behaviours call <see cref="Button"/>,
/// <see cref="Label"/>, <see cref="Box"/> and scroll views, which record <see cref="Commands"/> that the host draws
/// after the scene and the canvases. Rectangles are screen pixels measured from the TOP-LEFT corner with y down,
/// as immediate GUIs usually are (the canvases measure from the bottom-left).
/// A button returns true in the pass of the frame in which the pointer is released over it, having been pressed
/// over it: press and release are resolved at the start of each pass against the rectangles the previous pass
/// drew (clicks resolved on the next pass), so the button call that drew that rectangle (the same place in the call
/// order, with the same text) returns true, once. A button not drawn in the previous pass cannot be clicked yet.
/// </summary>
public sealed class Gui
{
    readonly List<GuiCommand> commands = new();
    readonly List<DrawnButton> drawn = new();
    DrawnButton[] lastPass = []; // the buttons of the last finished pass, which this pass's input is resolved against
    readonly Stack<ScrollFrame> scrolls = new();
    Runtime? runtime;
    int buttonIndex;
    DrawnButton? clicked;
    DrawnButton? held;
    Vector2 pointer = new(-1, -1);
    bool pointerHeld;
    bool hasPointer;
    float wheel;
    Vector2 dragLast;
    Vector2 pressStart = new(-1, -1);

    readonly record struct DrawnButton(int Index, string Text, RectF Screen);
    readonly record struct ScrollFrame(Vector2 Origin, RectF Clip);

    /// <summary>The tint of everything drawn next (white by default, reset each pass).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>What the last pass recorded, in drawing order. Read by the host after the pass.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>The screen size in pixels.</summary>
    public Vector2 ScreenSize => runtime?.ScreenSize ?? new Vector2(1280, 720);

    // ---- the pass ---------------------------------------------------------------------------------

    /// <summary>The input this pass sees: pointer in top-left pixels, and whether it went down, is held or went up this frame.</summary>
    internal readonly record struct PointerState(Vector2 Position, bool Down, bool Held, bool Up, float Wheel, bool Present = true);

    internal void BeginPass(Runtime rt) => BeginPass(rt, rt.GuiPointer());

    internal void BeginPass(Runtime? rt, PointerState input)
    {
        runtime = rt;
        commands.Clear();
        scrolls.Clear();
        drawn.Clear();
        buttonIndex = 0;
        Color = Color.White;
        clicked = null;
        hasPointer = input.Present;
        pointer = input.Position;
        pointerHeld = input.Held;
        wheel = input.Wheel;
        if (!hasPointer) { held = null; return; }
        if (input.Down)
        {
            held = Topmost(input.Position);
            dragLast = input.Position;
            pressStart = input.Position;
        }
        if (input.Up)
        {
            if (held is { } h && h.Screen.Contains(input.Position) && Topmost(input.Position) == h) clicked = h;
            held = null;
        }
        else if (!input.Held) held = null;
    }

    // The button drawn last (on top) under the point, in the previous pass.
    DrawnButton? Topmost(Vector2 p)
    {
        for (int i = lastPass.Length - 1; i >= 0; i--)
            if (lastPass[i].Screen.Contains(p)) return lastPass[i];
        return null;
    }

    /// <summary>Whether a button of the last finished pass covers the point (top-left pixels): the GUI is drawn over the canvases.</summary>
    internal bool HasButtonAt(Vector2 topLeftPoint)
    {
        foreach (var b in lastPass) if (b.Screen.Contains(topLeftPoint)) return true;
        return false;
    }

    internal void EndPass()
    {
        if (scrolls.Count > 0)
        {
            runtime?.Log.Error($"GUI pass ended with {scrolls.Count} scroll view(s) still open: BeginScrollView without EndScrollView.");
            scrolls.Clear();
        }
        dragLast = pointer;
        lastPass = drawn.ToArray();
    }

    // ---- controls ---------------------------------------------------------------------------------

    /// <summary>Draws a button; true on the pass after the pointer was pressed and released over it.</summary>
    public bool Button(RectF rect, string text)
    {
        text ??= "";
        var (screen, clip) = Place(rect);
        var visible = screen.Intersect(clip);
        var me = new DrawnButton(buttonIndex++, text, visible);
        drawn.Add(me);
        bool isHeld = held is { } h && h.Index == me.Index && h.Text == text;
        var state = isHeld && pointerHeld ? GuiControlState.Pressed
            : hasPointer && visible.Contains(pointer) ? GuiControlState.Hovered : GuiControlState.Normal;
        commands.Add(new GuiCommand(GuiCommandKind.Button, screen, text, 18, Color, clip, state));
        if (clicked is { } c && c.Index == me.Index && c.Text == text)
        {
            clicked = null;
            return true;
        }
        return false;
    }

    /// <summary>Draws a text.</summary>
    public void Label(RectF rect, string text, float fontSize = 18)
    {
        var (screen, clip) = Place(rect);
        commands.Add(new GuiCommand(GuiCommandKind.Label, screen, text ?? "", fontSize, Color, clip, GuiControlState.Normal));
    }

    /// <summary>Draws a framed box with an optional title.</summary>
    public void Box(RectF rect, string text)
    {
        var (screen, clip) = Place(rect);
        commands.Add(new GuiCommand(GuiCommandKind.Box, screen, text ?? "", 18, Color, clip, GuiControlState.Normal));
    }

    /// <summary>
    /// Opens a scroll view: <paramref name="view"/> is where it sits, <paramref name="content"/> the size of what
    /// scrolls (its position is ignored), <paramref name="scroll"/> how far it is scrolled (pixels from the content's
    /// top-left). Until <see cref="EndScrollView"/>, rectangles are relative to the content's top-left corner and
    /// drawing is clipped to the view. Returns the scroll position after this frame's wheel and drag input, kept
    /// within the content; pass it back in next frame.
    /// </summary>
    public Vector2 BeginScrollView(RectF view, Vector2 scroll, RectF content)
    {
        var (screenView, clip) = Place(view);
        var max = new Vector2(MathF.Max(0, content.Width - view.Width), MathF.Max(0, content.Height - view.Height));
        if (hasPointer && wheel != 0 && screenView.Contains(pointer)) scroll.Y -= wheel * 40f;
        // A drag that began inside the view moves the content with the pointer, even once it leaves the view;
        // after a few pixels, a button it began on is let go, so the drag does not end in a click.
        if (hasPointer && pointerHeld && screenView.Contains(pressStart))
        {
            if (held != null && Vector2.Distance(pointer, pressStart) > EventSystem.DragThreshold) held = null;
            if (held is null) scroll -= pointer - dragLast;
        }
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        if (float.IsNaN(scroll.X) || float.IsNaN(scroll.Y)) scroll = Vector2.Zero;
        scrolls.Push(new ScrollFrame(screenView.Min - scroll, clip.Intersect(screenView)));
        return scroll;
    }

    /// <summary>Closes the innermost scroll view. An extra call is logged and ignored.</summary>
    public void EndScrollView()
    {
        if (scrolls.Count == 0)
        {
            runtime?.Log.Error("EndScrollView without a matching BeginScrollView.");
            return;
        }
        scrolls.Pop();
    }

    // A rectangle given by the caller, in screen pixels (top-left), with the clip it is drawn in.
    (RectF Screen, RectF Clip) Place(RectF r)
    {
        var size = ScreenSize;
        var full = new RectF(0, 0, size.X, size.Y);
        if (scrolls.Count == 0) return (r, full);
        var top = scrolls.Peek();
        return (r.Offset(top.Origin), top.Clip);
    }
}
