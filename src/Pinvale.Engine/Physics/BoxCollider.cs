using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pinvale.Engine;

/// <summary>A box of full side lengths <see cref="Size"/>, centred at <see cref="Center"/> in the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Full side lengths before the object's scale. Each must be above zero, or the collider has no shape (an error entry says so).</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override ShapeSource Describe(Vector3 scale)
    {
        var s = size * ShapeSource.Abs(scale);
        if (!ShapeSource.Positive(s.X) || !ShapeSource.Positive(s.Y) || !ShapeSource.Positive(s.Z))
            return ShapeSource.Fail($"box size {size} at scale {scale} is not above zero");
        return new ShapeSource { Convex = new BoxShape(s.X, s.Y, s.Z), Offset = center * scale };
    }
}
