/*
 * Plays a finger on the waiting ball in a started match and checks how far it can be dragged and
 * when lifting throws it. Ready sets the ball's isClick flag and finds its screen position; the
 * tests then touch there, move in steps and lift. The flag must be true for a drag or throw to
 * work, and the throw clears it.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Tests.Match;

namespace Pinvale.Game.Tests.Ball;

public class AimDragTests
{
    /// <summary>
    /// The flag is set by hand instead of waiting for the delivery to do it. The screen point is
    /// taken after the short run, so it matches where the ball stands when the touch begins.
    /// </summary>
    static (MatchFixture f, SceneObject ball, Vector2 screen) Ready(bool throwable = true)
    {
        var f = new MatchFixture().Start();
        var ball = f.Ball;
        ball.GetComponent<Swipe>()!.isClick = throwable;
        f.Rt.Run(0.05f);
        var p = Camera.Main(f.Rt)!.WorldToScreenPoint(ball.Transform.Position);
        return (f, ball, new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Coordinates are absolute screen pixels, not offsets from the last move. The run afterwards
    /// gives the game frames in which to sample the new position.
    /// </summary>
    static void DragTo(MatchFixture f, float x, float y)
    {
        f.Input.TouchMove(x, y);
        f.Rt.Run(0.05f);
    }

    [Fact]
    public void Dragging_moves_the_ball_sideways_at_its_height_and_stops_at_the_lane_bounds()
    {
        var (f, ball, s) = Ready();
        float y0 = ball.Transform.Position.Y;
        f.Input.TouchDown(s.X, s.Y);
        f.Rt.Run(0.05f);

        DragTo(f, s.X + 40, s.Y);
        float inside = ball.Transform.Position.X;
        Assert.True(inside > MatchFixture.MainSpawn.X + 0.1f, $"x {inside}");
        Assert.Equal(y0, ball.Transform.Position.Y);

        // Far past the right bound: the ball waits at its last place inside.
        DragTo(f, s.X + 900, s.Y);
        // A move outside the bounds is refused, not clamped: the ball keeps the x of the previous
        // drag and does not slide to the edge.
        Assert.Equal(inside, ball.Transform.Position.X);

        DragTo(f, s.X - 60, s.Y);
        Assert.True(ball.Transform.Position.X < MatchFixture.MainSpawn.X - 0.1f);
        Assert.Equal(y0, ball.Transform.Position.Y);
        f.Input.TouchUp(s.X - 60, s.Y);
        f.Rt.Run(0.1f);
        // Lifting the finger where it went down is no swipe.
        Assert.True(ball.GetComponent<Swipe>()!.isClick);
    }

    [Fact]
    public void A_ball_that_is_not_ready_cannot_be_dragged()
    {
        var (f, ball, s) = Ready(throwable: false);
        var before = ball.Transform.Position;
        f.Input.TouchDown(s.X, s.Y);
        f.Rt.Run(0.05f);
        DragTo(f, s.X + 40, s.Y);
        // Exact equality is meant: the ball may not shift even slightly.
        Assert.Equal(before, ball.Transform.Position);
    }

    [Fact]
    public void Dragging_upwards_and_lifting_high_enough_throws_from_the_dragged_line()
    {
        var (f, ball, s) = Ready();
        f.Input.TouchDown(s.X, s.Y);
        f.Rt.Run(0.05f);
        DragTo(f, s.X + 30, s.Y + 60);
        float line = ball.Transform.Position.X;
        // The lift has to be more than MinSwipe above the touch-down point, hence the extra 20
        // pixels. Its x equals that of the last drag, so the line should not change.
        f.Input.TouchUp(s.X + 30, s.Y + MatchFixture.MinSwipe + 20);
        f.Rt.Run(0.1f);
        Assert.False(ball.GetComponent<Swipe>()!.isClick);
        Assert.True(GlobalGameHandler.Istime);
        Assert.Equal(line, ball.Transform.Position.X, 3);
    }
}
