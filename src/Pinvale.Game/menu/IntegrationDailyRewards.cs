using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Book-keeping of the daily prizes: while enabled it hears every claim and adds the prize's amount to
/// "MY_REWARD_KEY". Crediting the prize itself is the calendar screen's job; this changes no other key.
/// </summary>
public sealed class IntegrationDailyRewards : Behaviour
{
    DailyRewards? calendar;

    protected override void OnEnable()
    {
        calendar = DailyRewards.In(Engine);
        if (calendar is null) Log.Error("The daily prize book-keeping found no calendar to listen to.");
        else calendar.onClaimPrize += OnClaimPrizeDailyRewards;
    }

    protected override void OnDisable()
    {
        if (calendar != null) calendar.onClaimPrize -= OnClaimPrizeDailyRewards;
        calendar = null;
    }

    public void OnClaimPrizeDailyRewards(int day)
    {
        var prize = (calendar ?? DailyRewards.In(Engine))?.GetReward(day) ?? new Reward();
        Log.Info(prize.unit);
        Log.Info(prize.reward.ToString(CultureInfo.InvariantCulture));
        var prefs = Engine.Prefs;
        long total = (long)prefs.GetInt(SavedKeys.MyRewardKey) + prize.reward;
        prefs.SetInt(SavedKeys.MyRewardKey, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
        prefs.Flush();
    }
}
