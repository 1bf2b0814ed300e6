using Pinvale.Engine;

namespace Pinvale.Desktop.Tests.Support;

/// <summary>A screenshot read back for checks, with pixels addressed from the top-left as the eye reads them.</summary>
public sealed class Png
{
    readonly Texture2D picture;

    Png(Texture2D picture) => this.picture = picture;

    public static Png Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written.");
        var t = Texture2D.DecodePng(File.ReadAllBytes(path), out string? error);
        Assert.True(t is not null, $"{path} is not a readable PNG: {error}");
        return new Png(t!);
    }

    public int Width => picture.Width;
    public int Height => picture.Height;

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>) counted from the top-left.</summary>
    public Color32 At(int x, int y) => picture.GetPixel32(x, Height - 1 - y);

    public Color32 At(float fx, float fy) => At((int)(fx * (Width - 1)), (int)(fy * (Height - 1)));

    /// <summary>How many different colours a grid of samples over the whole picture finds.</summary>
    /// <summary>
    /// Compares this picture with <paramref name="other"/> (the same size) on every <paramref name="step"/>-th pixel each
    /// way: how many of those differ by more than <paramref name="by"/> of 255 in some channel, how many were compared,
    /// and the mean of the largest channel difference.
    /// </summary>
    public (int Differing, int Compared, double MeanDifference) Difference(Png other, int by, int step = 1)
    {
        int differing = 0, compared = 0;
        long sum = 0;
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                Color32 a = At(x, y), b = other.At(x, y);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > by) differing++;
                sum += d;
                compared++;
            }
        return (differing, compared, compared == 0 ? 0 : sum / (double)compared);
    }

    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<Color32>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step) seen.Add(At(x, y));
        return seen.Count;
    }
}
