using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

/// <summary>
/// A collider from points. <see cref="Convex"/>: the convex hull of <see cref="Vertices"/> (a pin's turned profile);
/// otherwise the triangles of <see cref="Triangles"/> (index triples into the vertices), which only static and
/// kinematic bodies can use: on a moving body the hull of the vertices stands in. Assign new arrays to change
/// the shape; editing an array in place is not seen.
/// </summary>
public sealed class MeshCollider : Collider
{
    bool convex;
    Vector3[] vertices = [];
    int[] triangles = [];

    public bool Convex { get => convex; set { convex = value; Changed(); } }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Changed(); } }

    public int[] Triangles { get => triangles; set { triangles = value ?? []; Changed(); } }

    internal override ShapeSource Describe(Vector3 scale) => Describe(scale, asHull: convex);

    internal ShapeSource Describe(Vector3 scale, bool asHull)
    {
        if (vertices.Length == 0) return ShapeSource.Fail("mesh has no vertices");
        var points = new Vector3[vertices.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = vertices[i] * scale;
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || !float.IsFinite(points[i].Z))
                return ShapeSource.Fail($"mesh vertex {i} is not a finite point");
        }
        if (asHull)
        {
            try
            {
                return new ShapeSource { Convex = TurnedHullShape.Create(HullCorners.Of(points)) };
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                return ShapeSource.Fail($"the hull of the mesh's {points.Length} vertices has no volume ({e.Message})");
            }
        }
        if (triangles.Length == 0 || triangles.Length % 3 != 0) return ShapeSource.Fail($"mesh has {triangles.Length} triangle indices, not a non-zero multiple of three");
        foreach (int t in triangles)
            if (t < 0 || t >= points.Length) return ShapeSource.Fail($"mesh triangle index {t} is outside its {points.Length} vertices");
        return new ShapeSource { Vertices = points, Triangles = (int[])triangles.Clone() };
    }
}
