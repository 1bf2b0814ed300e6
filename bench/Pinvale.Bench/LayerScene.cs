/*
 * Builds floor, pins and ball as scene objects in a Runtime and steps only its physics world. The
 * constructor adds everything; then Throw sets the ball rolling, Step advances one fixed step and
 * Fallen counts the pins tilted past 45°. With markers on, a trigger box over the deck also
 * reports pin markers that enter it, and Counter adds them to MarkerEntries.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Bench;

/// <summary>The set-up built from the engine's scene objects and stepped through the physics layer.</summary>
sealed class LayerScene
{
    public readonly Runtime Runtime = new();
    public readonly PhysicsWorld World;
    public readonly List<SceneObject> Pins = new();
    public readonly SceneObject Ball;
    /// <summary>
    /// Counts entries, not pins, as no marker is remembered; stays 0 when the scene is built
    /// without markers.
    /// </summary>
    public int MarkerEntries;

    public LayerScene(Vector3[] spots, bool markers)
    {
        World = Runtime.Physics;
        var floor = new SceneObject("floor");
        floor.Transform.Position = Setup.FloorCentre;
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = Setup.FloorSize;
        fc.Friction = Setup.Friction;
        Runtime.Add(floor);

        if (markers)
        {
            var counter = new SceneObject("counter");
            // Raised by half its height, so the box spans DeckY to DeckY + 0.95; along z it runs
            // from HeadZ - 7 to HeadZ + 23.
            counter.Transform.Position = new Vector3(0, Setup.DeckY + 0.95f / 2, Setup.HeadZ + 8);
            var box = counter.AddComponent<BoxCollider>();
            box.Size = new Vector3(12, 0.95f, 30);
            box.IsTrigger = true;
            counter.AddComponent<Counter>().Scene = this;
            Runtime.Add(counter);
        }

        foreach (var spot in spots)
        {
            var pin = new SceneObject("pin") { Tag = "Pin" };
            pin.Transform.Position = spot;
            var hull = pin.AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.Vertices = Setup.PinHull;
            hull.Friction = Setup.Friction;
            hull.Bounciness = Setup.PinBounciness;
            var rb = pin.AddComponent<RigidBody>();
            rb.Mass = Setup.PinMass;
            rb.AngularDrag = Setup.PinAngularDrag;
            // Given in the pin's own space, so the hull and the position need no shift.
            rb.CenterOfMass = new Vector3(0, Setup.PinComHeight, 0);
            if (markers)
            {
                var marker = new SceneObject("marker", pin) { Tag = "pmarker" };
                // The marker's underside is 1.62 - 0.21 = 1.41 above the pin's origin. For an
                // upright pin with its origin at deck height that clears the 0.95 high counter
                // box, so the marker enters only once the pin tips or drops.
                marker.Transform.LocalPosition = new Vector3(0, 1.62f, 0);
                var mb = marker.AddComponent<BoxCollider>();
                mb.Size = new Vector3(0.42f);
                mb.IsTrigger = true;
            }
            Runtime.Add(pin);
            Pins.Add(pin);
        }

        Ball = new SceneObject("ball") { Tag = "Ball" };
        Ball.Transform.Position = Setup.BallStart;
        var sphere = Ball.AddComponent<SphereCollider>();
        sphere.Radius = Setup.BallRadius;
        sphere.Friction = Setup.Friction;
        var brb = Ball.AddComponent<RigidBody>();
        brb.Mass = Setup.BallMass;
        brb.AngularDrag = 0;
        brb.ContinuousCollision = true;
        Runtime.Add(Ball);
    }

    /// <summary>Rolls the ball along +z at <paramref name="speed"/>, <paramref name="x"/> across the lane.</summary>
    public void Throw(float x, float speed)
    {
        Ball.Transform.Position = Setup.BallStart with { X = x };
        var rb = Ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, speed);
        // Matches the forward speed at the ball's surface, so it starts rolling without sliding.
        rb.AngularVelocity = new Vector3(speed / Setup.BallRadius, 0, 0);
    }

    public void Step() => World.Step(Time.FixedDelta);

    public int Fallen() => Pins.Count(p => Vector3.Dot(p.Transform.Up, Vector3.UnitY) < MathF.Cos(MathF.PI / 4));

    sealed class Counter : Behaviour
    {
        public LayerScene? Scene;
        protected override void OnTriggerEnter(Collider other)
        {
            // The box meets pins and the ball as well; the tag lets only markers count.
            if (other.SceneObject.Tag == "pmarker" && Scene != null) Scene.MarkerEntries++;
        }
    }
}
