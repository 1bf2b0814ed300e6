using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    // A kinematic body that would have to move further than this in one step is put there instead of swept.
    const float KinematicTeleportDistance = 5f;
    const float KinematicTeleportAngle = 1.5f;
    const float PoseTolerance = 1e-5f;

    /// <summary>
    /// Brings the Jitter world up to date with the components. Stepping also drives the kinematic bodies.
    /// <paramref name="stepLength"/> is the length of the last Jitter step, which a body's gravity is prepared for.
    /// </summary>
    void Sync(float dt, float stepLength, bool stepping)
    {
        foreach (var cs in removedColliders) Detach(cs);
        removedColliders.Clear();

        foreach (var cs in colliders) Resolve(cs);

        foreach (var b in bodies) ApplySettings(b, stepLength);

        foreach (var cs in colliders)
            if (cs.Owner == null && !cs.Built) BuildStatic(cs);

        foreach (var b in bodies)
        {
            if (b.Kinematic)
            {
                if (stepping) DriveKinematic(b, dt);
            }
            else if (b.Rb.Transform.Position != b.WrittenPosition || b.Rb.Transform.Rotation != b.WrittenRotation) PlaceBody(b);
        }

        foreach (var cs in colliders)
        {
            if (cs.Static == null) continue;
            if (cs.Static.Friction != cs.C.Friction || cs.Static.Restitution != cs.C.Bounciness || cs.AppliedCombine != cs.C.FrictionCombine)
            {
                cs.Static.Friction = cs.C.Friction;
                cs.Static.Restitution = cs.C.Bounciness;
                cs.AppliedCombine = cs.C.FrictionCombine;
                ForgetContacts(cs.Static);
            }
            var t = cs.C.Transform;
            // Most static colliders never move: their pose is read again only when the transform's changed.
            long stamp = t.WorldStamp;
            if (stamp == cs.StaticStamp) continue;
            cs.StaticStamp = stamp;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if (p != cs.StaticPosition || q != cs.StaticRotation)
            {
                worldChanged = true;
                cs.Static.Position = p.ToJ();
                cs.Fresh = true;
                cs.Static.Orientation = q.ToJ();
                cs.StaticPosition = p;
                cs.StaticRotation = q;
            }
        }
    }

    /// <summary>Finds the body a collider belongs to now and notes whether its shape must be rebuilt.</summary>
    void Resolve(ColliderState cs)
    {
        var rb = cs.C.AttachedRigidBody;
        var owner = rb?.State != null && rb.World == this ? rb.State : null;
        if (owner != cs.Owner)
        {
            Detach(cs);
            cs.Owner = owner;
            owner?.Colliders.Add(cs);
        }
        var t = cs.C.Transform;
        // Nothing about its pose changed since it was last resolved: neither did its shape's scale or place.
        long stamp = t.WorldStamp;
        if (cs.Built && stamp == cs.ResolvedStamp && cs.BuiltVersion == cs.C.Version && cs.BuiltTrigger == cs.C.IsTrigger) return;
        cs.ResolvedStamp = stamp;
        Vector3 scale = t.LossyScale;
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        if (owner != null && cs.C.SceneObject != owner.Rb.SceneObject)
            (relPos, relRot) = RelativePose(t, owner.Rb.Transform);
        bool same = cs.Built && cs.BuiltVersion == cs.C.Version && cs.BuiltTrigger == cs.C.IsTrigger
            && JitterMath.Near(scale, cs.BuiltScale, PoseTolerance)
            && JitterMath.Near(relPos, cs.BuiltRelPosition, PoseTolerance) && JitterMath.Near(relRot, cs.BuiltRelRotation, PoseTolerance);
        if (same) return;
        cs.BuiltVersion = cs.C.Version;
        cs.BuiltTrigger = cs.C.IsTrigger;
        cs.BuiltScale = scale;
        cs.BuiltRelPosition = relPos;
        cs.BuiltRelRotation = relRot;
        if (owner != null)
        {
            owner.ShapesDirty = true;
            cs.Built = true;
        }
        else
        {
            RemoveStatic(cs);
            cs.Built = false;
        }
    }

    /// <summary>
    /// The pose of <paramref name="t"/> in the axes of its ancestor <paramref name="body"/>, in world units. Built from the
    /// local transforms in between, not by subtracting world positions, so it stays exact far from the origin (the deck
    /// is 180 units out, where world positions carry errors of 1e-5) and a moving body's child colliders are not rebuilt.
    /// </summary>
    static (Vector3 Position, Quaternion Rotation) RelativePose(Transform t, Transform body)
    {
        Vector3 p = Vector3.Zero;
        Quaternion q = Quaternion.Identity;
        for (var x = t; x != null && x != body; x = x.Parent)
        {
            p = x.LocalPosition + Vector3.Transform(x.LocalScale * p, x.LocalRotation);
            q = x.LocalRotation * q;
        }
        return (p * body.LossyScale, Quaternion.Normalize(q));
    }

    /// <summary>Takes a collider out of its body (or removes its static body).</summary>
    void Detach(ColliderState cs)
    {
        if (cs.Owner != null)
        {
            cs.Owner.Colliders.Remove(cs);
            cs.Owner.ShapesDirty = true;
            foreach (var s in cs.Shapes) shapeOwners.Remove(s);
            cs.Shapes.Clear();
            cs.Owner = null;
        }
        RemoveStatic(cs);
        cs.Built = false;
    }

    void RemoveStatic(ColliderState cs)
    {
        foreach (var s in cs.Shapes) shapeOwners.Remove(s);
        cs.Shapes.Clear();
        if (cs.Static != null)
        {
            world.Remove(cs.Static);
            cs.Static = null;
            worldChanged = true;
        }
    }

    void ApplySettings(BodyState b, float h)
    {
        var rb = b.Rb;
        if (rb.IsKinematic != b.AppliedKinematic)
        {
            worldChanged = true;
            b.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.AppliedKinematic = rb.IsKinematic;
            // Triangle meshes only suit bodies that are not pushed: switching rebuilds them as hulls, or back.
            if (b.Colliders.Any(c => c.C is MeshCollider { Convex: false })) b.ShapesDirty = true;
            b.WrittenPosition = new Vector3(float.NaN);
            if (!rb.IsKinematic)
            {
                // A body its transform moved has no motion of its own: it starts from rest unless the game gave it some.
                b.J.Velocity = (b.PendingVelocity ?? Vector3.Zero).ToJ();
                b.J.AngularVelocity = (b.PendingAngularVelocity ?? Vector3.Zero).ToJ();
                b.J.SetActivationState(true);
            }
            b.PendingVelocity = b.PendingAngularVelocity = null;
        }
        if (rb.CenterOfMass != b.AppliedCom) b.ShapesDirty = true;
        if (b.ShapesDirty) BuildBody(b);
        else if (rb.Mass != b.AppliedMass || rb.FreezeRotation != b.AppliedFreeze) ApplyMass(b);
        if (b.J.AffectedByGravity != rb.UseGravity)
        {
            b.J.AffectedByGravity = rb.UseGravity;
            worldChanged = true;
            // Jitter prepares the next step's gravity at the end of the last one: redo it so the switch counts from this step.
            if (!b.Kinematic) b.J.Data.DeltaVelocity = rb.UseGravity ? (gravity * h).ToJ() : Jitter2.LinearMath.JVector.Zero;
        }
        if (b.J.EnableCcd != rb.ContinuousCollision)
        {
            b.J.EnableCcd = rb.ContinuousCollision;
            worldChanged = true;
        }
        Collider? solid = null;
        foreach (var c in b.Colliders)
            if (!c.C.IsTrigger) { solid = c.C; break; }
        if (solid != null)
        {
            if (b.J.Friction != solid.Friction || b.J.Restitution != solid.Bounciness || b.AppliedCombine != solid.FrictionCombine)
            {
                b.J.Friction = solid.Friction;
                b.J.Restitution = solid.Bounciness;
                b.AppliedCombine = solid.FrictionCombine;
                ForgetContacts(b.J);
            }
        }
    }

    /// <summary>Drops a body's contacts: Jitter keeps the friction and bounciness a contact was made with while it lasts.</summary>
    void ForgetContacts(Jitter2.Dynamics.RigidBody j)
    {
        worldChanged = true;
        foreach (var arbiter in j.Contacts.ToArray()) world.Remove(arbiter);
    }

    /// <summary>Puts a body's Jitter pose where its transform is (creation, teleports, shape changes).</summary>
    void PlaceBody(BodyState b)
    {
        var t = b.Rb.Transform;
        Quaternion q = t.Rotation;
        Vector3 p = t.Position;
        b.J.Orientation = q.ToJ();
        b.J.Position = (p + Vector3.Transform(b.Com, q)).ToJ();
        b.WrittenPosition = p;
        b.WrittenRotation = q;
        b.Teleported = true;
    }

    /// <summary>Sets a kinematic body's velocities so the next step carries it to its transform's pose.</summary>
    void DriveKinematic(BodyState b, float dt)
    {
        var t = b.Rb.Transform;
        Quaternion target = Quaternion.Normalize(t.Rotation);
        Vector3 targetPos = t.Position + Vector3.Transform(b.Com, target);
        Vector3 cur = b.J.Position.ToV();
        Quaternion curRot = b.J.Orientation.ToQ();
        Vector3 d = targetPos - cur;
        var dq = Quaternion.Normalize(target * Quaternion.Conjugate(curRot));
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (d.Length() > KinematicTeleportDistance || angle > KinematicTeleportAngle)
        {
            b.J.Velocity = JVector.Zero;
            b.J.AngularVelocity = JVector.Zero;
            PlaceBody(b);
            return;
        }
        Vector3 v = d.LengthSquared() < PoseTolerance * PoseTolerance ? Vector3.Zero : d / dt;
        Vector3 w = Vector3.Zero;
        if (angle > PoseTolerance)
        {
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            if (len > 1e-9f) w = axis / len * (angle / dt);
        }
        b.J.Velocity = v.ToJ();
        b.J.AngularVelocity = w.ToJ();
    }

    /// <summary>Writes the awake dynamic bodies' poses to their transforms.</summary>
    void WritePoses()
    {
        foreach (var b in bodies)
        {
            // A body that fell asleep during this step still moved in it.
            if (b.Kinematic || !(b.J.IsActive || b.ActiveAtStart)) continue;
            var t = b.Rb.Transform;
            Quaternion q = Quaternion.Normalize(b.J.Orientation.ToQ());
            t.Rotation = q;
            t.Position = b.J.Position.ToV() - Vector3.Transform(b.Com, q);
            b.WrittenPosition = t.Position;
            b.WrittenRotation = t.Rotation;
        }
    }
}
