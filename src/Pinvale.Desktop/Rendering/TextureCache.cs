using System.Numerics;
using System.Runtime.InteropServices;
using Pinvale.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's pictures and render textures. A picture is uploaded once and again when its
/// <see cref="Texture.Version"/> changes; a render texture gets a framebuffer of its size. Rows go up bottom
/// first, so texture coordinate (0, 0) is a picture's bottom-left, as the engine's meshes expect.
/// <para>
/// With <c>reuseStillViews</c> (the software profile) a render texture has a second framebuffer. A software
/// rasteriser must stop and finish a texture before a later draw of the same frame may read it; so while the camera
/// drawing it sees from the same place as in the frame before, it draws into the second one, the draws that read it
/// get the first (that frame's picture, from the same view: only what moved is a frame old), and the two trade
/// places at the end of the frame. A camera that moves draws into the one that is read, as without it.
/// </para>
/// <para>
/// With <c>cpuMipmaps</c> (the software profile) a trilinear picture whose sides are powers of two has its mipmaps
/// worked out here (<see cref="Mipmaps"/>, the same as Mesa's) and uploaded with it, instead of made by OpenGL.
/// <see cref="Prepare"/> works them out on the thread pool ahead of the first upload (when a scene is built), so the
/// frame that first draws the picture only uploads it.
/// </para>
/// </summary>
sealed unsafe class TextureCache(bool reuseStillViews = false, bool cpuMipmaps = false) : IDisposable
{
    sealed class Entry
    {
        public int Version = -1;
        public int Width, Height;
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public long LastUsed;
        // With still views reused: the framebuffer drawn while Target is read, the view Target was drawn from, the
        // last frame either was drawn, and whether that was Spare (the two trade places at the frame's end).
        public RenderTexture2D Spare;
        public Matrix4x4 View;
        public long DrawnFrame = -1;
        public bool SpareDrawn;
    }

    const int IdleFramesBeforeFree = 600;

    readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    // Mipmap chains being worked out on the thread pool, each for the version of the picture it was started from.
    readonly Dictionary<Pinvale.Engine.Texture2D, (int Version, int Width, int Height, long Started, Task<Color32[]> Chain)> preparing = new(ReferenceEqualityComparer.Instance);

    bool Chained(Pinvale.Engine.Texture2D t) => cpuMipmaps && t.Filter == FilterMode.Trilinear && Mipmaps.ExactHalves(t.Width, t.Height);

    /// <summary>
    /// Starts working out, on the thread pool, the mipmap chains of those <paramref name="pictures"/> that will need
    /// one at their next upload, so that the frame which first draws them does not. Call on the main thread, where
    /// the pictures are changed (their first level is copied here); a picture changed before it is drawn is worked
    /// out again then, from its new pixels. Does nothing without <c>cpuMipmaps</c>.
    /// </summary>
    public void Prepare(IEnumerable<Texture?> pictures)
    {
        if (!cpuMipmaps) return;
        foreach (var texture in pictures)
        {
            if (texture is not Pinvale.Engine.Texture2D t || t.IsDestroyed || !Chained(t)) continue;
            if (entries.TryGetValue(t, out var e) && e.Version == t.Version && e.Width == t.Width && e.Height == t.Height) continue;
            if (preparing.TryGetValue(t, out var p) && (p.Version, p.Width, p.Height) == (t.Version, t.Width, t.Height)) continue;
            int w = t.Width, h = t.Height;
            var chain = Mipmaps.Start(t.PixelSpan, w, h, out _);
            preparing[t] = (t.Version, w, h, frame, Task.Run(() =>
            {
                Mipmaps.Finish(chain, w, h);
                return chain;
            }));
        }
    }

    // The chain of the picture as it is now: the one prepared from it (waiting for the rest of its work if need be),
    // unless the pixels were written since (with or without Apply), else worked out here.
    Color32[] ChainFor(Pinvale.Engine.Texture2D t, out int levels)
    {
        levels = Mipmaps.Levels(t.Width, t.Height);
        if (preparing.Remove(t, out var p) && (p.Version, p.Width, p.Height) == (t.Version, t.Width, t.Height)
            && p.Chain.GetAwaiter().GetResult() is var prepared
            && MemoryMarshal.AsBytes(prepared.AsSpan(0, t.Width * t.Height)).SequenceEqual(MemoryMarshal.AsBytes(t.PixelSpan)))
            return prepared;
        return Mipmaps.Chain(t.PixelSpan, t.Width, t.Height, out levels);
    }

    /// <summary>
    /// The GPU texture of a picture or render texture, or null when it cannot be drawn: destroyed, or a render
    /// texture no camera has drawn into yet (its memory would hold whatever was there before).
    /// </summary>
    public RlTexture? Get(Texture texture) => texture switch
    {
        RenderTexture rt => Drawn(rt),
        Pinvale.Engine.Texture2D t => Picture(t),
        _ => null,
    };

    RlTexture? Drawn(RenderTexture rt)
    {
        if (rt.IsDestroyed || !entries.TryGetValue(rt, out var e) || !e.IsTarget || e.Width != rt.Width || e.Height != rt.Height) return null;
        e.LastUsed = frame;
        return e.Target.Texture;
    }

