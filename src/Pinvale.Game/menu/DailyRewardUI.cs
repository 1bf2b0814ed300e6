using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>One day's cell of the daily-rewards screen: the day, the prize, and a background coloured by its state.</summary>
public sealed class DailyRewardUI : Behaviour
{
    public enum DailyRewardState { UNCLAIMED_AVAILABLE = 0, UNCLAIMED_UNAVAILABLE = 1, CLAIMED = 2 }

    /// <summary>Show the prize's name after its amount.</summary>
    public bool showRewardName;
    public Label textDay = null!;
    public Label textReward = null!;
    public Image imageRewardBackground = null!;
    public Image imageReward = null!;
    public Color colorClaim;
    public Color colorUnclaimed;
    /// <summary>The day, 1-based.</summary>
    public int day;
    public Reward reward = new();
    public DailyRewardState state;

    protected override void OnCreate() => colorUnclaimed = imageReward.Color;

    public void Initialize()
    {
        textDay.Text = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        string amount = reward.reward.ToString(CultureInfo.InvariantCulture);
        textReward.Text = reward.reward >= 1 ? (showRewardName ? amount + " " + reward.unit : amount) : reward.unit;
        imageReward.Picture = reward.sprite;
    }

    public void Refresh() =>
        imageRewardBackground.Color = state is DailyRewardState.UNCLAIMED_AVAILABLE or DailyRewardState.CLAIMED ? colorClaim : colorUnclaimed;
}
