using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The daily-rewards calendar: which day's prize may be claimed now, and the claim itself. A prize may be claimed
/// once per day counted from the last claim; missing a whole day starts the cycle again at day 1, and so does the
/// claim after the last day. The cycle lives in "LastReward" and "LastRewardTime"; the debug offset in "DebugTime".
/// </summary>
public sealed class DailyRewards : DailyRewardsCore
{
    /// <summary>The prizes, one per day, in day order (scene data).</summary>
    public List<Reward> rewards = new();
    /// <summary>When the last prize was claimed.</summary>
    public DateTimeOffset lastRewardTime;
    /// <summary>The day that may be claimed now, 0 when none.</summary>
    public int availableReward;
    /// <summary>The last day claimed, 0 when none.</summary>
    public int lastReward;
    /// <summary>The screen opens at start even without a prize to claim.</summary>
    public bool keepOpen = true;
    /// <summary>Raised with the claimed day (1 for the first); every handler runs, in the order they were added.</summary>
    public event Action<int>? onClaimPrize;
    /// <summary>Added to the clock (whole hours): the debug panel's way to move through the days.</summary>
    public TimeSpan debugTime;

    /// <summary>The calendar of the running game, or null when no scene has built one.</summary>
    public static DailyRewards? instance => LiveInstance(null) as DailyRewards;

    /// <summary>The calendar living in <paramref name="runtime"/>, or null.</summary>
    public static DailyRewards? In(Runtime runtime) => LiveInstance(runtime) as DailyRewards ?? runtime.FindComponent<DailyRewards>();

    /// <summary>The clock with the debug offset.</summary>
    public DateTimeOffset EffectiveTime => now + debugTime;

    protected override void OnFirstFrame()
    {
        // A copy built by a later scene is on its way out; only the living calendar starts its clock.
        if (LiveInstance(Engine) == this || !isSingleton) InitializeTimer();
    }

    void InitializeTimer()
    {
        InitializeDate();
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            return;
        }
        debugTime = TimeSpan.FromHours(Engine.Prefs.GetInt(SavedKeys.DebugTime));
        CheckRewards();
        RaiseInitialize(false, "");
    }

    protected override void OnResumed() => CheckRewards();

    /// <summary>Works out <see cref="availableReward"/> (and <see cref="lastReward"/>) from the saved cycle and the clock.</summary>
    public void CheckRewards()
    {
        var prefs = Engine.Prefs;
        string stored = prefs.GetString(SavedKeys.LastRewardTime);
        lastReward = prefs.GetInt(SavedKeys.LastReward);
        if (string.IsNullOrEmpty(stored))
        {
            availableReward = 1;
            return;
        }
        if (!DateTimeOffset.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            // A damaged record counts as no claim at all, rather than stopping the calendar.
            Log.Error($"The last daily reward time '{stored}' cannot be read; it counts as no claim yet.");
            availableReward = 1;
            return;
        }
        lastRewardTime = parsed;
        double hours = (EffectiveTime - lastRewardTime).TotalHours;
        Log.Info($" Last claim was {(long)hours} hours ago.");
        if (hours < 0)
        {
            // The clock is behind the last claim (set back): nothing becomes claimable until it has caught up a day.
            availableReward = 0;
            return;
        }
        int days = (int)(hours / 24);
        if (days == 0) availableReward = 0;
        else if (days == 1)
        {
            if (lastReward == rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Log.Info($" Player can claim prize {availableReward}");
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Log.Info(" Prize reset ");
        }
    }

    /// <summary>Claims the available prize: the handlers credit it, then the claim and the clock offset are saved.</summary>
    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            onClaimPrize?.Invoke(availableReward);
            Log.Info($" Reward [{GetReward(availableReward).unit}] Claimed!");
            var prefs = Engine.Prefs;
            prefs.SetString(SavedKeys.LastRewardTime, EffectiveTime.ToString("O", CultureInfo.InvariantCulture));
            prefs.SetInts((SavedKeys.LastReward, availableReward), (SavedKeys.DebugTime, (int)debugTime.TotalHours));
        }
        else Log.Error("Error! The player is trying to claim the same reward twice.");
        CheckRewards();
    }

    /// <summary>The prize of <paramref name="day"/> (1-based); a day outside the table gets an empty prize.</summary>
    public Reward GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : new Reward();

    /// <summary>Time left until the next prize: 24 hours after the last claim, on the clock with its offset.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime - now - debugTime + TimeSpan.FromHours(24);

    /// <summary>Forgets the cycle and the clock offset.</summary>
    public void Reset()
    {
        var prefs = Engine.Prefs;
        prefs.DeleteKey(SavedKeys.LastReward);
        prefs.DeleteKey(SavedKeys.LastRewardTime);
        prefs.DeleteKey(SavedKeys.DebugTime);
    }
}
