/*
 * Turns collider descriptions into Jitter shapes and gives the bodies that carry them their mass.
 * BuildBody gathers a rigid body's colliders, finds the centre of mass, places the shapes around
 * it and ends with ApplyMass and PlaceBody; BuildStatic gives a lone collider a static body. Both
 * go through Describe, then MakeShapes, and enter each shape in shapeOwners, through which queries
 * get from a shape back to its collider. A collider whose shape fails is logged and adds no
 * shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Rebuilds a rigid body's shapes from its colliders, with its centre of mass and inertia.</summary>
    void BuildBody(BodyState b)
    {
        b.ShapesDirty = false;
        worldChanged = true;
        // Must come before the list is cleared, or shapeOwners would keep entries for shapes that
        // are gone.
        foreach (var s in b.Shapes) shapeOwners.Remove(s);
        b.Shapes.Clear();
        b.J.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Two passes are needed: shapes are placed relative to the centre of mass, which is known
        // only once all sources are described.
        var sources = new List<(ColliderState Cs, ShapeSource Src, Vector3 Pos, Quaternion Rot)>();
        foreach (var cs in b.Colliders)
        {
            cs.Shapes.Clear();
            var src = Describe(cs, allowTriangles: b.Rb.IsKinematic);
            if (src == null) continue;
            // The right-hand rotation acts first: the source's own turn, then the collider's turn
            // relative to the body.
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
                // Triggers and triangle meshes carry no weight. The rest count by their
                // unit-density mass: masses 1 at x = 0 and 3 at x = 4 give a centre at 12 / 4 = 3.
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
            // Jitter takes a body's position as its centre of mass, so com becomes the shapes'
            // origin.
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
        // LeansOn casts each shape of a round body to SphereShape and relies on this test. A
        // sphere set off from the centre is wrapped in a TransformedShape and so fails it.
        b.Round = com == Vector3.Zero && b.Shapes.Count > 0 && b.Shapes.TrueForAll(s => s is SphereShape);
        if (unitMass > 0f)
        {
            b.UnitMass = unitMass;
            b.UnitInertia = new Matrix4x4(inertia.M11, inertia.M12, inertia.M13, 0, inertia.M12, inertia.M22, inertia.M23, 0, inertia.M13, inertia.M23, inertia.M33, 0, 0, 0, 0, 1);
        }
        else
        {
            // No solid shape: inertia of a unit-density ball of radius 0.5.
            b.UnitMass = 1f;
            // For mass 1, 2/5 * 0.5² = 0.1 about each axis.
            b.UnitInertia = Matrix4x4.CreateScale(0.1f);
        }
        ApplyMass(b);
        PlaceBody(b);
    }

    /// <summary>
    /// Scales the unit-density inertia to the body's mass, so a change of mass needs no new shapes:
    /// with UnitMass 4 and Mass 2, k is 0.5 and the inertia halves.
    /// </summary>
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
            // Replaced along with k so that the inverse below matches the inertia Jitter was just
            // given.
            i = Matrix4x4.CreateScale(0.1f);
            k = rb.Mass;
        }
        var scaled = new Matrix4x4(i.M11 * k, i.M12 * k, i.M13 * k, 0, i.M21 * k, i.M22 * k, i.M23 * k, 0, i.M31 * k, i.M32 * k, i.M33 * k, 0, 0, 0, 0, 1);
        // The zero matrix stands for a body that torque cannot turn, used when rotation is frozen
        // or the inertia has no inverse.
        b.InverseInertia = rb.FreezeRotation || !Matrix4x4.Invert(scaled, out var inv) ? new Matrix4x4() : inv;
        b.J.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        b.AppliedMass = rb.Mass;
        b.AppliedFreeze = rb.FreezeRotation;
        worldChanged = true;
    }

    /// <summary>A static collider's own body at its object's pose.</summary>
    void BuildStatic(ColliderState cs)
    {
        // Set before the early returns, so a collider without a usable shape also counts as built.
        cs.Built = true;
        cs.Fresh = true;
        worldChanged = true;
        var src = Describe(cs, allowTriangles: true);
        if (src == null) return;
        var shapes = MakeShapes(cs, src, src.Offset, src.Rotation);
        if (shapes.Count == 0) return;
        var t = cs.C.Transform;
        // Created only once there are shapes, so a failed collider leaves no empty body in the
        // world.
        var j = world.CreateRigidBody();
        j.BeginCollide += CombineFriction;
        // Combine reads the tag to find this surface's friction rule when a contact begins.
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

    /// <summary>
    /// Returns null when there is no valid shape. The same error is logged once in a row; a success
    /// resets LastError, so a later failure is reported again.
    /// </summary>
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
                // An offset under 1e-7 units with no turn uses the shape itself, which spares a
                // wrapper and keeps its type visible to the Round test.
                bool plain = pos.LengthSquared() < 1e-14f && JitterMath.Near(rot, Quaternion.Identity, 1e-7f);
                shapes.Add(plain ? src.Convex : new TransformedShape(src.Convex, pos.ToJ(), rot.ToJMatrix()));
                return shapes;
            }
            var verts = new JVector[src.Vertices!.Length];
            // The pose is worked into the vertices, as triangle shapes get no TransformedShape
            // around them.
            for (int i = 0; i < verts.Length; i++) verts[i] = (pos + Vector3.Transform(src.Vertices[i], rot)).ToJ();
            var mesh = new TriangleMesh(verts, src.Triangles!, true);
            for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleShape(mesh, i));
            if (shapes.Count == 0) throw new ArgumentException("none of the mesh's triangles has an area");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Drops any shapes made before the failure, so callers get the whole collider or none
            // of it.
            shapes.Clear();
            cs.C.Runtime?.Log.Error($"{cs.C.GetType().Name} on '{cs.C.SceneObject.Transform.Path}' has no shape: {e.Message}");
        }
        return shapes;
    }
}
