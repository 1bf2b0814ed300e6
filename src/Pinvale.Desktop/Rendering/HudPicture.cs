using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The canvases and the GUI kept as a picture of the window's size, while they draw the same from frame to frame
/// (the software profile, under a stretched 3D picture): a software rasteriser pays for every plate, picture and
/// glyph each frame, and for each draw call's set-up on the game's thread, while the HUD mostly stands still. Each
/// frame's drawing calls are kept (<see cref="CanvasDraws"/>) and compared with the frame before's; only when they
/// are the very same calls is the picture used, drawn from them once, and put on the screen in the pass that
/// stretches the 3D picture. The calls that changed since the frame before when the picture was made (a bouncing
/// hint, a moving marker) are left out of it and drawn over it every frame, as long as nothing in the picture drawn
/// after them may touch their pixels; a frame whose other calls differ (a new score, a panel coming in, a focus
/// ring, a caret, a clip that moved) draws all of them over the stretched picture as before and may make the picture
/// anew. A call that shows a render texture (a camera's picture, which changes by itself) never lets it be used.
/// </summary>
sealed class HudPicture : IDisposable
{
    RenderTexture2D target;
    bool made, holds, anyLive;
    CanvasDraws current, previous;
    // The calls the picture was made from, those left out of it (drawn over it each frame), and where the calls in it
    // after the first one left out may draw.
    readonly List<CanvasDraw> inPicture = new();
    bool[] live = new bool[64];
    readonly List<(int Index, Raylib_cs.Rectangle Reach)> laterReach = new();
    readonly Shader over;
    readonly int overHud;

    /// <summary>True when the program that puts the picture over the 3D picture compiled (else the HUD is drawn every frame).</summary>
    public bool IsValid { get; }

    public HudPicture(OutlinedTextCache? kept)
    {
        current = new CanvasDraws(kept);
        previous = new CanvasDraws(kept);
        over = Raylib.LoadShaderFromMemory(null, Shaders.HudOverSceneFragment);
        overHud = Raylib.GetShaderLocation(over, "hud");
        IsValid = Raylib.IsShaderValid(over) && overHud >= 0;
    }

    /// <summary>This frame's calls: kept while <see cref="CanvasDraws.Recording"/>, else drawn as they come.</summary>
    public CanvasDraws Draws => current;

    /// <summary>Frames in a row (up to this one) that put the kept picture on the screen; for the benchmark.</summary>
    public int FramesShown { get; private set; }

    /// <summary>How many times the picture has been drawn from the calls so far.</summary>
    public int PicturesMade { get; private set; }

    /// <summary>Frames drawn over a 3D picture so far, and those of them that put the kept picture on the screen (for the log).</summary>
    public (int Frames, int Shown) Totals { get; private set; }

    /// <summary>Starts a frame's calls: kept when <paramref name="keep"/> (a stretched 3D picture is to be shown), else drawn at once.</summary>
    public void BeginFrame(bool keep)
    {
        current.Clear();
        current.Recording = keep && IsValid;
    }

