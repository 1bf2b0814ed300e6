/*
 * Converts between Color32 pixel arrays and PNG bytes, keeping no state between calls beyond a
 * fixed signature and a CRC table. Encode filters each row, deflates all rows as one stream and
 * wraps the result in checksummed chunks. Decode guards DecodeCore, which first walks the chunks,
 * then validates the header, inflates the joined image data, undoes the filters and hands each row
 * to ReadPixel. Both directions share Predict and Crc, so a change to either alters what is
 * written and what can be read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pinvale.Engine;

/// <summary>
/// PNG reading and writing in plain C#: zlib through <see cref="ZLibStream"/>, the five row filters, CRCs.
/// Pixels come and go bottom row first (see <see cref="Texture2D"/>); PNG itself stores the top row first.
/// </summary>
static class PngCodec
{
    /// <summary>
    /// Largest width or height DecodeCore accepts; Encode does not consult it.
    /// </summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// Caps the inflated rows, filter bytes included. It also keeps the row offsets in DecodeCore
    /// within an int: 16384 x 16384 at 64 bits per pixel would need 2,147,500,032 bytes, just past
    /// int's limit.
    /// </summary>
    const long MaxImageBytes = 1L << 30;
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    public readonly record struct Image(int Width, int Height, Color32[] Pixels);

    // ---- encode -------------------------------------------------------------------------------------

    public static byte[] Encode(int width, int height, Color32[] pixels, bool withAlpha)
    {
        int bpp = withAlpha ? 4 : 3;
        int stride = width * bpp;
        // One extra byte per row holds the filter type, which the reader needs before it can undo
        // that row.
        var raw = new byte[(stride + 1) * height];
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var best = new byte[stride];
        var trial = new byte[stride];
        for (int row = 0; row < height; row++)
        {
            // Flips the order: with height 3, PNG row 0 comes from pixel row 2.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                int o = x * bpp;
                cur[o] = p.R; cur[o + 1] = p.G; cur[o + 2] = p.B;
                if (withAlpha) cur[o + 3] = p.A;
            }
            // Pick the filter with the smallest sum of absolute values, the usual heuristic.
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    byte a = i >= bpp ? cur[i - bpp] : (byte)0, b = prev[i], c = i >= bpp ? prev[i - bpp] : (byte)0;
                    // The neighbours are unfiltered bytes, the same values the decoder will have
                    // rebuilt by then. The cast wraps modulo 256, and the decoder's addition wraps
                    // back.
                    byte v = (byte)(cur[i] - Predict(type, a, b, c));
                    trial[i] = v;
                    // Counts the byte as a signed distance from zero, so 3 costs 3 and 255 (that
                    // is, -1) costs 1.
                    score += v < 128 ? v : 256 - v;
                }
                // Swapping the buffers keeps the winning row in best without copying; the next
                // trial overwrites the loser. The strict comparison lets the lowest filter type
                // win a tie.
                if (score < bestScore) { bestScore = score; bestType = type; (best, trial) = (trial, best); }
            }
            int at = row * (stride + 1);
            raw[at] = bestType;
            Buffer.BlockCopy(best, 0, raw, at + 1, stride);
            (prev, cur) = (cur, prev);
        }

        using var zipped = new MemoryStream();
        // The inner using closes the zlib stream before zipped is read below, because closing
        // writes out the last compressed bytes and the trailing checksum. leaveOpen keeps zipped
        // itself usable.
        using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB. The three bytes after it stay zero; the last is the
        // interlace flag, which DecodeCore requires to be 0.
        ihdr[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", zipped.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data, hence the two chained Crc calls with one inversion at the end. The type must
    /// have at least four characters, all ASCII.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    // ---- decode -------------------------------------------------------------------------------------

    public static Image? Decode(byte[] bytes, out string? error)
    {
        // Expected decoding failures come back as null with a message; other exception types pass
        // through. ReadPixel relies on this when it throws for a bad palette index.
        try { return DecodeCore(bytes, out error); }
        catch (Exception e) when (e is InvalidDataException or IOException or OverflowException or ArgumentException or IndexOutOfRangeException or OutOfMemoryException)
        {
            error = $"PNG data is damaged: {e.Message}";
            return null;
        }
    }

    static Image? DecodeCore(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return Fail(out error, "Not a PNG file (bad signature).");
        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        byte[]? colorKey = null;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // Twelve bytes is the smallest chunk: length, type and CRC around no data.
        while (pos + 12 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // The long arithmetic keeps a huge length from overflowing and slipping past the
            // check.
            if (length < 0 || pos + 12L + length > bytes.Length) return Fail(out error, "PNG chunk runs past the end of the data.");
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            uint want = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            uint got = Crc(data, Crc(bytes.AsSpan(pos + 4, 4), 0xFFFFFFFFu)) ^ 0xFFFFFFFFu;
            if (want != got) return Fail(out error, $"PNG chunk {type} has a bad checksum.");
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return Fail(out error, "PNG header has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    sawHeader = true;
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // Depends on the header having been read, since colorType decides what the
                    // bytes mean. The minimum lengths let Key read one 16-bit sample for grey or
                    // three for RGB.
                    if (colorType == 3) paletteAlpha = data.ToArray();
                    else if ((colorType == 0 && length >= 2) || (colorType == 2 && length >= 6)) colorKey = data.ToArray();
                    break;
                case "IDAT":
                    if (!sawHeader) return Fail(out error, "PNG image data comes before its header.");
                    // Image data may be split over several chunks that form one zlib stream, so
                    // they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            if (sawEnd) break;
        }
        if (!sawHeader) return Fail(out error, "PNG has no header.");
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Fail(out error, $"PNG size {width}x{height} is out of range.");
        if (interlace != 0) return Fail(out error, "Interlaced PNGs are not supported.");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) return Fail(out error, $"PNG colour type {colorType} is unknown.");
        bool depthOk = colorType switch { 0 => bitDepth is 1 or 2 or 4 or 8 or 16, 3 => bitDepth is 1 or 2 or 4 or 8, _ => bitDepth is 8 or 16 };
        if (!depthOk) return Fail(out error, $"PNG bit depth {bitDepth} is not valid for colour type {colorType}.");
        if (colorType == 3 && (palette is null || palette.Length % 3 != 0)) return Fail(out error, "Palette PNG has no valid palette.");
        if (idat.Length == 0) return Fail(out error, "PNG has no image data.");

        int bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit take (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters work on bytes, so pixels smaller than a byte use the previous byte as their left
        // neighbour.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        long expected = (long)(stride + 1) * height;
        if (expected > MaxImageBytes) return Fail(out error, $"PNG size {width}x{height} is too large.");
        // Inflate into a buffer that grows with the data actually there, so a header that lies about the size
        // costs nothing before the data runs out.
        byte[] raw;
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        using (var inflated = new MemoryStream())
        {
            var chunk = new byte[81920];
            while (inflated.Length < expected)
            {
                int n = z.Read(chunk, 0, (int)Math.Min(chunk.Length, expected - inflated.Length));
                if (n == 0) break;
                inflated.Write(chunk, 0, n);
            }
            if (inflated.Length < expected) return Fail(out error, "PNG image data is shorter than its size says.");
            // GetBuffer avoids a copy but may return an array longer than the data, so the loop
            // below must count by stride and height, not by raw.Length.
            raw = inflated.GetBuffer();
        }

        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int at = row * (stride + 1);
            byte filter = raw[at];
            if (filter > 4) return Fail(out error, $"PNG row {row} has unknown filter {filter}.");
            for (int i = 0; i < stride; i++)
            {
                byte a = i >= bpp ? cur[i - bpp] : (byte)0, b = prev[i], c = i >= bpp ? prev[i - bpp] : (byte)0;
                // Left to right order matters: a must already be rebuilt. The sum wraps, so 200 +
                // 100 gives 44.
                cur[i] = (byte)(raw[at + 1 + i] + Predict(filter, a, b, c));
            }
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = ReadPixel(cur, x, colorType, bitDepth, palette, paletteAlpha, colorKey);
            (prev, cur) = (cur, prev);
        }
        return new Image(width, height, pixels);
    }

    // colorKey is the tRNS chunk of grey and RGB images: 16-bit samples that mark a pixel fully transparent.
    static Color32 ReadPixel(byte[] row, int x, int colorType, int depth, byte[]? palette, byte[]? paletteAlpha, byte[]? colorKey)
    {
        switch (colorType)
        {
            case 0:
            {
                int raw = Sample(row, x, depth);
                byte g = Scale(raw, depth);
                // The key is compared with the unscaled sample, because scaling 16 bits down to 8
                // would make different samples look equal.
                byte alpha = colorKey != null && raw == Key(colorKey, 0, depth) ? (byte)0 : (byte)255;
                return new Color32(g, g, g, alpha);
            }
            case 3:
            {
                int i = Sample(row, x, depth);
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException($"palette index {i} is out of range");
                // The alpha table may be shorter than the palette; entries past its end are
                // opaque.
                byte alpha = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], alpha);
            }
            default:
            {
                int n = colorType switch { 2 => 3, 4 => 2, _ => 4 };
                int step = depth / 8;
                int o = x * n * step;
                byte Ch(int k) => row[o + k * step]; // the high byte of a 16-bit channel is its best 8-bit value
                if (colorType == 2)
                {
                    bool keyed = colorKey != null
                        && Full(0) == Key(colorKey, 0, depth) && Full(1) == Key(colorKey, 1, depth) && Full(2) == Key(colorKey, 2, depth);
                    return new Color32(Ch(0), Ch(1), Ch(2), keyed ? (byte)0 : (byte)255);
                }
                int Full(int k) => step == 2 ? row[o + k * 2] << 8 | row[o + k * 2 + 1] : row[o + k];
                return colorType switch
                {
                    4 => new Color32(Ch(0), Ch(0), Ch(0), Ch(1)),
                    _ => new Color32(Ch(0), Ch(1), Ch(2), Ch(3)),
                };
            }
        }
    }

    static int Key(byte[] key, int channel, int depth)
    {
        int v = key[channel * 2] << 8 | key[channel * 2 + 1];
        // Only the low depth bits count below 16 bits, so a stored 0x01FF matches sample 0xFF at
        // depth 8.
        return depth == 16 ? v : v & ((1 << depth) - 1);
    }

    static int Sample(byte[] row, int x, int depth)
    {
        switch (depth)
        {
            case 16: return row[x * 2] << 8 | row[x * 2 + 1];
            case 8: return row[x];
            default:
            {
                int bit = x * depth;
                // The leftmost pixel sits in the highest bits. For x = 5 at depth 2, bit is 10, so
                // byte 1 is shifted right by 4.
                int shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
            }
        }
    }

    /// <summary>
    /// Stretches small depths over the full range: 2 at depth 2 becomes 2 * 255 / 3 = 170.
    /// </summary>
    static byte Scale(int v, int depth) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    static byte Predict(byte type, byte a, byte b, byte c) => type switch
    {
        1 => a,
        2 => b,
        3 => (byte)((a + b) >> 1),
        4 => Paeth(a, b, c),
        _ => 0,
    };

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, so b wins.
    /// </summary>
    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static Image? Fail(out string? error, string message)
    {
        error = message;
        return null;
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

    /// <summary>
    /// Returns the running value without the final inversion, so callers can chain spans, starting
    /// from all ones and inverting once at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
