using System.Numerics;

namespace Pinvale.Engine;

public sealed partial class Mesh
{
    // Collects vertices and triangles; quads are given as bottom-left, top-left, top-right, bottom-right seen from the front.
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();
        public List<Color>? C;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); T.Add(uv);
            return V.Count - 1;
        }

        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            (C ??= new()).Add(c);
            return Add(p, n, uv);
        }

        public void Triangle(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }

        public void Quad(int bl, int tl, int tr, int br)
        {
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        public Mesh Build(string name) => new(name)
        {
            vertices = V.ToArray(),
            normals = N.ToArray(),
            uv = T.ToArray(),
            triangles = I.ToArray(),
            colors = C?.ToArray(),
        };
    }

    /// <summary>A box of the given full size, centred on the origin; each face carries the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var half = size / 2;
        (Vector3 N, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, v) in faces)
        {
            var u = Vector3.Cross(n, v); // "right" as seen from in front of the face
            int bl = b.Add((n - u - v) * half, n, new(0, 0));
            int tl = b.Add((n - u + v) * half, n, new(0, 1));
            int tr = b.Add((n + u + v) * half, n, new(1, 1));
            int br = b.Add((n + u - v) * half, n, new(1, 0));
            b.Quad(bl, tl, tr, br);
        }
        var box = b.Build("Box");
        box.SetSolidShape([new SolidBox(Matrix4x4.Identity, Vector3.Abs(half))], null);
        return box;
    }

    /// <summary>A unit-free flat rectangle in the x–z plane facing +y, centred on the origin, cut into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new(u, v));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int bl = j * (n + 1) + i;
                b.Quad(bl, bl + n + 1, bl + n + 2, bl + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A rectangle in the x–y plane facing −z (towards a camera looking along +z), centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int bl = b.Add(new(-width / 2, -height / 2, 0), n, new(0, 0));
        int tl = b.Add(new(-width / 2, height / 2, 0), n, new(0, 1));
        int tr = b.Add(new(width / 2, height / 2, 0), n, new(1, 1));
        int br = b.Add(new(width / 2, -height / 2, 0), n, new(1, 0));
        b.Quad(bl, tl, tr, br);
        return b.Build("Quad");
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int segments = 24)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = new Vector2(i == 0 || i == rings ? 0 : radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        var m = Lathe(profile, segments, creaseDegrees: 180f);
        m.normals = Array.ConvertAll(m.vertices, p => p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY);
        m.Name = "Sphere";
        return m;
    }

    /// <summary>A cylinder along y of the given full height, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var m = Lathe([new(radius, -height / 2), new(radius, height / 2)], segments);
        m.Name = "Cylinder";
        return m;
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the full length including both half-spheres (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16)
    {
        float half = MathF.Max(height / 2 - radius, 0f);
        int cap = Math.Max(2, segments / 4);
        var profile = new List<Vector2>();
        for (int i = 0; i <= cap; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / cap;
            profile.Add(new Vector2(i == 0 ? 0 : radius * MathF.Cos(a), -half + radius * MathF.Sin(a)));
        }
        for (int i = 0; i <= cap; i++)
        {
            float a = MathF.PI / 2 * i / cap;
            profile.Add(new Vector2(i == cap ? 0 : radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }
        var m = Lathe(profile, segments, creaseDegrees: 180f);
        m.normals = Array.ConvertAll(m.vertices, p =>
        {
            var d = p - new Vector3(0, Math.Clamp(p.Y, -half, half), 0);
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : MathF.Sign(p.Y) * Vector3.UnitY;
        });
        m.Name = "Capsule";
        return m;
    }

    /// <summary>
    /// A solid of revolution about the y axis (a pin, a bowl): <paramref name="profile"/> is (radius, y) from bottom to
    /// top. An end with a radius above zero is closed by a flat cap, so a profile gives a closed surface. Where the
    /// profile turns by more than <paramref name="creaseDegrees"/> the surface gets a sharp edge, elsewhere it is smooth.
    /// Texture u runs once around, v from bottom to top by length along the profile.
    /// </summary>
    /// <exception cref="ArgumentException">The profile has fewer than two points, or a negative radius.</exception>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, float creaseDegrees = 45f) =>
        Lathe(profile, null, segments, creaseDegrees);

    /// <summary>
    /// A solid of revolution painted in bands (a pin and its stripes as one mesh, one draw): as
    /// <see cref="Lathe(IReadOnlyList{Vector2}, int, float)"/>, with <paramref name="bandColors"/>[i] the vertex colour
    /// of the surface between profile points i and i + 1 (a cap takes the colour of the band it closes). Where the
    /// colour changes the edge is sharp in colour and smooth in shading. Its coarser version keeps the bands.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The profile has fewer than two points or a negative radius, or <paramref name="bandColors"/> does not hold one
    /// colour per band (one fewer than the profile's points).
    /// </exception>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, IReadOnlyList<Color>? bandColors, int segments = 24, float creaseDegrees = 45f)
    {
        if (bandColors is not null && bandColors.Count != profile.Count - 1)
            throw new ArgumentException($"{bandColors.Count} band colours for a profile of {profile.Count} points (one a band between two points).", nameof(bandColors));
        var outline = new Outline(profile.ToArray(), bandColors?.ToArray(), null);
        return Turned(outline, segments, creaseDegrees, outline, midSteps: segments >= MidDetailSegments);
    }

    // The outline a turned shape was made from, with its band colours and its points' normals (null: worked out from it).
    readonly record struct Outline(Vector2[] Profile, Color[]? Bands, Vector2[]? Normals);

    // A lathe and its coarser versions. Far away the same profile turned with half the segments looks the same; below 6
    // the facets would show. The coarser profile also loses the points that lie no further from the line between their
    // neighbours than the facets of that coarser turn lie from a circle, and its points keep the normals they had on the
    // full profile, so it shades as smoothly as the full one. A turn whose segments divide by three also has a version
    // with two thirds of them, between it and its half turn, made from the first outline (so that its points lie within
    // its own facets' depth of it, not that plus the half turns' before it). Only a shape first turned in at least
    // MidDetailSegments has them: the sizes they are drawn at are chosen for a 24-segment turn and its half, and a
    // coarser shape's (a 12-segment finger hole, an 18-segment ball) would show facets several pixels deep there.
    static Mesh Turned(Outline outline, int segments, float creaseDegrees, Outline first, bool midSteps)
    {
        var m = Lathe(outline.Profile, segments, creaseDegrees, capEnds: true, outline.Bands, outline.Normals);
        m.MarkTurned(segments, first);
        if (segments >= 2 * MinLowDetailSegments)
            m.makeLowDetail = () => Turned(Coarser(outline, segments / 2, creaseDegrees), segments / 2, creaseDegrees, first, midSteps);
        // The coarsest turn has one too (6 → 4): a host draws it only where those facets lie as shallow as the others'.
        if (midSteps && segments % 3 == 0 && segments >= MinLowDetailSegments)
            m.makeMidDetail = () =>
            {
                var o = Coarser(first, segments * 2 / 3, creaseDegrees);
                var mid = Lathe(o.Profile, segments * 2 / 3, creaseDegrees, capEnds: true, o.Bands, o.Normals);
                mid.MarkTurned(segments * 2 / 3, first);
                return mid;
            };
        return m;
    }

    // What the host's facet rule reads: the segments and the first outline's widest radius (a coarser outline may
    // have lost the widest point, the shape has not).
    void MarkTurned(int segments, Outline first)
    {
        TurnSegments = segments;
        TurnRadius = 0f;
        foreach (var p in first.Profile) TurnRadius = MathF.Max(TurnRadius, p.X);
    }

    // The outline for a turn of that many segments: without the points its facets hide, each kept point with its normal.
    static Outline Coarser(Outline outline, int segments, float creaseDegrees)
    {
        var (profile, bands, normals) = outline;
        float radius = 0f;
        foreach (var p in profile) radius = MathF.Max(radius, p.X);
        var keep = Simplified(profile, bands, radius * (1f - MathF.Cos(MathF.PI / segments)));
        var pointNormals = normals ?? PointNormals(profile, creaseDegrees);
        var points = new List<Vector2>();
        var keptNormals = new List<Vector2>();
        var keptBands = new List<Color>();
        for (int i = 0; i < profile.Length; i++)
        {
            if (!keep[i]) continue;
            // The band from this point up to the next one kept is all one colour (the colour changes are kept).
            if (bands is not null && i < profile.Length - 1) keptBands.Add(bands[i]);
            points.Add(profile[i]);
            keptNormals.Add(pointNormals[i]);
        }
        return new Outline(points.ToArray(), bands is null ? null : keptBands.ToArray(), keptNormals.ToArray());
    }

    // Each point's smooth normal in the (radius, y) plane, as the lathe works it out; NaN at the ends and at a crease.
    static Vector2[] PointNormals(Vector2[] profile, float creaseDegrees)
    {
        var result = new Vector2[profile.Length];
        result[0] = result[^1] = new Vector2(float.NaN);
        float creaseCos = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        for (int i = 1; i < profile.Length - 1; i++)
        {
            Vector2 a = SegmentNormal(profile[i - 1], profile[i]), b = SegmentNormal(profile[i], profile[i + 1]);
            var n = a + b;
            result[i] = Vector2.Dot(a, b) < creaseCos ? new Vector2(float.NaN) : n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : b;
        }
        return result;
    }

    // Outward normal of a profile segment in the (radius, y) plane.
    static Vector2 SegmentNormal(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var n = new Vector2(d.Y, -d.X);
        return n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : Vector2.UnitX;
    }

    /// <summary>
    /// Which points of <paramref name="profile"/> to keep: not those within <paramref name="tolerance"/> of the line
    /// between the points kept around them (Douglas–Peucker); its ends and the points where the band colour changes
    /// stay, so every band keeps its colour and its edges.
    /// </summary>
    static bool[] Simplified(Vector2[] profile, Color[]? bands, float tolerance)
    {
        var keep = new bool[profile.Length];
        keep[0] = keep[^1] = true;
        if (bands is not null)
            for (int i = 1; i < profile.Length - 1; i++) keep[i] |= bands[i - 1] != bands[i];
        int from = 0;
        for (int i = 1; i < profile.Length; i++)
            if (keep[i])
            {
                KeepFurthest(profile, from, i, tolerance, keep);
                from = i;
            }
        return keep;
    }

    // Between two kept points: keeps the furthest from the line joining them while it is further than the tolerance.
    static void KeepFurthest(Vector2[] p, int a, int b, float tolerance, bool[] keep)
    {
        if (b - a < 2) return;
        var d = p[b] - p[a];
        float lengthSquared = d.LengthSquared();
        int furthest = -1;
        float most = tolerance;
        for (int i = a + 1; i < b; i++)
        {
            var e = p[i] - p[a];
            float t = lengthSquared > 1e-18f ? Math.Clamp(Vector2.Dot(e, d) / lengthSquared, 0f, 1f) : 0f;
            float off = (e - t * d).Length();
            if (off > most) { most = off; furthest = i; }
        }
        if (furthest < 0) return;
        keep[furthest] = true;
        KeepFurthest(p, a, furthest, tolerance, keep);
        KeepFurthest(p, furthest, b, tolerance, keep);
    }

    const int MinLowDetailSegments = 6;
    const int MidDetailSegments = 24;

    /// <summary>A ring lying in the x–z plane around the y axis: <paramref name="radius"/> to the middle of the tube, <paramref name="tubeRadius"/> the tube's.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 32, int sides = 16)
    {
        sides = Math.Max(3, sides);
        // The tube's outline turned once round, counter-clockwise in (radius, y) so the surface faces out.
        var profile = new Vector2[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * (i % sides) / sides;
            profile[i] = new Vector2(radius + tubeRadius * MathF.Cos(a), tubeRadius * MathF.Sin(a));
        }
        var m = Lathe(profile, segments, creaseDegrees: 180f, capEnds: false);
        m.normals = Array.ConvertAll(m.vertices, p =>
        {
            var ring = new Vector2(p.X, p.Z);
            var centre = ring.LengthSquared() > 1e-12f ? Vector2.Normalize(ring) * radius : Vector2.Zero;
            var d = p - new Vector3(centre.X, 0, centre.Y);
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        });
        m.Name = "Torus";
        return m;
    }

    static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, float creaseDegrees, bool capEnds, IReadOnlyList<Color>? bandColors = null, Vector2[]? pointNormals = null)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        foreach (var p in profile)
            if (p.X < 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Lathe profile point {p} is not a finite (radius ≥ 0, y) pair.", nameof(profile));
        segments = Math.Max(3, segments);
        var b = new Builder();

        // Outward normal of each profile segment in the (radius, y) plane.
        int count = profile.Count;
        var segNormal = new Vector2[count - 1];
        for (int i = 0; i < count - 1; i++)
        {
            var d = profile[i + 1] - profile[i];
            var n = new Vector2(d.Y, -d.X);
            segNormal[i] = n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        var length = new float[count];
        for (int i = 1; i < count; i++) length[i] = length[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        float total = MathF.Max(length[^1], 1e-6f);

        // Rings: one per profile point, two at a crease (one for each side's normal) or where the band colour changes
        // (one for each side's colour); each ring carries the colour of the band it starts (the last, of the band it ends).
        Color BandColor(int band) => bandColors![Math.Clamp(band, 0, count - 2)];
        var rings = new List<(int Point, Vector2 Normal, int Band)>();
        float creaseCos = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        for (int i = 0; i < count; i++)
        {
            bool recoloured = bandColors is not null && i > 0 && i < count - 1 && BandColor(i - 1) != BandColor(i);
            if (i == 0) rings.Add((i, segNormal[0], 0));
            else if (i == count - 1) rings.Add((i, segNormal[^1], count - 2));
            else if (pointNormals is not null ? float.IsNaN(pointNormals[i].X) : Vector2.Dot(segNormal[i - 1], segNormal[i]) < creaseCos)
            {
                rings.Add((i, segNormal[i - 1], i - 1));
                rings.Add((i, segNormal[i], i));
            }
            else
            {
                var n = segNormal[i - 1] + segNormal[i];
                n = pointNormals is not null ? pointNormals[i] : n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : segNormal[i];
                if (recoloured) rings.Add((i, n, i - 1));
                rings.Add((i, n, i));
            }
        }

        var ringStart = new int[rings.Count];
        for (int r = 0; r < rings.Count; r++)
        {
            var (pi, n2, band) = rings[r];
            var p = profile[pi];
            ringStart[r] = b.V.Count;
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var position = new Vector3(p.X * c, p.Y, p.X * s);
                var normal = new Vector3(n2.X * c, n2.Y, n2.X * s);
                var uv = new Vector2(j / (float)segments, length[pi] / total);
                if (bandColors is null) b.Add(position, normal, uv);
                else b.Add(position, normal, uv, BandColor(band));
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            int lo = rings[r].Point, hi = rings[r + 1].Point;
            if (lo == hi) continue; // the two rings of a crease
            bool loPole = profile[lo].X == 0, hiPole = profile[hi].X == 0;
            for (int j = 0; j < segments; j++)
            {
                int bl = ringStart[r] + j, br = bl + 1, tl = ringStart[r + 1] + j, tr = tl + 1;
                if (!loPole && !hiPole) b.Quad(bl, tl, tr, br);
                else if (loPole && !hiPole) b.Triangle(bl, tl, tr);
                else if (!loPole && hiPole) b.Triangle(bl, tr, br);
            }
        }
        if (capEnds && profile[0].X > 0) Cap(b, profile[0], segments, -1, bandColors is null ? null : BandColor(0));
        if (capEnds && profile[^1].X > 0) Cap(b, profile[^1], segments, 1, bandColors is null ? null : BandColor(count - 2));
        return b.Build("Lathe");
    }

    static void Cap(Builder b, Vector2 p, int segments, int side, Color? color = null)
    {
        var n = new Vector3(0, side, 0);
        int Add(Vector3 position, Vector2 uv) => color is { } c ? b.Add(position, n, uv, c) : b.Add(position, n, uv);
        int centre = Add(new Vector3(0, p.Y, 0), new(0.5f, 0.5f));
        int first = b.V.Count;
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Add(new Vector3(p.X * c, p.Y, p.X * s), new(0.5f + c / 2, 0.5f + s / 2));
        }
        for (int j = 0; j < segments; j++)
        {
            if (side < 0) b.Triangle(centre, first + j, first + j + 1);
            else b.Triangle(centre, first + j + 1, first + j);
        }
    }
}