    /// <summary>
    /// The framebuffer of a render texture, made (or remade at a new size) as needed, for a camera to draw into
    /// from <paramref name="viewProjection"/>.
    /// </summary>
    public RenderTexture2D? Target(RenderTexture rt, Matrix4x4 viewProjection)
    {
        if (rt.IsDestroyed) { Forget(rt); return null; }
        if (!entries.TryGetValue(rt, out var e) || !e.IsTarget || e.Width != rt.Width || e.Height != rt.Height)
        {
            if (e is not null) Unload(e);
            e = new Entry { IsTarget = true, Width = rt.Width, Height = rt.Height };
            e.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Apply(e.Target.Texture, rt);
            entries[rt] = e;
        }
        e.LastUsed = frame;
        // Drawn again in the same frame: into the same framebuffer.
        if (e.DrawnFrame == frame) return e.SpareDrawn ? e.Spare : e.Target;
        bool still = reuseStillViews && e.DrawnFrame == frame - 1 && SameView(e.View, viewProjection);
        e.DrawnFrame = frame;
        if (still)
        {
            if (e.Spare.Id == 0)
            {
                e.Spare = Raylib.LoadRenderTexture(rt.Width, rt.Height);
                Apply(e.Spare.Texture, rt);
            }
            e.SpareDrawn = true;
            return e.Spare;
        }
        e.View = viewProjection;
        e.SpareDrawn = false;
        return e.Target;
    }

    /// <summary>
    /// True when a camera drew this frame into the framebuffer of <paramref name="rt"/> that this frame's draws read
    /// (not into the spare of a still view): reading it means waiting for that drawing on a software rasteriser.
    /// </summary>
    public bool DrawnThisFrame(RenderTexture rt) => entries.TryGetValue(rt, out var e) && e.IsTarget && e.DrawnFrame == frame && !e.SpareDrawn;

    // A view is the same when no entry of its matrix moved by more than a hair (it is worked out afresh each frame).
    static bool SameView(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-5f * (1f + MathF.Abs(a[r, c]))) return false;
        return true;
    }

    RlTexture? Picture(Pinvale.Engine.Texture2D t)
    {
        if (t.IsDestroyed) { Forget(t); return null; }
        entries.TryGetValue(t, out var e);
        if (e is not null && e.Version == t.Version && e.Width == t.Width && e.Height == t.Height)
        {
            e.LastUsed = frame;
            return e.Texture;
        }
        var pixels = t.PixelSpan;
        bool chained = Chained(t);
        if (chained)
        {
            // Every level uploaded at once (a changed picture is uploaded again whole: UpdateTexture writes the first only).
            if (e is not null) Unload(e);
            e = new Entry { Width = t.Width, Height = t.Height };
            var chain = ChainFor(t, out int levels);
            fixed (Color32* p = chain)
                e.Texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
            entries[t] = e;
        }
        else fixed (Color32* p = pixels)
        {
            if (e is not null && e.Width == t.Width && e.Height == t.Height)
            {
                Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e is not null) Unload(e);
                e = new Entry { Width = t.Width, Height = t.Height };
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
                entries[t] = e;
            }
        }
        if (t.Filter == FilterMode.Trilinear && !chained) Raylib.GenTextureMipmaps(ref e.Texture);
        Apply(e.Texture, t);
        e.Version = t.Version;
        e.LastUsed = frame;
        return e.Texture;
    }

    static void Apply(RlTexture texture, Texture settings)
    {
        Raylib.SetTextureFilter(texture, settings.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when texture.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(texture, settings.Wrap == Pinvale.Engine.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    /// <summary>
    /// Goes on to the next frame's drawing into render textures (a still view's spare, drawn this frame, becomes the
    /// picture read), ahead of <see cref="EndFrame"/>: the frame before may still be composited after the next
    /// frame's passes into textures, and nothing is let go here. Once between two <see cref="EndFrame"/>s.
    /// </summary>
    public void NextFrame()
    {
        if (advanced) return;
        advanced = true;
        foreach (var e in entries.Values)
            if (e.SpareDrawn && e.DrawnFrame == frame)
            {
                (e.Target, e.Spare) = (e.Spare, e.Target);
                e.SpareDrawn = false;
            }
        frame++;
    }

    bool advanced;

    /// <summary>Goes on to the next frame (unless <see cref="NextFrame"/> did) and frees the GPU copies of destroyed or long-unused textures. Called once per frame.</summary>
    public void EndFrame()
    {
        NextFrame();
        advanced = false;
        if (frame % 120 != 0) return;
        foreach (var (t, e) in entries.ToArray())
            if (t.IsDestroyed || frame - e.LastUsed > IdleFramesBeforeFree) Forget(t);
        // A chain prepared for a picture that was never drawn is let go as an unused copy would be.
        foreach (var (t, p) in preparing.ToArray())
            if (t.IsDestroyed || frame - p.Started > IdleFramesBeforeFree) preparing.Remove(t);
    }

    void Forget(Texture t)
    {
        if (entries.Remove(t, out var e)) Unload(e);
    }

    static void Unload(Entry e)
    {
        if (e.IsTarget)
        {
            Raylib.UnloadRenderTexture(e.Target);
            if (e.Spare.Id != 0) Raylib.UnloadRenderTexture(e.Spare);
        }
        else Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
        preparing.Clear();
    }
}
