using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>What one of the canvases' or the GUI's drawing calls draws.</summary>
enum CanvasDrawKind : byte { Rounded, RoundedLines, Rectangle, Picture, Text, Line, Scissor, EndScissor, Radial, Outlined }

/// <summary>
/// One drawing call of the canvases or the immediate-mode GUI with everything it reads, so that a frame's calls can
/// be drawn later (into the HUD's own picture) and compared with the frame before's: two frames whose calls are equal
/// draw the same pixels. A picture counts by its engine texture and that texture's version (its pixels may be
/// rewritten in place), a font by its atlas.
/// </summary>
readonly struct CanvasDraw : IEquatable<CanvasDraw>
{
    public CanvasDrawKind Kind { get; init; }
    public Rectangle Box { get; init; }
    public Rectangle Source { get; init; }
    public Vector2 At { get; init; }
    public Vector2 To { get; init; }
    public float F0 { get; init; }
    public float F1 { get; init; }
    public int Segments { get; init; }
    public Color Color { get; init; }
    public Color Color2 { get; init; }
    public Color Color3 { get; init; }
    public Texture2D Texture { get; init; }
    public Font Font { get; init; }
    public string? Text { get; init; }
    public Pinvale.Engine.Texture? Picture { get; init; }
    public int PictureVersion { get; init; }
    // An outlined line's advance, as its label measured it (a property of its font, text and size: not compared).
    public float Advance { get; init; }

    public bool Equals(CanvasDraw o) =>
        Kind == o.Kind && Same(Box, o.Box) && Same(Source, o.Source) && At == o.At && To == o.To && F0 == o.F0 && F1 == o.F1 &&
        Segments == o.Segments && Same(Color, o.Color) && Same(Color2, o.Color2) && Same(Color3, o.Color3) &&
        Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width && Texture.Height == o.Texture.Height &&
        Font.Texture.Id == o.Font.Texture.Id && Font.BaseSize == o.Font.BaseSize && Font.GlyphCount == o.Font.GlyphCount &&
        string.Equals(Text, o.Text, StringComparison.Ordinal) && ReferenceEquals(Picture, o.Picture) && PictureVersion == o.PictureVersion;

    public override bool Equals(object? obj) => obj is CanvasDraw d && Equals(d);

    public override int GetHashCode() => HashCode.Combine(Kind, Box.X, Box.Y, Text);

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>
/// The canvases' and the GUI's drawing calls of a frame: drawn at once, or (while <see cref="Recording"/>) kept in
/// order, to be drawn by <see cref="DrawAll"/> where the frame decides and compared call by call with another frame's.
/// </summary>
sealed class CanvasDraws
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    readonly List<CanvasDraw> draws = new();
    readonly OutlinedTextCache? kept;
    bool intoPicture;

    /// <param name="kept">The pictures of outlined lines (the software profile), or null: every outline drawn as copies.</param>
    public CanvasDraws(OutlinedTextCache? kept) => this.kept = kept;

    /// <summary>While set, calls are kept instead of drawn.</summary>
    public bool Recording { get; set; }

    /// <summary>The calls kept since the last <see cref="Clear"/>.</summary>
    public int Count => draws.Count;

    /// <summary>
    /// True when a kept call shows a picture whose pixels can change with no call of ours: a render texture, which a
    /// camera draws into. Such calls must be drawn every frame.
    /// </summary>
    public bool ShowsLivePicture { get; private set; }

    /// <summary>
    /// True when a kept call's picture was changed or destroyed after the call was kept: the texture cache uploads
    /// it anew or lets it go on its next use, which must then wait until the kept calls are drawn.
    /// </summary>
    public bool ShowsChangedPicture()
    {
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draws))
            if (d.Picture is { } p && (p.IsDestroyed || p.Version != d.PictureVersion)) return true;
        return false;
    }

    public void Clear()
    {
        draws.Clear();
        ShowsLivePicture = false;
    }

    /// <summary>The kept call at <paramref name="index"/>.</summary>
    public ref readonly CanvasDraw this[int index] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draws)[index];

    /// <summary>
    /// Draws the kept calls in order: all of them, or with <paramref name="live"/> only those it marks
    /// (<paramref name="liveOnly"/>) or only the others; clips are set as the calls say whichever are drawn. Into a
    /// picture of its own (<paramref name="intoPicture"/>), cleared to nothing first, colours blend as on the screen
    /// while opacity adds up, so the picture comes out premultiplied: put over the screen as colour + (1 − opacity) ×
    /// what is under it, it gives what drawing the calls there gives.
    /// </summary>
    public void DrawAll(bool intoPicture, bool[]? live = null, bool liveOnly = false)
    {
        this.intoPicture = intoPicture;
        NormalBlend();
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (live is null || d.Kind is CanvasDrawKind.Scissor or CanvasDrawKind.EndScissor || live[i] == liveOnly) Draw(d);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        this.intoPicture = false;
    }

    void NormalBlend()
    {
        if (!intoPicture)
        {
            Raylib.EndBlendMode();
            return;
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    void Add(in CanvasDraw d)
    {
        if (Recording) draws.Add(d);
        else Draw(d);
    }

    public void Rounded(Rectangle box, float roundness, int segments, Color color) =>
        Add(new CanvasDraw { Kind = CanvasDrawKind.Rounded, Box = box, F0 = roundness, Segments = segments, Color = color });

    public void RoundedLines(Rectangle box, float roundness, int segments, float thick, Color color) =>
        Add(new CanvasDraw { Kind = CanvasDrawKind.RoundedLines, Box = box, F0 = roundness, Segments = segments, F1 = thick, Color = color });

    public void Rectangle(Rectangle box, Color color) => Add(new CanvasDraw { Kind = CanvasDrawKind.Rectangle, Box = box, Color = color });

    /// <summary>The part <paramref name="source"/> of <paramref name="texture"/> (the GPU copy of <paramref name="picture"/>) over <paramref name="box"/>.</summary>
    public void Picture(Texture2D texture, Pinvale.Engine.Texture picture, Rectangle source, Rectangle box, Color color)
    {
        Seen(picture);
        Add(new CanvasDraw { Kind = CanvasDrawKind.Picture, Texture = texture, Picture = picture, PictureVersion = picture.Version, Source = source, Box = box, Color = color });
    }

    public void Text(Font font, string text, Vector2 at, float size, Color color) =>
        Add(new CanvasDraw { Kind = CanvasDrawKind.Text, Font = font, Text = text, At = at, F0 = size, Color = color });

    public void Line(Vector2 from, Vector2 to, float thick, Color color) =>
        Add(new CanvasDraw { Kind = CanvasDrawKind.Line, At = from, To = to, F0 = thick, Color = color });

    /// <summary>Clips what follows to a rectangle of whole pixels (top-left origin), until <see cref="EndScissor"/>.</summary>
    public void Scissor(int x, int y, int width, int height) =>
        Add(new CanvasDraw { Kind = CanvasDrawKind.Scissor, Box = new Rectangle(x, y, width, height) });

    public void EndScissor() => Add(new CanvasDraw { Kind = CanvasDrawKind.EndScissor });

    /// <summary>
    /// A pie-shaped share of a picture (or a plain colour, <paramref name="texture"/> null) round the centre of
    /// <paramref name="box"/>: <paramref name="sweep"/> radians from <paramref name="start"/>, clockwise on the screen from straight up.
    /// </summary>
    public void Radial(Texture2D? texture, Pinvale.Engine.Texture? picture, Rectangle box, float start, float sweep, int segments, Color color)
    {
        if (picture is not null) Seen(picture);
        Add(new CanvasDraw
        {
            Kind = CanvasDrawKind.Radial, Texture = texture ?? default, Picture = picture, PictureVersion = picture?.Version ?? 0,
            Box = box, F0 = start, F1 = sweep, Segments = segments, Color = color,
        });
    }

    /// <summary>
    /// An outlined line at <paramref name="at"/>: its kept picture when there is one (keyed by the colours at full
    /// opacity, drawn at the text colour's opacity), else eight outline copies and the text. <paramref name="advance"/>
    /// is the line's width as laid out (<see cref="TextLayout.Measure"/>).
    /// </summary>
    public void Outlined(Font font, string text, Vector2 at, float size, float advance, float outline, Color outlineColor, Color color, Color keptOutline)
    {
        kept?.MarkSeen(font, text, size, outline, keptOutline, color with { A = 255 });
        Add(new CanvasDraw { Kind = CanvasDrawKind.Outlined, Font = font, Text = text, At = at, F0 = size, F1 = outline, Advance = advance, Color = color, Color2 = outlineColor, Color3 = keptOutline });
    }

    /// <summary>
    /// The window's pixels (top-left origin) the call may touch, with room for antialiased edges, glyphs' overhangs
    /// and outlines; null for a clip, which draws nothing itself.
    /// </summary>
    public static Rectangle? Reach(in CanvasDraw d)
    {
        switch (d.Kind)
        {
            case CanvasDrawKind.Scissor or CanvasDrawKind.EndScissor: return null;
            case CanvasDrawKind.Text: return GlyphsReach(d.Font, d.Text!, d.At, d.F0, 0f);
            case CanvasDrawKind.Outlined:
                // Its kept picture, when drawn, covers the line's advance and height with a margin round them.
                var glyphs = GlyphsReach(d.Font, d.Text!, d.At, d.F0, d.F1);
                float pad = MathF.Ceiling(d.F1) + 2f;
                var kept = new Rectangle(d.At.X - pad, d.At.Y - pad, MathF.Ceiling(d.Advance) + 2 * pad, MathF.Ceiling(d.F0) + 2 * pad);
                return Union(glyphs, kept);
            case CanvasDrawKind.Line:
                float x0 = MathF.Min(d.At.X, d.To.X), y0 = MathF.Min(d.At.Y, d.To.Y), t = d.F0 + 2f;
                return new Rectangle(x0 - t, y0 - t, MathF.Abs(d.To.X - d.At.X) + 2 * t, MathF.Abs(d.To.Y - d.At.Y) + 2 * t);
            default:
                var b = d.Box;
                float m = (d.Kind == CanvasDrawKind.RoundedLines ? d.F1 : 0f) + 2f;
                float bx = b.Width < 0 ? b.X + b.Width : b.X, by = b.Height < 0 ? b.Y + b.Height : b.Y;
                return new Rectangle(bx - m, by - m, MathF.Abs(b.Width) + 2 * m, MathF.Abs(b.Height) + 2 * m);
        }
    }

    // The quads raylib draws for the glyphs of a line (placed as its DrawTextEx places them, padding included),
    // grown by the outline's offset and a pixel of filtering.
    static unsafe Rectangle GlyphsReach(Font font, string text, Vector2 at, float size, float outline)
    {
        float scale = size / Math.Max(1, font.BaseSize), pad = font.GlyphPadding * scale, x = 0f, y = 0f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                x = 0f;
                y += size * 1.5f;
                continue;
            }
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value is not ' ' and not '\t')
            {
                float gx = at.X + x + glyph.OffsetX * scale - pad, gy = at.Y + y + glyph.OffsetY * scale - pad;
                x0 = MathF.Min(x0, gx);
                y0 = MathF.Min(y0, gy);
                x1 = MathF.Max(x1, gx + rec.Width * scale + 2 * pad);
                y1 = MathF.Max(y1, gy + rec.Height * scale + 2 * pad);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        }
        if (x0 > x1) return new Rectangle(at.X, at.Y, 0f, 0f);
        float m = MathF.Max(0f, outline) + 2f;
        return new Rectangle(x0 - m, y0 - m, x1 - x0 + 2 * m, y1 - y0 + 2 * m);
    }

    static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    void Seen(Pinvale.Engine.Texture picture)
    {
        if (picture is Pinvale.Engine.RenderTexture) ShowsLivePicture = true;
    }

    void Draw(in CanvasDraw d)
    {
        switch (d.Kind)
        {
            case CanvasDrawKind.Rounded: Raylib.DrawRectangleRounded(d.Box, d.F0, d.Segments, d.Color); break;
            case CanvasDrawKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(d.Box, d.F0, d.Segments, d.F1, d.Color); break;
            case CanvasDrawKind.Rectangle: Raylib.DrawRectangleRec(d.Box, d.Color); break;
            case CanvasDrawKind.Picture: Raylib.DrawTexturePro(d.Texture, d.Source, d.Box, Vector2.Zero, 0f, d.Color); break;
            case CanvasDrawKind.Text: Raylib.DrawTextEx(d.Font, d.Text!, d.At, d.F0, 0f, d.Color); break;
            case CanvasDrawKind.Line: Raylib.DrawLineEx(d.At, d.To, d.F0, d.Color); break;
            case CanvasDrawKind.Scissor:
                Raylib.EndScissorMode();
                Raylib.BeginScissorMode((int)d.Box.X, (int)d.Box.Y, (int)d.Box.Width, (int)d.Box.Height);
                break;
            case CanvasDrawKind.EndScissor: Raylib.EndScissorMode(); break;
            case CanvasDrawKind.Radial: DrawRadial(d); break;
            case CanvasDrawKind.Outlined:
                if (kept is not null && kept.TryDraw(d.Font, d.Text!, d.At, d.F0, d.F1, d.Color3, d.Color with { A = 255 }, d.Color.A))
                    NormalBlend();
                else OutlinedTextCache.DrawOutlined(d.Font, d.Text!, d.At, d.F0, d.F1, d.Color2, d.Color);
                break;
        }
    }

    static void DrawRadial(in CanvasDraw d)
    {
        var box = d.Box;
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        // Angles run clockwise on screen from straight up; each ray stops at the rectangle's edge.
        Vector2 Edge(float angle)
        {
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float tx = MathF.Abs(dir.X) > 1e-6f ? box.Width / 2 / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-6f ? box.Height / 2 / MathF.Abs(dir.Y) : float.MaxValue;
            return centre + dir * MathF.Min(tx, ty);
        }
        Vector2 Uv(Vector2 p) => new((p.X - box.X) / box.Width, 1f - (p.Y - box.Y) / box.Height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(d.Texture.Id != 0 ? d.Texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
        var uvCentre = Uv(centre);
        for (int i = 0; i < d.Segments; i++)
        {
            var a = Edge(d.F0 + d.F1 * i / d.Segments);
            var b = Edge(d.F0 + d.F1 * (i + 1) / d.Segments);
            var ua = Uv(a);
            var ub = Uv(b);
            Rlgl.TexCoord2f(uvCentre.X, uvCentre.Y); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
