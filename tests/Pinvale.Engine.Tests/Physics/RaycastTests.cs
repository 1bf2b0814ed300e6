/*
 * Checks what a ray hits in the physics world and how a pointer press reaches objects through such
 * a ray. The first test stacks a trigger veil, a ball and a floor under one downward ray and
 * changes the query's options to pick out a different one. The second points a camera at a ball,
 * scripts the pointer, and reads the PointerLog lists on the ball and on its child. Those lists
 * hold the calls in order, so a missing or repeated call shows.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_finds_the_nearest_collider_with_its_point_and_normal_and_respects_masks_triggers_and_range()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(10, 1, 10));
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
        // Layer 8 is bit 8 of a mask, so ~(1 << 8) further down leaves out the ball and lets the
        // ray go on to the floor.
        ball.Layer = 8;
        var veil = new SceneObject("veil");
        veil.Transform.Position = new Vector3(0, DeckY + 3, 0);
        var v = veil.AddComponent<BoxCollider>();
        v.Size = new Vector3(4, 0.1f, 4);
        v.IsTrigger = true;
        rt.Add(veil);
        var w = rt.World();
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);

        // Added this frame, not yet stepped: still found.
        Assert.True(w.Raycast(down, out var hit));
        Assert.Same(ball, hit.SceneObject);
        Assert.Same(ball.GetComponent<RigidBody>(), hit.RigidBody);
        Assert.Equal(DeckY + 2 * BallRadius, hit.Point.Y, 3);
        // The ray starts at y 10 and meets the top of the ball, one diameter above the deck, so
        // the distance is 10 less that height.
        Assert.Equal(10 - DeckY - 2 * BallRadius, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f);

        Assert.True(w.Raycast(down, out hit, hitTriggers: true));
        // The veil hangs above the ball, so it becomes the nearest hit once triggers count.
        Assert.Same(veil, hit.SceneObject);

        Assert.True(w.Raycast(down, out hit, layerMask: ~(1 << 8)));
        Assert.Equal("floor", hit.SceneObject.Name);
        Assert.Null(hit.RigidBody);

        // The top of the ball is more than 5 units below the start, so the shorter range ends in
        // empty space.
        Assert.False(w.Raycast(down, out _, maxDistance: 5f));
        Assert.False(w.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out _));
        // A NaN origin and a zero direction count as a miss; neither may throw.
        Assert.False(w.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitY), out _));
        Assert.False(w.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }

    [Fact]
    public void Pressing_the_pointer_on_an_object_tells_it_and_its_rigid_bodys_object_then_drags_until_release()
    {
        var rt = NewRuntime();
        var input = new ScriptedInputSource();
        rt.Input.Source = input;
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, DeckY + 3, -10);
        cam.Transform.LookAt(new Vector3(0, DeckY + BallRadius, 0));
        cam.AddComponent<Camera>();
        rt.Add(cam);
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
        var grip = new SceneObject("grip", ball);
        grip.AddComponent<SphereCollider>().Radius = BallRadius * 1.01f;   // a child collider of the body in front
        var onBall = ball.AddComponent<PointerLog>();
        var onGrip = grip.AddComponent<PointerLog>();
        // There is no floor here; a kinematic ball stays in front of the camera instead of
        // falling.
        ball.GetComponent<RigidBody>()!.IsKinematic = true;
        rt.Run(0.1f);

        var centre = rt.ScreenSize / 2;
        Assert.True(rt.Physics.RaycastFromScreen(cam.GetComponent<Camera>()!, centre, out var under));
        Assert.Same(grip, under.SceneObject);
        Assert.False(rt.Physics.RaycastFromScreen(cam.GetComponent<Camera>()!, new System.Numerics.Vector2(float.NaN, 0), out _));
        input.MovePointer(centre.X, centre.Y);
        input.SetPointerButton(0, true);
        // Three frames with the button held give one down and then two drags; the two frames after
        // release add nothing.
        rt.Run(3f / 60f);
        input.SetPointerButton(0, false);
        rt.Run(2f / 60f);
        Assert.Equal(["down", "drag", "drag"], onGrip.Events);
        // The ball hears the press through its rigid body, which owns the grip's collider, and
        // hears it once.
        Assert.Equal(["down", "drag", "drag"], onBall.Events);

        input.MovePointer(5, 5);   // the corner: nothing under it
        input.SetPointerButton(0, true);
        rt.Run(2f / 60f);
        // The count is still the 3 from the first press, so a press over nothing does not go to
        // the object pressed before.
        Assert.Equal(3, onBall.Events.Count);
    }

    class PointerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnPointerDown() => Events.Add("down");
        protected internal override void OnPointerDrag() => Events.Add("drag");
    }
}
