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

    /// <summary>Brings the Jitter world up to date with the components. Stepping also drives the kinematic bodies.</summary>
    void Sync(float dt, bool stepping)
    {
        foreach (var cs in removedColliders) Detach(cs);
        removedColliders.Clear();

        foreach (var cs in colliders) Resolve(cs);

        foreach (var b in bodies) ApplySettings(b, dt / substeps);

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
            var t = cs.C.Transform;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if (p != cs.StaticPosition || q != cs.StaticRotation)
            {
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
        Vector3 scale = t.LossyScale;
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        if (owner != null && cs.C.SceneObject != owner.Rb.SceneObject)
        {
            var bt = owner.Rb.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            relPos = Vector3.Transform(t.Position - bt.Position, inv);
            relRot = Quaternion.Normalize(inv * t.Rotation);
        }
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
        }
    }

    void ApplySettings(BodyState b, float h)
    {
        var rb = b.Rb;
        if (rb.IsKinematic != b.AppliedKinematic)
        {
            b.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.AppliedKinematic = rb.IsKinematic;
            // Triangle meshes only suit bodies that are not pushed: switching rebuilds them as hulls, or back.
            if (b.Colliders.Any(c => c.C is MeshCollider { Convex: false })) b.ShapesDirty = true;
            b.WrittenPosition = new Vector3(float.NaN);
            if (!rb.IsKinematic) b.J.SetActivationState(true);
        }
        if (rb.CenterOfMass != b.AppliedCom) b.ShapesDirty = true;
        if (b.ShapesDirty) BuildBody(b);
        else if (rb.Mass != b.AppliedMass || rb.FreezeRotation != b.AppliedFreeze) ApplyMass(b);
        if (b.J.AffectedByGravity != rb.UseGravity)
        {
            b.J.AffectedByGravity = rb.UseGravity;
            // Jitter prepares the next step's gravity at the end of the last one: redo it so the switch counts from this step.
            if (!b.Kinematic) b.J.Data.DeltaVelocity = rb.UseGravity ? (gravity * h).ToJ() : Jitter2.LinearMath.JVector.Zero;
        }
        if (b.J.EnableCcd != rb.ContinuousCollision) b.J.EnableCcd = rb.ContinuousCollision;
        var solid = b.Colliders.FirstOrDefault(c => !c.C.IsTrigger)?.C;
        if (solid != null)
        {
            if (b.J.Friction != solid.Friction) b.J.Friction = solid.Friction;
            if (b.J.Restitution != solid.Bounciness) b.J.Restitution = solid.Bounciness;
        }
    }

    /// <summary>Rebuilds a rigid body's shapes from its colliders, with its centre of mass and inertia.</summary>
    void BuildBody(BodyState b)
    {
        b.ShapesDirty = false;
        foreach (var s in b.Shapes) shapeOwners.Remove(s);
        b.Shapes.Clear();
        b.J.ClearShapes(MassInertiaUpdateMode.Preserve);

        var sources = new List<(ColliderState Cs, ShapeSource Src, Vector3 Pos, Quaternion Rot)>();
        foreach (var cs in b.Colliders)
        {
            cs.Shapes.Clear();
            var src = Describe(cs, allowTriangles: b.Rb.IsKinematic);
            if (src == null) continue;
            var rot = Quaternion.Normalize(cs.BuiltRelRotation * src.Rotation);
            var pos = cs.BuiltRelPosition + Vector3.Transform(src.Offset, cs.BuiltRelRotation);
            sources.Add((cs, src, pos, rot));
        }

        Vector3 com = Vector3.Zero;
        if (b.Rb.CenterOfMass is { } given) com = given * b.Rb.Transform.LossyScale;
        else
        {
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            foreach (var (cs, src, pos, rot) in sources)
            {
                if (cs.C.IsTrigger || src.Convex == null) continue;
                src.Convex.CalculateMassInertia(out _, out var c, out var m);
                total += m;
                sum += m * (pos + Vector3.Transform(c.ToV(), rot));
            }
            if (total > 0f) com = sum / total;
        }
        b.Com = com;
        b.AppliedCom = b.Rb.CenterOfMass;

        float unitMass = 0f;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var (cs, src, pos, rot) in sources)
        {
            foreach (var shape in MakeShapes(cs, src, pos - com, rot))
            {
                b.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
                b.Shapes.Add(shape);
                cs.Shapes.Add(shape);
                shapeOwners[shape] = cs;
                cs.Fresh = true;
                if (!cs.C.IsTrigger && shape is not TriangleShape)
                {
                    shape.CalculateMassInertia(out var i, out _, out var m);
                    unitMass += m;
                    inertia = inertia + i;
                }
            }
        }
        if (unitMass > 0f)
        {
            b.UnitMass = unitMass;
            b.UnitInertia = new Matrix4x4(inertia.M11, inertia.M12, inertia.M13, 0, inertia.M12, inertia.M22, inertia.M23, 0, inertia.M13, inertia.M23, inertia.M33, 0, 0, 0, 0, 1);
        }
        else
        {
            // No solid shape: inertia of a unit-density ball of radius 0.5.
            b.UnitMass = 1f;
            b.UnitInertia = Matrix4x4.CreateScale(0.1f);
        }
        ApplyMass(b);
        PlaceBody(b);
    }

    void ApplyMass(BodyState b)
    {
        var rb = b.Rb;
        float k = rb.Mass / b.UnitMass;
        var i = b.UnitInertia;
        var inertia = new JSymmetricMatrix(i.M11 * k, i.M12 * k, i.M13 * k, i.M22 * k, i.M23 * k, i.M33 * k);
        try { b.J.SetMassInertia(inertia, rb.Mass); }
        catch (ArgumentException)
        {
            // A flat or degenerate shape: fall back to a ball's inertia so the body still moves sensibly.
            float ball = 0.1f * rb.Mass;
            b.J.SetMassInertia(new JSymmetricMatrix(ball, 0, 0, ball, 0, ball), rb.Mass);
            i = Matrix4x4.CreateScale(0.1f);
            k = rb.Mass;
        }
        var scaled = new Matrix4x4(i.M11 * k, i.M12 * k, i.M13 * k, 0, i.M21 * k, i.M22 * k, i.M23 * k, 0, i.M31 * k, i.M32 * k, i.M33 * k, 0, 0, 0, 0, 1);
        b.InverseInertia = rb.FreezeRotation || !Matrix4x4.Invert(scaled, out var inv) ? new Matrix4x4() : inv;
        b.J.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        b.AppliedMass = rb.Mass;
        b.AppliedFreeze = rb.FreezeRotation;
    }

    /// <summary>A static collider's own body at its object's pose.</summary>
    void BuildStatic(ColliderState cs)
    {
        cs.Built = true;
        cs.Fresh = true;
        var src = Describe(cs, allowTriangles: true);
        if (src == null) return;
        var shapes = MakeShapes(cs, src, src.Offset, src.Rotation);
        if (shapes.Count == 0) return;
        var t = cs.C.Transform;
        var j = world.CreateRigidBody();
        j.Tag = cs;
        j.MotionType = MotionType.Static;
        j.Friction = cs.C.Friction;
        j.Restitution = cs.C.Bounciness;
        foreach (var shape in shapes)
        {
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            cs.Shapes.Add(shape);
            shapeOwners[shape] = cs;
        }
        cs.StaticPosition = t.Position;
        cs.StaticRotation = t.Rotation;
        j.Position = cs.StaticPosition.ToJ();
        j.Orientation = cs.StaticRotation.ToJ();
        cs.Static = j;
    }

    ShapeSource? Describe(ColliderState cs, bool allowTriangles)
    {
        var src = cs.C is MeshCollider { Convex: false } mesh && !allowTriangles
            ? mesh.Describe(cs.BuiltScale, asHull: true)
            : cs.C.Describe(cs.BuiltScale);
        if (src is { Error: null }) { cs.LastError = null; return src; }
        string error = src?.Error ?? "no shape";
        if (cs.LastError != error)
        {
            cs.LastError = error;
            cs.C.Runtime?.Log.Error($"{cs.C.GetType().Name} on '{cs.C.SceneObject.Transform.Path}' has no shape: {error}.");
        }
        return null;
    }

    /// <summary>The Jitter shapes of a source posed in its body's frame; none (logged) when Jitter refuses the geometry.</summary>
    static List<RigidBodyShape> MakeShapes(ColliderState cs, ShapeSource src, Vector3 pos, Quaternion rot)
    {
        var shapes = new List<RigidBodyShape>();
        try
        {
            if (src.Convex != null)
            {
                bool plain = pos.LengthSquared() < 1e-14f && JitterMath.Near(rot, Quaternion.Identity, 1e-7f);
                shapes.Add(plain ? src.Convex : new TransformedShape(src.Convex, pos.ToJ(), rot.ToJMatrix()));
                return shapes;
            }
            var verts = new JVector[src.Vertices!.Length];
            for (int i = 0; i < verts.Length; i++) verts[i] = (pos + Vector3.Transform(src.Vertices[i], rot)).ToJ();
            var mesh = new TriangleMesh(verts, src.Triangles!, true);
            for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleShape(mesh, i));
            if (shapes.Count == 0) throw new ArgumentException("none of the mesh's triangles has an area");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            shapes.Clear();
            cs.C.Runtime?.Log.Error($"{cs.C.GetType().Name} on '{cs.C.SceneObject.Transform.Path}' has no shape: {e.Message}");
        }
        return shapes;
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
            if (b.Kinematic || !b.J.IsActive) continue;
            var t = b.Rb.Transform;
            Quaternion q = Quaternion.Normalize(b.J.Orientation.ToQ());
            t.Rotation = q;
            t.Position = b.J.Position.ToV() - Vector3.Transform(b.Com, q);
            b.WrittenPosition = t.Position;
            b.WrittenRotation = t.Rotation;
        }
    }
}
