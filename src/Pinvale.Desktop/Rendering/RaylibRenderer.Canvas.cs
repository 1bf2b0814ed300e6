using System.Numerics;
using Pinvale.Engine;
using Raylib_cs;
using Image = Pinvale.Engine.Image;

namespace Pinvale.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    const int FanSegments = 72;

    // Canvases in their order, each widget clipped to the scroll views it sits in. Canvas rectangles measure
    // from the bottom-left; raylib draws from the top-left. What would leave no pixel in the window and its clip
    // (panels parked off the screen) is not sent: a software rasteriser still pays for every draw.
    void DrawCanvases(Runtime runtime)
    {
        float screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        RectF? scissor = null, shownFor = null;
        Rectangle shown = default;
        var focused = runtime.Events.Focused;
        foreach (var d in runtime.Events.DrawList())
        {
            if (d.Clip.Width <= 0 || d.Clip.Height <= 0 || d.Rect.Width <= 0 || d.Rect.Height <= 0) continue;
            if (shownFor != d.Clip)
            {
                shown = Shown(ToScreen(d.Clip, screenHeight), screenWidth, screenHeight);
                shownFor = d.Clip;
            }
            var box = ToScreen(d.Rect, screenHeight);
            // A label's text may overflow its box: it is judged by where its lines go, in DrawLabel.
            if (d.Widget is not Label && d.Widget != focused && !WidgetShows(box, shown)) continue;
            if (scissor != d.Clip)
            {
                var c = d.Clip;
                draws.Scissor((int)MathF.Floor(c.X), (int)MathF.Floor(screenHeight - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                scissor = d.Clip;
            }
            switch (d.Widget)
            {
                case Image image: DrawImage(image, d.Rect, screenHeight); break;
                case Label label: DrawLabel(label, box, d.Widget == focused ? null : shown); break;
                case TextField field:
                    DrawTextField(field, box, ToScreen(d.Clip, screenHeight));
                    scissor = null; // the field clipped its own text; the next widget sets the clip again
                    break;
                case CheckBox check: DrawCheckBox(check, box); break;
                case Button button when !HasOwnImage(button): DrawPlate(box, button.DrawColor, 0.25f); break;
            }
            if (d.Widget == focused) DrawFocusRing(box, d.Widget.Scale);
        }
        draws.EndScissor();
    }

    static readonly Raylib_cs.Color FocusRing = new(255, 214, 64, 255), FocusRingShadow = new(0, 0, 0, 170);

    // The keyboard's place: a bright ring just outside the control, on a dark edge so it reads on any colour.
    void DrawFocusRing(Rectangle box, float scale)
    {
        float gap = MathF.Max(3f, 4f * scale), thick = MathF.Max(2f, 3f * scale);
        var ring = new Rectangle(box.X - gap, box.Y - gap, box.Width + 2 * gap, box.Height + 2 * gap);
        float roundness = Math.Clamp(24f * scale / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)), 0f, 1f);
        draws.RoundedLines(ring, roundness, 12, thick + 2f, FocusRingShadow);
        draws.RoundedLines(ring, roundness, 12, thick, FocusRing);
    }

    static Rectangle ToScreen(RectF r, float screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    /// <summary>The part of the window a clip (top-left screen coordinates) lets drawing reach; empty when none.</summary>
    internal static Rectangle Shown(Rectangle clip, float screenWidth, float screenHeight)
    {
        float x0 = MathF.Max(0f, clip.X), y0 = MathF.Max(0f, clip.Y);
        float x1 = MathF.Min(screenWidth, clip.X + clip.Width), y1 = MathF.Min(screenHeight, clip.Y + clip.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>True when the two rectangles share some area (touching edges share none).</summary>
    static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Whether a plate, picture, field or check box with this box may leave a pixel in <paramref name="shown"/>: a
    /// check box's frame lies outside its square, a field's caret two pixels past it, and the clip is rounded out
    /// to whole pixels, so a margin of a few pixels is allowed.
    /// </summary>
    internal static bool WidgetShows(Rectangle box, Rectangle shown) => Overlaps(Grow(box, 4f + MathF.Min(box.Width, box.Height) / 14f), shown);

    /// <summary>
    /// Whether lines of text covering <paramref name="extent"/> (their advances and line heights) may leave a pixel in
    /// <paramref name="shown"/>: glyphs and their outline may reach past it (a glyph's padding, an accent above, a
    /// kept picture's margin), allowed for with room to spare.
    /// </summary>
    internal static bool TextShows(Rectangle extent, float size, float outline, Rectangle shown) =>
        Overlaps(Grow(extent, MathF.Max(0f, outline) + size / 2f + 4f), shown);

    // A control whose object carries an image is drawn by that image; a bare one gets a plain plate.
    static bool HasOwnImage(Widget w) => w.SceneObject.GetComponent<Image>() is { IsLive: true };

    void DrawPlate(Rectangle box, Pinvale.Engine.Color color, float roundness)
    {
        var c = ToRl(color);
        if (c.A == 0) return;
        draws.Rounded(box, roundness, 8, c);
    }

    void DrawImage(Image image, RectF rect, float screenHeight)
    {
        var color = ToRl(image.DrawColor);
        if (color.A == 0 || image.FillAmount <= 0f && image.Fill != FillMethod.None) return;
        var gpu = image.Picture is { } pic ? textures.Get(pic) : null;
        if (image.Fill == FillMethod.Radial360)
        {
            DrawRadial(image, rect, screenHeight, gpu, color);
            return;
        }
        var filled = image.FilledRect(rect);
        var box = ToScreen(filled, screenHeight);
        if (gpu is not { } tex)
        {
            if (image.CornerRadius > 0)
            {
                float roundness = Math.Clamp(2f * image.CornerRadius * image.Scale / MathF.Max(1f, MathF.Min(box.Width, box.Height)), 0f, 1f);
                draws.Rounded(box, roundness, 12, color);
            }
            else draws.Rectangle(box, color);
            return;
        }
        // The part of the picture the fill leaves, in the picture's bottom-up rows.
        var full = AspectRect(image, rect);
        float u0 = full.Width > 0 ? (filled.X - full.X) / full.Width : 0f, u1 = full.Width > 0 ? (filled.XMax - full.X) / full.Width : 1f;
        float v0 = full.Height > 0 ? (filled.Y - full.Y) / full.Height : 0f, v1 = full.Height > 0 ? (filled.YMax - full.Y) / full.Height : 1f;
        var source = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, -(v1 - v0) * tex.Height);
        draws.Picture(tex, image.Picture!, source, box, color);
    }

    // The whole picture's place: the rectangle, narrowed to the picture's shape when the image keeps its aspect.
    static RectF AspectRect(Image image, RectF r)
    {
        if (!image.PreserveAspect || image.Picture is not { Width: > 0, Height: > 0 } p || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = (float)p.Width / p.Height;
        if (r.Width / r.Height > aspect) { float w = r.Height * aspect; return r with { X = r.X + (r.Width - w) / 2, Width = w }; }
        float h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) / 2, Height = h };
    }

    // A pie-shaped share of the picture, from the fill origin (0 bottom, 1 right, 2 top, 3 left) round the centre.
    void DrawRadial(Image image, RectF rect, float screenHeight, Raylib_cs.Texture2D? gpu, Raylib_cs.Color color)
    {
        var r = AspectRect(image, rect);
        var box = ToScreen(r, screenHeight);
        float start = (image.FillOrigin & 3) switch { 0 => MathF.PI, 1 => MathF.PI / 2, 2 => 0f, _ => -MathF.PI / 2 };
        float sweep = Math.Clamp(image.FillAmount, 0f, 1f) * MathF.Tau * (image.FillClockwise ? 1f : -1f);
        int segments = Math.Max(1, (int)MathF.Ceiling(FanSegments * MathF.Abs(sweep) / MathF.Tau));
        draws.Radial(gpu, image.Picture, box, start, sweep, segments, color);
    }

    // The advances of the label being drawn, measured once for both its extent and its lines' places.
    readonly List<float> lineWidths = [];

    static float Widest(List<float> widths)
    {
        float widest = 0f;
        foreach (float w in widths) widest = MathF.Max(widest, w);
        return widest;
    }

    // shown: the part of the window the label's clip lets it reach (null: drawn wherever it lies).
    void DrawLabel(Label label, Rectangle box, Rectangle? shown)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        float size = MathF.Max(1f, label.ScaledFontSize);
        var font = fonts.Get(size, label.Bold, label.Text);
        var lines = TextLayout.Lines(font, label.Text, size, box.Width, label.WordWrap, lineWidths);
        var color = ToRl(label.DrawColor);
        float outline = label.Outline * label.Scale;
        var outlineColor = ToRl(label.OutlineColor with { A = label.OutlineColor.A * label.DrawColor.A });
        // A kept line is keyed by its colours at full opacity; the label's opacity scales the picture when drawn.
        var keptOutline = outlineColor with { A = (byte)Math.Round(label.OutlineColor.A * 255f) };
        var keptText = color with { A = 255 };
        if (shown is { } s && !TextShows(TextLayout.Extent(Widest(lineWidths), lines.Count, size, box, label.Alignment), size, outline, s))
        {
            // Not drawn, but its kept pictures stay as they would, so it looks the same when it comes into view.
            if (outline > 0.25f && outlinedText is not null)
                foreach (string line in lines) outlinedText.MarkSeen(font, line, size, outline, keptOutline, keptText);
            return;
        }
        int index = -1;
        foreach (var (line, place) in TextLayout.Place(lines, lineWidths, size, box, label.Alignment))
        {
            index++;
            if (outline <= 0.25f)
            {
                draws.Text(font, line, place, size, color);
                continue;
            }
            // Kept lines sit on whole pixels; so does the line drawn before it is kept, so it does not shift then.
            var at = outlinedText is null ? place : new Vector2(MathF.Round(place.X), MathF.Round(place.Y));
            draws.Outlined(font, line, at, size, lineWidths[index], outline, outlineColor, color, keptOutline);
        }
    }

    void DrawTextField(TextField field, Rectangle box, Rectangle clip)
    {
        if (!HasOwnImage(field)) DrawPlate(box, field.DrawColor, 0.2f);
        float size = MathF.Max(1f, field.FontSize * field.Scale);
        var font = fonts.Get(size, bold: false, field.Text + field.Placeholder);
        float pad = MathF.Min(8f * field.Scale, box.Width / 4);
        var inner = new Rectangle(box.X + pad, box.Y, MathF.Max(0, box.Width - 2 * pad), box.Height);
        bool empty = field.Text.Length == 0;
        string shown = empty ? field.Placeholder : field.Text;
        var textColor = ToRl(empty ? field.TextColor.WithAlpha(field.TextColor.A * 0.45f) : field.TextColor);
        var at = new Vector2(inner.X, MathF.Round(inner.Y + (inner.Height - size) / 2));
        // Keep the caret in view: a long text scrolls left inside the field.
        float caretX = TextLayout.Measure(font, field.Text[..Math.Clamp(field.Caret, 0, field.Text.Length)], size);
        float shift = MathF.Max(0f, caretX - inner.Width);
        float cx0 = MathF.Max(inner.X, clip.X), cy0 = MathF.Max(inner.Y, clip.Y);
        float cx1 = MathF.Min(inner.X + inner.Width + 2, clip.X + clip.Width), cy1 = MathF.Min(inner.Y + inner.Height, clip.Y + clip.Height);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        draws.Scissor((int)cx0, (int)cy0, (int)MathF.Ceiling(cx1 - cx0), (int)MathF.Ceiling(cy1 - cy0));
        if (shown.Length > 0) draws.Text(font, shown, at - new Vector2(shift, 0), size, textColor);
        if (field.IsFocused && Raylib.GetTime() % 1.0 < 0.6)
        {
            float x = MathF.Round(at.X + (empty ? 0f : caretX) - shift);
            draws.Rectangle(new Rectangle(x, at.Y, MathF.Max(1f, field.Scale * 2f), size), ToRl(field.TextColor));
        }
        draws.EndScissor();
    }

    void DrawCheckBox(CheckBox check, Rectangle box)
    {
        if (HasOwnImage(check)) return;
        float side = MathF.Min(box.Width, box.Height);
        var square = new Rectangle(box.X, box.Y + (box.Height - side) / 2, side, side);
        var color = ToRl(check.DrawColor);
        draws.Rounded(square, 0.2f, 6, color);
        draws.RoundedLines(square, 0.2f, 6, MathF.Max(1f, side / 14), new Raylib_cs.Color((byte)60, (byte)60, (byte)60, color.A));
        if (check.IsOn && check.Checkmark is null)
        {
            float t = MathF.Max(2f, side / 8);
            var a = new Vector2(square.X + side * 0.22f, square.Y + side * 0.52f);
            var b = new Vector2(square.X + side * 0.42f, square.Y + side * 0.72f);
            var c = new Vector2(square.X + side * 0.78f, square.Y + side * 0.28f);
            var mark = new Raylib_cs.Color((byte)30, (byte)120, (byte)40, color.A);
            draws.Line(a, b, t, mark);
            draws.Line(b, c, t, mark);
        }
    }
}
