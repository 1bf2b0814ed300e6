using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pinvale.Engine;

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Must be above zero, or the collider has no shape (an error entry says so).</summary>
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override ShapeSource Describe(Vector3 scale)
    {
        float r = radius * ShapeSource.MaxAbs(scale);
        if (!ShapeSource.Positive(r)) return ShapeSource.Fail($"sphere radius {radius} at scale {scale} is not above zero");
        return new ShapeSource { Convex = new SphereShape(r), Offset = center * scale };
    }
}
