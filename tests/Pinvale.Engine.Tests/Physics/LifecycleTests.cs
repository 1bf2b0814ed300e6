/*
 * Checks that the physics world follows the scene as objects are added, deactivated, destroyed,
 * cloned, reparented, scaled or carried through a scene load, and that colliders get the right
 * shapes. Tests change scene objects between calls to Run and look at the world after the next
 * one, through its body count, raycasts, resting heights or log entries. Resting heights work as
 * shape checks, because a ball or pin settles at the deck plus its own measure only if its
 * collider was built correctly. The mesh tests cover static, moving and invalid meshes, and the
 * last test covers a compound body rolling far from the origin.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

public class LifecycleTests
{
    [Fact]
    public void Destroying_or_deactivating_takes_a_collider_out_of_the_world_and_activating_brings_it_back()
    {
        var rt = NewRuntime();
        var floor = Floor(rt, new Vector3(10, 1, 10));
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
        rt.Run(0.5f);
        int bodies = rt.World().BodyCount;
        // The floor has no RigidBody, yet its collider counts as a body, so floor and ball make
        // two.
        Assert.Equal(2, bodies);

        floor.SetActive(false);
        rt.Run(0.3f);
        // Free fall at gravity 54.5 covers about 2.4 units in 0.3 s, well past the 1.1 needed to
        // get from resting height to this limit.
        Assert.True(ball.Transform.Position.Y < DeckY - 0.5f);
        Assert.Equal(1, rt.World().BodyCount);

        // By now the ball is below the deck and falling fast, so it is lifted and stopped before
        // the floor returns; otherwise it could never land on it.
        ball.Transform.Position = new Vector3(0, DeckY + 3, 0);
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        floor.SetActive(true);
        rt.Run(1.5f);
        Assert.InRange(ball.Transform.Position.Y, DeckY + BallRadius - 0.05f, DeckY + BallRadius + 0.05f);

        rt.Destroy(floor);
        rt.Destroy(ball);
        rt.Run(0.1f);
        Assert.Equal(0, rt.World().BodyCount);
    }

    [Fact]
    public void Clones_of_a_template_get_their_own_bodies_and_the_template_stays_out_of_the_world()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        // A null runtime means the pin is built but not added, so only its clones can enter the
        // world.
        var template = Pin(null, Vector3.Zero, "pin");
        var a = rt.Clone(template, new Vector3(-2, DeckY, 0), Quaternion.Identity);
        var b = rt.Clone(template, new Vector3(2, DeckY, 0), Quaternion.Identity);
        rt.Run(0.5f);
        // One floor and two clones. A pin's marker has a trigger collider of its own, but it
        // belongs to the pin's body and adds nothing to the count.
        Assert.Equal(3, rt.World().BodyCount);
        // The push runs along z while the clones stand 4 apart in x, so b can move only if the two
        // share a body.
        a.GetComponent<RigidBody>()!.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        rt.Run(0.5f);
        Assert.True(a.Transform.Position.Z > 0.3f);
        Assert.Equal(0f, b.Transform.Position.Z, 3);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void A_scene_load_starts_a_fresh_world_and_survivors_carry_on_in_it()
    {
        var rt = NewRuntime();
        rt.Scenes.Register("a", r => { Floor(r, new Vector3(10, 1, 10)); Ball(r, new Vector3(0, DeckY + 2, 0)); });
        rt.Scenes.Register("b", r => Floor(r, new Vector3(10, 1, 10)));
        rt.Scenes.LoadNow("a");
        // The keeper floats without gravity beyond the floor's edge, where nothing touches it, so
        // its slow drift should pass through the load unchanged.
        var keeper = Ball(rt, new Vector3(5, DeckY + BallRadius, 30), "keeper");
        keeper.SurvivesSceneLoad = true;
        var keeperBody = keeper.GetComponent<RigidBody>()!;
        keeperBody.UseGravity = false;
        keeperBody.Velocity = new Vector3(0, 0, 0.5f);
        rt.Run(0.5f);
        Assert.Equal(3, rt.World().BodyCount);

        rt.Scenes.Load("b");
        rt.Run(0.1f);
        // Scene b's floor and the keeper remain; the floor and ball of scene a are gone.
        Assert.Equal(2, rt.World().BodyCount);
        // The keeper has drifted about 0.3 along z by now, less than its 0.6 radius, so a ray down
        // at its starting spot still hits it.
        Assert.True(rt.World().Raycast(new Ray(new Vector3(5, 10, 30), -Vector3.UnitY), out var hit));
        Assert.Same(keeper, hit.SceneObject);
        Assert.Equal(0.5f, keeperBody.Velocity.Z, 3);
    }

    [Fact]
    public void A_child_collider_joins_its_parents_body_and_the_body_falls_as_one()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        var body = new SceneObject("dumbbell");
        body.Transform.Position = new Vector3(0, DeckY + 3, 0);
        var rb = body.AddComponent<RigidBody>();
        // The parent has no collider of its own; its body takes its shape from these two children,
        // set evenly about the centre so it lands level.
        foreach (float x in new[] { -1f, 1f })
        {
            var end = new SceneObject("end", body);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        rt.Add(body);
        rt.Run(2f);
        // The floor is one body and the whole dumbbell another; a body for each end would make
        // three.
        Assert.Equal(2, rt.World().BodyCount);
        Assert.InRange(body.Transform.Position.Y, DeckY + 0.45f, DeckY + 0.55f);
        Assert.True(MathF.Abs(body.Transform.Position.X) < 0.05f);
        Assert.Same(rb, body.Transform.GetChild(0).SceneObject.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_pin_picked_up_under_a_moving_object_goes_with_it_and_stands_again_when_dropped()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        var pin = Pin(rt, new Vector3(0, DeckY, 0));
        var rb = pin.GetComponent<RigidBody>()!;
        var setter = new SceneObject("setter");
        setter.Transform.Position = new Vector3(0, DeckY + 3, 0);
        rt.Add(setter);
        rt.Run(1f);

        // Made kinematic before it is parented, so gravity and contacts don't pull against the
        // setter while it carries the pin.
        rb.IsKinematic = true;
        // Keeping the world pose leaves the pin on the deck, 3 below the setter, and that offset
        // holds for the whole ride.
        pin.Transform.SetParent(setter.Transform, keepWorldPose: true);
        for (int i = 0; i < 30; i++)
        {
            setter.Transform.Position += new Vector3(0, 0.1f, 0.1f);
            rt.Run(1f / 60f);
        }
        Assert.InRange(pin.Transform.Position.Y, DeckY + 2.9f, DeckY + 3.1f);
        Assert.InRange(pin.Transform.Position.Z, 2.9f, 3.1f);
        // The transform alone could follow its parent, so the ray confirms that the collider in
        // the world moved too: 30 steps of 0.1 put it at z = 3.
        Assert.True(rt.World().Raycast(new Ray(new Vector3(0, 20, 3), -Vector3.UnitY), out var hit));
        Assert.Same(pin, hit.SceneObject);

        for (int i = 0; i < 30; i++)
        {
            setter.Transform.Position -= new Vector3(0, 0.1f, 0);
            rt.Run(1f / 60f);
        }
        // Detached with its pose kept, then made dynamic, so the pin starts simulating at the
        // deck, upright and free of the setter.
        pin.Transform.SetParent(null, keepWorldPose: true);
        rb.IsKinematic = false;
        rt.Run(2f);
        Assert.False(Fallen(pin));
        Assert.InRange(pin.Transform.Position.Y, DeckY - 0.02f, DeckY + 0.05f);
        Assert.InRange(pin.Transform.Position.Z, 2.9f, 3.1f);
    }

    [Fact]
    public void A_bigger_scale_makes_a_bigger_collider()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(10, 1, 10));
        var ball = Ball(rt, new Vector3(0, DeckY + 2, 0));
        ball.Transform.LocalScale = new Vector3(1.1f);
        rt.Run(2f);
        // Radius 0.6 × 1.1 = 0.66. An unscaled ball would rest at 0.60 above the deck, outside
        // this window.
        Assert.InRange(ball.Transform.Position.Y, DeckY + 0.66f - 0.03f, DeckY + 0.66f + 0.03f);
    }

    [Fact]
    public void A_collider_without_a_valid_shape_is_logged_and_the_world_goes_on()
    {
        var rt = NewRuntime();
        var o = new SceneObject("flat");
        // Zero height gives the box no volume, and the three mesh points below span only a flat
        // triangle, so neither collider can form a solid.
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Convex = true;
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        o.AddComponent<RigidBody>();
        rt.Add(o);
        rt.Run(0.5f);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("BoxCollider on 'flat' has no shape"));
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("MeshCollider on 'flat' has no shape"));
        // The body still falls without any shape, which shows that the failed colliders did not
        // stop the simulation.
        Assert.True(o.Transform.Position.Y < -1f);
    }
}

public class MeshColliderTests
{
    // A 10 × 10 square of two triangles at the deck, and a tetrahedron.
    static readonly Vector3[] Square = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)];
    /// <summary>
    /// Both triangles are wound so that (b − a) × (c − a) points up; for 0, 2, 1 it is (0, 100, 0).
    /// </summary>
    static readonly int[] SquareTriangles = [0, 2, 1, 0, 3, 2];

    [Fact]
    public void A_static_triangle_mesh_holds_a_ball_and_on_a_moving_body_the_mesh_acts_as_its_hull()
    {
        var rt = NewRuntime();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, DeckY, 0);
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.Vertices = Square;
        mesh.Triangles = SquareTriangles;
        rt.Add(ground);
        var ball = Ball(rt, new Vector3(0, DeckY + 2, 0));

        var slab = new SceneObject("slab");
        slab.Transform.Position = new Vector3(3, DeckY + 2, 0);
        slab.Transform.LocalScale = new Vector3(0.2f, 1, 0.2f);
        var sm = slab.AddComponent<MeshCollider>();
        // The extra point, used by no triangle, gives the hull some height; the square alone would
        // have no volume. At scale 0.2 the slab spans x 2 to 4, clear of the ball.
        sm.Vertices = [.. Square, new Vector3(0, 0.5f, 0)];
        sm.Triangles = SquareTriangles;
        slab.AddComponent<RigidBody>();
        rt.Add(slab);

        rt.Run(2f);
        Assert.InRange(ball.Transform.Position.Y, DeckY + BallRadius - 0.03f, DeckY + BallRadius + 0.03f);
        Assert.InRange(slab.Transform.Position.Y, DeckY - 0.03f, DeckY + 0.03f);   // rests on its flat face
        Assert.Empty(rt.Errors());
    }

    [Fact]
    public void Bad_meshes_are_logged_and_skipped()
    {
        var rt = NewRuntime();
        var o = new SceneObject("bad");
        // Three faults on one object, each expected in the log: an index past the last vertex, an
        // index count that isn't a multiple of three, and points on one line that enclose no area.
        var outside = o.AddComponent<MeshCollider>();
        outside.Vertices = Square;
        outside.Triangles = [0, 1, 7];
        var ragged = o.AddComponent<MeshCollider>();
        ragged.Vertices = Square;
        ragged.Triangles = [0, 1];
        var line = o.AddComponent<MeshCollider>();
        line.Vertices = [Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX];
        line.Triangles = [0, 1, 2];
        rt.Add(o);
        // Dropped right above the square's position: if a rejected mesh still held it, the ball
        // would rest near 0.6 instead of passing below 0.
        var ball = Ball(rt, new Vector3(0, 2, 0));
        rt.Run(0.5f);
        Assert.True(ball.Transform.Position.Y < 0);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("index 7 is outside its 4 vertices"));
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("not a non-zero multiple of three"));
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("none of the mesh's triangles has an area"));
    }
}

public class FarFromOriginTests
{
    [Fact]
    public void A_rolling_body_with_a_child_collider_far_down_the_lane_keeps_its_shapes()
    {
        var rt = NewRuntime();
        // Centred at z 150 and 200 long, the floor runs from 50 to 250, enough for the ball's roll
        // from 100 to about 192.
        Floor(rt, new Vector3(10, 1, 200), new Vector3(0, DeckY - 0.5f, 150));
        var ball = Ball(rt, new Vector3(0.3f, DeckY + BallRadius, 100));
        var grip = new SceneObject("grip", ball);
        grip.Transform.LocalPosition = new Vector3(0.1f, 0.3f, 0.2f);
        grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        var box = grip.AddComponent<BoxCollider>();
        // The box sits about 0.37 from the ball's centre with a half diagonal of 0.17, so it stays
        // inside the 0.6 radius as the ball turns.
        box.Size = new Vector3(0.2f);
        box.IsTrigger = true;
        var rb = ball.GetComponent<RigidBody>()!;
        rt.Run(0.1f);
        rb.Velocity = new Vector3(0, 0, 44);
        // Spin equals speed over radius, about 73 rad/s, so the ball rolls without slipping and
        // friction has no sliding to brake.
        rb.AngularVelocity = new Vector3(44 / BallRadius, 0, 0);
        rt.Run(0.1f);
        // Copied to an array so that the later comparison is with the shapes held now, not with
        // the live list; shapes replaced during the roll would make it fail.
        var shapes = rb.State!.Shapes.ToArray();
        rt.Run(2f);
        Assert.True(ball.Transform.Position.Z > 180f);
        Assert.Equal(shapes, rb.State!.Shapes);
    }
}
