using Pinvale.Desktop.Rendering;
using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// The faces a scene's labels use are rasterised on the thread pool before its first frame: a face made that way
/// must be the very face the cache would load on the spot, and one made for characters that have changed since must
/// not be used.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontCacheTests(VirtualDisplay display)
{
    [WindowFact]
    public void A_face_made_ahead_is_the_one_loaded_on_the_spot_unless_its_characters_changed()
    {
        SoftwareWindow.Run(display, "fonts", () =>
        {
            using var ahead = new FontCache(new Log { EchoToConsole = false });
            using var onTheSpot = new FontCache(new Log { EchoToConsole = false });
            const string text = "SCORE 98 — ✕";
            ahead.Prepare([(24f, true, text), (17f, false, "Drag the balls")]);
            Font made = ahead.Get(24f, true, text), loaded = onTheSpot.Get(24f, true, text);
            if (loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id) return; // no system face here: nothing is made ahead

            Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (made.BaseSize, made.GlyphCount, made.GlyphPadding));
            for (int i = 0; i < loaded.GlyphCount; i++)
            {
                Assert.Equal(loaded.Recs[i], made.Recs[i]);
                var (g, h) = (loaded.Glyphs[i], made.Glyphs[i]);
                Assert.Equal((g.Value, g.OffsetX, g.OffsetY, g.AdvanceX), (h.Value, h.OffsetX, h.OffsetY, h.AdvanceX));
            }
            Assert.True(Pixels(loaded).SequenceEqual(Pixels(made)), "the atlas made ahead differs from the one loaded");

            // A new character before the face is first drawn: the face made ahead lacks it and is not used.
            ahead.Prepare([(20f, false, "plain")]);
            var withOmega = ahead.Get(20f, false, "Ω");
            Assert.Equal('Ω', withOmega.Glyphs[Raylib.GetGlyphIndex(withOmega, 'Ω')].Value);
        });
    }

    static byte[] Pixels(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            int size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            return new ReadOnlySpan<byte>(image.Data, size).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }
}
