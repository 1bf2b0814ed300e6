using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pinvale.Engine;

/// <summary>
/// A collider's geometry in its own object's axes, already scaled: either one convex shape posed by
/// <see cref="Offset"/> and <see cref="Rotation"/>, or a triangle soup (static and kinematic meshes).
/// </summary>
internal sealed class ShapeSource
{
    public RigidBodyShape? Convex;
    public Vector3 Offset;
    public Quaternion Rotation = Quaternion.Identity;

    public Vector3[]? Vertices;
    public int[]? Triangles;

    /// <summary>Why the collider has no shape, when it has none.</summary>
    public string? Error;

    public static ShapeSource Fail(string error) => new() { Error = error };

    public static bool Positive(float v) => v > 0f && float.IsFinite(v);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
