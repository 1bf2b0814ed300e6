/*
 * Checks when the physics world may use its shorter count of Jitter steps and that the switch
 * between counts does no harm. ApartWorld sets both counts, a test places bodies with the
 * PhysicsFixture helpers, and the growth of the running counter StepsApart across frames tells
 * which count was used. Some tests fix which scenes qualify; others check that a fast ball is back
 * at full steps before contact and that gravity stays the same across a switch. Physics steps last
 * 0.02 s, so a frame of 1/50 s holds one.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>
/// While every moving body is clear of what it could meet (a continuous-collision body of every solid shape but the
/// walls a still ball leans on, a kinematic one of every body that is not static), a world with
/// <see cref="PhysicsWorld.SubstepsApart"/> takes fewer, longer Jitter steps; everything else keeps the full count.
/// </summary>
public class ApartStepTests
{
    /// <summary>
    /// The two counts are far apart on purpose. At 150 units/s a ball covers 3 units in a step of
    /// 0.02 s: 1.5 per Jitter step with 2 of them, but 0.375 with 8, which is less than the 0.4
    /// thickness of the floor in the first test.
    /// </summary>
    static Runtime ApartWorld()
    {
        var rt = NewRuntime();
        rt.Physics.Substeps = 8;
        rt.Physics.SubstepsApart = 2;
        return rt;
    }

    // Fast balls thrown from high up at a floor as thin as the lane's: they must be back at full steps before they reach it.
    public static TheoryData<float, float> Throws => new()
    {
        { 20f, 90f }, { 44f, 90f }, { 90f, 90f }, { 150f, 90f },
        { 44f, 45f }, { 90f, 45f }, { 150f, 45f },
        { 44f, 15f }, { 150f, 15f }, { 150f, 5f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_fast_ball_flying_at_a_thin_floor_never_passes_through_it(float speed, float degreesBelowLevel)
    {
        var rt = ApartWorld();
        Floor(rt, new Vector3(400, 0.4f, 400));
        var ball = Ball(rt, new Vector3(0, DeckY + 8f, 0));
        float a = degreesBelowLevel * MathF.PI / 180f;
        // The angle splits the speed into a fall and a forward part: 90° drops straight down,
        // while 5° is nearly level and reaches the floor late and at a shallow slant.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -MathF.Sin(a), MathF.Cos(a)) * speed;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(1 / 60f);
            // The lowest point of the whole flight is kept, since a ball may dip into the floor
            // and come back up before the last frame.
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }
        // Without this check the test would also pass if the world used full steps throughout and
        // never had to switch.
        Assert.True(rt.Physics.StepsApart > 0, "the flight began at the longer steps");
        Assert.True(lowest > DeckY + BallRadius - 0.15f, $"{speed} units/s at {degreesBelowLevel}°: the ball's centre went down to {lowest:F2} (floor at {DeckY})");
    }

    public static TheoryData<string, bool> Scenes => new()
    {
        { "a ball flying alone", true },
        { "a ball rolling alone on a floor", false },
        { "a ball pushed against a wall at rest", true },
        { "a box pushed against a wall at rest", false },
        { "a driven box moving alone", true },
        { "two driven boxes through each other", true },
        { "a body without continuous collision falling", false },
        { "a ball rolling past a sleeping pin", false },
        { "a driven box pushing a sleeping pin", false },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Only_continuous_bodies_clear_of_every_other_body_step_apart(string scene, bool apart)
    {
        var rt = ApartWorld();
        Floor(rt, new Vector3(60, 1, 60));
        SceneObject Driven(Vector3 at)
        {
            var o = new SceneObject("driven");
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            o.AddComponent<RigidBody>().IsKinematic = true;
            rt.Add(o);
            return o;
        }
        var driven = new List<SceneObject>();
        switch (scene)
        {
            case "a ball flying alone":
                Ball(rt, new Vector3(0, DeckY + 30, -20)).GetComponent<RigidBody>()!.Velocity = new Vector3(0, 10, 20);
                break;
            case "a ball rolling alone on a floor":
                Ball(rt, new Vector3(0, DeckY + BallRadius, -20)).GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20);
                break;
            case "a ball pushed against a wall at rest":
            case "a box pushed against a wall at rest":
                // The wall is 0.5 thick and centred 0.25 beyond BallRadius, so its near face lies
                // at x = BallRadius and touches a ball centred at x = 0.
                Floor(rt, new Vector3(0.5f, 2, 4), new Vector3(BallRadius + 0.25f, DeckY + 1, 0), "wall");
                SceneObject pushed;
                if (scene.StartsWith("a box"))
                {
                    pushed = new SceneObject("box");
                    pushed.Transform.Position = new Vector3(BallRadius - 0.5f, DeckY + 0.5f, 0);
                    pushed.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
                    // With continuous collision on, as for a ball, only the shape differs between
                    // the two wall scenes: leaning on a wall is excused for a ball but not for a
                    // box.
                    pushed.AddComponent<RigidBody>().ContinuousCollision = true;
                    rt.Add(pushed);
                }
                else pushed = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
                pushed.AddComponent<ConstantForce>().Force = new Vector3(10, 0, 0);
                // Half a second lets the body come to rest against the wall before steps are
                // counted.
                rt.Run(0.5f);
                break;
            case "a driven box moving alone":
                driven.Add(Driven(new Vector3(0, DeckY + 3, 0)));
                break;
            case "two driven boxes through each other":
                driven.Add(Driven(new Vector3(0, DeckY + 3, 0)));
                // The boxes are 1 wide and 0.5 apart, so they overlap from the start; two
                // kinematic bodies still count as clear of each other.
                driven.Add(Driven(new Vector3(0.5f, DeckY + 3, 0)));
                break;
            case "a body without continuous collision falling":
                Ball(rt, new Vector3(0, DeckY + 8, 0)).GetComponent<RigidBody>()!.ContinuousCollision = false;
                break;
            case "a ball rolling past a sleeping pin":
            case "a driven box pushing a sleeping pin":
                var pin = Pin(rt, new Vector3(0, DeckY, 0));
                rt.Run(3f);
                Assert.True(pin.GetComponent<RigidBody>()!.IsSleeping);
                if (scene.StartsWith("a ball")) Ball(rt, new Vector3(1.2f, DeckY + BallRadius, -1.5f)).GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 3);
                else driven.Add(Driven(new Vector3(-1.2f, DeckY + 0.6f, 0)));
                break;
        }
        // Settling runs above may already have counted steps, so only the growth from here on is
        // judged.
        long before = rt.Physics.StepsApart;
        for (int i = 0; i < 30; i++)
        {
            foreach (var d in driven) d.Transform.Position += new Vector3(0.03f, 0, 0);
            rt.Frame(1 / 60f);
        }
        long steps = rt.Physics.StepsApart - before;
        // Thirty frames of 1/60 s make 0.5 s, or 25 physics steps. One may be missing in the
        // scenes that qualify, but the others must have none.
        if (apart) Assert.True(steps >= 24, $"{scene}: {steps} of 25 steps apart");
        else Assert.Equal(0, steps);
    }

    [Fact]
    public void A_ball_flying_at_a_pin_switches_to_full_steps_before_it_touches_it()
    {
        var rt = ApartWorld();
        Floor(rt, new Vector3(3, 1, 3), new Vector3(0, DeckY - 0.5f, 20));
        var pin = Pin(rt, new Vector3(0, DeckY, 20));
        // The pin must have settled before its start position is taken, or its own settling could
        // end the loop below too early.
        rt.Run(3f);
        var ball = Ball(rt, new Vector3(0, DeckY + 1.2f, -10));
        var rb = ball.GetComponent<RigidBody>()!;
        // Without gravity the ball keeps its height and speed, covering 0.88 units a frame, so the
        // 30 units to the pin take about 34 of the 60 frames allowed.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 44);
        var start = pin.Transform.Position;
        var log = new List<bool>();
        for (int i = 0; i < 60 && Vector3.Distance(start, pin.Transform.Position) < 1e-4f; i++)
        {
            long apart = rt.Physics.StepsApart;
            rt.Frame(1 / 50f);
            log.Add(rt.Physics.StepsApart > apart);
        }
        Assert.True(Vector3.Distance(start, pin.Transform.Position) >= 1e-4f, "the ball never reached the pin");
        Assert.True(log.Count(x => x) >= 10, "the ball flew alone at the longer steps first");
        // The last entry is the frame in which the pin first moved and the one before it is the
        // approach; both had to be full.
        Assert.False(log[^1] || log[^2], "the steps next to the pin were full");
    }

    [Fact]
    public void A_ball_pushed_hard_at_a_wall_takes_the_push_into_account_at_once()
    {
        // At rest in the air, 2 units short of a wall, then sent at it at 150 units/s (3 units in this step).
        var rt = ApartWorld();
        Floor(rt, new Vector3(4, 4, 1), new Vector3(0, 10, 2.6f + BallRadius), "wall");
        var ball = Ball(rt, new Vector3(0, 10, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rt.Frame(1 / 50f);
        long before = rt.Physics.StepsApart;
        // VelocityChange ignores mass. The body's stored velocity is still zero when the push is
        // added, so choosing the step count from that alone would let the long steps through.
        rb.AddForce(new Vector3(0, 0, 150), ForceMode.VelocityChange);
        rt.Frame(1 / 50f);
        Assert.Equal(before, rt.Physics.StepsApart);
        Assert.True(ball.Transform.Position.Z < 2.1f, $"the ball went on to z {ball.Transform.Position.Z:F2}, into the wall from 2.1 on");
    }

    [Fact]
    public void A_falling_body_keeps_the_same_gravity_when_the_step_length_changes_under_it()
    {
        // Falling past a driven box: apart, then within its reach (full steps), then apart again.
        var rt = ApartWorld();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(2.5f, -25f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        box.AddComponent<RigidBody>().IsKinematic = true;
        rt.Add(box);
        var ball = Ball(rt, new Vector3(0, 0, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        rb.AngularDrag = 0f;
        rt.Frame(1 / 50f);
        long apart0 = rt.Physics.StepsApart;
        for (int i = 0; i < 75; i++)
        {
            float v = rb.Velocity.Y;
            // Gravity of 54.5 adds 1.09 units/s in each 0.02 s step, whether it is split into 2 or
            // 8 parts.
            rt.Frame(1 / 50f);
            // Every step gains the same speed, whichever length its Jitter steps had and had before.
            Assert.Equal(v - 54.5f * 0.02f, rb.Velocity.Y, 3);
        }
        // The upper bound of 74 out of 75 proves that at least one step was full, the lower bound
        // that many were not, so both lengths did occur.
        Assert.InRange(rt.Physics.StepsApart - apart0, 30, 74);
    }
}
