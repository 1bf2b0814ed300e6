using System.Numerics;

namespace Pinvale.Game.Scenes;

/// <summary>What an obstacle is made of: its tag (the ghost ball switches colliders off by tag) and its collider.</summary>
public enum ObstacleKind
{
    /// <summary>A ball-shaped bumper, tag "nosphare", sphere collider.</summary>
    Sphere,
    /// <summary>A block, tag "nobox", box collider.</summary>
    Block,
    /// <summary>A block that slides across the lane and back, tag "noleftright", box collider.</summary>
    Slider,
    /// <summary>A wedge, tag "nomesh", convex mesh collider.</summary>
    Wedge,
    /// <summary>An upright post, tag "nocapsuel", capsule collider.</summary>
    Post,
}

/// <summary>
/// One obstacle of a level layout. <see cref="X"/> is measured from the lane's centre, <see cref="Z"/> along the lane
/// from the foul line; <see cref="Width"/> is across the lane, <see cref="Depth"/> along it; a slider moves
/// <see cref="Sweep"/> units either side of <see cref="X"/> and back every <see cref="Period"/> seconds.
/// </summary>
public readonly record struct Obstacle(ObstacleKind Kind, float X, float Z, float Width, float Depth, float Height, float Sweep = 0f, float Period = 0f)
{
    public string Tag => ObstacleTags.Of(Kind);

    /// <summary>The x range (from the lane centre) the obstacle can ever cover, sliders over their whole sweep.</summary>
    public (float Min, float Max) Span => (X - Width / 2f - Sweep, X + Width / 2f + Sweep);
}

/// <summary>One level: the obstacles of its layout, which is shown on the main lane and shifted between five places.</summary>
public sealed record LevelLayout(int Number, IReadOnlyList<Obstacle> Obstacles);

/// <summary>
/// The fifty level layouts. They grow harder with the level: more obstacles, bigger ones, new kinds (blocks, then
/// bumpers, posts, wedges and sliders), placed closer to the pins. Each leaves the ball a line from the approach to
/// the pocket at every one of the five places a layout can be moved to, so every level can be cleared with 40 points;
/// the scene's tests walk those lines.
/// </summary>
public static class LevelLayouts
{
    public const int Count = 50;

    /// <summary>The sideways shifts of the five places a layout may occupy (the layout's own origin is the centre one).</summary>
    public static readonly float[] RearrangeShifts = { -0.9f, -0.45f, 0f, 0.45f, 0.9f };
    /// <summary>A small shift along the lane at each place, so the layout does not only slide sideways.</summary>
    public static readonly float[] RearrangeShiftsZ = { 3f, -2f, 0f, 2f, -3f };

    // Made on first use rather than in the type's initialiser: the worker threads that make the levels use this type.
    static readonly Lazy<IReadOnlyList<LevelLayout>> all = new(Build);

    public static IReadOnlyList<LevelLayout> All => all.Value;

    // Half of the lane the ball centre may use: the lane minus a ball radius on each side.
    const float HalfPlayable = LaneMeasures.LaneWidth / 2f - LaneMeasures.BallRadius;

    static IReadOnlyList<LevelLayout> Build()
    {
        // Each level draws from random numbers of its own, so the levels are made side by side and come out as they
        // would one after another: checking every trial clearable is the slowest part of building the gameplay scene.
        var levels = new LevelLayout[Count];
        Parallel.For(1, Count + 1, n => levels[n - 1] = new LevelLayout(n, Make(n)));
        return levels;
    }

    // Deterministic per level: the same layout every run and on every machine.
    static IReadOnlyList<Obstacle> Make(int level)
    {
        var rng = new Random(7919 * level + 17);
        int count = 1 + (level - 1) / 5;                     // 1 … 10 obstacles
        float growth = (level - 1) / (float)(Count - 1);     // 0 … 1
        var kinds = new List<ObstacleKind> { ObstacleKind.Block };
        if (level >= 6) kinds.Add(ObstacleKind.Sphere);
        if (level >= 11) kinds.Add(ObstacleKind.Post);
        if (level >= 21) kinds.Add(ObstacleKind.Wedge);
        if (level >= 31) kinds.Add(ObstacleKind.Slider);

        var placed = new List<Obstacle>();
        int attempts = 0;
        while (placed.Count < count && attempts++ < 400)
        {
            var kind = kinds[rng.Next(kinds.Count)];
            // The newest kind shows up in its first levels for sure.
            if (placed.Count == 0 && attempts < 50) kind = kinds[^1];
            float size = 0.55f + 0.65f * growth + (float)rng.NextDouble() * 0.25f;
            float zNear = 22f, zFar = 55f + 27f * growth;    // obstacles creep towards the pins as levels rise
            float z = zNear + (float)rng.NextDouble() * (zFar - zNear);
            float x = ((float)rng.NextDouble() * 2f - 1f) * (HalfPlayable + 0.3f);
            // The first levels keep the middle of the lane open: the first five leave a straight ball down the
            // middle clear wherever the layout moves, the next five stand off to the sides.
            float keepOut = level <= 5 ? 2.25f : level <= 10 ? 1.3f : 0f;
            if (MathF.Abs(x) < keepOut) x = MathF.CopySign(keepOut + (float)rng.NextDouble() * 0.5f, x == 0 ? 1f : x);
            var o = kind switch
            {
                ObstacleKind.Sphere => new Obstacle(kind, x, z, size, size, size),
                ObstacleKind.Block => new Obstacle(kind, x, z, size * 1.3f, size * 0.8f, 0.9f),
                ObstacleKind.Post => new Obstacle(kind, x, z, size * 0.7f, size * 0.7f, 1.8f),
                ObstacleKind.Wedge => new Obstacle(kind, x, z, size * 1.6f, size * 1.4f, 0.7f),
                _ => new Obstacle(kind, x, z, size * 0.8f, size * 0.7f, 0.8f, 0.45f + growth * 0.35f, 3.2f - growth),
            };
            if (TooClose(o, placed)) continue;
            var trial = new List<Obstacle>(placed) { o };
            if (ClearableEverywhere(trial)) placed.Add(o);
        }
        return placed;
    }

