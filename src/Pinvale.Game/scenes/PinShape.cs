using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The turned profile of a ten-pin, from the regulation drawing (inches), scaled to world units: the lathe mesh
/// that draws the pin and the convex hull that collides are both made from it, so the pin rocks and tips like one.
/// </summary>
public static class PinShape
{
    const float Inch = 0.0254f / 0.18f;

    // (height, diameter) in inches, base to crown.
    static readonly (float H, float D)[] Drawing =
    {
        (0.00f, 2.03f), (0.30f, 2.45f), (0.75f, 2.83f), (1.50f, 3.30f), (2.25f, 3.70f), (3.375f, 4.25f),
        (4.50f, 4.77f), (5.25f, 4.72f), (5.875f, 4.53f), (7.25f, 3.95f), (8.00f, 3.35f), (8.625f, 2.83f),
        (9.40f, 2.10f), (10.00f, 1.80f), (10.90f, 1.86f), (11.75f, 2.12f), (12.75f, 2.45f), (13.50f, 2.55f),
        (14.10f, 2.40f), (14.55f, 1.95f), (14.85f, 1.25f), (15.00f, 0.00f),
    };

    /// <summary>The profile as (radius, height) pairs from the base up, in world units.</summary>
    public static IReadOnlyList<Vector2> Profile { get; } =
        Drawing.Select(p => new Vector2(p.D / 2f * Inch, p.H * Inch)).ToArray();

    /// <summary>Height bands (from, to) of the two red neck stripes.</summary>
    public static IReadOnlyList<(float From, float To)> Stripes { get; } = new[]
    {
        (9.55f * Inch, 9.95f * Inch),
        (10.55f * Inch, 10.95f * Inch),
    };

    public static float Height => Profile[^1].Y;

    /// <summary>The radius of the profile at height <paramref name="y"/> (world units), linearly between the drawing's points.</summary>
    public static float RadiusAt(float y)
    {
        var p = Profile;
        if (y <= p[0].Y) return p[0].X;
        for (int i = 1; i < p.Count; i++)
            if (y <= p[i].Y)
            {
                float t = (y - p[i - 1].Y) / (p[i].Y - p[i - 1].Y);
                return p[i - 1].X + (p[i].X - p[i - 1].X) * t;
            }
        return 0f;
    }

    /// <summary>
    /// The pin as drawn, with its stripes painted on: the profile closed at the base, with points at the stripes'
    /// edges, and each band's colour (<paramref name="stripe"/> inside a stripe, else <paramref name="body"/>), for
    /// <see cref="Mesh.Lathe(IReadOnlyList{Vector2}, IReadOnlyList{Color}, int, float)"/>: one mesh, one draw a pin.
    /// </summary>
    public static (Vector2[] Profile, Color[] Bands) Painted(Color body, Color stripe)
    {
        var points = new List<Vector2> { Vector2.Zero };
        var edges = Stripes.SelectMany(s => new[] { s.From, s.To }).ToList();
        foreach (var p in Profile)
        {
            // The stripes' edges fall between the drawing's points: put them in, in height order.
            while (edges.Count > 0 && edges[0] < p.Y)
            {
                points.Add(new Vector2(RadiusAt(edges[0]), edges[0]));
                edges.RemoveAt(0);
            }
            points.Add(p);
        }
        var bands = new Color[points.Count - 1];
        for (int i = 0; i < bands.Length; i++)
        {
            float middle = (points[i].Y + points[i + 1].Y) / 2f;
            bands[i] = Stripes.Any(s => middle > s.From && middle < s.To) ? stripe : body;
        }
        return (points.ToArray(), bands);
    }

    /// <summary>Points of the turned profile around the axis: the convex hull of these is the pin's collider.</summary>
    public static Vector3[] HullPoints(int segments = 12)
    {
        var points = new List<Vector3>();
        foreach (var p in Profile)
        {
            if (p.X < 1e-4f) { points.Add(new Vector3(0, p.Y, 0)); continue; }
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                points.Add(new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a)));
            }
        }
        return points.ToArray();
    }
}
