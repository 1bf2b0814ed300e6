/*
 * Drives a match straight to its end by setting totals and the frame counter, without rolling a
 * ball, and checks the panels, rewards, saved values and ways out that follow. Play prepares a
 * fresh match and EndWith finishes it, while tests that care about timing set the counter
 * themselves and step the runtime in pieces. A failed stage shows its panel at once and freezes at
 * 3 s; a cleared one shows it after 2 s and freezes at 3.2 s. Pausing uses the same time scale as
 * that freeze, so the two must not disturb each other.
 */
using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Match;

public class StageEndTests
{
    /// <summary>
    /// Preferences go in after the fresh setup and before Start, so the match begins with them in
    /// place. The stars are switched off so that any star lit later was lit by the stage end.
    /// </summary>
    static MatchFixture Play(MatchMode mode, int level = 0, Action<PreferenceStore>? prefs = null)
    {
        var f = new MatchFixture();
        MatchSetup.Fresh(mode, level);
        prefs?.Invoke(f.Rt.Prefs);
        f.Start();
        foreach (var s in f.C.Stars) s.SetActive(false);
        return f;
    }

    /// <summary>
    /// The totals are written before BallFrames, because a count of 4 is what tells the match that
    /// its last frame, number 3, is over. Four seconds outlast both end sequences, 3 s for a fail
    /// and 3.2 s for a clear, so the game is frozen on return.
    /// </summary>
    static void EndWith(MatchFixture f, int main, int second = 0, int hundred = 0)
    {
        GlobalGameHandler.pcount = main;
        GlobalGameHandler.pcountOneVsOne = second;
        GlobalGameHandler.h_Pins = hundred;
        GlobalGameHandler.BallFrames = 4;
        f.Rt.Run(4f);
    }

