using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

/// <summary>
/// The hull of a shape turned round its y axis: rings of points at the same angles (a pin's profile turned), and
/// points on the axis. The furthest point in a direction is found in two short passes instead of one over every
/// point: the angle is the same for every ring (the one nearest the direction's heading), and then only the rings
/// are compared. A pin's hull of 133 points takes 12 + 11 comparisons, and a pin crash asks this thousands of times
/// a step. The hull, its mass, centre and inertia are the point cloud's own; only the search is shorter.
/// </summary>
internal sealed class TurnedHullShape : PointCloudShape
{
    // Ring-major: ringPoints[ring * segments + segment]; every ring has a point at every segment's angle.
    readonly JVector[] ringPoints;
    readonly float[] ringRadius, ringY;
    // The segments' headings, as unit (x, z).
    readonly float[] segmentX, segmentZ;
    readonly JVector[] axisPoints;
    readonly int segments;

    TurnedHullShape(Rings r)
        : base(r.All)
    {
        ringPoints = r.RingPoints;
        ringRadius = r.RingRadius;
        ringY = r.RingY;
        segmentX = r.SegmentX;
        segmentZ = r.SegmentZ;
        axisPoints = r.AxisPoints;
        segments = segmentX.Length;
        ready = true;
    }

    /// <summary>What a set of points was found to be: its points, and its rings when it is turned (else none).</summary>
    sealed record Rings(JVector[] All, JVector[] RingPoints, float[] RingRadius, float[] RingY, float[] SegmentX, float[] SegmentZ, JVector[] AxisPoints)
    {
        public bool Turned => RingPoints.Length > 0;

        /// <summary>The plain search's answers while the first hull of these points was built, in the order asked (set once).</summary>
        public (JVector Direction, JVector Point)[]? BuildAnswers;
    }

    // The point cloud works out its mass and bounds while it is built, with the plain search over every point, and it
    // asks the same directions in the same order for every hull of the same points. The first hull's answers are kept
    // and given back to the next ones (the same points, so the same mass and bounds to the bit): a re-rack of pins
    // would otherwise search all 133 points a few thousand times per pin.
    sealed class Building(Rings rings)
    {
        public readonly (JVector Direction, JVector Point)[]? Answers = rings.BuildAnswers;
        public readonly List<(JVector, JVector)>? Asked = rings.BuildAnswers is null ? new() : null;
        public int Next;
        public bool Replaying = rings.BuildAnswers is not null;
    }

    [ThreadStatic] static Building? building;

    // Every clone of a pin brings the same points (one array, from the hull's corners): they are looked at once.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<System.Numerics.Vector3[], Rings> known = new();

    // The point cloud works out its mass and bounds while it is built, before the rings are here: it searches every point.
    readonly bool ready;

    // Points of one ring are this close (relative to the hull's size) to the ring's radius and the segments' headings.
    const float Tolerance = 1e-5f;

    /// <summary>The hull of <paramref name="points"/>: a turned hull when they are rings round the y axis, else a plain point cloud.</summary>
    /// <exception cref="ArgumentException">The points enclose no volume.</exception>
    public static PointCloudShape Create(System.Numerics.Vector3[] points)
    {
        var r = known.GetValue(points, static p =>
        {
            var j = new JVector[p.Length];
            for (int i = 0; i < j.Length; i++) j[i] = new JVector(p[i].X, p[i].Y, p[i].Z);
            return Find(j);
        });
        if (!r.Turned) return new PointCloudShape(r.All);
        var b = building = new Building(r);
        try
        {
            var shape = new TurnedHullShape(r);
            if (b.Asked != null) Interlocked.CompareExchange(ref r.BuildAnswers, b.Asked.ToArray(), null);
            return shape;
        }
        finally { building = null; }
    }

    // The plain search while the base builds the hull, or the answer the first hull of these points got for the same direction.
    void BuildingSupportMap(in JVector direction, out JVector result)
    {
        var b = building;
        if (b is { Replaying: true } && b.Next < b.Answers!.Length)
        {
            var (asked, point) = b.Answers[b.Next];
            if (asked.X == direction.X && asked.Y == direction.Y && asked.Z == direction.Z)
            {
                b.Next++;
                result = point;
                return;
            }
        }
        base.SupportMap(direction, out result);
        if (b is null) return;
        b.Replaying = false; // asked something else: search for the rest of this build
        b.Asked?.Add((direction, result));
    }

    static Rings Find(JVector[] points)
    {
        var none = new Rings(points, [], [], [], [], [], []);
        float size = 0f;
        foreach (var p in points) size = MathF.Max(size, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        if (!(size > 0f)) return none;
        float tolerance = Tolerance * size;

        var axis = new List<JVector>();
        // Rings by height, in the order they first appear.
        var rings = new List<(float Y, float R, List<JVector> Points)>();
        foreach (var p in points)
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            if (r <= tolerance) { axis.Add(p); continue; }
            int at = rings.Count - 1;
            while (at >= 0 && !(rings[at].Y == p.Y && MathF.Abs(rings[at].R - r) <= tolerance)) at--;
            if (at < 0) rings.Add((p.Y, r, new List<JVector> { p }));
            else rings[at].Points.Add(p);
        }
        if (rings.Count == 0) return none;

        // The first ring's headings are the segments; every other ring must have a point at each of them, once.
        var first = rings[0];
        int n = first.Points.Count;
        if (n < 3) return none;
        var segX = new float[n];
        var segZ = new float[n];
        for (int s = 0; s < n; s++)
        {
            segX[s] = first.Points[s].X / first.R;
            segZ[s] = first.Points[s].Z / first.R;
        }
        var ringPoints = new JVector[rings.Count * n];
        var radius = new float[rings.Count];
        var heights = new float[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            var (y, r, ring) = rings[i];
            if (ring.Count != n) return none;
            radius[i] = r;
            heights[i] = y;
            var taken = new bool[n];
            foreach (var p in ring)
            {
                int s = 0;
                while (s < n && (taken[s] || MathF.Abs(p.X / r - segX[s]) > Tolerance || MathF.Abs(p.Z / r - segZ[s]) > Tolerance)) s++;
                if (s == n) return none;
                taken[s] = true;
                ringPoints[i * n + s] = p;
            }
        }
        return new Rings(points, ringPoints, radius, heights, segX, segZ, axis.ToArray());
    }

    /// <summary>The furthest point of the hull in <paramref name="direction"/>.</summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (!ready) { BuildingSupportMap(direction, out result); return; }
        float dx = direction.X, dy = direction.Y, dz = direction.Z;
        int segment = 0;
        float along = float.NegativeInfinity;
        for (int s = 0; s < segments; s++)
        {
            float v = segmentX[s] * dx + segmentZ[s] * dz;
            if (v > along) { along = v; segment = s; }
        }
        int ring = 0;
        float best = float.NegativeInfinity;
        for (int i = 0; i < ringRadius.Length; i++)
        {
            float v = ringRadius[i] * along + ringY[i] * dy;
            if (v > best) { best = v; ring = i; }
        }
        result = ringPoints[ring * segments + segment];
        foreach (var p in axisPoints)
        {
            float v = p.Y * dy;
            if (v > best) { best = v; result = p; }
        }
        result += Shift;
    }
}
