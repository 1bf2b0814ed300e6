using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>A turned hull answers "furthest point in this direction" ring by ring, and must answer as the plain point cloud does.</summary>
public class TurnedHullTests
{
    static JVector[] J(IEnumerable<Vector3> points) => points.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();

    // Directions along and between the axes (exact ties among a ring's points) and random ones.
    static IEnumerable<JVector> Directions()
    {
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) yield return new JVector(x, y, z);
        var random = new Random(5);
        for (int i = 0; i < 5000; i++)
            yield return new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
    }

    public static TheoryData<string> TurnedShapes => new() { "pin hull", "pin hull, 7 around", "pin corners shifted" };

    static Vector3[] Points(string name) => name switch
    {
        "pin hull" => PhysicsFixture.PinHull(),
        "pin hull, 7 around" => PhysicsFixture.PinHull(7),
        _ => PhysicsFixture.PinHull().Select(p => p * 1.3f).ToArray(),
    };

    [Theory]
    [MemberData(nameof(TurnedShapes))]
    public void A_turned_hull_finds_the_furthest_point_of_the_point_cloud_in_every_direction(string name)
    {
        var corners = HullCorners.Of(Points(name));
        var points = J(corners);
        var turned = TurnedHullShape.Create(corners);
        Assert.IsType<TurnedHullShape>(turned);
        var plain = new PointCloudShape(points);
        if (name == "pin corners shifted") turned.Shift = plain.Shift = new JVector(0.2f, -0.8f, 0.1f);

        foreach (var d in Directions())
        {
            turned.SupportMap(d, out var a);
            plain.SupportMap(d, out var b);
            Assert.Contains(points, p => (p + turned.Shift - a).LengthSquared() < 1e-10f);
            // The same point, or one exactly as far (a tie the two searches break differently).
            Assert.True(JVector.Dot(a, d) >= JVector.Dot(b, d) - 1e-5f * b.Length(), $"{name}: towards {d} {a} is nearer than {b}");
        }
        // Mass, centre and inertia come from the same hull.
        turned.CalculateMassInertia(out var ti, out var tc, out float tm);
        plain.CalculateMassInertia(out var pi, out var pc, out float pm);
        Assert.Equal(pm, tm, 5);
        Assert.True((pc - tc).Length() < 1e-5f, $"centre {tc}, not {pc}");
        float[] got = [ti.M11, ti.M12, ti.M13, ti.M22, ti.M23, ti.M33], want = [pi.M11, pi.M12, pi.M13, pi.M22, pi.M23, pi.M33];
        for (int i = 0; i < got.Length; i++) Assert.Equal(want[i], got[i], 5);
    }

    [Fact]
    public void Every_hull_of_one_set_of_points_has_the_point_clouds_mass_and_bounds_to_the_bit()
    {
        // The second and later hulls of the same points are built from the first one's answers: they must not drift.
        var corners = HullCorners.Of(PhysicsFixture.PinHull(9));
        var plain = new PointCloudShape(J(corners));
        plain.CalculateMassInertia(out var pi, out var pc, out float pm);
        var turn = JQuaternion.CreateRotationX(0.3f);
        plain.CalculateBoundingBox(turn, new JVector(1, 2, 3), out var pb);
        for (int n = 0; n < 3; n++)
        {
            var hull = TurnedHullShape.Create(corners);
            Assert.IsType<TurnedHullShape>(hull);
            hull.CalculateMassInertia(out var ti, out var tc, out float tm);
            hull.CalculateBoundingBox(turn, new JVector(1, 2, 3), out var tb);
            Assert.Equal((pm, pc, pi.M11, pi.M12, pi.M13, pi.M22, pi.M23, pi.M33), (tm, tc, ti.M11, ti.M12, ti.M13, ti.M22, ti.M23, ti.M33));
            Assert.Equal((pb.Min, pb.Max), (tb.Min, tb.Max));
        }
    }

    [Fact]
    public void Points_that_are_not_rings_round_the_upright_axis_keep_the_plain_point_cloud()
    {
        var pin = PhysicsFixture.PinHull();
        Vector3[][] notTurned =
        [
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 1)],       // a few corners
            pin.Where((_, i) => i != 5).ToArray(),                                           // one point of a ring missing
            pin.Select(p => new Vector3(p.X * 1.2f, p.Y, p.Z)).ToArray(),                    // squashed: ellipses
            pin.Select(p => new Vector3(p.X, p.Y + 0.01f * MathF.Sign(p.X), p.Z)).ToArray(), // rings tilted
            pin.Select(p => new Vector3(p.Y, p.X, p.Z)).ToArray(),                           // turned round x instead
        ];
        foreach (var points in notTurned)
            Assert.IsNotType<TurnedHullShape>(TurnedHullShape.Create(points));
    }
}
