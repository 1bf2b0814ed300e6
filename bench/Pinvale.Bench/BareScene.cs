/*
 * Builds pins, a ball and a floor from the Setup values directly as Jitter2 bodies. The
 * constructor makes the whole scene, Throw launches the ball, Step advances 0.02 s and Fallen
 * counts tipped pins. The substep count given at construction sets both the step length and the
 * damping, so the two must agree.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pinvale.Bench;

/// <summary>The same bodies and settings made straight in Jitter2, stepped bare: the floor of what the layer can cost.</summary>
sealed class BareScene
{
    public readonly World World;
    public readonly List<RigidBody> Pins = new();
    public readonly RigidBody Ball;
    readonly int substeps;

    public BareScene(Vector3[] spots, int substeps)
    {
        this.substeps = substeps;
        World = new World { Gravity = new JVector(0, -54.5f, 0), SubstepCount = 1, SolverIterations = (8, 4), SolveMode = SolveMode.Deterministic };

        // Bodies in the order the layer makes them: rigid bodies as they are added, static colliders at the first step.
        float h = 0.02f / substeps;
        var hullPoints = Setup.PinHull.Select(J).ToArray();
        foreach (var spot in spots)
        {
            var pin = World.CreateRigidBody();
            // Jitter2 turns a body about its origin, so the hull is lowered by the centre of mass
            // height and the body raised by the same amount; a hull point at y = 0 still lands on
            // the spot.
            pin.AddShape(new TransformedShape(new PointCloudShape(hullPoints), J(new Vector3(0, -Setup.PinComHeight, 0))));
            pin.SetMassInertia(Setup.PinMass);
            pin.Position = J(spot + new Vector3(0, Setup.PinComHeight, 0));
            pin.Friction = Setup.Friction;
            pin.Restitution = Setup.PinBounciness;
            // The share of spin lost per substep, so the loss over a second is the same for any
            // substep count.
            pin.Damping = (0, 1 - MathF.Exp(-Setup.PinAngularDrag * h));
            Pins.Add(pin);
        }

        Ball = World.CreateRigidBody();
        Ball.AddShape(new SphereShape(Setup.BallRadius));
        Ball.SetMassInertia(Setup.BallMass);
        Ball.Position = J(Setup.BallStart);
        Ball.Friction = Setup.Friction;
        Ball.Damping = (0, 0);
        Ball.EnableCcd = true;

        var floor = World.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Friction = Setup.Friction;
        floor.AddShape(new BoxShape(J(Setup.FloorSize)), MassInertiaUpdateMode.Preserve);
        floor.Position = J(Setup.FloorCentre);
    }

    public void Throw(float x, float speed)
    {
        Ball.Position = J(Setup.BallStart with { X = x });
        Ball.Velocity = new JVector(0, 0, speed);
        // Spin of speed / radius about +x is rolling without slipping.
        Ball.AngularVelocity = new JVector(speed / Setup.BallRadius, 0, 0);
    }

    public void Step()
    {
        float h = 0.02f / substeps;
        for (int i = 0; i < substeps; i++) World.Step(h, multiThread: false);
    }

    public int Fallen() => Pins.Count(p =>
    {
        // The y of the turned up axis is the cosine of the tilt: 30° gives 0.87 and stands, 60°
        // gives 0.5 and counts.
        var up = JVector.Transform(JVector.UnitY, p.Orientation);
        return up.Y < MathF.Cos(MathF.PI / 4);
    });

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}
