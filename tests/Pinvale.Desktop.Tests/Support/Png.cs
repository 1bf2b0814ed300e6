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
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<Color32>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step) seen.Add(At(x, y));
        return seen.Count;
    }
}
