using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Lets the ad manager's status label speak up when it changes: a new line shows bright for a few seconds (real
/// time, so also under a paused game), then fades back to a faint corner note. So a player whose "Free coins" press
/// only started loading the ad reads "Rewarded ad is not ready yet." instead of seeing nothing happen.
/// </summary>
public sealed class StatusLabelHighlight : Behaviour
{
    /// <summary>Seconds a new line stays bright.</summary>
    public const float BrightSeconds = 3f;

    public Label label = null!;
    public Color bright = Color.White, faint = new(1f, 1f, 1f, 0.55f);

    string shown = "";
    float left;

    protected override void OnFrame()
    {
        if (label.Text != shown)
        {
            shown = label.Text;
            left = BrightSeconds;
        }
        if (left > 0f) left -= Time.UnscaledDelta;
        float t = Math.Clamp(left / 0.5f, 0f, 1f); // the last half second fades
        label.Color = Color.Lerp(faint, bright, t);
        label.FontSize = 15f + 3f * t;
    }
}
