/*
 * Converts vectors and rotations component by component between the engine's and Jitter's types,
 * and holds the finiteness and closeness tests used on them.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

/// <summary>Conversions between System.Numerics (the engine's maths) and Jitter2's types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Near(Vector3 a, Vector3 b, float tolerance) => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    /// <summary>
    /// The absolute dot makes q and -q, the same rotation, count as near. For unit quaternions the
    /// dot is the cosine of half the angle between them, so a tolerance of 0.0005 admits about 3.6
    /// degrees.
    /// </summary>
    public static bool Near(Quaternion a, Quaternion b, float tolerance) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - tolerance;

    /// <summary>A 3×3 matrix (in the upper-left of a 4×4, row-vector convention) applied to a vector.</summary>
    public static Vector3 Mul3(in Matrix4x4 m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);
}
