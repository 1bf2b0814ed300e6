using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Gives the keyboard focus to the first usable of <see cref="candidates"/> each time its panel shows, so a player on
/// the keyboard or a gamepad can go on with Enter (A) at once instead of tabbing to the panel's main button first.
/// </summary>
public sealed class FocusWhenShown : Behaviour
{
    public Selectable[] candidates = [];

    bool pending;

    // The panel's buttons come alive after the panel's own behaviours hear that it was switched on, so the focus
    // is given at the end of that frame.
    protected override void OnEnable() => pending = true;

    protected override void OnAfterFrame()
    {
        if (!pending) return;
        pending = false;
        foreach (var c in candidates)
        {
            if (!c.IsUsable) continue;
            Engine.Events.Focus(c);
            return;
        }
    }
}
