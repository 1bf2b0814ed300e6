/*
 * Turns the pushes queued on rigid bodies into velocity changes on their Jitter bodies.
 * GatherForces adds the constant forces to the queues, then drains each queue into one shared
 * list, which is valid until the next gather. ApplyForces adds that list to the velocities for a
 * step of a given length, with the instant parts only when told it is the first.
 */
using System.Numerics;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>What one step does to a body's velocities: changes at once, and accelerations over the step.</summary>
    struct BodyForces
    {
        public BodyState Body;
        public Vector3 DeltaV, DeltaW, LinearAcceleration, AngularAcceleration;
    }

    readonly List<BodyForces> forceBuffer = new();

    /// <summary>Collects and clears the forces added since the last step, plus the constant forces.</summary>
    void GatherForces(out List<BodyForces> forces)
    {
        foreach (var f in constantForces)
        {
            // Looked up afresh at each gather, so a change of parent is followed without any
            // bookkeeping.
            var rb = NearestBody(f.SceneObject);
            if (rb == null) continue;
            var q = rb.Transform.Rotation;
            rb.AddForce(f.Force + Vector3.Transform(f.RelativeForce, q));
            rb.AddTorque(f.Torque + Vector3.Transform(f.RelativeTorque, q));
        }
        forces = forceBuffer;
        forces.Clear();
        foreach (var b in bodies)
        {
            var rb = b.Rb;
            // The queue is emptied here too, or pushes on a kinematic body would pile up and burst
            // out once it turned dynamic.
            if (b.Kinematic) { rb.ClearPending(); continue; }
            var bf = new BodyForces
            {
                Body = b,
                DeltaV = rb.pendingVelocityChange,
                LinearAcceleration = rb.pendingForce / rb.Mass + rb.pendingAcceleration,
            };
            if (!rb.FreezeRotation)
            {
                bf.DeltaW = b.ApplyInverseInertia(rb.pendingAngularImpulse) + rb.pendingAngularVelocityChange;
                bf.AngularAcceleration = b.ApplyInverseInertia(rb.pendingTorque) + rb.pendingAngularAcceleration;
            }
            rb.ClearPending();
            // Leaving out untouched bodies matters: ApplyForces activates each body it finds in
            // the list.
            if (bf.DeltaV == Vector3.Zero && bf.DeltaW == Vector3.Zero && bf.LinearAcceleration == Vector3.Zero && bf.AngularAcceleration == Vector3.Zero) continue;
            forces.Add(bf);
        }
    }

    static RigidBody? NearestBody(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var components = x.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && rb.State != null) return rb;
        }
        return null;
    }

    void ApplyForces(List<BodyForces> forces, float h, bool first)
    {
        foreach (var f in forces)
        {
            var j = f.Body.J;
            if (f.Body.Kinematic || j.World == null) continue;
            var v = j.Velocity.ToV() + f.LinearAcceleration * h;
            var w = j.AngularVelocity.ToV() + f.AngularAcceleration * h;
            // Accelerations are spread over the calls, instant changes go in once. With DeltaV 2,
            // acceleration 10 and four calls of 0.005 s, the body gains 2 + 10 * 0.02 = 2.2.
            if (first)
            {
                v += f.DeltaV;
                w += f.DeltaW;
                j.SetActivationState(true);
            }
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
        }
    }

    /// <summary>Drag per second as Jitter's damping factor per step of <paramref name="h"/> seconds.</summary>
    static void ApplyDrag(BodyState b, float h)
    {
        var rb = b.Rb;
        if (rb.Drag == b.AppliedDrag && rb.AngularDrag == b.AppliedAngularDrag && h == b.AppliedDragStep) return;
        // Exponential, so the loss over a given time does not depend on how it is split: two steps
        // of h/2 keep the same share of speed as one of h.
        b.J.Damping = (1f - MathF.Exp(-rb.Drag * h), 1f - MathF.Exp(-rb.AngularDrag * h));
        b.AppliedDrag = rb.Drag;
        b.AppliedAngularDrag = rb.AngularDrag;
        b.AppliedDragStep = h;
    }
}
