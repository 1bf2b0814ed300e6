namespace Pinvale.Engine;

public sealed partial class Runtime
{
    EventSystem? events;

    /// <summary>The widgets' event system: what the pointer is over, which control is pressed or focused.</summary>
    public EventSystem Events => events ??= new EventSystem(this);

    // The immediate-mode GUI sees the same pointer as the widgets, measured from the top-left.
    internal Gui.PointerState GuiPointer()
    {
        if (Events.LastFrame is not { } f) return new Gui.PointerState(default, false, false, false, 0, Present: false);
        var p = new System.Numerics.Vector2(f.Pointer.X, ScreenSize.Y - f.Pointer.Y);
        return new Gui.PointerState(p, f.Down, f.Held, f.Up, f.Scroll);
    }
}
