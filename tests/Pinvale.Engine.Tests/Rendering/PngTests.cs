/*
 * Checks reading and writing of pictures through Texture2D: PNG files from another encoder against
 * known pixels, a round trip through our own encoder, damaged files, an interlaced PNG and a JPEG.
 * Expected pixels are listed from the top row down while a texture counts its rows from the
 * bottom, so the tests flip the row wherever the two meet. The damaged files are all made from one
 * good file; where the header itself is altered, FixHeaderCrc can renew its checksum so that the
 * decoder has to judge the altered value and not just a wrong checksum.
 */
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class PngTests
{
    // Files written by another encoder (ImageMagick) in each colour type and depth, with the pixels it reads back.
    public static TheoryData<string, string, string> ForeignFiles => new()
    {
        { "base", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADBAMAAACpGNjLAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAAElBMVEUAAAAA/wD/AAD///8AAP+AgID9g8YRAAAAAnRSTlMAgJsrThgAAAABYktHRAMRDEzyAAAAB3RJTUUH6gwXBzc2KcczSwAAABRJREFUCNdjUGAQYGAwYGBwYAgAAAQsAPH64lKdAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwxOhu2QAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yM1QwNzo1NTo1NCswMDowMLW11mUAAAAASUVORK5CYII=", "/wAA/wAAAAAAAAAAAAAAAAD/AIAAAAAAAAAAAP////8AAAAAAAAAAAAA//8AAAAAAAAAAAAAAACAgID/" },
        { "PNG8", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAMAAABs6DXKAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAAElBMVEX/////AAAA/wD///8AAP+AgIB2zfw9AAAAAXRSTlMAQObYZgAAAAFiS0dEAIgFHUgAAAAHdElNRQfqDBcHNzYpxzNLAAAAFUlEQVQI12NgZGBgYAJiZiBmAWJWAABxABCpnrgWAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwxOhu2QAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yM1QwNzo1NTo1NCswMDowMLW11mUAAAAASUVORK5CYII=", "/wAA/////wD///8A////AAD/AP////8A////AP////////8A////AAAA//////8A////AP///wCAgID/" },
        { "PNG24", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAIAAADUVFKvAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABnRSTlMAAAAAAABupgeRAAAABmJLR0QA7wDvAO/BzIMFAAAAB3RJTUUH6gwXBzc2KcczSwAAABhJREFUCNdj+M+ABOCc////YwoyNDQ0AACoigd7nHnPVgAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yM1QwNzo1NTo1NCswMDowMMTobtkAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDC1tdZlAAAAAElFTkSuQmCC", "/wAA/wAAAAAAAAAAAAAAAAD/AP8AAAAAAAAAAP////8AAAAAAAAAAAAA//8AAAAAAAAAAAAAAACAgID/" },
        { "PNG32", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAYAAABbNsX4AAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA7wDvAO/BzIMFAAAAB3RJTUUH6gwXBzc2KcczSwAAAB5JREFUCNdViTESAAAIQDzdzzVWJg5BXML1uvMFagNhBgv3hU4MkgAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yM1QwNzo1NTo1NCswMDowMMTobtkAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDC1tdZlAAAAAElFTkSuQmCC", "/wAA/wAAAAAAAAAAAAAAAAD/AIAAAAAAAAAAAP////8AAAAAAAAAAAAA//8AAAAAAAAAAAAAAACAgID/" },
        { "PNG48", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADEAIAAACExI7sAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABnRSTlMAAAAAAABupgeRAAAABmJLR0T/7//v/+9oKdNKAAAAB3RJTUUH6gwXBzc2KcczSwAAAB9JREFUCNdj+P+fAQfAkPn///9/LMqxmdDQ0NDQ0AAAjHcO9VOz61IAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDDE6G7ZAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwtbXWZQAAAABJRU5ErkJggg==", "/wAA/wAAAAAAAAAAAAAAAAD/AP8AAAAAAAAAAP////8AAAAAAAAAAAAA//8AAAAAAAAAAAAAAACAgID/" },
        { "PNG64", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADEAYAAAALphm7AAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0T/7//v/+9oKdNKAAAAB3RJTUUH6gwXBzc2KcczSwAAACVJREFUCNd1jLENAAAIgzidz3FwVYYOJIUC2L0p0EMvz+cvqmoNYcQX7fZBmZoAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDDE6G7ZAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwtbXWZQAAAABJRU5ErkJggg==", "/wAA/wAAAAAAAAAAAAAAAAD/AIAAAAAAAAAAAP////8AAAAAAAAAAAAA//8AAAAAAAAAAAAAAACAgID/" },
        { "grey", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAAAAAB+XZokAAAABGdBTUEAALGPC/xhBQAAAAJ0Uk5TAAB2k804AAAAAmJLR0QA75o43NsAAAAHdElNRQfqDBcHNzYpxzNLAAAAGklEQVQI12MwY2Bg2MbAwPCfgYFBiIGBoQEAFrcCfoTEk6kAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDDE6G7ZAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwtbXWZQAAAABJRU5ErkJggg==", "NjY2/wAAAAAAAAAAAAAAALa2tv8AAAAAAAAAAP////8AAAAAAAAAABISEv8AAAAAAAAAAAAAAACAgID/" },
        { "greyalpha", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAQAAADxPw1zAAAABGdBTUEAALGPC/xhBQAAAAJiS0dEAO+aONzbAAAAB3RJTUUH6gwXBzc2KcczSwAAACBJREFUCNdjMPvPwMDAwMCwrYGBgYGB4T+EKwQVbfgPAG7bBvqLvXt0AAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwxOhu2QAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yM1QwNzo1NTo1NCswMDowMLW11mUAAAAASUVORK5CYII=", "NjY2/wAAAAAAAAAAAAAAALa2toAAAAAAAAAAAP////8AAAAAAAAAABISEv8AAAAAAAAAAAAAAACAgID/" },
        { "pal2", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADAgMAAAAmWC1rAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAACVBMVEX///9lM2W/v786kFeUAAAAAXRSTlMAQObYZgAAAAFiS0dEAIgFHUgAAAAHdElNRQfqDBcHNzYpxzNLAAAAEUlEQVQI12NwcGDgYGBwaAAABPEBSUa0M18AAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDDE6G7ZAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTIzVDA3OjU1OjU0KzAwOjAwtbXWZQAAAABJRU5ErkJggg==", "ZTNl/////wD///8A////AGUzZf////8A////AL+/v/////8A////AGUzZf////8A////AP///wC/v7//" },
    };

    /// <summary>
    /// Also 5 × 3, but checked only for its size and one corner pixel, so it has no pixel list and
    /// stays out of ForeignFiles.
    /// </summary>
    const string Interlaced = "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADBAMAAAHeH+hdAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAAFVBMVEUAAAAA/wD/AAD///8AAP+AgID///8LCpToAAAAAnRSTlMAgJsrThgAAAABYktHRAZhZrh9AAAAB3RJTUUH6gwXBzc2KcczSwAAABVJREFUCNdjUGAQYGBgcAhgAAMDBgAIoQDxt6IRxAAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yM1QwNzo1NTo1NCswMDowMMTobtkAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjNUMDc6NTU6NTQrMDA6MDC1tdZlAAAAAElFTkSuQmCC";

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void Decodes_every_colour_type_another_encoder_writes(string name, string png, string rgbaTopDown)
    {
        var t = Texture2D.DecodePng(Convert.FromBase64String(png), out var error);
        Assert.True(t != null, $"{name}: {error}");
        // Four bytes a pixel, red, green, blue, alpha: 5 × 3 × 4 = 60 bytes.
        var want = Convert.FromBase64String(rgbaTopDown);
        Assert.Equal(5, t.Width);
        Assert.Equal(3, t.Height);
        for (int row = 0; row < 3; row++)
            for (int x = 0; x < 5; x++)
            {
                // For x 2 in row 1 this is (1 × 5 + 2) × 4 = 28, compared with texture pixel (2,
                // 1); row 0 of the list is y 2 in the texture.
                int i = (row * 5 + x) * 4;
                var expected = new Color32(want[i], want[i + 1], want[i + 2], want[i + 3]);
                var got = t.GetPixel32(x, 2 - row); // our rows run bottom to top
                // Fully transparent pixels may carry any colour.
                if (expected.A == 0) Assert.Equal(0, got.A);
                else Assert.True(expected == got, $"{name} pixel ({x}, row {row}): expected {expected}, got {got}");
            }
    }

    /// <summary>
    /// Without alpha the source must be opaque, since a file that stores no alpha cannot give back
    /// any other value; that is why the pixels below get 255 in that case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Encoded_pictures_decode_to_the_same_pixels(bool withAlpha)
    {
        // A gradient with noise exercises every row filter the encoder may pick.
        var rng = new Random(7);
        // Unequal sides make a swapped width and height show up. The fixed seed above gives the
        // same noise on each run.
        var t = new Texture2D(37, 23);
        // The gradients stay within a byte: 36 × 7 = 252 across and 22 × 11 = 242 up.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 7), (byte)(y * 11), (byte)rng.Next(256), (byte)(withAlpha ? rng.Next(256) : 255)));
        var bytes = t.EncodeToPng(withAlpha);
        var back = Texture2D.DecodePng(bytes, out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        // Compares all 37 × 23 = 851 pixels, in order.
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        // Pixel (0, 0) is the bottom-left: in the file it is the first pixel of the last row.
        Assert.Equal(t.GetPixel32(0, 0), back.GetPixel32(0, 0));
    }

    [Fact]
    public void Bad_data_gives_null_and_a_message_and_leaves_a_texture_as_it_was()
    {
        var good = new Texture2D(4, 4, new Color32(10, 20, 30, 255)).EncodeToPng();
        // Works on a copy, so each case starts from the intact file and the cases cannot affect
        // one another.
        byte[] Changed(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        // In a PNG the width is in bytes 16 to 19 and the height in 20 to 23, high byte first, and
        // the colour type is byte 25. So 0x7f in byte 16 makes the width 0x7F000004, over two
        // thousand million, and 0x3e, 0x80 make each side 0x3E80 = 16000. The end chunk takes the
        // last 12 bytes and the checksum before it 4 more, so ^20 falls in the data of the chunk
        // before the end.
        var cases = new (string Name, byte[]? Bytes)[]
        {
            ("null", null),
            ("empty", []),
            ("not a png", "GIF89a and so on"u8.ToArray()),
            ("signature only", good[..8]),
            ("cut in the middle", good[..(good.Length / 2)]),
            ("flipped byte in the image data", Changed(b => b[^20] ^= 0x40)),
            ("header changed, checksum not", Changed(b => b[16] = 0x7f)),
            ("huge size", Changed(b => { b[16] = 0x7f; FixHeaderCrc(b); })),
            ("size far beyond its data", Changed(b => { b[18] = 0x3e; b[19] = 0x80; b[22] = 0x3e; b[23] = 0x80; FixHeaderCrc(b); })),
            ("unknown colour type", Changed(b => { b[25] = 5; FixHeaderCrc(b); })),
            ("no end", good[..^12]),
        };
        foreach (var (name, bytes) in cases)
        {
            var t = Texture2D.DecodePng(bytes, out var error);
            if (name == "no end")
            {
                // A file cut just before its end marker still holds a whole picture.
                Assert.True(t != null, error);
                // The checks below expect failure, so this one readable case must not reach them.
                continue;
            }
            Assert.True(t is null, name);
            // A refusal has to come with a message a caller can show, not only with null.
            Assert.False(string.IsNullOrWhiteSpace(error), name);

            // A fresh texture for each case. A failed LoadImage must leave size, pixels and
            // Version alone, so a caller can go on using the old picture.
            var keep = new Texture2D(2, 2, new Color32(1, 2, 3, 4));
            int version = keep.Version;
            Assert.False(keep.LoadImage(bytes, out _), name);
            Assert.Equal(2, keep.Width);
            Assert.Equal(new Color32(1, 2, 3, 4), keep.GetPixel32(1, 1));
            Assert.Equal(version, keep.Version);
        }
    }

    [Fact]
    public void Reads_an_interlaced_png_and_a_jpeg()
    {
        var interlaced = Texture2D.DecodePng(Convert.FromBase64String(Interlaced), out var error);
        Assert.True(interlaced != null, error);
        Assert.Equal((5, 3), (interlaced.Width, interlaced.Height));
        // y 2 is the top of three rows, so this is the first pixel of the picture.
        Assert.Equal(new Color32(255, 0, 0, 255), interlaced.GetPixel32(0, 2));

        // A flat orange JPEG: lossy, so its pixels come back close to the colour, not equal to it.
        var rgb = new byte[16 * 8 * 3];
        // Three bytes a pixel and no alpha, hence the step of 3.
        for (int i = 0; i < rgb.Length; i += 3) (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)240, (byte)120, (byte)30);
        using var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, 90);
        // Starts at another size on purpose: the load has to take on the picture's 16 × 8.
        var t = new Texture2D(2, 2);
        // Only the bytes are passed, with no word of their format, so LoadImage must tell a JPEG
        // from a PNG by itself.
        Assert.True(t.LoadImage(jpeg.ToArray(), out error), error);
        Assert.Equal((16, 8), (t.Width, t.Height));
        var p = t.GetPixel32(5, 3);
        // Ten either way of 240, 120 and 30 leaves room for the loss. As the picture is one flat
        // colour, any pixel would serve.
        Assert.InRange(p.R, 230, 250);
        Assert.InRange(p.G, 110, 130);
        Assert.InRange(p.B, 20, 40);
        // JPEG stores no alpha, so it has to come out fully opaque, with no tolerance.
        Assert.Equal(255, p.A);
    }

    // The header chunk is bytes 8..33: length, "IHDR", 13 bytes, CRC over type and data.
    static void FixHeaderCrc(byte[] b)
    {
        // The CRC-32 that PNG uses, worked bit by bit without a table: it starts from all ones,
        // takes the low bit first and is inverted at the end.
        uint crc = 0xFFFFFFFFu;
        // Bytes 12 to 28 are the 4 of the type and the 13 of data. The length in bytes 8 to 11 is
        // not part of the checksum.
        for (int i = 12; i < 29; i++)
        {
            crc ^= b[i];
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        crc ^= 0xFFFFFFFFu;
        // Written in place, high byte first as PNG stores its numbers. Call this after the last
        // change to the header, or the checksum is out of date again.
        b[29] = (byte)(crc >> 24); b[30] = (byte)(crc >> 16); b[31] = (byte)(crc >> 8); b[32] = (byte)crc;
    }
}
