namespace Pinvale.Engine;

public sealed partial class Runtime
{
    EventSystem? events;

    /// <summary>The widgets' event system: what the pointer is over, which control is pressed or focused.</summary>
    public EventSystem Events => events ??= new EventSystem(this);

    // Right after input is sampled: the pointer (the first finger on a touch screen) and the keys reach the widgets.
    void DispatchWidgetEvents()
    {
        var input = Input;
        var f = new EventSystem.Frame
        {
            Pointer = input.PointerPosition,
            Down = input.GetPointerButtonDown(0),
            Held = input.GetPointerButton(0),
            Up = input.GetPointerButtonUp(0),
            Scroll = input.ScrollDelta,
            Tab = input.GetKeyDown(Key.Tab),
            Shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift),
            Enter = input.GetKeyDown(Key.Enter),
            Space = input.GetKeyDown(Key.Space),
            Escape = input.GetKeyDown(Key.Escape),
            Backspace = input.GetKeyDown(Key.Backspace),
            Delete = input.GetKeyDown(Key.Delete),
            Left = input.GetKeyDown(Key.Left),
            Right = input.GetKeyDown(Key.Right),
            ArrowUp = input.GetKeyDown(Key.Up),
            ArrowDown = input.GetKeyDown(Key.Down),
            Paste = input.GetKeyDown(Key.V) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)),
            Home = input.GetKeyDown(Key.Home),
            End = input.GetKeyDown(Key.End),
            Typed = input.TypedText,
            BackspaceHeld = input.GetKey(Key.Backspace),
            DeleteHeld = input.GetKey(Key.Delete),
            LeftHeld = input.GetKey(Key.Left),
            RightHeld = input.GetKey(Key.Right),
            RealDelta = Time.UnscaledDelta,
        };
        f.Clipboard = f.Paste ? Clipboard.GetText() : null;
        try { Events.Dispatch(f); }
        catch (Exception e) { Log.Error($"Widget events failed: {e}"); }
    }

    // The immediate-mode GUI sees the same pointer as the widgets, measured from the top-left.
    internal Gui.PointerState GuiPointer()
    {
        if (Events.LastFrame is not { } f) return new Gui.PointerState(default, false, false, false, 0, Present: false);
        var p = new System.Numerics.Vector2(f.Pointer.X, ScreenSize.Y - f.Pointer.Y);
        return new Gui.PointerState(p, f.Down, f.Held, f.Up, f.Scroll);
    }
}
