using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>The shell patterns a ball can have.</summary>
public enum BallPattern
{
    /// <summary>Broad bands of two tones wound round the ball.</summary>
    Swirl,
    /// <summary>Thin light veins over a mottled base.</summary>
    Marble,
    /// <summary>A mottled base with glitter points.</summary>
    Sparkle,
    /// <summary>A dark shell with coloured clouds and stars.</summary>
    Galaxy,
    /// <summary>A shimmering metallic shell with one dark band round it.</summary>
    PearlStripe,
}

/// <summary>One ball of the shop: its name as the player sees it and what its shell is made of.</summary>
public sealed record BallLook(string Name, BallPattern Pattern, Color Base, Color Accent, float Smoothness, float Metallic, Color Emission);

/// <summary>
/// The five balls the player can own, by ball index (the index the shop sells and the match plays with). The shop's
/// display and the match take their materials from here, so a ball looks the same on the shelf and on the lane.
/// </summary>
public static class BallLooks
{
    /// <summary>The balls by index 0..4; ball 0 is the one every player owns from the start.</summary>
    public static readonly IReadOnlyList<BallLook> Balls =
    [
        new("Ruby Swirl", BallPattern.Swirl, Hex("#8e0b22"), Hex("#ef4a5f"), 0.93f, 0.05f, Color.Black),
        new("Ocean Marble", BallPattern.Marble, Hex("#1747a6"), Hex("#d6f0ff"), 0.95f, 0.1f, Color.Black),
        new("Emerald Sparkle", BallPattern.Sparkle, Hex("#0f8f4f"), Hex("#c9ffe2"), 0.9f, 0.2f, Color.Black),
        new("Galaxy", BallPattern.Galaxy, Hex("#1a0b33"), Hex("#c04bff"), 0.96f, 0.25f, Hex("#0c0418")),
        new("Gold Pearl", BallPattern.PearlStripe, Hex("#d4a017"), Hex("#2a1c05"), 0.97f, 0.85f, Color.Black),
    ];

    /// <summary>Width of a shell texture (round the ball); its height is half this (pole to pole).</summary>
    public const int TextureWidth = 256;

    static readonly Lazy<Texture2D>[] textures = Enumerable.Range(0, 5).Select(i => new Lazy<Texture2D>(() => Paint(Balls[i]))).ToArray();

