using System.Diagnostics;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The system's sans-serif faces (regular and bold, found through fontconfig's <c>fc-match</c>), rasterised
/// at each pixel size they are drawn at so text stays sharp, with bilinear filtering. raylib's own font
/// stands in only when no face can be found or loaded.
/// </summary>
sealed unsafe class FontCache : IDisposable
{
    const int MinSize = 6, MaxSize = 256;

    // Past this many characters the atlases would grow too large; later newcomers show as the font's fallback.
    const int MaxCodepoints = 2048;

    // Latin-1 and the usual punctuation to start with; any other character a text shows is added when it first
    // appears, and the faces are rasterised again with it.
    readonly SortedSet<int> codepoints = new(Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]));
    int[] codepointArray = [];
    int codepointVersion, loadedVersion = -1;

    // A window dragged through many sizes asks for many font sizes: the ones not drawn for a while are let go.
    const int KeptSizes = 24, IdleFrames = 300;

    readonly Dictionary<(int Size, bool Bold), (Font Font, long LastUsed)> loaded = new();
    long frame;
    readonly Log log;
    readonly string? regularPath, boldPath;
    bool fallbackReported;

    public FontCache(Log log)
    {
        this.log = log;
        regularPath = FindFace("sans-serif");
        boldPath = FindFace("sans-serif:bold") ?? regularPath;
        if (regularPath is null) log.Info("No system font found through fc-match; texts use raylib's built-in font.");
        else log.Info($"Text font: {regularPath}{(boldPath != regularPath ? $", bold: {boldPath}" : "")}.");
    }

    /// <summary>Where fontconfig finds a face for <paramref name="pattern"/>, or null.</summary>
    public static string? FindFace(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path)
                && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The face at <paramref name="pixelSize"/> (rounded) with every character of <paramref name="text"/>, loading it as needed.</summary>
    public Font Get(float pixelSize, bool bold, string text)
    {
        AddCharacters(text);
        return Get(pixelSize, bold);
    }

    void AddCharacters(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && codepoints.Count < MaxCodepoints && codepoints.Add(rune.Value)) codepointVersion++;
    }

    static int SizeFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);

    // raylib's padding round each glyph of a face's atlas (its FONT_TTF_DEFAULT_CHARS_PADDING).
    const int GlyphPadding = 4;

    // A face rasterised on the thread pool: its glyphs and their atlas, still to be uploaded on the main thread.
    readonly record struct Made(nint Glyphs, nint Recs, Raylib_cs.Image Atlas, int Count);

    // Faces being rasterised ahead of their first use, each for the characters it was started with.
    readonly Dictionary<(int Size, bool Bold), (int Version, Task<Made?> Face, long Frame)> preparing = new();

    /// <summary>
    /// Starts rasterising, on the thread pool, the faces these texts will be drawn with (pixel size, weight, text)
    /// that are not loaded yet, with their characters: the frame that first draws them then only uploads their
    /// atlases. Call on the main thread, before that frame (when a scene is built). The faces are the same as
    /// <see cref="Get(float, bool, string)"/> would load.
    /// </summary>
    public void Prepare(IEnumerable<(float PixelSize, bool Bold, string Text)> texts)
    {
        var wanted = new HashSet<(int, bool)>();
        foreach (var (pixelSize, bold, text) in texts)
        {
            AddCharacters(text);
            wanted.Add((SizeFor(pixelSize), bold));
        }
        if (loadedVersion != codepointVersion) Reload();
        foreach (var (size, bold) in wanted)
        {
            if (loaded.ContainsKey((size, bold)) || preparing.ContainsKey((size, bold))) continue;
            if ((bold ? boldPath : regularPath) is not { } path || !IsTrueType(path)) continue;
            int[] characters = codepointArray;
            if (FileBytes(path) is not { } file) continue;
            preparing[(size, bold)] = (codepointVersion, Task.Run(() => Rasterise(file, size, characters)), frame);
        }
    }

    // Each font file's bytes, read once for every face made ahead from it: read again per face, each copy was a
    // large object that stayed in the managed heap until a full collection (some 8 MB at the hundred-pins stage's peak).
    readonly Dictionary<string, byte[]?> fileBytes = new();

    byte[]? FileBytes(string path)
    {
        if (fileBytes.TryGetValue(path, out var bytes)) return bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = null; }
        return fileBytes[path] = bytes;
    }

    // raylib reads a face's kind from its name: only .ttf and .otf files are rasterised this way.
    static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    // What LoadFontEx does before its upload: the glyphs at that size and their atlas (CPU work only). The glyphs'
    // own pictures are dropped at once, as Get drops a loaded face's.
    static Made? Rasterise(byte[] file, int size, int[] characters)
    {
        fixed (byte* data = file)
        fixed (int* cps = characters)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, size, cps, characters.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, characters.Length, size, GlyphPadding, 0);
            for (int i = 0; i < characters.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Made((nint)glyphs, (nint)recs, atlas, characters.Length);
        }
    }

    // The face rasterised ahead for this size and these characters, uploaded now; null when there is none (or it
    // was made for other characters, or failed), and the caller loads it as before.
    Font? TakePrepared(int size, bool bold)
    {
        if (!preparing.Remove((size, bold), out var p)) return null;
        var made = p.Face.GetAwaiter().GetResult();
        if (made is not { } m) return null;
        if (p.Version != codepointVersion)
        {
            Free(m);
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(m.Atlas);
        Raylib.UnloadImage(m.Atlas);
        return new Font { BaseSize = size, GlyphCount = m.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = (Rectangle*)m.Recs, Glyphs = (GlyphInfo*)m.Glyphs };
    }

    static void Free(Made m)
    {
        Raylib.UnloadImage(m.Atlas);
        Raylib.MemFree((void*)m.Glyphs);
        Raylib.MemFree((void*)m.Recs);
    }

    // Faces still being made for characters that have changed, or at the end: waited for and let go.
    void DropPrepared()
    {
        foreach (var (_, face, _) in preparing.Values)
            if (face.GetAwaiter().GetResult() is { } m) Free(m);
        preparing.Clear();
    }

    /// <summary>The face at <paramref name="pixelSize"/> (rounded), loading it on first use.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        if (loadedVersion != codepointVersion) Reload();
        int size = SizeFor(pixelSize);
        if (loaded.TryGetValue((size, bold), out var entry))
        {
            loaded[(size, bold)] = (entry.Font, frame);
            return entry.Font;
        }
        string? path = bold ? boldPath : regularPath;
        Font font;
        if (path is not null)
        {
            font = TakePrepared(size, bold) ?? Raylib.LoadFontEx(path, size, codepointArray, codepointArray.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                if (!fallbackReported) log.Error($"The font {path} could not be loaded; using raylib's built-in font.");
                fallbackReported = true;
                font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphPictures(font);
            }
        }
        else font = Raylib.GetFontDefault();
        loaded[(size, bold)] = (font, frame);
        return font;
    }

    // Text is drawn from the atlas texture; each glyph's own picture, kept in memory by the loader, is not used again.
    static unsafe void DropGlyphPictures(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    // Faces replaced in this frame: calls kept earlier in it (the HUD's picture) still read their glyphs and atlas
    // when they are drawn, so they are let go only at the frame's end.
    readonly List<Font> retired = new();

    // New characters: every face is made again on use; the old ones are retired until the frame ends.
    void Reload()
    {
        if (loaded.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var (f, _) in loaded.Values) retired.Add(f);
            loaded.Clear();
        }
        DropPrepared();
        codepointArray = codepoints.ToArray();
        loadedVersion = codepointVersion;
    }

    /// <summary>
    /// Frees the faces replaced during the frame, those made ahead and not asked for in a while, and those not drawn
    /// for a while once many sizes are loaded. Called
    /// after a frame is drawn (its kept calls included).
    /// </summary>
    public void EndFrame()
    {
        frame++;
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        UnloadRetired(builtIn);
        DropUnused();
        if (loaded.Count <= KeptSizes) return;
        foreach (var (key, (font, lastUsed)) in loaded.ToArray())
            if (frame - lastUsed > IdleFrames)
            {
                if (font.Texture.Id != builtIn) Raylib.UnloadFont(font);
                loaded.Remove(key);
            }
    }

    /// <summary>Faces made (or being made) ahead and not asked for yet.</summary>
    public int PreparedCount => preparing.Count;

    // Faces made ahead that no frame has asked for in a while (a label that never showed): let go, as loaded ones are.
    void DropUnused()
    {
        if (preparing.Count == 0) return;
        foreach (var (key, (_, face, started)) in preparing.ToArray())
            if (frame - started > IdleFrames && face.IsCompleted)
            {
                if (face.GetAwaiter().GetResult() is { } m) Free(m);
                preparing.Remove(key);
            }
    }

    void UnloadRetired(uint builtIn)
    {
        foreach (var f in retired)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        retired.Clear();
    }

    public void Dispose()
    {
        DropPrepared();
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        UnloadRetired(builtIn);
        foreach (var (f, _) in loaded.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
