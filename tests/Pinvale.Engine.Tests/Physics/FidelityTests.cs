using System.Numerics;
using Pinvale.Engine;
using Xunit.Abstractions;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>Bowling at the world's measures: what the game's scoring relies on.</summary>
public class FidelityTests(ITestOutputHelper output)
{
    static readonly Vector3 Head = new(0, DeckY, 10);

    [Fact]
    public void Ten_pins_stand_still_on_a_flat_deck_for_a_minute()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 40));
        var pins = Rack(rt, Head);
        var start = pins.Select(p => p.Transform.Position).ToArray();
        rt.Run(60f);
        float drift = pins.Select((p, i) => Vector3.Distance(p.Transform.Position, start[i])).Max();
        float lean = pins.Select(p => MathF.Acos(Math.Clamp(Vector3.Dot(p.Transform.Up, Vector3.UnitY), -1f, 1f))).Max();
        output.WriteLine($"max drift {drift:F5} units, max lean {lean * 180 / MathF.PI:F4} deg, sleeping {pins.Count(p => p.GetComponent<RigidBody>()!.IsSleeping)}");
        Assert.True(drift < 0.01f, $"drift {drift}");
        Assert.True(lean < 0.01f, $"lean {lean}");
    }

    [Fact]
    public void A_rolling_ball_keeps_its_line_and_most_of_its_speed_down_the_lane()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(6, 1, 120), new Vector3(0, DeckY - 0.5f, 50));
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        rt.Run(0.1f);
        rb.Velocity = new Vector3(0, 0, 44);
        rb.AngularVelocity = new Vector3(44 / BallRadius, 0, 0);
        float maxOff = 0;
        rt.RunUntil(() =>
        {
            maxOff = MathF.Max(maxOff, MathF.Abs(ball.Transform.Position.X));
            return ball.Transform.Position.Z >= 100f;
        }, 5f);
        float speed = rb.Velocity.Length();
        output.WriteLine($"line off {maxOff:F5}, speed at 100 units {speed:F2} (loss {(1 - speed / 44) * 100:F1}%), y {ball.Transform.Position.Y:F4}");
        Assert.True(ball.Transform.Position.Z >= 100f);
        Assert.True(maxOff < 0.05f, $"off line {maxOff}");
        Assert.True(speed > 44 * 0.7f, $"speed {speed}");
    }

    [Theory]
    [InlineData(70f, 0f)]
    [InlineData(44f, 0.3f)]
    public void A_fast_ball_moves_the_pin_it_meets(float speed, float offset)
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(10, 1, 60), new Vector3(0, DeckY - 0.5f, 0));
        var pin = Pin(rt, new Vector3(offset, DeckY, 10));
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, -10));
        rt.Run(0.1f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, speed);
        rb.AngularVelocity = new Vector3(speed / BallRadius, 0, 0);
        rt.Run(1.0f);
        output.WriteLine($"pin moved to {pin.Transform.Position}, fallen {Fallen(pin)}");
        Assert.True(pin.Transform.Position.Z > 11f || Fallen(pin));
    }

    [Fact]
    public void A_toppled_pin_comes_to_rest_within_two_seconds()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        var pin = Pin(rt, new Vector3(0, DeckY, 0));
        var rb = pin.GetComponent<RigidBody>()!;
        rt.Run(0.1f);
        rb.AddForce(new Vector3(0, 0, 3f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(2f, 0, 0), ForceMode.Impulse);
        float t = 0;
        bool rested = rt.RunUntil(() =>
        {
            t += 1f / 60f;
            return t > 0.3f && rb.Velocity.Length() < 0.05f && rb.AngularVelocity.Length() < 0.05f;
        }, 2f);
        output.WriteLine($"rest after {t:F2} s, fallen {Fallen(pin)}, speed {rb.Velocity.Length():F3}");
        Assert.True(Fallen(pin));
        Assert.True(rested);
    }
}
