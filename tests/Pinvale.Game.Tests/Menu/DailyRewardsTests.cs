/*
 * Tests the daily prize calendar on a headless runtime whose clock the tests set by hand. The
 * nested Calendar fills the saved store, loads a scene holding the reward logic and its screen,
 * and runs one frame before handing both over. Tests then press buttons or call the logic, and
 * read results back from labels, cell states and saved keys. Time has two sources here: the manual
 * clock, read again on refresh or resume, and frame time, which moves the countdown while that
 * clock stands still. Several expected times are therefore one second short of a round figure.
 */
using System.Globalization;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Menu;

public sealed class DailyRewardsTests
{
    /// <summary>
    /// A fixed UTC start with zero offset, so saved claim times and hour arithmetic come out the
    /// same on any machine.
    /// </summary>
    static readonly DateTimeOffset T0 = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);
    const float Frame = 1f / 60f;

    sealed class Calendar
    {
        public readonly Runtime Rt = new();
        public readonly ManualClock Clock = new(T0);
        public DailyRewards Logic = null!;
        public DailyRewardsInterface Screen = null!;

        /// <summary>
        /// The clock is swapped and the store filled before the scene loads, so the calendar starts
        /// up on the test's values. The frame after the load lets start-up work run before Logic
        /// and Screen are looked up; both components sit on the same object.
        /// </summary>
        public Calendar(Action<PreferenceStore>? saved = null, bool debug = true)
        {
            MatchStatics.Reset();
            Rt.Log.EchoToConsole = false;
            Rt.Clock = Clock;
            saved?.Invoke(Rt.Prefs);
            Rt.Scenes.Register("calendar", r => DailyRewardsScreen.Add(r));
            // The flag is static and is wanted just for this load. Putting it back in the finally
            // block keeps it from reaching another test even when the load throws.
            DailyRewardsScreen.showDebugPanel = debug;
            try { Rt.Scenes.LoadNow("calendar"); }
            finally { DailyRewardsScreen.showDebugPanel = false; }
            Rt.Frame(Frame);
            Logic = DailyRewards.In(Rt)!;
            Screen = Logic.GetComponent<DailyRewardsInterface>()!;
        }

        public PreferenceStore Prefs => Rt.Prefs;
        public bool Open => Screen.canvas.ActiveInHierarchy;
        /// <summary>
        /// Reads the button's own flag, so it answers whether a claim is offered even while the
        /// canvas around it is closed. Open, in contrast, needs the whole parent chain to be
        /// active.
        /// </summary>
        public bool ClaimOffered => Screen.buttonClaim.SceneObject.ActiveSelf;
        public string TimeDue => Screen.textTimeDue.Text;
        /// <summary>
        /// Refuses to press a button the player could not see, then runs a frame so the screen
        /// shows the result before the test reads it.
        /// </summary>
        public void Click(Button b) { Assert.True(b.SceneObject.ActiveInHierarchy, b.SceneObject.Name + " is not on screen"); b.Click(); Rt.Frame(Frame); }
        /// <summary>
        /// Evaluated lazily: each use reads the cells' current state, in day order, so the first
        /// item is day 1.
        /// </summary>
        public IEnumerable<DailyRewardUI.DailyRewardState> States => Screen.dailyRewardsUI.Select(c => c.state);
    }

    /// <summary>
    /// Builds a store filler that records a past claim. The time is written as given, which lets a
    /// case pass text that is not a date.
    /// </summary>
    static Action<PreferenceStore> Claimed(int day, string time) => p =>
    {
        p.SetInt(SavedKeys.LastReward, day);
        p.SetString(SavedKeys.LastRewardTime, time);
    };

    /// <summary>
    /// Uses the round-trip format in the invariant culture, the same form in which the claim test
    /// parses the saved time.
    /// </summary>
    static string At(double hoursAfterT0) => T0.AddHours(hoursAfterT0).ToString("O", CultureInfo.InvariantCulture);

    // (case, last day claimed, when it was claimed (null: never), hours from T0 the clock shows, day claimable now)
    public static TheoryData<string, int, string?, double, int> Availability() => new()
    {
        { "fresh install", 0, null, 0, 1 },
        { "10 h after day 3", 3, At(0), 10, 0 },
        { "exactly 24 h after day 1", 1, At(0), 24, 2 },
        { "30 h after day 3", 3, At(0), 30, 4 },
        { "47.9 h after day 5", 5, At(0), 47.9, 6 },
        { "50 h after day 4: streak broken", 4, At(0), 50, 1 },
        { "25 h after the last day", 7, At(0), 25, 1 },
        { "clock set back 30 h after day 3", 3, At(0), -30, 0 },
        { "clock set back 1 h after day 3", 3, At(0), -1, 0 },
        { "unreadable claim time", 3, "yesterday-ish", 0, 1 },
    };

    /// <summary>
    /// A prize opens 24 h after the last claim and the streak holds at 47.9 h, but at 50 h the
    /// cycle is back at day 1. Day 7 is followed by day 1 as well. An expected 0 means nothing can
    /// be claimed, as when the clock is earlier than the claim.
    /// </summary>
    [Theory]
    [MemberData(nameof(Availability))]
    public void The_claimable_day_follows_the_last_claim_and_the_clock(string what, int lastDay, string? claimedAt, double clockHours, int expected)
    {
        var c = new Calendar(claimedAt is null ? null : Claimed(lastDay, claimedAt));
        // The clock moves after start-up, so the logic must be told to read it again and the
        // screen to redraw. Without these two calls the checks would see the state at T0.
        c.Clock.Utc = T0.AddHours(clockHours);
        c.Logic.RefreshTime();
        c.Screen.UpdateUI();
        Assert.True(expected == c.Logic.availableReward, what);
        Assert.Equal(expected > 0, c.ClaimOffered);
        // Exactly one cell may be marked as claimable, and none while the player has to wait.
        Assert.Equal(expected > 0 ? 1 : 0, c.States.Count(s => s == DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE));
        // Only the damaged record is worth an error entry.
        Assert.Equal(what == "unreadable claim time", c.Rt.Log.Entries.Any(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_week_of_claims_through_the_screen_credits_each_day_and_the_debug_buttons_move_the_clock()
    {
        var c = new Calendar();
        Assert.True(c.Open, "a waiting prize opens the screen at start");
        Assert.Equal("You can claim your reward!", c.TimeDue);

        c.Click(c.Screen.buttonClaim);
        Assert.Equal(500, c.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(1, c.Prefs.GetInt(SavedKeys.LastReward));
        var claimedAt = DateTimeOffset.ParseExact(c.Prefs.GetString(SavedKeys.LastRewardTime), "O", CultureInfo.InvariantCulture);
        // The manual clock has not moved, but the frames run so far count as time, hence a small
        // range instead of equality with T0.
        Assert.InRange(claimedAt - T0, TimeSpan.Zero, TimeSpan.FromSeconds(0.1));
        // This key keeps a running total over prizes of different kinds: 500 here, then 501 once
        // day 2 adds its 1.
        Assert.Equal(500, c.Prefs.GetInt(SavedKeys.MyRewardKey));
        Assert.Equal("You got 500 Coins!", c.Screen.textReward.Text);
        Assert.Equal(DailyRewardUI.DailyRewardState.CLAIMED, c.States.First());
        c.Click(c.Screen.buttonCloseReward);
        Assert.False(c.Open);

        // Blocked the same day: a second claim changes nothing and says why.
        c.Screen.Open();
        c.Rt.Frame(Frame);
        Assert.False(c.ClaimOffered);
        // A few frames have passed since the claim, so slightly less than 24 h remains and the
        // label drops the fraction of a second.
        Assert.Equal("Come back in 23:59:59 for your next reward", c.TimeDue);
        // Calls the logic directly because the claim button is hidden now. The guard against a
        // second claim must hold without the screen's help.
        c.Logic.ClaimPrize();
        Assert.Equal(500, c.Prefs.GetInt(SavedKeys.Coins));
        Assert.Contains(c.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Error! The player is trying to claim the same reward twice.");

        c.Click(c.Screen.buttonAdvanceHour);
        c.Click(c.Screen.buttonAdvanceHour);
        Assert.Equal("Come back in 21:59:59 for your next reward", c.TimeDue);

        // The next day: day 2 adds its amount to the big-ball stock, and the clock offset is saved with the claim.
        c.Click(c.Screen.buttonAdvanceDay);
        // Two hours and one day give an offset of 26 h. That is past 24 h and short of the 48 h
        // that would break the streak, so day 2 is due.
        Assert.True(c.ClaimOffered);
        c.Click(c.Screen.buttonClaim);
        Assert.Equal((1, 2, 26), (c.Prefs.GetInt(SavedKeys.BallSizeUp), c.Prefs.GetInt(SavedKeys.LastReward), c.Prefs.GetInt(SavedKeys.DebugTime)));
        Assert.Equal(501, c.Prefs.GetInt(SavedKeys.MyRewardKey));

        // A missed day starts the cycle again.
        c.Click(c.Screen.buttonCloseReward);
        c.Screen.Open();
        // The claim of day 2 was made at offset 26. Two more days bring it to 74, which is 48 h
        // plus a few frames after that claim, so day 1 is offered again.
        c.Click(c.Screen.buttonAdvanceDay);
        c.Click(c.Screen.buttonAdvanceDay);
        Assert.Equal(1, c.Logic.availableReward);
        Assert.Equal(DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE, c.States.First());
        Assert.All(c.States.Skip(1), s => Assert.Equal(DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE, s));

        // Reset must remove the keys themselves, so that the store looks as if no claim and no
        // clock offset had ever been saved.
        c.Click(c.Screen.buttonReset);
        Assert.False(c.Prefs.HasKey(SavedKeys.LastRewardTime) || c.Prefs.HasKey(SavedKeys.LastReward) || c.Prefs.HasKey(SavedKeys.DebugTime));
    }

    [Fact]
    public void The_countdown_runs_with_the_frames_and_a_clock_set_back_counts_from_the_last_claim()
    {
        // Claimed at T0 and resumed at 10 h, 14 h remain, shown as 13:59:59 after the first
        // frames. Two seconds of frames take off two more, with the manual clock untouched.
        var c = new Calendar(Claimed(2, At(0)));
        c.Clock.Utc = T0.AddHours(10);
        Resume(c);
        c.Screen.Open();
        c.Rt.Frame(Frame);
        Assert.Equal("Come back in 13:59:59 for your next reward", c.TimeDue);
        c.Rt.Run(2f, Frame);
        Assert.Equal("Come back in 13:59:57 for your next reward", c.TimeDue);

        c.Clock.Utc = T0.AddHours(-30);
        Resume(c);
        c.Rt.Frame(Frame);
        Assert.Equal(0, c.Logic.availableReward);
        // The clock now stands 30 h before the claim, so the wait is 30 + 24 = 54 h less a few
        // frames.
        Assert.StartsWith("Come back in 53:59:59", c.TimeDue);
    }

    // The player comes back to the game: the clock is read from the machine again.
    static void Resume(Calendar c)
    {
        c.Rt.SetApplicationPaused(true);
        c.Rt.SetApplicationPaused(false);
    }

    [Fact]
    public void A_prize_worth_nothing_is_named_and_credits_nothing()
    {
        var c = new Calendar();
        // The prize is replaced after start-up, so the claim must read the table at the moment of
        // the press. With an amount of 0 the text leaves the number out, yet the day still counts
        // as claimed.
        c.Logic.rewards[0] = new Reward { unit = "A warm welcome", reward = 0 };
        c.Click(c.Screen.buttonClaim);
        Assert.Equal("You got A warm welcome!", c.Screen.textReward.Text);
        Assert.Equal(0, c.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(1, c.Prefs.GetInt(SavedKeys.LastReward));
    }

    [Fact]
    public void The_calendar_outlives_scene_loads_and_a_later_copy_removes_itself()
    {
        var c = new Calendar();
        // Keeps the first instance to compare by identity, since an equal-looking replacement
        // would have lost its running state.
        var first = c.Logic;
        c.Rt.Scenes.Register("again", r => DailyRewardsScreen.Add(r));
        c.Rt.Scenes.LoadNow("again");
        c.Rt.Run(0.1f, Frame);
        Assert.Same(first, DailyRewards.In(c.Rt));
        Assert.Single(c.Rt.LiveComponents<DailyRewards>());
        // The copy goes before its hooks run, so its screen must come wired from the scene data (no error entry).
        Assert.Empty(c.Rt.Errors());
        // The hook is still subscribed once: one claim books the prize once.
        c.Click(c.Screen.buttonClaim);
        // The key adds up each booking, so a hook subscribed twice would leave 1000 here.
        Assert.Equal(500, c.Prefs.GetInt(SavedKeys.MyRewardKey));
    }
}