    /// <summary>
    /// Rows sit on both sides of the limits: 39 against 40, 54 against 55, 79 against 80. Coins are
    /// ten per pin, so 54 pins give 540. A level opens only when the one played is the newest:
    /// level 4 with Levels at 4 gives 5, but with Levels at 7 it stays 7.
    /// </summary>
    public static TheoryData<string, MatchMode, int, int, int, int, bool, int, int, int> Outcomes => new()
    {
        // what, mode, Level_number, "Levels" before, main total, hundred pins → cleared, coins, stars, "Levels" after
        { "39 fails", MatchMode.Levels, 4, 4, 39, 0, false, 0, 0, 4 },
        { "40 clears with one star and opens the next level", MatchMode.Levels, 4, 4, 40, 0, true, 400, 1, 5 },
        { "a level cleared before opens nothing new", MatchMode.Levels, 4, 7, 54, 0, true, 540, 1, 7 },
        { "55 gives two stars", MatchMode.Levels, 0, 0, 55, 0, true, 550, 2, 1 },
        { "79 gives two stars", MatchMode.Levels, 0, 0, 79, 0, true, 790, 2, 1 },
        { "80 gives three stars", MatchMode.Levels, 0, 0, 80, 0, true, 800, 3, 1 },
        { "two players always clear and open nothing", MatchMode.TwoPlayers, 4, 4, 12, 0, true, 120, 0, 4 },
        { "hundred pins: ten coins a pin, and it opens the next level", MatchMode.HundredPins, 9, 9, 0, 37, true, 370, 0, 10 },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public void Stage_end(string what, MatchMode mode, int level, int levelsBefore, int main, int hundred, bool cleared, int coins, int stars, int levelsAfter)
    {
        // A saved best of 45 lies between the totals used, so both outcomes occur: 40 leaves it
        // alone and 55 replaces it.
        var f = Play(mode, level, p => { p.SetInt("Levels", levelsBefore); p.SetInt("bestScore", 45); });
        // Two unlike amounts show that each count is saved under its own key, on a failed stage as
        // well as on a cleared one.
        GlobalGameHandler.spike_leaderB = 2;
        GlobalGameHandler.slesh_leaderB = 3;
        EndWith(f, main, hundred: hundred);
        var c = f.C;
        var prefs = f.Rt.Prefs;

        Assert.True(cleared == c.StageClearPanel.ActiveSelf, what);
        Assert.True(!cleared == c.levelfailPanel.ActiveSelf, what);
        Assert.Equal(coins, prefs.GetInt("Coins"));
        Assert.Equal(stars, c.Stars.Count(s => s.ActiveSelf));
        Assert.Equal(levelsAfter, prefs.GetInt("Levels"));
        Assert.Equal((2, 3), (prefs.GetInt("spike"), prefs.GetInt("slash")));
        // A failed stage leaves the best score untouched; a cleared one saves the larger of old
        // and new.
        Assert.Equal(cleared ? Math.Max(45, main) : 45, prefs.GetInt("bestScore"));
        Assert.False(c.pincounter.ActiveSelf || c.pincounterOnevsOn.ActiveSelf);
        Assert.Equal(0f, f.Rt.Time.Scale);
        if (cleared)
        {
            // Two players read the second lane first, here 0 – 12. In the other modes the pin
            // total is worked back from the coins: 370 / 10 = 37.
            Assert.Equal(mode == MatchMode.TwoPlayers ? $"0 – {main}" : (coins / 10).ToString(), c.totalscoreText.Text);
            Assert.Equal(coins.ToString(), c.RewardedText.Text);
            Assert.Equal(coins, c.reward);
            Assert.Equal(Math.Max(45, main).ToString(), c.bestScore.Text);
        }
        else Assert.Equal(main.ToString(), c.totalonFAil.Text);
    }

    /// <summary>
    /// The first player owns the second lane and the second player the main lane, so 30 on the main
    /// lane against 41 makes Ann the winner. An empty name is replaced, here by Player 2, and a
    /// draw writes nothing.
    /// </summary>
    [Theory]
    [InlineData("", "", 50, 40, "Player 2 wins")]
    [InlineData("Ann", "Bob", 30, 41, "Ann wins")]
    [InlineData("Ann", "Bob", 30, 30, "unchanged")]
    public void Two_player_winner_line_over_both_totals(string p1, string p2, int main, int second, string expected)
    {
        var f = Play(MatchMode.TwoPlayers, prefs: p => { p.SetString("Player1", p1); p.SetString("Player2", p2); });
        // A marker text, so that a draw, which leaves the line alone, can be told from a line
        // written afresh.
        f.C.playerwintext.Text = "unchanged";
        EndWith(f, main, second);
        Assert.True(f.C.playerwintext.SceneObject.Parent!.ActiveSelf);
        Assert.Equal(expected, f.C.playerwintext.Text);
        Assert.Equal($"{second} – {main}", f.C.totalscoreText.Text);
    }

    // The stage end's two timings: when its panel shows after the last frame, and when the game then freezes,
    // each looked at just before and just after (seconds after the stage end is seen).
    [Theory]
    [InlineData("the clear panel comes two seconds after the stage end and the game freezes 1.2 s later", 40, 2f, 3.2f, 0.05f)]
    [InlineData("the fail panel shows at once and the game freezes three seconds later", 10, 0f, 3f, 0.1f)]
    public void End_panel_and_freeze_timings(string what, int total, float panelAt, float freezeAt, float margin)
    {
        var f = Play(MatchMode.Levels);
        // The pass mark decides which panel to watch: a total of 40 leads to the clear panel, 10
        // to the fail panel.
        var panel = total >= GamePlayeController.PassMark ? f.C.StageClearPanel : f.C.levelfailPanel;
        GlobalGameHandler.pcount = total;
        GlobalGameHandler.BallFrames = 4;
        // This frame lets the match notice the end, and the times below are counted from here.
        f.Rt.Frame(1f / 60f);
        float now = 0f;
        if (panelAt > 0f)
        {
            // Looks at 1.95 s and again at 2.05 s. The other panels must be gone at the first look
            // already, before the clear panel shows.
            f.Rt.Run(panelAt - 0.05f);
            Assert.False(panel.ActiveSelf, what);
            Assert.False(f.C.otherPanels.ActiveSelf, what);
            f.Rt.Run(0.1f);
            now = panelAt + 0.05f;
        }
        Assert.True(panel.ActiveSelf, what);
        Assert.False(f.C.otherPanels.ActiveSelf, what);
        AssertNoControlsAround(f.C);
        // The time already used is taken off. Clear: 3.2 - 0.05 - 2.05 = 1.1 s, so the looks fall
        // at 3.15 s and 3.25 s. Fail: 3 - 0.1 - 0 = 2.9 s, so they fall at 2.9 s and 3.1 s.
        f.Rt.Run(freezeAt - margin - now);
        Assert.Equal(1f, f.Rt.Time.Scale);
        f.Rt.Run(2 * margin);
        Assert.Equal(0f, f.Rt.Time.Scale);
    }

    [Fact]
    public void Restart_from_the_frozen_end_panel_reloads_the_match_in_its_mode()
    {
        var f = Play(MatchMode.TwoPlayers);
        EndWith(f, 20);
        Assert.Equal(0f, f.Rt.Time.Scale);
        var old = f.C;

        old.OnRestart();
        Assert.True(old.LoadingScreen.ActiveSelf);
        Assert.Equal(1f, f.Rt.Time.Scale);
        // The reload comes between 2.4 s and 2.6 s after the button: the old controller is still
        // there at the first look and replaced at the second.
        f.Rt.Run(2.4f);
        Assert.Same(old, f.C);
        f.Rt.Run(0.2f);
        Assert.NotSame(old, f.C);
        Assert.True(GlobalGameHandler.isOvO);
        Assert.Equal("ballOnevsOn(Clone)", f.Ball.Name);
    }

    /// <summary>
    /// The ways out of an end panel: a restart goes back to Scene_1, the other two go to the menu.
    /// </summary>
    public enum Way { Restart, Menu, NextLevel }

    // The end sequences freeze the game a while after their panel shows; a button pressed in that while must
    // still take the player on, and leave the game running.
    [Theory]
    [InlineData(Way.Restart, 20, 0.5f)]
    [InlineData(Way.Restart, 20, 2.9f)]
    [InlineData(Way.Restart, 50, 2.1f)]
    [InlineData(Way.Restart, 50, 3.1f)]
    [InlineData(Way.Menu, 20, 0.5f)]
    [InlineData(Way.NextLevel, 50, 2.1f)]
    public void A_button_pressed_before_the_freeze_still_leaves_the_match(Way way, int total, float pressedAt)
    {
        var f = Play(MatchMode.Levels);
        GlobalGameHandler.pcount = total;
        GlobalGameHandler.BallFrames = 4;
        // A total of 20 fails and 50 clears. The presses fall soon after the panel shows or just
        // before the freeze: 0.5 s and 2.9 s against 3 s, 2.1 s and 3.1 s against 3.2 s.
        f.Rt.Run(pressedAt);
        var old = f.C;
        Assert.True(total >= GamePlayeController.PassMark ? old.StageClearPanel.ActiveSelf : old.levelfailPanel.ActiveSelf);
        Assert.Equal(1f, f.Rt.Time.Scale);

        if (way == Way.Restart) old.OnRestart();
        else if (way == Way.Menu) old.OnQuit();
        else old.OnNextLEvel();
        // Four more seconds go past both the pending freeze and the loading time of a restart, so
        // a freeze that was not called off would show as a scale of 0.
        f.Rt.Run(4f);

        Assert.Equal(way == Way.Restart ? "Scene_1" : "menu", f.Rt.Scenes.ActiveScene);
        // A restart ends in a scene of the same name, so only a different controller proves that
        // it was loaded again.
        if (way == Way.Restart) Assert.NotSame(old, f.C);
        Assert.Equal(1f, f.Rt.Time.Scale);
    }

    // However a two-player match was left (its last frame on the main lane, or paused during the main lane's
    // turn), the restart is a fresh two-player match: the second lane throws first and both tabs are there.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restarting_a_two_player_match_starts_it_as_the_first_start_did(bool fromPause)
    {
        var f = Play(MatchMode.TwoPlayers);
        // Puts the main lane in play, so that the restart has to turn the flag back by itself.
        GlobalGameHandler.OneVsOne = false;
        if (fromPause) f.C.OnlevelPause();
        else EndWith(f, 20, 30);

        f.C.OnRestart();
        f.Rt.Run(3f);

        Assert.True(GlobalGameHandler.OneVsOne);
        Assert.Equal("ballOnevsOn(Clone)", f.Ball.Name);
        Assert.True(f.C.OnevsOne.ActiveSelf);
        Assert.True(f.C.player2buton.SceneObject.ActiveSelf && f.C.player2PAnel.ActiveSelf);
        // One of the two cases left 30 in the second lane's total, and the fresh match has to
        // begin from 0.
        Assert.Equal((0, 0, 0), (GlobalGameHandler.pcountOneVsOne, GlobalGameHandler.BallFramesOneVsOne, GlobalGameHandler.ChancePerFrameOneVsOne));
    }

    [Fact]
    public void Pause_freezes_the_match_and_resume_lets_it_go_on()
    {
        var f = Play(MatchMode.Levels);
        var c = f.C;
        // The lane is emptied and one frame completes the removal, so pins seen later come from
        // the re-rack that pinRest starts.
        foreach (var p in f.Pins) f.Rt.Destroy(p);
        f.Rt.Frame(1f / 60f);
        c.pinRest();

        // The statistics are opened first, so the check after pausing proves that the pause closes
        // them.
        c.onStatsOpen();
        c.OnlevelPause();
        Assert.Equal((true, false), (c.StagePausePanel.ActiveSelf, c.otherPanels.ActiveSelf));
        AssertNoControlsAround(c);
        // The re-rack waits half a second of game time. Three seconds at scale 0 bring no pins,
        // while 0.6 s after the resume bring all ten.
        f.Rt.Run(3f);
        Assert.Empty(f.Pins);

        c.OnlevelResume();
        Assert.Equal((false, true, true, true), (c.StagePausePanel.ActiveSelf, c.otherPanels.ActiveSelf, c.pause.ActiveSelf, c.statsOpen.ActiveSelf));
        Assert.Equal((true, true), (c.scoreboardDrop.ActiveSelf, c.swipeAnim.Parent!.ActiveSelf));
        f.Rt.Run(0.6f);
        Assert.Equal(10, f.Pins.Count);
    }

    [Fact]
    public void Escape_and_losing_focus_pause_but_not_once_the_stage_has_ended()
    {
        var f = Play(MatchMode.Levels);
        f.Input.PressKey(Key.Escape);
        f.Rt.Frame(1f / 60f);
        Assert.Equal((0f, true), (f.Rt.Time.Scale, f.C.StagePausePanel.ActiveSelf));
        // The same key takes the pause away again when the pause panel is up.
        f.Input.PressKey(Key.Escape);
        f.Rt.Frame(1f / 60f);
        Assert.Equal((1f, false), (f.Rt.Time.Scale, f.C.StagePausePanel.ActiveSelf));

        f.Rt.SetApplicationPaused(true);
        Assert.Equal((0f, true), (f.Rt.Time.Scale, f.C.StagePausePanel.ActiveSelf));
        // Coming back to the application does not resume the match. It has to be resumed
        // explicitly, and without that the end sequence below would wait on stopped time.
        f.Rt.SetApplicationPaused(false);
        Assert.Equal(0f, f.Rt.Time.Scale);
        f.C.OnlevelResume();

        EndWith(f, 50);
        // Both triggers are tried on the ended stage, and neither may bring the pause panel up
        // over the end panel.
        f.Input.PressKey(Key.Escape);
        f.Rt.Frame(1f / 60f);
        f.Rt.SetApplicationPaused(true);
        Assert.Equal((true, false), (f.C.StageClearPanel.ActiveSelf, f.C.StagePausePanel.ActiveSelf));
    }

    [Theory]
    [InlineData(50)]
    [InlineData(20)]
    public void The_pause_button_behind_an_end_panel_leaves_the_panel_in_place(int total)
    {
        var f = Play(MatchMode.Levels);
        var c = f.C;
        EndWith(f, total);
        var endPanel = total >= 40 ? c.StageClearPanel : c.levelfailPanel;
        Assert.True(endPanel.ActiveSelf);
        // The handler is called directly on a stage that has ended, and it must change neither the
        // panels nor the frozen time scale.
        c.OnlevelPause();
        Assert.True(endPanel.ActiveSelf);
        Assert.False(c.StagePausePanel.ActiveSelf);
        Assert.Equal(0f, f.Rt.Time.Scale);
    }

    [Fact]
    public void Statistics_button_toggles_its_panel()
    {
        var f = Play(MatchMode.Levels);
        var animator = f.C.statsPanel.GetComponent<Animator>()!;
        var seen = new List<bool>();
        // Three presses cover both directions and show that the toggle can be repeated.
        for (int i = 0; i < 3; i++)
        {
            f.C.onStatsOpen();
            seen.Add(animator.GetBool("isstats"));
        }
        Assert.Equal([true, false, true], seen);
    }

    [Fact]
    public void Declining_to_rate_hides_the_panel_and_saves_the_answer()
    {
        var f = Play(MatchMode.Levels);
        // Starts from 1, so the 0 read afterwards must have been written by the answer.
        f.Rt.Prefs.SetInt("rateus", 1);
        f.C.RateUspanel.SetActive(true);
        f.C.onRateUsNo();
        Assert.False(f.C.RateUspanel.ActiveSelf);
        Assert.Equal(0, f.Rt.Prefs.GetInt("rateus"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_and_next_level_return_to_the_menu(bool next)
    {
        var f = Play(MatchMode.Levels);
        if (next) f.C.OnNextLEvel(); else f.C.OnQuit();
        f.Rt.Frame(1f / 60f);
        Assert.Equal("menu", f.Rt.Scenes.ActiveScene);
        // Both ways lead to the menu and only this flag tells them apart; the menu uses it to
        // preselect the level just opened.
        Assert.Equal(next, GlobalGameHandler.nextlevel);
    }

    [Fact]
    public void Screenshot_writes_the_screen_to_the_cache_folder_and_says_so_when_there_is_no_screen()
    {
        var f = Play(MatchMode.Levels);
        var dir = Directory.CreateTempSubdirectory("pinvale-test-").FullName;
        f.Rt.App = new AppServices(f.Rt, dir, Path.Combine(dir, "cache"));
        string file = Path.Combine(f.Rt.App.TemporaryCacheFolder, "shared img.png");
        // Known old content shows whether a share touched the file: without a screen it must still
        // be there.
        File.WriteAllText(file, "old");

        f.C.OnShareClick();
        f.Rt.Frame(1f / 60f);
        // Nothing draws a headless run: that is said, and it is no error.
        Assert.Contains(f.Rt.Log.Entries, e => e.Level == LogLevel.Info && e.Text.Contains("no screen", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(f.Errors);
        Assert.Equal("old", File.ReadAllText(file));

        // With a screen size and a capture source in place, the same click replaces the old text
        // with a PNG that can be decoded.
        f.Rt.ScreenSize = new System.Numerics.Vector2(8, 4);
        f.Rt.ScreenCapture = new SolidScreen();
        f.C.OnShareClick();
        f.Rt.Frame(1f / 60f);
        var png = Texture2D.DecodePng(File.ReadAllBytes(file), out var error);
        Assert.Null(error);
        Assert.Equal((8, 4), (png!.Width, png.Height));
        // One colour fills the whole picture, so the pixel chosen does not matter, nor does the
        // order of the rows.
        Assert.Equal(new Color32(200, 100, 50), png.GetPixel32(3, 2));
        Directory.Delete(dir, recursive: true);
    }

    sealed class SolidScreen : IScreenCapture
    {
        /// <summary>
        /// The corner asked for is ignored; only the count matters, 32 pixels for the 8 by 4
        /// screen.
        /// </summary>
        public Color32[]? ReadPixels(int x, int y, int width, int height) =>
            Enumerable.Repeat(new Color32(200, 100, 50, 255), width * height).ToArray();
    }

    // Nothing of the match may show around a modal panel: no corner buttons, no drop button, no hints, no statistics.
    static void AssertNoControlsAround(GamePlayeController c)
    {
        // Compared as one tuple, so a failure prints all five states together. The swipe hint is
        // judged by its parent object, which is what gets switched.
        Assert.Equal((false, false, false, false, false),
            (c.pause.ActiveSelf, c.statsOpen.ActiveSelf, c.scoreboardDrop.ActiveSelf, c.swipeAnim.Parent!.ActiveSelf, c.isstats));
    }
}
