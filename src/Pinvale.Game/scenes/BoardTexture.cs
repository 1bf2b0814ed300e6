using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The boards of a lane as a picture: 39 maple boards across (as on a real lane), each its own shade, with a long
/// grain and a soft seam between boards. Mipmapped, so far down the lane the seams blend into the wood instead of
/// flickering as lines would.
/// </summary>
static class BoardTexture
{
    /// <summary>Boards across the lane's width.</summary>
    public const int Boards = 39;

    /// <summary>World length (along the lane) one copy of the picture covers.</summary>
    public const float RepeatLength = 14f;

    const int Width = 512, Height = 256;

    static readonly Lazy<Texture2D> boards = new(Paint);

    /// <summary>The board picture, made once; u runs across the lane (one lane width), v along it.</summary>
    public static Texture2D Texture => boards.Value;

    /// <summary>How many times the picture repeats over a surface of that width and length, so boards keep their width.</summary>
    public static Vector2 Scale(float width, float length) => new(width / LaneMeasures.LaneWidth, length / RepeatLength);

    static Texture2D Paint()
    {
        var light = SceneKit.Hex("#ddb07a");
        var dark = SceneKit.Hex("#b9844f");
        var pixels = new Color32[Width * Height];
        float boardPx = Width / (float)Boards;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float bx = (x + 0.5f) / boardPx;
                int board = (int)bx;
                float across = bx - board;
                // Each board its own shade; grain in long streaks along it (v repeats, so the noise wraps in y).
                float shade = SurfaceNoise.Texel(board, 0, 7) * 0.55f + 0.2f;
                float angle = MathF.Tau * y / Height;
                var grainAt = new Vector3(across * 3f + board * 13.7f, MathF.Cos(angle) * 1.2f, MathF.Sin(angle) * 1.2f);
                float grain = SurfaceNoise.Fractal(grainAt * new Vector3(1f, 3f, 3f), 19, 3);
                var c = Color.Lerp(light, dark, Math.Clamp(shade + (grain - 0.5f) * 0.7f, 0f, 1f));
                // The seam: about a texel either side of the board edge, a little darker, never black.
                float edgePx = MathF.Min(across, 1f - across) * boardPx;
                float seam = 1f - Math.Clamp(edgePx / 1.3f, 0f, 1f);
                c = Color.Lerp(c, c * 0.72f, seam * seam);
                pixels[y * Width + x] = c.WithAlpha(1).ToColor32();
            }
        return new Texture2D(Width, Height, pixels) { Name = "Lane boards", Filter = FilterMode.Trilinear };
    }
}
