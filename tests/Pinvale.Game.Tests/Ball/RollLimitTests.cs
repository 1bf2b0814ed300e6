using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Ball;

public class RollLimitTests
{
    [Fact]
    public void A_lane_ball_stuck_on_the_lane_is_replaced_fifteen_seconds_after_its_release()
    {
        var h = GameHarness.Start(MatchMode.Levels);
        var ball = h.Throw();
        double released = h.Rt.Time.Now;
        h.Run(0.5f);
        // Stuck halfway, as on an obstacle it cannot pass: it never reaches the pit.
        ball.GetComponent<RigidBody>()!.IsKinematic = true;

        Assert.True(h.RunUntil(() => ball.IsDestroyed, 16f));
        double took = h.Rt.Time.Now - released;
        Assert.InRange(took, 14.9, 15.2);
        Assert.False(GlobalGameHandler.Istime);
        // The next ball is the same frame's first ball again: nothing was scored.
        var next = h.Ball;
        Assert.NotNull(next);
        Assert.NotSame(ball, next);
        Assert.Equal((0, 0), (GlobalGameHandler.BallFrames, GlobalGameHandler.ChancePerFrame));
        Assert.Empty(h.Errors);
        // And it can be thrown as usual.
        h.WaitUntilThrowable();
    }

    // Where a ball has been handed on from the follow camera or pushed along a gutter, its roll limit still counts.
    [Theory]
    [InlineData("past the tilt stop")]
    [InlineData("in the gutter")]
    public void A_lane_ball_that_stalls_late_in_its_roll_is_replaced_at_its_limit_too(string where)
    {
        var h = GameHarness.Start(MatchMode.Levels);
        bool gutter = where == "in the gutter";
        var ball = h.Throw(gutter ? 36.2f : Pinvale.Game.Scenes.LaneMeasures.MainLaneX);
        double released = h.Rt.Time.Now;
        if (gutter) h.Input.Tilt(-1f);
        Func<bool> reached = gutter
            ? () => GlobalGameHandler.isgutter
            : () => ball.Transform.Position.Z > Pinvale.Game.Scenes.LaneMeasures.TiltStopZ + 3f;
        Assert.True(h.RunUntil(reached, 5f), $"the ball never got {where}");
        h.Input.Tilt(0f);
        if (gutter) h.Run(1.5f);
        ball.GetComponent<RigidBody>()!.IsKinematic = true;

        Assert.True(h.RunUntil(() => ball.IsDestroyed, 16f), $"a ball stalled {where} was never taken off the lane");
        Assert.InRange(h.Rt.Time.Now - released, 14.9, 15.2);
        Assert.Equal((0, 0), (GlobalGameHandler.BallFrames, GlobalGameHandler.ChancePerFrame));
        Assert.NotSame(ball, h.WaitUntilThrowable());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_hundred_pins_ball_that_stops_short_ends_the_stage_as_a_pit_contact_would()
    {
        var h = GameHarness.Start(MatchMode.HundredPins, level: 9, before: h => h.Rt.Prefs.SetInt("hund", 2));
        // A clear lane, so the ball reaches the block of pins.
        h.Controller.Levels[9].SetActive(false);
        var ball = h.Throw();
        double released = h.Rt.Time.Now;
        // It stops in the middle of the block and never reaches the pit.
        Assert.True(h.RunUntil(() => ball.Transform.Position.Z > Pinvale.Game.Scenes.LaneMeasures.HeadPinZ + 2f, 5f));
        ball.GetComponent<RigidBody>()!.IsKinematic = true;

        Assert.True(h.RunUntil(() => h.Controller.StageClearPanel.ActiveSelf, 25f));
        double ended = h.Rt.Time.Now - released;
        // The limit at 15 s, then the pit contact's 3 s, then the clear sequence's 2 s to its panel.
        Assert.InRange(ended, 19.8, 20.3);
        int fallen = GlobalGameHandler.h_Pins;
        Assert.True(fallen > 0);
        Assert.Equal(3, h.Rt.Prefs.GetInt("hund"));
        Assert.Equal(10 * fallen, h.Rt.Prefs.GetInt("Coins"));
        Assert.Equal(fallen.ToString(), h.Controller.totalscoreText.Text);
        h.Run(3f);
        Assert.Equal(3, h.Rt.Prefs.GetInt("hund"));
        Assert.Empty(h.Errors);
    }
}
