/*
 * Checks which objects hear trigger enters and exits, and when none may be raised. Volume makes a
 * trigger box and FreeBall a ball without gravity, both with a TriggerLog, so a test places them,
 * runs the world and compares the logs on both sides. Timing follows from start position and
 * speed, since nothing else moves a free ball. Spy is used where the test needs the collider that
 * was passed and not just its name.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

public class TriggerTests
{
    static SceneObject Volume(Runtime rt, Vector3 center, Vector3 size, string name = "volume")
    {
        var o = new SceneObject(name) { Tag = "pcount" };
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<TriggerLog>();
        rt.Add(o);
        return o;
    }

    /// <summary>
    /// Without gravity the ball keeps its height and flies straight, or stays where it is put when
    /// the velocity is zero.
    /// </summary>
    static SceneObject FreeBall(Runtime rt, Vector3 at, Vector3 velocity)
    {
        var ball = Ball(rt, at);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        ball.AddComponent<TriggerLog>();
        return ball;
    }

    [Fact]
    public void A_ball_passing_through_a_volume_raises_one_enter_and_one_exit_on_both_sides()
    {
        var rt = NewRuntime();
        var volume = Volume(rt, new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var ball = FreeBall(rt, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        // The box spans z 4.5 to 5.5; at 10 units a second the ball is inside it around 0.5 s and
        // far beyond it by 1.2 s.
        rt.Run(1.2f);
        Assert.Equal(["enter ball", "exit ball"], volume.GetComponent<TriggerLog>()!.Events);
        Assert.Equal(["enter volume", "exit volume"], ball.GetComponent<TriggerLog>()!.Events);
    }

    [Fact]
    public void A_marker_on_a_child_is_heard_by_its_own_object_and_its_rigid_bodys_object_and_passes_itself()
    {
        var rt = NewRuntime();
        var volume = Volume(rt, new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var body = FreeBall(rt, new Vector3(0, 10, 0), new Vector3(0, 0, 10));   // the body itself stays above the volume
        var marker = new SceneObject("marker", body) { Tag = "pmarker" };
        // The body flies at y 10 and the marker hangs 10 below it at y 0, so just the marker
        // crosses the volume, whose box spans y -2 to 2.
        marker.Transform.LocalPosition = new Vector3(0, -10, 0);
        var sphere = marker.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        // Both colliders of the pair are now triggers, and the overlap must be reported all the
        // same.
        sphere.IsTrigger = true;
        marker.AddComponent<TriggerLog>();
        Collider? heard = null;
        volume.AddComponent<Spy>().OnEnter = c => heard = c;
        rt.Run(1.2f);
        Assert.Equal(["enter marker", "exit marker"], volume.GetComponent<TriggerLog>()!.Events);
        Assert.Equal(["enter volume", "exit volume"], marker.GetComponent<TriggerLog>()!.Events);
        // The body's object hears the volume through its child's collider, once for the enter and
        // once for the exit.
        Assert.Equal(["enter volume", "exit volume"], body.GetComponent<TriggerLog>()!.Events);
        Assert.NotNull(heard);
        Assert.Equal("pmarker", heard!.SceneObject.Tag);
        Assert.Same(body, heard.SceneObject.Parent);
        // The volume gets the marker's own collider, and the ball's body can be reached from it.
        Assert.Same(body.GetComponent<RigidBody>(), heard.AttachedRigidBody);
    }

    [Fact]
    public void Enabling_inside_a_volume_raises_enter_and_disabling_or_destroying_raises_no_exit()
    {
        var rt = NewRuntime();
        var volume = Volume(rt, Vector3.Zero, new Vector3(4, 4, 4));
        var log = volume.GetComponent<TriggerLog>()!;
        var ball = FreeBall(rt, Vector3.Zero, Vector3.Zero);
        var collider = ball.GetComponent<SphereCollider>()!;
        rt.Run(0.1f);
        Assert.Equal(["enter ball"], log.Events);

        // The ball lies still in the middle of the volume, so from here the log can change only
        // through switching. Going off adds no exit; coming back adds a second enter.
        collider.Enabled = false;
        rt.Run(0.1f);
        Assert.Equal(["enter ball"], log.Events);

        collider.Enabled = true;
        rt.Run(0.1f);
        Assert.Equal(["enter ball", "enter ball"], log.Events);

        // Switching the whole object counts like switching its collider: one more enter, no exit.
        ball.SetActive(false);
        rt.Run(0.1f);
        ball.SetActive(true);
        rt.Run(0.1f);
        Assert.Equal(["enter ball", "enter ball", "enter ball"], log.Events);

        rt.Destroy(ball);
        rt.Run(0.1f);
        Assert.Equal(["enter ball", "enter ball", "enter ball"], log.Events);
    }

    [Fact]
    public void A_sleeping_pin_still_reports_a_volume_switched_on_around_it()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(10, 1, 10));
        var pin = Pin(rt, new Vector3(0, DeckY, 0));
        // The box reaches from the deck to 2 units above it, high enough to hold the pin's marker
        // as well as its body.
        var volume = Volume(rt, new Vector3(0, DeckY + 1, 0), new Vector3(2, 2, 2));
        // Switched off before the first run, so the pin can fall asleep without having been
        // reported.
        volume.GetComponent<BoxCollider>()!.Enabled = false;
        rt.Run(3f);
        Assert.True(pin.GetComponent<RigidBody>()!.IsSleeping);
        volume.GetComponent<BoxCollider>()!.Enabled = true;
        rt.Run(0.1f);
        var log = volume.GetComponent<TriggerLog>()!;
        // The names are sorted because the order of the two enters within a step does not matter
        // here.
        Assert.Equal(["enter marker", "enter pin"], log.Events.Order());
        Assert.True(pin.GetComponent<RigidBody>()!.IsSleeping);
        rt.Run(2f);
        // Two more seconds of overlap with a sleeping pin must not repeat the enters.
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void Pairs_without_a_rigid_body_and_colliders_of_one_body_report_nothing()
    {
        var rt = NewRuntime();
        var volume = Volume(rt, Vector3.Zero, new Vector3(4, 4, 4));
        var wall = new SceneObject("wall");
        // The wall stands inside the volume, but neither has a rigid body, so the pair stays
        // silent.
        wall.AddComponent<BoxCollider>();
        rt.Add(wall);
        // At x 10 the ball is clear of the volume, which ends at x 2; what is left to test is its
        // overlap with its own child.
        var ball = FreeBall(rt, new Vector3(10, 0, 0), Vector3.Zero);
        var inner = new SceneObject("inner", ball);
        inner.AddComponent<SphereCollider>().IsTrigger = true;
        inner.AddComponent<TriggerLog>();
        rt.Run(0.5f);
        Assert.Empty(volume.GetComponent<TriggerLog>()!.Events);
        Assert.Empty(inner.GetComponent<TriggerLog>()!.Events);
        Assert.Empty(ball.GetComponent<TriggerLog>()!.Events);
    }

    [Fact]
    public void Triggers_do_not_collide()
    {
        var rt = NewRuntime();
        var floor = Floor(rt, new Vector3(10, 1, 10));
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ball = Ball(rt, new Vector3(0, DeckY + 2, 0));
        rt.Run(1f);
        // A solid floor would hold the ball above DeckY. It has to drop more than 4 units within
        // the second, which it can do only by passing through.
        Assert.True(ball.Transform.Position.Y < DeckY - 2);
    }

    /// <summary>
    /// Hands each entering collider to OnEnter; with no handler set, the call does nothing.
    /// </summary>
    class Spy : Behaviour
    {
        public Action<Collider>? OnEnter;
        protected internal override void OnTriggerEnter(Collider other) => OnEnter?.Invoke(other);
    }
}
