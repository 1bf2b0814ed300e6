/*
 * Plays levels and hundred-pins matches through GameHarness, from the swipe to the end of the
 * delivery or the end panel, then compares the static match counters with the score labels, the
 * panels and the saved prefs. Pin counts depend on the physics, so most checks tie results to each
 * other or to a range. Only the gutter ball and the ball stopped by hand have exact scores.
 * Simulated time passes only through the harness calls, so each wait has to come before the state
 * it reads.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>Matches thrown for real: swipes, real physics and the real counter from the first ball to the end panel.</summary>
public sealed class PhysicalMatchTests : IDisposable
{
    /// <summary>
    /// The match counters are static and would carry over into the next test.
    /// </summary>
    public void Dispose() => MatchStatics.Reset();

    static int CountOf(IEnumerable<string> cells, string text) => cells.Count(c => c == text);

    // A straight line from the approach that misses every obstacle of the level's layout at its current place,
    // as near the wanted offset from the lane's centre as the aim drag allows.
    static float ClearLine(GameHarness h, float offset)
    {
        // Level_number indexes both the scene's layout objects and the LevelLayouts table, so the
        // two must keep the same order.
        var layout = h.Controller.Levels[GlobalGameHandler.Level_number].Transform;
        // Turns the table's spans into offsets from the lane's centre, using where the layout
        // stands at this moment.
        float shift = layout.Position.X - LaneMeasures.MainLaneX;
        // Each span grows by the ball's radius plus 0.3 on both sides, so the ball's centre can be
        // tested as a point.
        var spans = LevelLayouts.All[GlobalGameHandler.Level_number].Obstacles
            .Select(o => (Min: o.Span.Min + shift - LaneMeasures.BallRadius - 0.3f, Max: o.Span.Max + shift + LaneMeasures.BallRadius + 0.3f))
            .ToList();
        // Tries 76 places 0.05 apart, from x 36.16 to 39.91.
        var candidates = Enumerable.Range(0, 76).Select(i => 36.16f + i * 0.05f)
            .Where(x => spans.All(s => x - LaneMeasures.MainLaneX < s.Min || x - LaneMeasures.MainLaneX > s.Max));
        // First throws if the obstacles leave no clear place, so a blocked lane fails the test
        // here.
        return candidates.OrderBy(x => MathF.Abs(x - LaneMeasures.MainLaneX - offset)).First();
    }

    [Fact]
    public void A_level_match_of_thrown_balls_ends_in_the_panel_its_score_earns_with_the_results_saved()
    {
        var h = GameHarness.Start(MatchMode.Levels, level: 0);
        // Pocket, middle, and either side of it, in turn, each moved clear of the layout's obstacles where it stands.
        float[] lines = [0.55f, 0f, -0.9f, 1.2f];
        int balls = 0;
        // Frames are numbered from 0, so the fourth and last is 3.
        while (GlobalGameHandler.BallFrames <= 3 && !h.Controller.StageClearPanel.ActiveSelf && !h.Controller.levelfailPanel.ActiveSelf)
        {
            // Either a ball that can be swiped or the end of the match stops the wait; without the
            // second, a finished match would time out here.
            if (!h.RunUntil(() => h.BallSwipe is { isClick: true } || GlobalGameHandler.stageClear, 15f))
                throw new TimeoutException($"No ball after {balls} balls.");
            if (GlobalGameHandler.stageClear) break;
            // The line is worked out just before the throw because the layout may have moved; the
            // fifth ball starts again at 0.55.
            var ball = h.Throw(ClearLine(h, lines[balls % lines.Length]));
            balls++;
            Assert.True(h.WaitDeliveryEnd(ball, 30f) || GlobalGameHandler.stageClear, $"ball {balls} never finished its delivery");
        }
        Assert.True(h.RunUntil(() => h.Controller.StageClearPanel.ActiveSelf || h.Controller.levelfailPanel.ActiveSelf, 20f));
        h.Run(3f);
        // Three strikes and a two-ball last frame make 5 balls; three open frames or spares and a
        // three-ball last frame make 9.
        Assert.InRange(balls, 5, 9);

        var c = h.Controller;
        int score = GlobalGameHandler.pcount;
        // Bonuses are paid into the frame totals as well as the running score, so the four must
        // add up to it. Parsing also fails if a frame was left without a number.
        var totals = c.p_total.Take(4).Select(l => int.Parse(l.Text)).ToArray();
        Assert.Equal(score, totals.Sum());
        Assert.Equal(score.ToString(), c.PinCountText.Text);

        var firstCells = new[] { c.p_text1, c.p_text2, c.p_text3, c.p_text4 }.Select(r => r[0].Text).ToArray();
        var secondCells = new[] { c.p_text1, c.p_text2, c.p_text3, c.p_text4 }.Select(r => r[1].Text).ToArray();
        // A "0" followed by "/" counts here and as a strike below, so one frame can raise both
        // tallies.
        int spares = CountOf(secondCells, "/");
        // A strike is ten pins with one ball: an "X", or a whole rack felled by the second ball after a miss.
        int strikes = CountOf(firstCells, "X") + firstCells.Zip(secondCells).Count(p => p.First == "0" && p.Second == "/");
        var prefs = h.Rt.Prefs;
        Assert.Equal(strikes, prefs.GetInt("spike"));
        Assert.Equal(spares, prefs.GetInt("slash"));

        // 40 is the pass mark: 40 pays 400 coins and saves the score and the level, while 39
        // leaves all three at 0.
        bool cleared = score >= 40;
        Assert.Equal(cleared, c.StageClearPanel.ActiveSelf);
        Assert.Equal(!cleared, c.levelfailPanel.ActiveSelf);
        Assert.Equal(cleared ? 10 * score : 0, prefs.GetInt("Coins"));
        Assert.Equal(cleared ? score : 0, prefs.GetInt("bestScore"));
        Assert.Equal(cleared ? 1 : 0, prefs.GetInt("Levels"));
        Assert.Equal(0f, h.Rt.Time.Scale);
    }

    [Fact]
    public void A_first_ball_in_the_gutter_scores_nought_and_the_second_ball_meets_the_same_standing_rack()
    {
        var h = GameHarness.Start(MatchMode.Levels, level: 0);
        var ball = h.WaitUntilThrowable();
        // Copied before the throw, so that the later comparison shows whether these same pins are
        // still there.
        var rack = h.Pins.ToHashSet();
        h.DragTo(36.2f);
        h.Swipe();
        h.Input.Tilt(-1f);   // tilted left, towards the left gutter
        Assert.True(h.RunUntil(() => GlobalGameHandler.isgutter, 4f), "the ball never went into the gutter");
        h.Input.Tilt(0f);
        Assert.False(GlobalGameHandler.spike);
        Assert.True(h.WaitDeliveryEnd(ball, 20f));

        var c = h.Controller;
        Assert.Equal("0", c.p_text1[0].Text);
        Assert.Equal("0", c.p_total[0].Text);
        Assert.Equal(1, GlobalGameHandler.ChancePerFrame);
        Assert.Equal(0, GlobalGameHandler.BallFrames);
        Assert.Equal(4f, c.Cam1.GetComponent<SmoothFollow>()!.distance);
        Assert.False(c.pincounter.ActiveSelf);
        h.Run(1f);
        Assert.True(rack.SetEquals(h.Pins), "the pins were re-racked after a gutter first ball");
        h.WaitUntilThrowable();
        // The flag has to be down by now, since no pin is counted while it stands.
        Assert.False(GlobalGameHandler.isgutter);
    }

    [Fact]
    public void The_hundred_pins_stage_counts_every_fallen_pin_and_pays_for_it_at_the_stage_end()
    {
        var h = GameHarness.Start(MatchMode.HundredPins);
        // Starting from 2 shows that the stage end adds one to the saved number instead of writing
        // a fixed value.
        h.Rt.Prefs.SetInt("hund", 2);
        h.Throw(LaneMeasures.MainLaneX);
        var c = h.Controller;
        Assert.True(h.RunUntil(() => c.StageClearPanel.ActiveSelf, 30f), "the stage never ended");
        h.Run(2f);

        // Counted pins stay where they fell, unless they went on into the pit or a gutter, which removes them.
        int countedStillThere = h.Markers.Count(m => m.GetComponent<BoxCollider>() is { Enabled: false });
        int removed = 100 - h.Pins.Count;
        Assert.InRange(GlobalGameHandler.h_Pins, 10, 100);
        // With 40 counted and 30 of them still lying there, the other 10 must be among the removed
        // pins. It is a range because a pin may also be removed without being counted.
        Assert.InRange(GlobalGameHandler.h_Pins - countedStillThere, 0, removed);
        Assert.Equal(GlobalGameHandler.h_Pins.ToString(), c.hundradPindText.Text);
        Assert.Equal(0, GlobalGameHandler.pcount);
        Assert.Equal(3, h.Rt.Prefs.GetInt("hund"));
        Assert.Equal(10 * GlobalGameHandler.h_Pins, h.Rt.Prefs.GetInt("Coins"));
        Assert.Equal(GlobalGameHandler.h_Pins.ToString(), c.totalscoreText.Text);
    }

    [Fact]
    public void A_hundred_pins_ball_that_stops_short_ends_the_stage_when_its_roll_limit_runs_out()
    {
        var h = GameHarness.Start(MatchMode.HundredPins);
        var ball = h.Throw(LaneMeasures.MainLaneX);
        h.Run(0.3f);
        // Stop it dead on the approach, well short of the pins.
        var body = ball.GetComponent<RigidBody>()!;
        // Kinematic, the ball is no longer moved by forces, so it can't roll on to the pins.
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        var c = h.Controller;
        // The stage must still be open 13.3 s after the throw and closed by 21.3 s, which brackets
        // the roll limit.
        h.Run(13f);
        Assert.False(c.StageClearPanel.ActiveSelf);
        Assert.True(h.RunUntil(() => c.StageClearPanel.ActiveSelf, 8f), "a ball that stopped short left the stage hanging");
        Assert.Equal(0, GlobalGameHandler.h_Pins);
        // A stage without a fallen pin still counts as played, but pays nothing.
        Assert.Equal(1, h.Rt.Prefs.GetInt("hund"));
        Assert.Equal(0, h.Rt.Prefs.GetInt("Coins"));
        // Three more seconds would show a second stage end, which would raise the number to 2.
        h.Run(3f);
        Assert.Equal(1, h.Rt.Prefs.GetInt("hund"));
    }
}
