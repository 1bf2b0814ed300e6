using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// Outlined lines of text drawn once into a texture of their own and then put on the screen as one picture (the
/// software profile): an outline is eight copies of the text under it, and a software rasteriser pays for every
/// copy's pixels each frame. A line is kept once it has been drawn the same (text, font, size, outline, colours) in
/// two frames running, so a text that changes every frame (a clock) is never kept; the pictures are made after the
/// frame's canvases, so making one never breaks into the drawing of the screen, and they go when unused for a while.
/// </summary>
sealed class OutlinedTextCache : IDisposable
{
    readonly record struct Key(uint FontTexture, int FontSize, string Text, float Size, float Outline, Color OutlineColor, Color TextColor);

    sealed class Entry
    {
        public Texture2D Picture;
        public bool Made;
        public int Pad;
        public long LastSeen = -1;
    }

    const int IdleFramesBeforeFree = 300;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<(Key Key, Entry Entry, Font Font)> pending = new();
    long frame;

    /// <summary>
    /// Draws a line kept from earlier frames with its top-left at <paramref name="at"/> (whole pixels) and its
    /// opacity scaled by <paramref name="alpha"/>; false when it is not kept yet, and the caller draws it itself.
    /// A line drawn in a frame is counted as seen with <see cref="MarkSeen"/> once in that frame, drawn or not.
    /// </summary>
    public bool TryDraw(Font font, string text, Vector2 at, float size, float outline, Color outlineColor, Color textColor, byte alpha)
    {
        if (!entries.TryGetValue(new Key(font.Texture.Id, font.BaseSize, text, size, outline, outlineColor, textColor), out var e) || !e.Made) return false;
        var texture = e.Picture;
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var onScreen = new Rectangle(at.X - e.Pad, at.Y - e.Pad, texture.Width, texture.Height);
        // The picture holds colours already multiplied by their opacity.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, onScreen, Vector2.Zero, 0f, new Color(alpha, alpha, alpha, alpha));
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>
    /// Counts a line as drawn this frame, whether it is then drawn or not (it lies off the screen, or the HUD's
    /// picture already holds it), so that it is kept, or stays kept, as the frames show it. A line not kept yet that
    /// was seen the frame before too gets its picture after this frame's canvases.
    /// </summary>
    public void MarkSeen(Font font, string text, float size, float outline, Color outlineColor, Color textColor)
    {
        var key = new Key(font.Texture.Id, font.BaseSize, text, size, outline, outlineColor, textColor);
        if (!entries.TryGetValue(key, out var e))
        {
            entries[key] = new Entry { LastSeen = frame };
            return;
        }
        long seenBefore = e.LastSeen;
        e.LastSeen = frame;
        if (!e.Made && seenBefore == frame - 1) pending.Add((key, e, font));
    }

    /// <summary>Draws the eight outline copies and the text over them at <paramref name="at"/>, as every outlined label is drawn.</summary>
    public static void DrawOutlined(Font font, string text, Vector2 at, float size, float outline, Color outlineColor, Color textColor)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, 0f, outlineColor);
        }
        Raylib.DrawTextEx(font, text, at, size, 0f, textColor);
    }

    /// <summary>Makes the pictures of the lines that were drawn the same two frames running; call after the canvases.</summary>
    public void MakePending()
    {
        if (pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var (key, e, font) in pending)
        {
            if (e.Made) continue;
            e.Pad = (int)MathF.Ceiling(key.Outline) + 2;
            int w = (int)MathF.Ceiling(TextLayout.Measure(font, key.Text, key.Size)) + 2 * e.Pad;
            int h = (int)MathF.Ceiling(key.Size) + 2 * e.Pad;
            var target = Raylib.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
            e.Made = true;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Colour blended as usual, opacity added up: the picture comes out premultiplied, as it is drawn.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawOutlined(font, key.Text, new Vector2(e.Pad, e.Pad), key.Size, key.Outline, key.OutlineColor, key.TextColor);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // Kept as a plain texture: a software rasteriser checks a framebuffer's texture for pending drawing
            // each time it is read, which cost more than the outline copies it saves.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            e.Picture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(e.Picture, TextureFilter.Bilinear);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
        }
        pending.Clear();
    }

    /// <summary>Frees the pictures of lines not drawn for a while, and forgets lines seen once. Called once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        List<Key>? gone = null;
        foreach (var (key, e) in entries)
            if (frame - e.LastSeen > (e.Made ? IdleFramesBeforeFree : 2)) (gone ??= new()).Add(key);
        if (gone is null) return;
        foreach (var key in gone)
        {
            if (entries.Remove(key, out var e) && e.Made) Raylib.UnloadTexture(e.Picture);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Made) Raylib.UnloadTexture(e.Picture);
        entries.Clear();
    }
}
