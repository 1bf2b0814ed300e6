using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Pinvale.Engine;

/// <summary>
/// Reading PNG and JPEG pictures (StbImageSharp) and writing PNG (StbImageWriteSharp), within the sizes a texture
/// may have. Damaged data is caught before it is decoded where it can be: a PNG's chunks are walked and their
/// checksums checked first, so a flipped bit gives a message saying where, not a picture of noise.
/// Pixels come and go bottom row first (see <see cref="Texture2D"/>); the files store the top row first.
/// </summary>
static class ImageCodec
{
    public const int MaxSide = 16384;
    const long MaxImageBytes = 1L << 30;
    static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();
    static readonly byte[] PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    public readonly record struct Image(int Width, int Height, Color32[] Pixels);

    // ---- encode -------------------------------------------------------------------------------------

    public static byte[] EncodePng(int width, int height, Color32[] pixels, bool withAlpha)
    {
        int bpp = withAlpha ? 4 : 3;
        var data = new byte[width * height * bpp];
        for (int row = 0; row < height; row++)
        {
            int src = (height - 1 - row) * width, dst = row * width * bpp;
            for (int x = 0; x < width; x++, dst += bpp)
            {
                var p = pixels[src + x];
                data[dst] = p.R; data[dst + 1] = p.G; data[dst + 2] = p.B;
                if (withAlpha) data[dst + 3] = p.A;
            }
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(data, width, height, withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    // ---- decode -------------------------------------------------------------------------------------

    /// <summary>A PNG or JPEG picture as RGBA pixels, or null with a message saying what is wrong. Never throws.</summary>
    public static Image? Decode(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length == 0) return Fail(out error, "No picture data.");
        bool png = bytes.Length >= 8 && bytes.AsSpan(0, 8).SequenceEqual(PngSignature);
        if (png)
        {
            if (CheckPngChunks(bytes, out bool ended) is { } damage) return Fail(out error, damage);
            // A file cut just before its end marker still holds its whole picture; the decoder wants the marker.
            if (!ended) bytes = [.. bytes, .. PngEnd];
        }
        try
        {
            ImageInfo? info;
            using (var stream = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(stream);
            if (info is not { } i) return Fail(out error, png ? "PNG data is damaged." : "Not a PNG or JPEG picture.");
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height * 4 > MaxImageBytes)
                return Fail(out error, $"The picture is {i.Width}x{i.Height}; at most {MaxSide} pixels a side are read.");
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            int w = image.Width, h = image.Height;
            var data = image.Data;
            if (w != i.Width || h != i.Height || data is null || data.Length < w * h * 4) return Fail(out error, "The picture's data is damaged.");
            var pixels = new Color32[w * h];
            for (int row = 0; row < h; row++)
            {
                int src = row * w * 4, dst = (h - 1 - row) * w;
                for (int x = 0; x < w; x++, src += 4) pixels[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
            }
            return new Image(w, h, pixels);
        }
        catch (Exception e)
        {
            return Fail(out error, $"The picture's data is damaged ({(string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message.TrimEnd('.'))}).");
        }
    }

    // The chunk structure of a PNG: every chunk inside the data, its checksum right, a header first and of the
    // right length. Returns what is wrong, or null.
    static string? CheckPngChunks(byte[] bytes, out bool ended)
    {
        ended = false;
        int pos = 8;
        bool sawHeader = false, sawData = false;
        while (pos + 12 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            if (length < 0 || pos + 12L + length > bytes.Length) return "PNG chunk runs past the end of the data.";
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            uint want = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            uint got = Crc(bytes.AsSpan(pos + 8, length), Crc(bytes.AsSpan(pos + 4, 4), 0xFFFFFFFFu)) ^ 0xFFFFFFFFu;
            if (want != got) return $"PNG chunk {type} has a bad checksum.";
            if (!sawHeader && type != "IHDR") return "PNG data does not start with its header.";
            if (type == "IHDR")
            {
                if (length != 13) return "PNG header has the wrong length.";
                sawHeader = true;
            }
            if (type == "IDAT") sawData = true;
            pos += 12 + length;
            if (type == "IEND") { ended = true; break; }
        }
        if (!sawHeader) return "PNG data ends before its header.";
        if (!sawData) return "PNG data holds no picture.";
        return null;
    }

    static Image? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
