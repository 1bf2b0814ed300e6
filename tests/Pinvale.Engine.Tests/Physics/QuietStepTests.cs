/*
 * Puts a pin to sleep on a floor until the physics world skips its steps, then disturbs the scene
 * and checks that the effect is not lost. QuietPin builds that state and proves it through
 * IsSleeping and the QuietStepsSkipped counter before a test goes on. The theory applies one
 * disturbance per name in Wakes and measures how far the pin travels. The two volume tests attach
 * an Overlaps log to a trigger box, move or switch the box, and compare the log. OneStep narrows
 * the wait to a single physics step, where Run would hide a late report.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>
/// Once every body sleeps the world skips its Jitter steps; whatever wakes, moves or uncovers a sleeping body must
/// still take effect at the next step, and sleeping bodies' overlaps must still be reported.
/// </summary>
public class QuietStepTests
{
    // A pin asleep on a floor, with the world skipping its steps.
    static (Runtime Rt, SceneObject Floor, SceneObject Pin) QuietPin()
    {
        var rt = NewRuntime();
        var floor = Floor(rt, new Vector3(20, 1, 20));
        var pin = Pin(rt, new Vector3(0, DeckY, 0));
        // Three seconds let the pin settle and fall asleep; the skip count is read after that, so
        // the check below covers quiet time alone.
        rt.Run(3f);
        Assert.True(pin.GetComponent<RigidBody>()!.IsSleeping);
        long skipped = rt.Physics.QuietStepsSkipped;
        rt.Run(1f);
        // The bound is 45 skips within one second, which leaves room for a few steps that still
        // run.
        Assert.True(rt.Physics.QuietStepsSkipped >= skipped + 45, "a world of sleeping bodies skips its steps");
        return (rt, floor, pin);
    }

    /// <summary>
    /// The box is kinematic, so it neither falls nor gives way; the caller drives it by writing its
    /// Transform position.
    /// </summary>
    static SceneObject Pusher(Runtime rt, Vector3 at)
    {
        var o = new SceneObject("pusher");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1.5f, 3);
        o.AddComponent<RigidBody>().IsKinematic = true;
        rt.Add(o);
        return o;
    }

    /// <summary>
    /// These texts are the keys of the switch in the test below. A name without a matching case
    /// would disturb nothing, and the test would fail because the pin stays put.
    /// </summary>
    public static TheoryData<string> Wakes => new()
    {
        "velocity set", "impulse added", "woken and pushed by a constant force", "teleported into the air",
        "floor switched off", "floor moved away", "pushed by a kinematic body", "hit by a ball",
    };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void A_sleeping_body_moves_at_the_next_step_whatever_wakes_it(string how)
    {
        var (rt, floor, pin) = QuietPin();
        var rb = pin.GetComponent<RigidBody>()!;
        var before = pin.Transform.Position;
        SceneObject? pusher = null;
        switch (how)
        {
            case "velocity set": rb.Velocity = new Vector3(0, 8, 0); break;
            case "impulse added": rb.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse); break;
            case "woken and pushed by a constant force": pin.AddComponent<ConstantForce>().Force = new Vector3(0, 60, 0); break;
            case "teleported into the air": pin.Transform.Position = before + new Vector3(0, 3, 0); before = pin.Transform.Position; break;
            case "floor switched off": floor.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "floor moved away": floor.Transform.Position += new Vector3(0, -30, 0); break;
            // The box spans x -2.5 to -1.5, clear of the pin at 0. Half a second lets the world
            // take it in before the loop below pushes it.
            case "pushed by a kinematic body": pusher = Pusher(rt, new Vector3(-2, DeckY + 0.75f, 0)); rt.Run(0.5f); break;
            case "hit by a ball":
                // The ball has 6 units to cover at 20 units a second, so it arrives after about
                // 0.3 s, inside the 0.5 s measured below.
                var ball = Ball(rt, new Vector3(-6, DeckY + BallRadius, 0));
                ball.GetComponent<RigidBody>()!.Velocity = new Vector3(20, 0, 0);
                break;
        }
        // The start point is taken after the disturbance, so the 3 units of the teleport do not
        // count: the pin has to fall to pass.
        before = pin.Transform.Position;
        float moved = 0f;
        for (int i = 0; i < 30; i++)
        {
            // 0.15 units a frame is 9 units a second; over 30 frames the box goes from x -2 to
            // 2.5, right through the pin's place.
            if (pusher != null) pusher.Transform.Position += new Vector3(0.15f, 0, 0);
            rt.Frame(1 / 60f);
            // The largest distance is kept, not the last one, so a pin that is thrown up and comes
            // back still counts as moved.
            moved = MathF.Max(moved, Vector3.Distance(before, pin.Transform.Position));
        }
        Assert.True(moved > 0.1f, $"{how}: the pin moved at most {moved:F3} units in 0.5 s");
    }

    sealed class Overlaps : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);
    }

    [Fact]
    public void Volumes_switched_on_or_moved_around_a_sleeping_body_report_it_while_the_world_is_quiet()
    {
        var (rt, _, pin) = QuietPin();
        var o = new SceneObject("volume");
        // At x 10 the box spans 9 to 11 and misses the pin at 0, so the log must stay empty until
        // the box is moved.
        o.Transform.Position = new Vector3(10, DeckY + 0.6f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 1.2f, 2); // around the pin's foot, clear of its marker
        o.GetComponent<BoxCollider>()!.IsTrigger = true;
        var heard = o.AddComponent<Overlaps>();
        rt.Add(o);
        rt.Run(0.5f);
        Assert.Empty(heard.Events);

        // Moved over the pin, away, and over it again, the pin sleeping all along.
        o.Transform.Position = new Vector3(0, DeckY + 0.6f, 0);
        rt.Run(0.5f);
        Assert.Equal(["enter pin"], heard.Events);
        o.Transform.Position = new Vector3(10, DeckY + 0.6f, 0);
        rt.Run(0.5f);
        Assert.Equal(["enter pin", "exit pin"], heard.Events);
        o.Transform.Position = new Vector3(0, DeckY + 0.6f, 0);
        rt.Run(1f);
        Assert.Equal(["enter pin", "exit pin", "enter pin"], heard.Events);
        // The reports must not come from waking the pin: it still sleeps after two enters and an
        // exit.
        Assert.True(pin.GetComponent<RigidBody>()!.IsSleeping);

        // Switched off and on again: no exit, a new enter.
        o.GetComponent<BoxCollider>()!.Enabled = false;
        // This run lets the world see the box switched off; without time between the two switches
        // there would be no change to notice.
        rt.Run(0.5f);
        o.GetComponent<BoxCollider>()!.Enabled = true;
        rt.Run(0.5f);
        Assert.Equal(["enter pin", "exit pin", "enter pin", "enter pin"], heard.Events);
    }

    // Frames until the next physics step has run.
    static void OneStep(Runtime rt)
    {
        // A frame may pass without a physics step, so frames are run until the physics clock
        // changes. Exact comparison works because the value is compared with its own earlier copy.
        // The loop has no limit, so it relies on that clock moving.
        double at = rt.Time.PhysicsNow;
        while (rt.Time.PhysicsNow == at) rt.Frame(1 / 60f);
    }

    [Fact]
    public void A_volume_moved_around_a_sleeping_body_is_heard_at_the_first_step_after_the_move()
    {
        var (rt, _, _) = QuietPin();
        var o = new SceneObject("volume");
        o.Transform.Position = new Vector3(10, DeckY + 0.6f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 1.2f, 2);
        o.GetComponent<BoxCollider>()!.IsTrigger = true;
        var heard = o.AddComponent<Overlaps>();
        rt.Add(o);
        rt.Run(1f); // quiet again: steps skipped
        long skipped = rt.Physics.QuietStepsSkipped;
        rt.Run(0.2f);
        // Proves that steps are being skipped just before the move, so the enter below has to
        // break into a quiet world.
        Assert.True(rt.Physics.QuietStepsSkipped > skipped);

        o.Transform.Position = new Vector3(0, DeckY + 0.6f, 0);
        OneStep(rt);
        Assert.Equal(["enter pin"], heard.Events);
        rt.Run(1f);
        o.Transform.Position = new Vector3(10, DeckY + 0.6f, 0);
        OneStep(rt);
        Assert.Equal(["enter pin", "exit pin"], heard.Events);
        // A further second must add nothing: the exit is reported once, not again at later steps.
        rt.Run(1f);
        Assert.Equal(["enter pin", "exit pin"], heard.Events);
    }
}
