using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>A convex collider drops only points that can never be its furthest point: every contact test answers as before.</summary>
public class HullCornersTests
{
    // A turned shape with a waist, like a pin: the waist's ring lies inside the hull of the wider rings.
    static Vector3[] Waisted()
    {
        (float R, float Y)[] profile = [(1.0f, 0f), (1.4f, 1f), (0.6f, 2f), (0.55f, 2.4f), (1.0f, 3.2f), (0f, 3.6f)];
        var points = new List<Vector3>();
        foreach (var (r, y) in profile)
        {
            if (r == 0f) { points.Add(new Vector3(0, y, 0)); continue; }
            for (int s = 0; s < 8; s++)
            {
                float a = MathF.Tau * s / 8;
                points.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        }
        return points.ToArray();
    }

    // A cube's corners, its centre, the middles of its faces (on the surface) and a corner twice.
    static Vector3[] CubeWithExtras()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < 8; i++) points.Add(new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1));
        points.Add(new Vector3(0.5f, 0.5f, 0.5f));
        points.Add(new Vector3(0.5f, 0.5f, 0f));
        points.Add(new Vector3(1f, 0.5f, 0.5f));
        points.Add(new Vector3(0f, 0f, 0f));
        return points.ToArray();
    }

    // A flat square: no volume, so nothing lies inside anything.
    static Vector3[] Flat() => [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0.5f, 0, 0.5f)];

    public static TheoryData<string, int> Cases => new()
    {
        { "waisted", 41 - 16 },  // the two waist rings go
        { "cube with extras", 12 - 1 }, // only the centre goes; face middles and the repeated corner stay
        { "flat", 5 },
    };

    static Vector3[] Points(string name) => name switch
    {
        "waisted" => Waisted(),
        "cube with extras" => CubeWithExtras(),
        _ => Flat(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_points_that_are_never_furthest_go_and_the_rest_keep_their_order(string name, int kept)
    {
        var all = Points(name);
        var corners = HullCorners.Of(all);
        Assert.Equal(kept, corners.Length);

        // A subsequence of the points given, in their order.
        int at = 0;
        foreach (var c in corners)
        {
            while (at < all.Length && all[at] != c) at++;
            Assert.True(at < all.Length, $"{c} is not among the points in order");
            at++;
        }

        // The furthest distance in any direction is the same (a dropped point is never the furthest).
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            Assert.Equal(all.Max(p => Vector3.Dot(p, d)), corners.Max(p => Vector3.Dot(p, d)));
        }
    }

    [Fact]
    public void The_hull_a_body_collides_with_answers_every_query_as_the_full_point_set_did()
    {
        var all = Waisted();
        var full = new PointCloudShape(all.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray());
        var trimmed = new PointCloudShape(HullCorners.Of(all).Select(p => new JVector(p.X, p.Y, p.Z)).ToArray());

        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            var d = new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            full.SupportMap(d, out var a);
            trimmed.SupportMap(d, out var b);
            Assert.Equal(a, b);
        }
        full.GetCenter(out var fullCentre);
        trimmed.GetCenter(out var trimmedCentre);
        Assert.Equal(fullCentre, trimmedCentre);
        full.CalculateMassInertia(out var fullInertia, out var fullCom, out var fullMass);
        trimmed.CalculateMassInertia(out var trimmedInertia, out var trimmedCom, out var trimmedMass);
        Assert.Equal((fullMass, fullCom, fullInertia), (trimmedMass, trimmedCom, trimmedInertia));

        // Another set of the same points (every clone of a pin brings its own copy) gets the same answer.
        Assert.Same(HullCorners.Of(all), HullCorners.Of((Vector3[])all.Clone()));
    }
}
