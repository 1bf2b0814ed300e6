using Pinvale.Desktop.Rendering;
using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// The faces a scene's labels use are rasterised on the thread pool before its first frame: a face made that way
/// must be the very face the cache would load on the spot, and one made for characters that have changed since must
/// not be used. Faces made again for new characters are let go only after the frame's kept calls are drawn.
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

    [WindowFact]
    public void A_call_kept_before_a_new_character_made_the_faces_again_still_draws_its_own_glyphs()
    {
        SoftwareWindow.Run(display, "fonts", () =>
        {
            using var fonts = new FontCache(new Log { EchoToConsole = false });
            var first = fonts.Get(24f, false, "ABC");
            if (first.Texture.Id == Raylib.GetFontDefault().Texture.Id) return; // no system face here: nothing is made again

            // A first label is kept, then a second one brings a character the faces lack, in the same frame.
            var frame = new CanvasDraws(null) { Recording = true };
            frame.Text(first, "ABC", new(2, 2), 24f, Color.White);
            var second = fonts.Get(40f, false, "Ω");
            frame.Text(second, "Ω", new(2, 30), 40f, Color.White);
            byte[] kept = Drawn(frame);
            fonts.EndFrame();

            // The same labels from faces that hold every character already: no face is made again.
            var again = new CanvasDraws(null) { Recording = true };
            again.Text(fonts.Get(24f, false, "ABC"), "ABC", new(2, 2), 24f, Color.White);
            again.Text(fonts.Get(40f, false, "Ω"), "Ω", new(2, 30), 40f, Color.White);
            Assert.True(kept.SequenceEqual(Drawn(again)), "the first label's kept call drew from a face let go in its frame");
            fonts.EndFrame();
        });
    }

    [WindowFact]
    public void A_face_made_ahead_and_never_asked_for_is_let_go_after_a_while()
    {
        SoftwareWindow.Run(display, "fonts", () =>
        {
            using var fonts = new FontCache(new Log { EchoToConsole = false });
            fonts.Prepare([(31f, true, "never shown")]);
            if (fonts.PreparedCount == 0) return; // no system face here: nothing is made ahead
            for (int i = 0; i < 100; i++) fonts.EndFrame();
            Assert.Equal(1, fonts.PreparedCount); // still wanted soon after the scene was built
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (fonts.PreparedCount > 0 && DateTime.UtcNow < deadline)
            {
                fonts.EndFrame();
                Thread.Sleep(1);
            }
            Assert.Equal(0, fonts.PreparedCount);
        });
    }

    static byte[] Drawn(CanvasDraws calls)
    {
        var target = Raylib.LoadRenderTexture(96, 80);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            calls.DrawAll(intoPicture: false);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try { return new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray(); }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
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
