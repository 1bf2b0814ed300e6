namespace Pinvale.Engine;

/// <summary>
/// A picture held as <see cref="Color32"/> pixels in memory. Pixel (0, 0) is the bottom-left corner and rows run
/// bottom to top, which is OpenGL's own order: the host uploads <see cref="GetPixels32"/> as it is and samples it with
/// mesh texture coordinates unchanged ((0, 0) is the bottom-left of the picture). Changes reach the GPU after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    Color32[] pixels;

    /// <summary>A texture of the given size, every pixel <paramref name="fill"/> (opaque white when not given).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is zero or negative, or the picture would exceed 16384 pixels a side.</exception>
    public Texture2D(int width, int height, Color32? fill = null) : base(width, height, "Texture2D")
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, ImageCodec.MaxSide, nameof(width));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, ImageCodec.MaxSide, nameof(height));
        pixels = new Color32[width * height];
        Array.Fill(pixels, fill ?? new Color32(255, 255, 255, 255));
    }

    /// <summary>A texture over existing pixels (bottom row first), copied.</summary>
    /// <exception cref="ArgumentException">The array does not hold width × height pixels.</exception>
    public Texture2D(int width, int height, ReadOnlySpan<Color32> bottomUpPixels) : this(width, height)
    {
        SetPixels32(bottomUpPixels);
    }

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => pixels[Index(x, y)].ToColor();

    public void SetPixel(int x, int y, Color c) => pixels[Index(x, y)] = c.ToColor32();

    public void SetPixel32(int x, int y, Color32 c) => pixels[Index(x, y)] = c;

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>The pixels without copying (bottom row first), for the host's upload. Do not keep it past the frame.</summary>
    public ReadOnlySpan<Color32> PixelSpan => pixels;

    public Color[] GetPixels() => Array.ConvertAll(pixels, p => p.ToColor());

    /// <exception cref="ArgumentException">The array does not hold width × height pixels.</exception>
    public void SetPixels32(ReadOnlySpan<Color32> bottomUpPixels)
    {
        if (bottomUpPixels.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels for {Width}x{Height}, got {bottomUpPixels.Length}.", nameof(bottomUpPixels));
        bottomUpPixels.CopyTo(pixels);
    }

    /// <exception cref="ArgumentException">The array does not hold width × height pixels.</exception>
    public void SetPixels(ReadOnlySpan<Color> bottomUpPixels)
    {
        if (bottomUpPixels.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels for {Width}x{Height}, got {bottomUpPixels.Length}.", nameof(bottomUpPixels));
        for (int i = 0; i < pixels.Length; i++) pixels[i] = bottomUpPixels[i].ToColor32();
    }

    /// <summary>Changes the size; the contents become opaque white.</summary>
    public void Reinitialize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width, nameof(width));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, ImageCodec.MaxSide, nameof(width));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, ImageCodec.MaxSide, nameof(height));
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        Version++;
    }

    /// <summary>Hands the pixel changes to the host (its GPU copy is refreshed on its next frame).</summary>
    public void Apply() => Version++;

    /// <summary>The picture as PNG bytes (8-bit RGBA, or RGB when <paramref name="withAlpha"/> is false).</summary>
    public byte[] EncodeToPng(bool withAlpha = true) => ImageCodec.EncodePng(Width, Height, pixels, withAlpha);

    /// <summary>
    /// Reads a PNG (any colour type and depth, interlaced or not; 16-bit channels are narrowed) or a JPEG picture.
    /// Bad data gives null and a message saying what is wrong; it never throws.
    /// </summary>
    public static Texture2D? DecodePng(byte[]? bytes, out string? error)
    {
        if (bytes is null) { error = "No picture data."; return null; }
        var image = ImageCodec.Decode(bytes, out error);
        if (image is null) return null;
        var t = new Texture2D(image.Value.Width, image.Value.Height, image.Value.Pixels) { Name = "Picture" };
        return t;
    }

    /// <summary>Replaces this texture's size and pixels with a PNG's or a JPEG's; on bad data keeps the texture as it was and gives false.</summary>
    public bool LoadImage(byte[]? bytes, out string? error)
    {
        if (bytes is null) { error = "No picture data."; return false; }
        var image = ImageCodec.Decode(bytes, out error);
        if (image is null) return false;
        Width = image.Value.Width;
        Height = image.Value.Height;
        pixels = image.Value.Pixels;
        Version++;
        return true;
    }

    /// <summary>A white disc whose alpha falls smoothly from the centre to the edge: particles, glows, soft spots.</summary>
    public static Texture2D SoftDot(int size = 64)
    {
        size = Math.Clamp(size, 2, 1024);
        var t = new Texture2D(size, size) { Name = "Soft dot", Wrap = TextureWrap.Clamp };
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Min(1f, MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f));
                float a = 1 - d * d;
                t.pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * a * 255));
            }
        return t;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return y * Width + x;
    }
}
