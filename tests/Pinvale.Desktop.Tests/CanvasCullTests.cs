using Pinvale.Desktop.Rendering;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Tests;

/// <summary>Which widgets of a 1280×720 window the canvases leave out as showing no pixel (top-left screen coordinates).</summary>
public sealed class CanvasCullTests
{
    static readonly Rectangle Window = RaylibRenderer.Shown(new Rectangle(0, 0, 1280, 720), 1280, 720);

    // A panel parked left of the screen (x −350…−30) and one parked above it (the scoreboard, 94 to 218 px above).
    static readonly Rectangle LeftOfScreen = new(-350, 200, 320, 40), AboveScreen = new(200, -218, 880, 124);

    [Theory]
    [InlineData(-350f, 200f, 320f, 40f, false)] // wholly left of the window
    [InlineData(200f, -218f, 880f, 124f, false)] // wholly above it
    [InlineData(1300f, 300f, 100f, 100f, false)] // right of it, past the margin
    [InlineData(-100f, 200f, 101f, 40f, true)] // one pixel in
    [InlineData(-100f, 200f, 97f, 40f, true)] // three pixels short: a check box's frame or the clip's rounding may still reach in
    [InlineData(100f, 100f, 200f, 50f, true)] // inside
    public void A_plate_or_picture_is_left_out_only_when_wholly_outside_the_window(float x, float y, float w, float h, bool drawn) =>
        Assert.Equal(drawn, RaylibRenderer.WidgetShows(new Rectangle(x, y, w, h), Window));

    [Fact]
    public void A_widget_inside_the_window_but_outside_its_scroll_views_clip_is_left_out()
    {
        var clip = RaylibRenderer.Shown(new Rectangle(100, 100, 400, 300), 1280, 720);
        Assert.False(RaylibRenderer.WidgetShows(new Rectangle(100, 450, 400, 60), clip));
        Assert.True(RaylibRenderer.WidgetShows(new Rectangle(100, 395, 400, 60), clip));
        // A clip that reaches past the window shows only the window's part.
        var wide = RaylibRenderer.Shown(new Rectangle(-500, -500, 3000, 3000), 1280, 720);
        Assert.False(RaylibRenderer.WidgetShows(LeftOfScreen, wide));
    }

    // A line of text 400 px wide (its box 320), or eight lines 24 px high (their box 124), in a panel off the screen.
    [Theory]
    [InlineData(TextAlign.UpperLeft, 400f, 1, true)] // overflows its box to the right, 50 px into the window
    [InlineData(TextAlign.Center, 400f, 1, true)] // 10 px into it from the centre
    [InlineData(TextAlign.MiddleRight, 400f, 1, false)] // overflows to the left, away from the window
    [InlineData(TextAlign.UpperLeft, 300f, 1, false)] // fits its box
    public void A_label_off_the_screen_is_drawn_when_its_text_overflows_into_the_window(TextAlign align, float widest, int lines, bool drawn)
    {
        var extent = TextLayout.Extent(widest, lines, 24f, LeftOfScreen, align);
        Assert.Equal(drawn, RaylibRenderer.TextShows(extent, 24f, outline: 2f, Window));
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 3, false)]
    [InlineData(TextAlign.UpperLeft, 8, true)] // the lines run down past the box into the window
    [InlineData(TextAlign.LowerLeft, 8, false)] // they run up, away from it
    public void A_label_above_the_screen_is_drawn_when_its_lines_run_down_into_the_window(TextAlign align, int lines, bool drawn)
    {
        var extent = TextLayout.Extent(200f, lines, 24f, AboveScreen, align);
        Assert.Equal(drawn, RaylibRenderer.TextShows(extent, 24f, outline: 2f, Window));
    }

    // The cull judges a label by its extent and the drawing places its lines, both from one measuring of the lines: each
    // placed line must lie in the extent, and the lines together must reach its every side (or the cull would leave
    // out text that shows, or keep text that does not).
    [Theory]
    [InlineData(TextAlign.UpperLeft)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.LowerRight)]
    [InlineData(TextAlign.MiddleRight)]
    public void The_lines_are_placed_within_the_extent_the_cull_judges_them_by(TextAlign align)
    {
        string[] lines = ["SCORE", "a line wider than its box", "", "98"];
        float[] widths = [80f, 410f, 0f, 30f];
        const float size = 24f;
        var box = new Rectangle(100.3f, 50.6f, 320f, 60f);
        var extent = TextLayout.Extent(widths.Max(), lines.Length, size, box, align);
        var placed = TextLayout.Place(lines, widths, size, box, align).Select((p, i) => new Rectangle(p.At.X, p.At.Y, widths[i], size)).ToArray();
        Assert.Equal(lines, TextLayout.Place(lines, widths, size, box, align).Select(p => p.Line));
        // Places sit on whole pixels: within half a pixel of the extent.
        foreach (var r in placed)
        {
            Assert.InRange(r.X, extent.X - 0.5f, extent.X + extent.Width - r.Width + 0.5f);
            Assert.InRange(r.Y, extent.Y - 0.5f, extent.Y + extent.Height - r.Height + 0.5f);
        }
        Assert.Equal(extent.X, placed.Where(r => r.Width > 0).Min(r => r.X), 0.5f);
        Assert.Equal(extent.X + extent.Width, placed.Max(r => r.X + r.Width), 0.5f);
        Assert.Equal(extent.Y, placed.Min(r => r.Y), 0.5f);
        Assert.Equal(extent.Y + extent.Height, placed.Max(r => r.Y + r.Height), 0.5f);
    }

    [Fact]
    public void A_glyph_or_outline_reaching_past_the_lines_keeps_the_label_drawn()
    {
        // The lines end 6 px left of the window; a thick outline or a big size reaches in.
        var extent = new Rectangle(-206, 300, 200, 48);
        Assert.True(RaylibRenderer.TextShows(extent, 48f, outline: 1f, Window));
        Assert.True(RaylibRenderer.TextShows(extent, 4f, outline: 6f, Window));
        Assert.False(RaylibRenderer.TextShows(extent with { X = -260 }, 48f, outline: 1f, Window));
    }
}
