namespace Pinvale.Engine;

/// <summary>The state a control shows, from which its tint is chosen.</summary>
public enum ButtonState { Normal, Hovered, Pressed, Disabled }

/// <summary>Colour multipliers of a control's target graphic per state.</summary>
public readonly record struct ButtonTints(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ButtonTints Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(ButtonState state) => state switch
    {
        ButtonState.Hovered => Highlighted,
        ButtonState.Pressed => Pressed,
        ButtonState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A widget the player operates: a <see cref="Button"/>, <see cref="TextField"/> or <see cref="CheckBox"/>.
/// It takes presses (also when not interactable: it still hides what lies below it, but does nothing),
/// is reached by Tab in drawing order, and tints its <see cref="TargetGraphic"/> by its <see cref="State"/>.
/// </summary>
public abstract class Selectable : Widget
{
    bool interactable = true;

    /// <summary>Whether the control reacts to the pointer and the keys. A control that is not still blocks the pointer.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    public ButtonTints Tints = ButtonTints.Default;

    /// <summary>
    /// Whether an arrow key pressed while nothing is focused lands here (the first reachable control so marked, in
    /// Tab order) instead of on the first control in Tab order: for a screen whose main row is not the first thing
    /// on it (the ball cards under a BACK button).
    /// </summary>
    public bool ArrowKeysStartHere;

    /// <summary>The image tinted by the state; the image on the same object when none is set at creation. Without one the control tints itself.</summary>
    public Image? TargetGraphic;

    /// <summary>What the control shows now: disabled when not interactable, pressed while the pointer holds it down over it, hovered under the pointer or when focused.</summary>
    public ButtonState State
    {
        get
        {
            if (!interactable) return ButtonState.Disabled;
            if (Runtime is not { } rt || !IsLive) return ButtonState.Normal;
            var ev = rt.Events;
            if (ev.Pressed == this && ev.Hovered == this) return ButtonState.Pressed;
            if (ev.Hovered == this || ev.Focused == this) return ButtonState.Hovered;
            return ButtonState.Normal;
        }
    }

    /// <summary>Live and interactable: the control would react now.</summary>
    public bool IsUsable => interactable && IsLive;

    /// <summary>The widget whose colour the state tints.</summary>
    public Widget TintTarget => TargetGraphic is { IsDestroyed: false } g ? g : this;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= SceneObject.GetComponent<Image>();
        ApplyTint();
    }

    internal void ApplyTint() => TintTarget.StateTint = Tints.For(State);

    /// <summary>Runs one handler, logging what it throws against this control's path, so a faulty handler never stops the frame.</summary>
    protected void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            var log = Runtime?.Log;
            var message = $"{what} of {GetType().Name} '{Transform.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            if (log != null) log.Error(message);
            else Console.Error.WriteLine(message);
        }
    }

    /// <summary>Calls every handler of a multicast delegate separately, so one that throws does not stop the others.</summary>
    protected void Raise<T>(string what, Action<T>? handlers, T value)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
            Guard(what, () => ((Action<T>)h)(value));
    }

    /// <summary>Enter (or Space) while the control has keyboard focus.</summary>
    internal virtual void Submit() { }
}