    static bool TooClose(Obstacle o, List<Obstacle> placed) =>
        placed.Any(p => MathF.Abs(p.Z - o.Z) < (p.Depth + o.Depth) / 2f + 1.5f && Overlaps(p.Span, o.Span, 0.2f));

    static bool Overlaps((float Min, float Max) a, (float Min, float Max) b, float margin) =>
        a.Min - margin < b.Max && b.Min - margin < a.Max;

    /// <summary>Whether the ball has a clear line to the pocket with the layout at each of its five places.</summary>
    public static bool ClearableEverywhere(IReadOnlyList<Obstacle> obstacles)
    {
        for (int i = 0; i < RearrangeShifts.Length; i++)
            if (!HasLineToPocket(obstacles, RearrangeShifts[i], RearrangeShiftsZ[i])) return false;
        return true;
    }

    /// <summary>
    /// Walks the lane in slices from the foul line to the head pin, keeping the set of x positions (from the lane's
    /// centre) the ball can be at: it may start anywhere the aim drag allows and drift sideways at most as fast as tilt
    /// steering moves it (<see cref="KeyRotate.SteerSpeed"/> across while it rolls at <see cref="LaneMeasures.BallSteadySpeed"/>
    /// down the lane); obstacles, grown by the ball's radius and a margin,
    /// remove positions. The level is clearable when a position in the pocket is still reachable at the pins.
    /// </summary>
    public static bool HasLineToPocket(IReadOnlyList<Obstacle> obstacles, float shiftX, float shiftZ)
    {
        const float cell = 0.05f, sliceZ = 0.5f;
        const float drift = KeyRotate.SteerSpeed / LaneMeasures.BallSteadySpeed * sliceZ;
        const float margin = 0.25f;
        int cells = (int)(2 * HalfPlayable / cell) + 1;
        float X(int i) => -HalfPlayable + i * cell;

        // Start: the aim drag's range, measured from the main lane's centre.
        var reach = new bool[cells];
        for (int i = 0; i < cells; i++)
        {
            float x = X(i) + LaneMeasures.MainLaneX;
            reach[i] = x >= LaneBounds.MainDragMinX && x <= LaneBounds.MainDragMaxX;
        }
        float length = LaneMeasures.HeadPinZ - LaneMeasures.FoulLineZ;
        int driftCells = Math.Max(1, (int)(drift / cell));
        for (float z = 0; z <= length; z += sliceZ)
        {
            var next = new bool[cells];
            for (int i = 0; i < cells; i++)
                if (reach[i])
                    for (int d = -driftCells; d <= driftCells; d++)
                        if (i + d >= 0 && i + d < cells) next[i + d] = true;
            foreach (var o in obstacles)
            {
                float oz = o.Z + shiftZ;
                if (z < oz - o.Depth / 2f - LaneMeasures.BallRadius || z > oz + o.Depth / 2f + LaneMeasures.BallRadius) continue;
                var (min, max) = o.Span;
                float lo = min + shiftX - LaneMeasures.BallRadius - margin, hi = max + shiftX + LaneMeasures.BallRadius + margin;
                for (int i = 0; i < cells; i++) if (X(i) >= lo && X(i) <= hi) next[i] = false;
            }
            reach = next;
            if (!reach.Any(r => r)) return false;
        }
        // The pocket: the head pin's side a strike comes from, give or take a little.
        for (int i = 0; i < cells; i++)
            if (reach[i] && X(i) >= -0.2f && X(i) <= 0.9f) return true;
        return false;
    }

    /// <summary>A local position of an obstacle's centre in its layout (the layout origin is on the lane centre at the foul line, on the surface).</summary>
    public static Vector3 LocalCentre(Obstacle o) => new(o.X, o.Height / 2f, o.Z);
}
