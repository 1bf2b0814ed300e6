/*
 * Checks the state a match is in after its first frame, and a few things that follow from it: the
 * turn banner, the stage end and the moving of a level's layout. Tests go through MatchFixture in
 * a fixed order: construct it, which resets the statics, then set mode, counters or preferences,
 * then call Start. Values set before construction would be lost. Launch wraps this order for the
 * tests that need a mode and a level.
 */
using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Match;

public class MatchSetupTests
{
    static MatchFixture Launch(MatchMode mode, int level = 3, Action<MatchFixture>? before = null)
    {
        var f = new MatchFixture();
        // Must follow the constructor, whose reset would wipe the mode and level; the callback
        // then has the last word before the scene loads.
        MatchSetup.Fresh(mode, level);
        before?.Invoke(f);
        return f.Start();
    }

    [Theory]
    [InlineData(MatchMode.Levels, "ball(Clone)", "pin(Clone)", 10)]
    [InlineData(MatchMode.TwoPlayers, "ballOnevsOn(Clone)", "pinOnevsOn(Clone)", 10)]
    [InlineData(MatchMode.HundredPins, "HundrdPinBall(Clone)", "HundradPin(Clone)", 100)]
    public void Each_mode_gets_its_ball_rack_layout_club_cameras_and_tabs(MatchMode mode, string ballName, string pinName, int pins)
    {
        var f = Launch(mode, level: 3);
        var c = f.C;

        Assert.Equal(ballName, f.Ball.Name);
        Assert.Equal(pins, f.Pins.Count);
        Assert.All(f.Pins, p => Assert.Equal(pinName, p.Name));

        // A level match picks its club at random, so the count alone is checked there; the other
        // two modes have a fixed club.
        Assert.Equal(1, c.club.Count(o => o.ActiveSelf));
        if (mode == MatchMode.TwoPlayers) Assert.True(c.club[0].ActiveSelf);
        if (mode == MatchMode.HundredPins) Assert.True(c.club[1].ActiveSelf);

        // The level number is the index into Levels, so level 3 shows entry 3 and nothing else; a
        // two-player match shows no layout.
        var shownLayouts = Enumerable.Range(0, c.Levels.Length).Where(i => c.Levels[i].ActiveSelf).ToArray();
        Assert.Equal(mode == MatchMode.TwoPlayers ? Array.Empty<int>() : [3], shownLayouts);

        Assert.Equal(mode == MatchMode.TwoPlayers, c.OnevsOne.ActiveSelf);
        // The two gutter animators are exclusive: the second runs in a two-player match, the first
        // in the other modes.
        Assert.Equal(mode == MatchMode.TwoPlayers, c.Gutter2.GetComponent<Animator>()!.Enabled);
        Assert.Equal(mode != MatchMode.TwoPlayers, c.Gutter1.GetComponent<Animator>()!.Enabled);

        Assert.Equal(mode == MatchMode.HundredPins, c.camera.ActiveSelf);
        Assert.Equal(mode != MatchMode.HundredPins, c.cameras.All(o => o.ActiveSelf));

        Assert.Equal(mode != MatchMode.Levels, c.player1buton.SceneObject.ActiveSelf);
        Assert.Equal(mode == MatchMode.TwoPlayers, c.player2buton.SceneObject.ActiveSelf);
        Assert.Equal(mode == MatchMode.TwoPlayers, c.player1buton.Interactable);
        Assert.Equal(mode == MatchMode.TwoPlayers, c.player2PAnel.ActiveSelf);

        // Hints: a level match and the hundred-pins stage keep them (until the tutorial is done), a two-player match has none.
        Assert.Equal(mode != MatchMode.TwoPlayers, c.tiltAnim.ActiveInHierarchy);
        Assert.Equal(mode != MatchMode.TwoPlayers, c.swipeAnim.ActiveInHierarchy);

        Assert.Equal(1f, f.Rt.Time.Scale);
        Assert.True(GlobalGameHandler.Animcam2);
        Assert.True(GlobalGameHandler.isrewardMenu);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Reseeds after construction because the fixture seeds 7 itself, which would give the same
    /// club each time. With no club shown, FindIndex returns -1 and the comparison fails.
    /// </summary>
    [Fact]
    public void A_level_match_shows_one_of_the_three_clubs_at_random()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            var f = new MatchFixture();
            GameRandom.Seed(seed);
            f.Start();
            seen.Add(Array.FindIndex(f.C.club, o => o.ActiveSelf));
        }
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void A_finished_tutorial_hides_both_hints_from_the_start()
    {
        var f = Launch(MatchMode.Levels, before: f => f.Rt.Prefs.SetInt(SavedKeys.Tutorial, 1));
        Assert.False(f.C.tiltAnim.ActiveSelf);
        Assert.False(f.C.swipeAnim.ActiveSelf);
    }

