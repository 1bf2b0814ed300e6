/*
 * Drops a ball from 5 units above the deck and checks that after 3 seconds its centre rests one
 * radius above it, within 0.03.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

public class BodyBasicsTests
{
    [Fact]
    public void A_ball_falls_onto_a_floor_and_rests_on_it()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        var ball = Ball(rt, new Vector3(0, DeckY + 5, 0));
        rt.Run(3f);
        Assert.InRange(ball.Transform.Position.Y, DeckY + BallRadius - 0.03f, DeckY + BallRadius + 0.03f);
    }
}
