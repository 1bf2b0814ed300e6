namespace Pinvale.Engine;

/// <summary>
/// A control that runs its click handlers when pressed and released over it, or when Enter is pressed while it has
/// focus. The handlers run in the order they were added; one that throws is logged, naming the button, and the
/// others still run. Without a target graphic the host draws the button as a plain rectangle of its colour
/// (<see cref="Color.Clear"/> for an invisible hotspot).
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>The click handlers, in order. Scene builders may add to it directly or through <see cref="AddListener"/>.</summary>
    public List<Action> Clicked = new();

    public void AddListener(Action handler) => Clicked.Add(handler);

    public void RemoveListener(Action handler) => Clicked.Remove(handler);

    public void RemoveAllListeners() => Clicked.Clear();

    /// <summary>Clicks the button as if pressed and released: only when it is interactable and live. Tells whether it clicked.</summary>
    public bool Click()
    {
        if (!IsUsable) return false;
        foreach (var handler in Clicked.ToArray())
            Guard("Click handler", handler);
        return true;
    }

    internal override void Submit() => Click();
}
