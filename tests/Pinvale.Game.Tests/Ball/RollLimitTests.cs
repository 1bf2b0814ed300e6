using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Ball;

public class RollLimitTests
{
    [Fact]
    public void A_lane_ball_stuck_on_the_lane_is_replaced_fifteen_seconds_after_its_release()
    {
        var h = GameHarness.Start(GameMode.Levels);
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
}