    /// <summary>
    /// After the frame's calls were kept: true when the kept picture is to go over the 3D picture (made from them now
    /// if it does not hold them), with <paramref name="live"/> marking the calls left out of it, which change from
    /// frame to frame and are drawn over it afterwards (null when none is); false when all the calls are to be drawn
    /// over the stretched picture with <see cref="CanvasDraws.DrawAll"/>.
    /// </summary>
    public bool Settle(out bool[]? live)
    {
        live = null;
        if (current.Recording) Totals = (Totals.Frames + 1, Totals.Shown);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!current.Recording || current.Count == 0 || current.ShowsLivePicture || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            holds = false;
            FramesShown = 0;
            return false;
        }
        // A window of another size needs the picture made again at its size, even if no call moved.
        if (holds && (target.Texture.Width != w || target.Texture.Height != h)) holds = false;
        bool steady = holds && HoldsSteadyCalls();
        if (steady ? !LiveCallsOnTop() : !Remake(w, h))
        {
            FramesShown = 0;
            return false;
        }
        FramesShown++;
        Totals = (Totals.Frames, Totals.Shown + 1);
        if (anyLive) live = this.live;
        return true;
    }

    // Whether this frame's calls are those the picture was made from, but for the ones left out of it.
    bool HoldsSteadyCalls()
    {
        if (current.Count != inPicture.Count) return false;
        for (int i = 0; i < inPicture.Count; i++)
            if (!live[i] && !current[i].Equals(inPicture[i])) return false;
        return true;
    }

    // Makes the picture from this frame's calls, leaving out those that differ from the frame before's; false (and
    // no picture) when the calls cannot be matched with those (a panel came or went), when a clip moved, when most
    // of them changed (nothing stands still to keep), or when a call left out lies under a later one in the picture
    // (drawn over it, it would hide that one): all of this is known before anything is drawn.
    bool Remake(int width, int height)
    {
        holds = false;
        int n = current.Count;
        if (previous.Count != n) return false;
        if (live.Length < n) live = new bool[Math.Max(n, 2 * live.Length)];
        int drawing = 0, changing = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref current[i];
            bool changed = !d.Equals(previous[i]);
            bool clip = d.Kind is CanvasDrawKind.Scissor or CanvasDrawKind.EndScissor;
            if (changed && clip) return false;
            live[i] = changed;
            if (clip) continue;
            drawing++;
            if (changed) changing++;
        }
        if (2 * changing > drawing) return false;
        laterReach.Clear();
        int firstLive = -1;
        for (int i = 0; i < n; i++)
        {
            if (live[i] && firstLive < 0) firstLive = i;
            else if (!live[i] && firstLive >= 0 && CanvasDraws.Reach(current[i]) is { } r) laterReach.Add((i, r));
        }
        anyLive = firstLive >= 0;
        if (!LiveCallsOnTop()) return false;
        if (!made || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (made) Raylib.UnloadRenderTexture(target);
            target = ColourTarget(width, height);
            made = true;
        }
        PicturesMade++;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        current.DrawAll(intoPicture: true, live, liveOnly: false);
        Raylib.EndTextureMode();
        inPicture.Clear();
        for (int i = 0; i < n; i++) inPicture.Add(current[i]);
        holds = true;
        return true;
    }

    // Whether each call left out of the picture, drawn over it, lands on no pixel that a call after it in the
    // picture may touch: only then does drawing it last give the same picture as drawing it in its turn.
    bool LiveCallsOnTop()
    {
        if (!anyLive) return true;
        for (int j = 0; j < current.Count; j++)
        {
            if (!live[j] || CanvasDraws.Reach(current[j]) is not { } r) continue;
            foreach (var (k, later) in laterReach)
                if (k > j && r.X < later.X + later.Width && later.X < r.X + r.Width && r.Y < later.Y + later.Height && later.Y < r.Y + r.Height)
                    return false;
        }
        return true;
    }

    // A window-size target with no depth buffer: the HUD is drawn in order, with no depth test, so one would only
    // cost its memory (and its clear). raylib's own render texture always has one.
    static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(colour);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Puts <paramref name="scene"/> over <paramref name="onScreen"/> with the kept picture over it, in one pass, blending off.</summary>
    public void DrawOver(Texture2D scene, Rectangle source, Rectangle onScreen)
    {
        Raylib.BeginShaderMode(over);
        Raylib.SetShaderValueTexture(over, overHud, target.Texture);
        Raylib.DrawTexturePro(scene, source, onScreen, System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Ends the frame: its calls become the ones the next frame's are compared with.</summary>
    public void EndFrame()
    {
        if (!current.Recording) holds = false;
        (current, previous) = (previous, current);
        current.Clear();
    }

    public void Dispose()
    {
        if (made) Raylib.UnloadRenderTexture(target);
        made = false;
        Raylib.UnloadShader(over);
    }
}
