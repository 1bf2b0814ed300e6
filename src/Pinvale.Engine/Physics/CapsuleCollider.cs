using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pinvale.Engine;

/// <summary>
/// A capsule along the object's x, y or z axis (<see cref="Direction"/> 0, 1, 2): total length <see cref="Height"/>
/// end to end, caps of <see cref="Radius"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    public float Radius { get => radius; set { radius = value; Changed(); } }

    public float Height { get => height; set { height = value; Changed(); } }

    /// <summary>The axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not 0, 1 or 2.</exception>
    public int Direction
    {
        get => direction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(Direction));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2, nameof(Direction));
            direction = value;
            Changed();
        }
    }

    internal override ShapeSource Describe(Vector3 scale)
    {
        var a = ShapeSource.Abs(scale);
        float along = direction switch { 0 => a.X, 1 => a.Y, _ => a.Z };
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 1 => MathF.Max(a.X, a.Z), _ => MathF.Max(a.X, a.Y) };
        float r = radius * across;
        float h = height * along;
        if (!ShapeSource.Positive(r) || !(h >= 0f) || !float.IsFinite(h))
            return ShapeSource.Fail($"capsule radius {radius} and height {height} at scale {scale} are not valid");
        var rotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        return new ShapeSource { Convex = new CapsuleShape(r, MathF.Max(0f, h - 2f * r)), Offset = center * scale, Rotation = rotation };
    }
}
