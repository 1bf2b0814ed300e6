/*
 * Checks how a rigid body's motion answers to force modes, torque, constant force, drag, sleep,
 * mass, kinematic switches and surface friction. Tests build a fresh Runtime, change a body
 * between calls to Run, advance simulated time, and then compare the velocity or position with a
 * value worked out by hand. The force tests mostly start from FreeBody, which removes gravity and
 * spin drag so that only the tested influence shows. The release and friction tests need a floor,
 * so they build their scene from the shared fixture.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

public class ForceTests
{
    /// <summary>
    /// Returns a body that has already been through a first short run, so tests act on one the
    /// world is simulating. Linear drag stays at its default, and tests that expect a steady speed
    /// rely on that default not slowing the body.
    /// </summary>
    static (Runtime Rt, RigidBody Rb) FreeBody(float mass = 2f)
    {
        var rt = NewRuntime();
        var o = new SceneObject("body");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rt.Add(o);
        rt.Run(0.02f);
        return (rt, rb);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]          // 2 / mass 2 × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.04f)]   // 2 × 0.02 s
    [InlineData(ForceMode.Impulse, 1f)]           // 2 / mass 2
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_the_velocity_by_their_own_rule_in_one_step(ForceMode mode, float expected)
    {
        var (rt, rb) = FreeBody();
        rb.AddForce(new Vector3(2, 0, 0), mode);
        rt.Run(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A force that kept acting would show here: in the Force case, 1 unit/s² over 0.12 s in
        // all would give 0.12 instead of 0.02.
        rt.Run(0.1f);
        Assert.Equal(expected, rb.Velocity.X, 4);   // once only
    }

    [Fact]
    public void Relative_torque_turns_about_the_bodys_own_axes_and_a_frozen_body_does_not_turn()
    {
        var (rt, rb) = FreeBody();
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);   // own x is world -z
        rt.Run(0.02f);
        // VelocityChange leaves mass and inertia out, so 3 about the body's own x must appear as
        // exactly 3 about world -z.
        rb.AddRelativeTorque(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        rt.Run(0.02f);
        Assert.True(Vector3.Distance(rb.AngularVelocity, new Vector3(0, 0, -3)) < 1e-3f, $"{rb.AngularVelocity}");

        // The spin from the first half is cleared before freezing, so the exact zero below speaks
        // only for the torque that follows.
        rb.AngularVelocity = Vector3.Zero;
        rb.FreezeRotation = true;
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.Impulse);
        rt.Run(0.1f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void A_constant_force_pushes_every_step_while_enabled()
    {
        var (rt, rb) = FreeBody();
        var cf = rb.SceneObject.AddComponent<ConstantForce>();
        cf.Force = new Vector3(0, 0, 4);   // 2 units/s² on mass 2
        rt.Run(1f);
        Assert.InRange(rb.Velocity.Z, 1.9f, 2.1f);
        cf.Enabled = false;
        // With gravity off, nothing else accelerates the body, so any change from this speed would
        // come from the disabled component.
        float v = rb.Velocity.Z;
        rt.Run(0.5f);
        Assert.Equal(v, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Drag_is_per_second_whatever_the_substeps(int substeps)
    {
        var (rt, rb) = FreeBody();
        rt.World().Substeps = substeps;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        rt.Run(1f);
        // The window is about 3.63 to 3.73. If every substep took a whole step's drag, four
        // substeps would leave 10 × e^-4 ≈ 0.18.
        Assert.InRange(rb.Velocity.X, 10 * MathF.Exp(-1f) - 0.05f, 10 * MathF.Exp(-1f) + 0.05f);
    }

    [Fact]
    public void A_body_put_to_sleep_wakes_for_a_force_and_for_a_set_velocity()
    {
        var (rt, rb) = FreeBody();
        rb.Sleep();
        rt.Run(0.1f);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        rt.Run(0.02f);
        Assert.Equal(2f, rb.Velocity.X, 3);
        Assert.False(rb.IsSleeping);

        // The body is stopped before it sleeps again, so the distance measured below can come only
        // from the velocity set afterwards.
        rb.Velocity = Vector3.Zero;
        rb.Sleep();
        rt.Run(0.1f);
        Assert.True(rb.IsSleeping);
        float x = rb.Transform.Position.X;
        rb.Velocity = new Vector3(1, 0, 0);
        rt.Run(0.1f);
        // Position is checked because a velocity could read back as set while the body stayed
        // asleep: 1 unit/s for 0.1 s should move it 0.1.
        Assert.InRange(rb.Transform.Position.X - x, 0.08f, 0.12f);
    }

    [Fact]
    public void Mass_gravity_and_kinematic_changes_take_effect_at_the_next_step()
    {
        var rt = NewRuntime();
        var o = new SceneObject("body");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        // Gravity is still on, so staying exactly at the origin for half a second shows that a
        // kinematic body ignores it.
        rb.IsKinematic = true;
        rt.Add(o);
        rt.Run(0.5f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);

        rb.IsKinematic = false;
        rt.Run(0.02f);
        Assert.True(o.Transform.Position.Y < 0);

        // Clears the fall so far, so the impulse alone sets the result: 4 / mass 4 = 1. With
        // gravity 54.5 still acting, one 0.02 s step would leave Y near -1.09.
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        rb.Mass = 4f;
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        rt.Run(0.02f);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }
}

public class KinematicReleaseTests
{
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 11f)]
    public void A_ball_dragged_sideways_and_released_keeps_only_the_motion_the_game_gives_it(bool setVelocity, float expectedZ)
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 40)).GetComponent<BoxCollider>()!.Friction = 0;   // no grip: the velocity stays as given
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
        // The higher friction of a pair counts by default, so a frictionless floor alone would
        // still let the ball's own value slow it.
        ball.GetComponent<SphereCollider>()!.Friction = 0;
        var rb = ball.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rt.Run(0.1f);
        for (int i = 0; i < 10; i++)
        {
            ball.Transform.Position += new Vector3(0.3f, 0, 0);   // a quick drag: 18 units/s across
            rt.Run(1f / 60f);
        }
        Assert.True(rb.Velocity.X > 5f);   // a kinematic body reports the motion its transform gives it
        // Release comes before the velocity is set. With no velocity given, the 18 units/s of the
        // drag must vanish rather than throw the ball sideways.
        rb.IsKinematic = false;
        if (setVelocity) rb.Velocity = new Vector3(0, 0, 11);
        rt.Run(0.1f);
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.05f, $"{rb.Velocity}");
        Assert.Equal(expectedZ, rb.Velocity.Z, 1);
    }
}

public class SurfaceTests
{
    [Theory]
    [InlineData(0f, 0f, 10f)]      // ice on ice: the block keeps its speed
    [InlineData(0f, 0.5f, 7.5f)]   // the higher of the two counts: 10 − 0.5 × 10 × 0.5 s
    [InlineData(0.5f, 0f, 7.5f)]
    [InlineData(0.5f, 0.2f, 9f, FrictionCombine.Maximum, FrictionCombine.Minimum)]   // the block asks for the lower: 10 − 0.2 × 10 × 0.5 s
    [InlineData(0.2f, 0.5f, 9f, FrictionCombine.Minimum, FrictionCombine.Maximum)]   // so does the floor
    [InlineData(0.5f, 0.2f, 7.5f, FrictionCombine.Maximum, FrictionCombine.Maximum)]
    [InlineData(0.6f, 0.2f, 9f, FrictionCombine.Maximum, FrictionCombine.Minimum)]   // the floor as it was: only the block's combine changed
    public void Friction_is_the_higher_of_the_two_surfaces_unless_one_asks_for_the_lower_and_a_floor_can_change_it_at_any_time(
        float floorFriction, float blockFriction, float expected,
        FrictionCombine floorCombine = FrictionCombine.Maximum, FrictionCombine blockCombine = FrictionCombine.Maximum)
    {
        var rt = NewRuntime();
        // Gravity 10 keeps the sums simple: friction f slows the block by 10 × f per second, so
        // 0.5 over 0.5 s takes off 2.5.
        rt.World().Gravity = new Vector3(0, -10, 0);
        var floor = Floor(rt, new Vector3(100, 1, 100));
        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(0, DeckY + 0.1f, 0);
        var box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 0.2f, 2);
        box.Friction = blockFriction;
        var rb = block.AddComponent<RigidBody>();
        rb.AngularDrag = 0;
        rt.Add(block);
        // Lets the block settle first, so the friction values set below have to reach a contact
        // that already exists.
        rt.Run(0.2f);
        floor.GetComponent<BoxCollider>()!.Friction = floorFriction;   // set after the floor is in the world
        floor.GetComponent<BoxCollider>()!.FrictionCombine = floorCombine;
        box.FrictionCombine = blockCombine;   // on a resting contact too
        rb.Velocity = new Vector3(10, 0, 0);
        rt.Run(0.5f);
        // The nearest two outcomes, 9 and 10, are 1 apart, so a margin of 0.15 cannot confuse one
        // friction rule with another.
        Assert.InRange(rb.Velocity.X, expected - 0.15f, expected + 0.15f);
    }
}
