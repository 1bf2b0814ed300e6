using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

/// <summary>
/// The points of a convex collider that can touch anything: those not deep inside the hull of the others. A contact
/// test asks the hull for its furthest point many times a step, and each answer looks at every point, so points
/// inside (a pin's narrow neck and head, inside the hull of its belly and crown) cost time in every test of every step
/// and never change an answer. Points are kept in their order; the answers for a set are kept, as every clone of a pin
/// brings the same points again.
/// </summary>
internal static class HullCorners
{
    // A point goes only if a small octahedron around it lies inside the hull of the others: well clear of the point
    // test's own tolerance, so a point on the surface (which could still be a furthest point) always stays.
    const float Clearance = 1e-3f;

    static readonly Dictionary<Key, Vector3[]> known = new();
    static readonly Lock gate = new();

    /// <summary>The points of <paramref name="points"/> that are not deep inside the hull of the others, in their order.</summary>
    public static Vector3[] Of(Vector3[] points)
    {
        var key = new Key(points);
        lock (gate) if (known.TryGetValue(key, out var kept)) return kept;
        var result = Compute(points);
        lock (gate) known[new Key((Vector3[])points.Clone())] = result;
        return result;
    }

    static Vector3[] Compute(Vector3[] points)
    {
        if (points.Length <= 4) return points;
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        float size = (hi - lo).Length();
        if (!(size > 0f)) return points;
        float e = Clearance * size;
        Span<Vector3> around = [new(e, 0, 0), new(-e, 0, 0), new(0, e, 0), new(0, -e, 0), new(0, 0, e), new(0, 0, -e)];

        var kept = new List<Vector3>(points.Length);
        var removed = new bool[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // Tested against every other point still kept, so two copies of one point do not hide each other.
            var others = new OthersSupport(points, removed, i);
            bool inside = true;
            foreach (var d in around)
            {
                var probe = (points[i] + d).ToJ();
                if (!NarrowPhase.PointTest(others, probe)) { inside = false; break; }
            }
            if (inside) removed[i] = true;
            else kept.Add(points[i]);
        }
        return kept.Count >= 4 ? kept.ToArray() : points;
    }

    /// <summary>The hull of the points other than one, and other than those already dropped.</summary>
    readonly struct OthersSupport(Vector3[] points, bool[] removed, int skip) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            var d = direction.ToV();
            float best = float.NegativeInfinity;
            var at = Vector3.Zero;
            for (int i = 0; i < points.Length; i++)
            {
                if (i == skip || removed[i]) continue;
                float v = Vector3.Dot(points[i], d);
                if (v > best) { best = v; at = points[i]; }
            }
            result = at.ToJ();
        }

        public void GetCenter(out JVector point)
        {
            var sum = Vector3.Zero;
            int n = 0;
            for (int i = 0; i < points.Length; i++)
            {
                if (i == skip || removed[i]) continue;
                sum += points[i];
                n++;
            }
            point = (sum / Math.Max(1, n)).ToJ();
        }
    }

    /// <summary>A set of points compared by content.</summary>
    readonly struct Key(Vector3[] points) : IEquatable<Key>
    {
        readonly Vector3[] points = points;

        public bool Equals(Key other) => points.AsSpan().SequenceEqual(other.points);

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(points.Length);
            foreach (var p in points) h.Add(p);
            return h.ToHashCode();
        }
    }
}