    /// <summary>
    /// The statics are filled with leftovers after the constructor's reset, so the match start
    /// itself has to clear them. Each stock item gets a different number, 2 to 6, so two mixed-up
    /// keys would show. Player2 is not saved and falls back to its default name.
    /// </summary>
    [Fact]
    public void Match_start_zeroes_the_counters_and_reloads_stock_names_and_best_score()
    {
        var f = new MatchFixture();
        GlobalGameHandler.BallFrames = 2;
        GlobalGameHandler.pcount = 55;
        GlobalGameHandler.spike = GlobalGameHandler.slash = GlobalGameHandler.nextlevel = true;
        GlobalGameHandler.chance1 = 4;
        GlobalGameHandler.spike_leaderB = 3;
        GlobalGameHandler.stageClear = true;
pincount.total = 9;
        var prefs = f.Rt.Prefs;
        prefs.SetInt("NoGutter", 2); prefs.SetInt("BallSizeUp", 3); prefs.SetInt("twoPins", 4);
        prefs.SetInt("GhostBall", 5); prefs.SetInt("TwoBalls", 6); prefs.SetInt("bestScore", 77);
        prefs.SetString("Player1", "Ann");
        f.Start();

        Assert.Equal((0, 0, false, false, false, 0, 0, false), (GlobalGameHandler.BallFrames, GlobalGameHandler.pcount,
            GlobalGameHandler.spike, GlobalGameHandler.slash, GlobalGameHandler.nextlevel, GlobalGameHandler.chance1,
            GlobalGameHandler.spike_leaderB, GlobalGameHandler.stageClear));
Assert.Equal(0, pincount.total);
        Assert.Equal((2, 3, 4, 5, 6), (GlobalGameHandler.NoGutter, GlobalGameHandler.ballsize_Double,
            GlobalGameHandler.two_pins, GlobalGameHandler.Ghoost_Ball, GlobalGameHandler.two_balls));
        Assert.Equal(77, f.C.best);
        Assert.Equal("77", f.C.bestScore.Text);
        Assert.Equal(("Ann", "Player 2"), (f.C.Player1txt.Text, f.C.Player2txt.Text));
        Assert.Equal("0", f.C.PinCountText.Text);
        Assert.Equal(0f, f.C.fillScoreImage.FillAmount);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Sound_flag_sets_the_listener_volume(bool sound, float volume)
    {
        var f = new MatchFixture();
        // Set between construction and Start, as the flag is applied when the match starts.
        GlobalGameHandler.issound = sound;
        f.Start();
        Assert.Equal(volume, f.Rt.Audio.ListenerVolume);
    }

    /// <summary>
    /// Sixty is a lower bound, not a fixed rate: -1 and 30 become 60, while 120 is left alone.
    /// </summary>
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(30, 60)]
    [InlineData(60, 60)]
    [InlineData(120, 120)]
    public void Target_frame_rate_is_raised_to_sixty(int before, int after)
    {
        var f = new MatchFixture();
        f.Rt.Time.TargetFrameRate = before;
        f.Start();
        Assert.Equal(after, f.Rt.Time.TargetFrameRate);
    }

    /// <summary>
    /// One frame must both notice the count of 4 and put it back to 0; a count left at 4 would
    /// start the stage end again. With 12 points the credit is 12 * 10 = 120 coins, and a second
    /// run within the five seconds would show as 240.
    /// </summary>
    [Fact]
    public void Fourth_frame_runs_the_stage_end_once_and_resets_the_frame_count_in_the_same_frame()
    {
        var f = Launch(MatchMode.TwoPlayers);
        GlobalGameHandler.pcount = 12;
        GlobalGameHandler.BallFrames = 4;
        f.Rt.Frame(1f / 60f);
        Assert.Equal(0, GlobalGameHandler.BallFrames);
        Assert.True(GlobalGameHandler.stageClear);
        f.Rt.Run(5f);
        // A two-player stage is always cleared: ten coins per main-lane point, credited once.
        Assert.Equal(120, f.Rt.Prefs.GetInt("Coins"));
        Assert.True(f.C.StageClearPanel.ActiveSelf);
        Assert.Equal(0f, f.Rt.Time.Scale);
    }

