using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class MeshTests
{
    // A bowling pin's outline, (radius, y) from the base up: the base, the belly, the neck, the head.
    static readonly Vector2[] PinProfile =
    [
        new(0.14f, 0f), new(0.24f, 0.2f), new(0.335f, 0.55f), new(0.3f, 0.95f), new(0.17f, 1.3f),
        new(0.11f, 1.5f), new(0.14f, 1.75f), new(0.16f, 1.9f), new(0.12f, 2.05f), new(0f, 2.12f),
    ];

    // White, with red over the neck (bands 4 and 6, between the profile's points 4–5 and 6–7).
    static readonly Color Red = new(0.8f, 0.05f, 0.1f);
    static readonly Color[] Bands = [.. Enumerable.Range(0, PinProfile.Length - 1).Select(i => i is 4 or 6 ? Red : Color.White)];

    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f },
        { "sphere", 4f / 3f * MathF.PI * 1.5f * 1.5f * 1.5f },
        { "cylinder", MathF.PI * 0.5f * 0.5f * 2f },
        { "capsule", MathF.PI * 0.5f * 0.5f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "pin", float.NaN },
        { "pin painted in bands", float.NaN },
        { "torus", 2f * MathF.PI * MathF.PI * 2f * 0.5f * 0.5f },
        { "lathe with a sharp rim", MathF.PI * 1f * 1f * 0.5f + MathF.PI * 0.5f * 0.5f * 1f },
    };

    static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(2, 3, 4)),
        "sphere" => Mesh.Sphere(1.5f, 24, 48),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 64),
        "capsule" => Mesh.Capsule(0.5f, 2f, 64),
        "pin" => Mesh.Lathe(PinProfile, 32),
        "pin painted in bands" => Mesh.Lathe(PinProfile, Bands, 32),
        "torus" => Mesh.Torus(2f, 0.5f, 96, 48),
        _ => Mesh.Lathe([new(1, 0), new(1, 0.5f), new(0.5f, 0.5f), new(0.5f, 1.5f)], 64),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Solids_are_closed_and_face_outward(string name, float volume)
    {
        var m = Make(name);
        Assert.Null(m.Validate());
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);

        // Closed: welded by position, every edge is walked once each way (so also consistently wound).
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p) { var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f)); return ids.TryGetValue(k, out var i) ? i : ids[k] = ids.Count; }
        var edges = new Dictionary<(int, int), int>();
        var t = m.Triangles;
        double signedVolume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-9f, $"{name}: degenerate triangle {i / 3}");
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            int[] w = [Id(a), Id(b), Id(c)];
            for (int k = 0; k < 3; k++)
            {
                var e = (w[k], w[(k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
            // Vertex normals agree with the winding's front.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[t[i + k]], face) > 0, $"{name}: normal of vertex {t[i + k]} points into the surface");
        }
        foreach (var ((from, to), n) in edges)
        {
            Assert.True(n == 1, $"{name}: edge walked {n} times the same way");
            Assert.True(edges.GetValueOrDefault((to, from)) == 1, $"{name}: open edge");
        }
        // Outward normals give a positive enclosed volume, and of the right size.
        Assert.True(signedVolume > 0, $"{name}: faces point inward");
        if (!float.IsNaN(volume)) Assert.InRange(signedVolume, volume * 0.98, volume * 1.001);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Flat_shapes_face_the_documented_way_and_bounds_follow_changes()
    {
        var plane = Mesh.Plane(4, 6, 3);
        Assert.Equal(18, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var quad = Mesh.Quad(2, 1);
        foreach (var (mesh, front) in new[] { (plane, Vector3.UnitY), (quad, -Vector3.UnitZ) })
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                var v = mesh.Vertices; var t = mesh.Triangles;
                Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), front) > 0);
            }
        Assert.Equal(new Vector3(2, 0, 3), plane.Bounds.Extents);

        int version = plane.Version;
        plane.Vertices[0] = new Vector3(-10, 5, 0);
        plane.MarkChanged();
        Assert.True(plane.Version > version);
        Assert.Equal(-10, plane.Bounds.Min.X);
        Assert.Equal(5, plane.Bounds.Max.Y);

        plane.RecalculateNormals();
        Assert.True(plane.Normals[^1].Y > 0.99f);

        Assert.Throws<ArgumentException>(() => Mesh.Lathe([new(1, 0)]));
        Assert.Throws<ArgumentException>(() => Mesh.Lathe([new(-1, 0), new(1, 1)]));
        var broken = new Mesh { Vertices = [Vector3.Zero], Triangles = [0, 0, 3] };
        Assert.Contains("outside", broken.Validate());
    }

    [Fact]
    public void A_turned_shape_has_coarser_versions_of_the_same_outline_until_it_is_edited()
    {
        var pin = Mesh.Lathe(PinProfile, 24);
        var half = pin.LowDetail;
        Assert.NotNull(half);
        Assert.Same(half, pin.LowDetail);
        Assert.InRange(half.TriangleCount, pin.TriangleCount / 4, pin.TriangleCount / 2);
        Assert.Null(half.Validate());
        // The same height and (within the facets of 12 segments) the same girth.
        Assert.Equal(pin.Bounds.Min.Y, half.Bounds.Min.Y, 4);
        Assert.Equal(pin.Bounds.Max.Y, half.Bounds.Max.Y, 4);
        Assert.InRange(half.Bounds.Extents.X, pin.Bounds.Extents.X * 0.96f, pin.Bounds.Extents.X * 1.001f);

        // 24 → 12 → 6 segments, and no coarser: below 6 the facets would show.
        var quarter = half.LowDetail;
        Assert.NotNull(quarter);
        Assert.InRange(quarter.TriangleCount, pin.TriangleCount / 10, pin.TriangleCount / 4);
        Assert.Null(quarter.LowDetail);
        Assert.Null(Mesh.Lathe(PinProfile, 8).LowDetail);
        Assert.Null(Mesh.Box(Vector3.One).LowDetail);
        // Each version knows its segments, for the host's facet rule.
        Assert.Equal([24, 12, 6, 0], new[] { pin, half, quarter, Mesh.Box(Vector3.One) }.Select(m => m.TurnSegments));
        Assert.Equal(PinProfile.Max(p => p.X), quarter.TurnRadius);
        Assert.Equal(0.07f, Mesh.Cylinder(0.07f, 0.05f, 12).LowDetail!.TurnRadius);

        // Its own outline is kept: changing the array it was made from later does not change the coarse one.
        var profile = (Vector2[])PinProfile.Clone();
        var bowl = Mesh.Lathe(profile, 24);
        profile[2] = new Vector2(3f, 0.55f);
        Assert.True(bowl.LowDetail!.Bounds.Extents.X < 0.5f);

        // Between the full turn and the half, two thirds of the segments (24 → 16, 12 → 8) where they divide by three.
        var mid = pin.MidDetail;
        Assert.NotNull(mid);
        Assert.Same(mid, pin.MidDetail);
        Assert.Null(mid.Validate());
        Assert.Equal(16, mid.TurnSegments);
        Assert.InRange(mid.TriangleCount, half.TriangleCount + 1, pin.TriangleCount - 1);
        Assert.Equal(pin.Bounds.Min.Y, mid.Bounds.Min.Y, 4);
        Assert.Equal(pin.Bounds.Max.Y, mid.Bounds.Max.Y, 4);
        Assert.InRange(mid.Bounds.Extents.X, pin.Bounds.Extents.X * 0.98f, pin.Bounds.Extents.X * 1.001f);
        Assert.InRange(half.MidDetail!.TriangleCount, quarter.TriangleCount + 1, half.TriangleCount - 1);
        // The coarsest turn's two thirds: 4 segments, the smallest a shape has.
        var least = quarter.MidDetail;
        Assert.NotNull(least);
        Assert.Null(least.Validate());
        Assert.Equal(4, least.TurnSegments);
        Assert.InRange(least.TriangleCount, 1, quarter.TriangleCount - 1);
        Assert.Equal(pin.Bounds.Min.Y, least.Bounds.Min.Y, 4);
        Assert.Equal(pin.Bounds.Max.Y, least.Bounds.Max.Y, 4);
        Assert.Null(least.MidDetail);
        Assert.Null(least.LowDetail);
        Assert.Null(Mesh.Lathe(PinProfile, 32).MidDetail);
        // Only a shape turned in 24 segments or more: a coarser one's two-thirds turn (a 12-segment finger hole's 8,
        // an 18-segment ball's 12) would show facets far deeper at the sizes the mid steps are drawn at.
        Assert.Null(Mesh.Cylinder(0.07f, 0.05f, 12).MidDetail);
        Assert.Null(Mesh.Sphere(1f, 12, 18).MidDetail);
        Assert.Null(Mesh.Sphere(1f, 12, 18).LowDetail!.MidDetail);
        Assert.NotNull(Mesh.Lathe(PinProfile, 48).MidDetail);
        Assert.NotNull(Mesh.Lathe(PinProfile, 32).LowDetail);

        // A mesh edited after it was made no longer has a coarser version (it would not match).
        Assert.True(pin.HasLowDetail);
        pin.Vertices = pin.Vertices.Select(v => v * 2f).ToArray();
        Assert.Null(pin.LowDetail);
        Assert.Null(pin.MidDetail);
        Assert.False(pin.HasLowDetail);
        Assert.Equal(0, pin.TurnSegments);

        // Asking whether there is one does not make it (a merged group's is a whole merge).
        int made = 0;
        var merged = new Mesh();
        merged.SetLowDetail(() => { made++; return new Mesh(); });
        Assert.True(merged.HasLowDetail);
        Assert.Equal(0, made);
        Assert.NotNull(merged.LowDetail);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_coarser_turn_leaves_out_the_outline_points_its_facets_would_hide_and_stays_on_the_outline()
    {
        // A dense outline: a long straight side (points a coarser version needs none of), a bulge and a narrow neck.
        var outline = new List<Vector2> { new(0, 0) };
        for (int i = 0; i <= 40; i++)
        {
            float y = i * 0.05f;
            outline.Add(new Vector2(y < 1f ? 0.3f : 0.3f + 0.05f * MathF.Sin((y - 1f) * MathF.PI), y));
        }
        outline.Add(new Vector2(0.12f, 2.1f));
        outline.Add(new Vector2(0, 2.2f));
        var fine = Mesh.Lathe(outline, 24);
        // How far a point lies from an outline (the nearest point of its polyline).
        static float DistanceTo(IReadOnlyList<Vector2> o, Vector2 p)
        {
            float best = float.MaxValue;
            for (int i = 1; i < o.Count; i++)
            {
                var d = o[i] - o[i - 1];
                float t = Math.Clamp(Vector2.Dot(p - o[i - 1], d) / MathF.Max(d.LengthSquared(), 1e-12f), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(p, o[i - 1] + t * d));
            }
            return best;
        }
        foreach (var (m, segments) in new[] { (fine.MidDetail!, 16), (fine.LowDetail!, 12), (fine.LowDetail!.MidDetail!, 8), (fine.LowDetail!.LowDetail!, 6), (fine.LowDetail!.LowDetail!.MidDetail!, 4) })
        {
            // Its outline: the seam where each ring starts (at the flat base, the rim).
            var coarse = m.Vertices.Where((v, i) => m.UV[i].X == 0f).GroupBy(v => v.Y).Select(g => new Vector2(g.Max(v => v.X), g.Key)).OrderBy(v => v.Y).ToList();
            Assert.True(coarse.Count < outline.Count, $"{m}: kept all {outline.Count} outline points");
            // No point of the outline further off it than its facets are off a circle (the same share of the widest radius).
            float tolerance = 0.35f * (1f - MathF.Cos(MathF.PI / segments)) + 1e-4f;
            foreach (var p in outline.Skip(1)) Assert.True(DistanceTo(coarse, p) <= tolerance, $"{segments} segments: {p} lies {DistanceTo(coarse, p)} off");
        }
        // The straight side costs the coarser versions one band instead of twenty.
        Assert.True(fine.LowDetail!.TriangleCount < fine.TriangleCount / 4, $"{fine.LowDetail.TriangleCount} of {fine.TriangleCount}");
        Assert.Equal(fine.Bounds.Max.Y, fine.LowDetail.Bounds.Max.Y, 4);
        Assert.Equal(fine.Bounds.Min.Y, fine.LowDetail.LowDetail!.Bounds.Min.Y, 4);
    }

    [Fact]
    public void A_shape_turned_in_bands_is_painted_band_by_band_with_sharp_edges_down_to_its_coarsest_version()
    {
        var pin = Mesh.Lathe(PinProfile, Bands, 24);
        foreach (var m in new[] { pin, pin.MidDetail!, pin.LowDetail!, pin.LowDetail!.MidDetail!, pin.LowDetail!.LowDetail!, pin.LowDetail!.LowDetail!.MidDetail! })
        {
            Assert.Null(m.Validate());
            Assert.NotNull(m.Colors);
            var v = m.Vertices; var t = m.Triangles; var c = m.Colors!;
            int red = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                // One colour a triangle (no blend across an edge), the one of the band it lies in.
                Assert.True(c[t[i]] == c[t[i + 1]] && c[t[i]] == c[t[i + 2]], $"{m}: triangle {i / 3} blends two colours");
                float y = (v[t[i]].Y + v[t[i + 1]].Y + v[t[i + 2]].Y) / 3f;
                bool inStripe = (y > PinProfile[4].Y && y < PinProfile[5].Y) || (y > PinProfile[6].Y && y < PinProfile[7].Y);
                Assert.Equal(inStripe ? Red : Color.White, c[t[i]]);
                if (inStripe) red++;
            }
            Assert.True(red > 0, $"{m}: no stripe");
        }
        // Painting changes only the colours: the same surface, with as many triangles as the plain shape.
        var plain = Mesh.Lathe(PinProfile, 24);
        Assert.Equal(plain.TriangleCount, pin.TriangleCount);
        Assert.Equal(plain.Bounds, pin.Bounds);
        Assert.Null(plain.Colors);

        Assert.Throws<ArgumentException>(() => Mesh.Lathe(PinProfile, Bands[1..], 24));
    }
}
