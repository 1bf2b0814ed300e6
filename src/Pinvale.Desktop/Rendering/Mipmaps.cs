using Pinvale.Engine;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// A picture's mipmap chain worked out on the CPU, level after level down to one pixel, each the way Mesa's software
/// renderer makes it (a linear blit of the level above, mixed as its 8-bit filter mixes: for a level half the size of
/// the one above, the rounded mean of each pair of pixels, then of each pair of those). The software profile uploads
/// these instead of asking OpenGL for them: Mesa's first glGenerateMipmap builds its blitter on the drawing thread,
/// about 0.1 s of the first frame. Byte for byte the same as Mesa's where every level is an exact half of the one
/// above (<see cref="ExactHalves"/>); elsewhere the weights of its filter are not reproduced exactly.
/// </summary>
static class Mipmaps
{
    /// <summary>Whether every level of a picture of that size is half the one above each way (both sides powers of two).</summary>
    public static bool ExactHalves(int width, int height) => width > 0 && height > 0 && int.IsPow2(width) && int.IsPow2(height);

    /// <summary>How many levels a picture of that size has, itself included (as OpenGL and raylib count them).</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>
    /// The picture followed by each smaller level, in one array, level after level (the layout raylib uploads an
    /// image with mipmaps from); each level is half the one above, rounded down, and at least one pixel.
    /// </summary>
    public static Color32[] Chain(ReadOnlySpan<Color32> picture, int width, int height, out int levels)
    {
        var all = Start(picture, width, height, out levels);
        Finish(all, width, height);
        return all;
    }

    /// <summary>
    /// The first half of <see cref="Chain"/>: the array for the whole chain with the picture copied in as its first
    /// level. Cheap; <see cref="Finish"/> works out the other levels, on any thread.
    /// </summary>
    public static Color32[] Start(ReadOnlySpan<Color32> picture, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        var all = new Color32[total];
        picture[..(width * height)].CopyTo(all);
        return all;
    }

    /// <summary>Works out every level after the first of a chain made by <see cref="Start"/>, each from the one above.</summary>
    public static void Finish(Color32[] all, int width, int height)
    {
        int levels = Levels(width, height), at = 0;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            Shrink(all.AsSpan(at, w * h), w, h, all.AsSpan(at + w * h, dw * dh), dw, dh);
            at += w * h;
            (w, h) = (dw, dh);
        }
    }

    // Each pixel of the smaller level mixed from the four of the larger one around its centre.
    static void Shrink(ReadOnlySpan<Color32> from, int fw, int fh, Span<Color32> to, int tw, int th)
    {
        float sx = (float)fw / tw, sy = (float)fh / th;
        for (int y = 0; y < th; y++)
        {
            float v = (y + 0.5f) * sy - 0.5f;
            int y0 = (int)MathF.Floor(v);
            int wy = (int)((v - y0) * 256f);
            int r0 = Math.Clamp(y0, 0, fh - 1) * fw, r1 = Math.Clamp(y0 + 1, 0, fh - 1) * fw;
            for (int x = 0; x < tw; x++)
            {
                float u = (x + 0.5f) * sx - 0.5f;
                int x0 = (int)MathF.Floor(u);
                int wx = (int)((u - x0) * 256f);
                int c0 = Math.Clamp(x0, 0, fw - 1), c1 = Math.Clamp(x0 + 1, 0, fw - 1);
                Color32 a = from[r0 + c0], b = from[r0 + c1], c = from[r1 + c0], d = from[r1 + c1];
                to[y * tw + x] = new Color32(
                    Mix(Mix(a.R, b.R, wx), Mix(c.R, d.R, wx), wy), Mix(Mix(a.G, b.G, wx), Mix(c.G, d.G, wx), wy),
                    Mix(Mix(a.B, b.B, wx), Mix(c.B, d.B, wx), wy), Mix(Mix(a.A, b.A, wx), Mix(c.A, d.A, wx), wy));
            }
        }
    }

    // As the software renderer's 8-bit filter mixes: a weight in 256ths, the step rounded to the nearest (half up).
    static byte Mix(int a, int b, int w) => (byte)(a + (((b - a) * w + 128) >> 8));
}