    /// <summary>The shell picture of ball <paramref name="index"/>, made once and shared by every material of that ball.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no ball with that index.</exception>
    public static Texture2D Texture(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Balls.Count);
        return textures[index].Value;
    }

    /// <summary>A new material for ball <paramref name="index"/> (its shell texture shared, the material the caller's own).</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no ball with that index.</exception>
    public static Material CreateMaterial(int index)
    {
        var texture = Texture(index);
        var look = Balls[index];
        return new Material("Ball " + look.Name, ShaderKind.Lit)
        {
            MainTexture = texture,
            Color = Color.White,
            Smoothness = look.Smoothness,
            Metallic = look.Metallic,
            Emission = look.Emission,
        };
    }

    /// <summary>A material for each of the five balls, in ball order.</summary>
    public static Material[] CreateMaterials() => Enumerable.Range(0, Balls.Count).Select(CreateMaterial).ToArray();

    static Mesh? ballMesh, holeMesh, thumbMesh;
    static Material? holeMaterial;

    /// <summary>
    /// Draws a ball on <paramref name="o"/>: the sphere in <paramref name="material"/> and the finger and thumb holes
    /// (they make the spin visible). Used by the lane's ball templates and by any display of the balls.
    /// </summary>
    public static void DrawBall(SceneObject o, Material material)
    {
        ballMesh ??= Mesh.Sphere(BallRadius, 20, 32);
        holeMesh ??= Mesh.Cylinder(0.07f, 0.05f, 12);
        thumbMesh ??= Mesh.Cylinder(0.085f, 0.05f, 12);
        holeMaterial ??= Lit("Finger hole", Hex("#0b0b0d"), 0.1f);
        Draw(o, ballMesh, material);
        var holes = Node("Grip", o, Vector3.Zero, new Vector3(-35f, 0, 0));
        foreach (var (x, z, thumb) in new[] { (-0.12f, 0.08f, false), (0.12f, 0.08f, false), (0f, -0.22f, true) })
            Draw(Node("Hole", holes, new Vector3(x, BallRadius - 0.02f, z)), thumb ? thumbMesh : holeMesh, holeMaterial, shadows: false);
    }

    // ---- the shell pictures -----------------------------------------------------------------------

    /// <summary>
    /// Paints a shell: each texel is the point of the sphere it lands on (the sphere mesh wraps u once round y and
    /// runs v from the bottom pole to the top), so the pattern is seamless.
    /// </summary>
    static Texture2D Paint(BallLook look)
    {
        int w = TextureWidth, h = TextureWidth / 2;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                float lon = MathF.Tau * (x + 0.5f) / w;
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                pixels[y * w + x] = Shade(look, d, x, y).ToColor32();
            }
        }
        return new Texture2D(w, h, pixels) { Name = "Ball shell " + look.Name, Filter = FilterMode.Trilinear };
    }

    static Color Shade(BallLook look, Vector3 d, int x, int y)
    {
        float Smoothstep(float a, float b, float t) { t = Math.Clamp((t - a) / (b - a), 0f, 1f); return t * t * (3 - 2 * t); }
        switch (look.Pattern)
        {
            case BallPattern.Swirl:
            {
                // Long bands wound round a tilted axis, bent gently by the noise: poured resin, not spots.
                float warp = SurfaceNoise.Fractal(d * 1.3f + new Vector3(5), 11, 3);
                float around = MathF.Atan2(d.Z, d.X);
                float band = MathF.Sin(d.Y * 5f + around * 2f + warp * 3.5f);
                var c = Color.Lerp(look.Base, look.Accent, Smoothstep(-0.2f, 0.7f, band));
                // A thin dark edge where the two tones meet reads as a poured swirl.
                float edge = 1f - Smoothstep(0f, 0.12f, MathF.Abs(band + 0.2f));
                return Color.Lerp(c, look.Base * 0.45f, edge * 0.6f).WithAlpha(1);
            }
            case BallPattern.Marble:
            {
                float mottle = SurfaceNoise.Fractal(d * 3f, 23);
                var c = Color.Lerp(look.Base * 0.55f, look.Base * 1.15f, mottle);
                float vein = MathF.Abs(MathF.Sin((d.X * 2.5f + d.Z * 1.7f + SurfaceNoise.Fractal(d * 2.6f, 29) * 6f) * 2.2f));
                return Color.Lerp(c, look.Accent, MathF.Pow(1f - vein, 10f) * 0.9f).WithAlpha(1);
            }
            case BallPattern.Sparkle:
            {
                float mottle = SurfaceNoise.Fractal(d * 4f, 37);
                var c = Color.Lerp(look.Base * 0.6f, look.Base * 1.2f, mottle);
                float s = SurfaceNoise.Texel(x, y, 41);
                return (s > 0.985f ? Color.Lerp(c, look.Accent, 0.6f + (s - 0.985f) * 25f) : c).WithAlpha(1);
            }
            case BallPattern.Galaxy:
            {
                var c = look.Base;
                c = Color.Lerp(c, look.Accent, Smoothstep(0.5f, 0.8f, SurfaceNoise.Fractal(d * 2.4f, 53)) * 0.85f);
                c = Color.Lerp(c, Hex("#2bb3d9"), Smoothstep(0.58f, 0.85f, SurfaceNoise.Fractal(d * 3.1f, 59)) * 0.7f);
                float s = SurfaceNoise.Texel(x, y, 61);
                return (s > 0.992f ? Color.Lerp(c, Color.White, 0.5f + (s - 0.992f) * 60f) : c).WithAlpha(1);
            }
            default:
            {
                float shimmer = SurfaceNoise.Fractal(d * 2.5f, 71);
                var c = Color.Lerp(look.Base * 0.8f, Hex("#f6dc86"), shimmer * shimmer);
                // One band round a tilted great circle, with soft edges and a bright rim line either side.
                var axis = Vector3.Normalize(new Vector3(0.35f, 1f, 0.2f));
                float off = MathF.Abs(Vector3.Dot(d, axis));
                c = Color.Lerp(c, look.Accent, 1f - Smoothstep(0.1f, 0.13f, off));
                return Color.Lerp(c, Hex("#fff3c4"), (1f - Smoothstep(0.0f, 0.02f, MathF.Abs(off - 0.145f))) * 0.7f).WithAlpha(1);
            }
        }
    }
}
