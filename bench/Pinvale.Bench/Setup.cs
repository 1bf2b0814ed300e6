using System.Numerics;

namespace Pinvale.Bench;

/// <summary>The measures the benchmark builds with: the hall's lane, ball and pins (units of ≈0.18 m).</summary>
static class Setup
{
    public const float DeckY = 1.59f;
    public const float BallRadius = 0.6f;
    public const float BallMass = 2f;
    public const float PinHeight = 2.12f;
    public const float PinMass = 0.43f;
    public const float PinComHeight = 0.39f * PinHeight;
    public const float Friction = 0.6f;
    public const float PinBounciness = 0.5f;
    public const float PinAngularDrag = 0.5f;
    public const float HeadZ = 20f;
    public const float PinSpacing = 1.69f;

    // (height, diameter) in inches, base to crown: the regulation pin.
    static readonly (float H, float D)[] drawing =
    [
        (0.00f, 2.03f), (0.30f, 2.45f), (0.75f, 2.83f), (1.50f, 3.30f), (2.25f, 3.70f), (3.375f, 4.25f),
        (4.50f, 4.77f), (5.25f, 4.72f), (5.875f, 4.53f), (7.25f, 3.95f), (8.00f, 3.35f), (8.625f, 2.83f),
        (9.40f, 2.10f), (10.00f, 1.80f), (10.90f, 1.86f), (11.75f, 2.12f), (12.75f, 2.45f), (13.50f, 2.55f),
        (14.10f, 2.40f), (14.55f, 1.95f), (14.85f, 1.25f), (15.00f, 0.00f),
    ];

    /// <summary>The pin's hull points around its axis, base at the origin.</summary>
    public static readonly Vector3[] PinHull = MakeHull(12);

    static Vector3[] MakeHull(int around)
    {
        const float inch = 0.0254f / 0.18f;
        var pts = new List<Vector3>();
        foreach (var (h, d) in drawing)
        {
            float y = h * inch, r = d / 2 * inch;
            if (r == 0) { pts.Add(new Vector3(0, y, 0)); continue; }
            for (int i = 0; i < around; i++)
            {
                float a = MathF.Tau * i / around;
                pts.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        }
        return pts.ToArray();
    }

    /// <summary>The ten spots, head pin first, rows going +z.</summary>
    public static Vector3[] RackSpots()
    {
        var spots = new List<Vector3>();
        float rowDepth = PinSpacing * MathF.Sqrt(3) / 2;
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= row; i++)
                spots.Add(new Vector3((i - row / 2f) * PinSpacing, DeckY, HeadZ + row * rowDepth));
        return spots.ToArray();
    }

    /// <summary>The hundred-pins block: a wedge of 4, 5, 6 pins, then staggered rows of 7 and 6, 0.75 apart.</summary>
    public static Vector3[] HundredSpots()
    {
        var spots = new List<Vector3>(100);
        const float spacing = 0.75f;
        float rowStep = spacing * 0.87f;
        for (int row = 0; spots.Count < 100; row++)
        {
            int count = row < 3 ? 4 + row : (row % 2 == 1 ? 7 : 6);
            for (int k = 0; k < count && spots.Count < 100; k++)
                spots.Add(new Vector3((k - (count - 1) / 2f) * spacing, DeckY, HeadZ + row * rowStep));
        }
        return spots.ToArray();
    }

    /// <summary>The deck and lane: one box, its top at the deck, long enough for the run-up and the block.</summary>
    public static readonly Vector3 FloorSize = new(12, 1, 90);
    public static readonly Vector3 FloorCentre = new(0, DeckY - 0.5f, HeadZ - 5);

    public static readonly Vector3 BallStart = new(0, DeckY + BallRadius, HeadZ - 12);
}
