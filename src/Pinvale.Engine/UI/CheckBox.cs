namespace Pinvale.Engine;

/// <summary>
/// A box that is ticked or not. A click (or Enter/Space while focused) flips it; <see cref="OnValueChanged"/> hears
/// every change, by the player or by assignment. The <see cref="Checkmark"/> image is shown exactly while ticked.
/// </summary>
public sealed class CheckBox : Selectable
{
    bool isOn;
    Image? checkmark;

    /// <summary>The tick mark: enabled exactly while the box is ticked (from the moment it is set).</summary>
    public Image? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            if (value is { IsDestroyed: false }) value.Enabled = isOn;
        }
    }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            Raise("Value-changed handler", OnValueChanged, isOn);
        }
    }

    /// <summary>Sets the state (and the tick mark) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (checkmark is { IsDestroyed: false } mark) mark.Enabled = value;
    }

    /// <summary>Flips the box as a click does: only when it is interactable and live. Tells whether it flipped.</summary>
    public bool Toggle()
    {
        if (!IsUsable) return false;
        IsOn = !IsOn;
        return true;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (checkmark is { IsDestroyed: false } mark) mark.Enabled = isOn;
    }

    internal override void Submit() => Toggle();
}