    [Fact]
    public void A_second_two_player_match_does_not_inherit_the_first_ones_final_frame_flags()
    {
        var f = new MatchFixture();
        // Sets the two-player mode directly, together with the final-frame flags a finished match
        // leaves behind. The ball's name below confirms that the mode itself survived the start
        // while those flags were cleared.
        GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
        GlobalGameHandler.isFrameUpDateInstently = GlobalGameHandler.isFrameUpDateInstentlyOvO = true;
        f.Start();
        Assert.Equal("ballOnevsOn(Clone)", f.Ball.Name);
        Assert.False(GlobalGameHandler.isFrameUpDateInstently || GlobalGameHandler.isFrameUpDateInstentlyOvO);
        Assert.Equal(0, GlobalGameHandler.BallFramesOneVsOne);
    }

    /// <summary>
    /// The banner is up from about one to two seconds after the start, so each wait of 1.05 s ends
    /// just past a switch. A name made of spaces is shown as it stands, not trimmed or replaced.
    /// </summary>
    [Theory]
    [InlineData("", "Player 1")]
    [InlineData("Ann", "Ann")]
    [InlineData("   ", "   ")]
    public void The_turn_banner_names_the_second_lane_with_the_first_player_one_second_in(string saved, string shown)
    {
        var f = Launch(MatchMode.TwoPlayers, before: f => f.Rt.Prefs.SetString("Player1", saved));
        var banner = f.C.PlayerNameShow;
        Assert.False(banner.ActiveSelf);
        f.Rt.Run(1.05f);
        Assert.True(banner.ActiveSelf);
        Assert.Equal(shown, banner.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
        f.Rt.Run(1.05f);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void A_level_match_never_shows_the_turn_banner()
    {
        var f = Launch(MatchMode.Levels);
        // At 1.5 s a two-player match would be showing the banner, so this is the moment to look.
        f.Rt.Run(1.5f);
        Assert.False(f.C.PlayerNameShow.ActiveSelf);
    }

    /// <summary>
    /// A turn of 15 degrees is set first, so a move that reset the rotation would be noticed. The
    /// fixture's fixed seed makes the forty draws repeatable, and together they must reach all five
    /// places; IndexOf gives -1 for a position that is none of them.
    /// </summary>
    [Fact]
    public void Layout_moves_to_one_of_its_five_places_keeping_its_rotation()
    {
        var f = Launch(MatchMode.Levels, level: 7);
        var layout = f.C.Levels[7].Transform;
        var rotation = Transform.FromEuler(0, 15, 0);
        layout.Rotation = rotation;
        var places = f.C.LevelsRearanePos.Select(p => p.Transform.Position).ToArray();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            f.C.levlsReArrange();
            int at = Array.IndexOf(places, layout.Position);
            Assert.True(at >= 0);
            seen.Add(at);
            Assert.Equal(rotation, layout.Rotation);
        }
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// The fixture has 50 levels and five ball materials, so 99 and 12 are both out of range. Each
    /// is reported as an error, no layout is shown and the template keeps its own material, while
    /// ball and pins still appear.
    /// </summary>
    [Fact]
    public void An_unknown_level_or_ball_number_is_reported_and_the_match_still_starts()
    {
        var f = new MatchFixture();
        GlobalGameHandler.Level_number = 99;
        GlobalGameHandler.ball_number = 12;
        f.Start();
        Assert.All(f.C.Levels, l => Assert.False(l.ActiveSelf));
        Assert.Equal("template", f.C.ball.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Contains(f.Errors, e => e.Contains("Level number 99"));
        Assert.Contains(f.Errors, e => e.Contains("Ball number 12"));
        Assert.Single(f.Balls);
        Assert.Equal(10, f.Pins.Count);
        // Rearranging with no valid layout must not throw either.
        f.C.levlsReArrange();
    }

    /// <summary>
    /// Looks at the ball in play, not the template: the clone has ball3 because the material was
    /// put on the template before it was copied.
    /// </summary>
    [Fact]
    public void The_chosen_ball_material_goes_onto_the_ball_template()
    {
        var f = new MatchFixture();
        GlobalGameHandler.ball_number = 3;
        f.Start();
        Assert.Equal("ball3", f.Ball.GetComponent<MeshRenderer>()!.Material!.Name);
    }
}
