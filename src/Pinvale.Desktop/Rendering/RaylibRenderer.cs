using System.Numerics;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// Draws the engine's render model with raylib: every camera as the runtime asks (to the screen or its
/// target texture), then the canvases and the immediate-mode GUI on top. GPU copies of meshes, pictures and
/// fonts are made once and reused. Under the software profile (a display without a GPU) the lit shader is its
/// cheaper build, fewer lights are lit per pixel (<see cref="SoftwarePixelLights"/>) and a few more per vertex.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, ICameraRenderer, IDisposable
{
    readonly Log log;
    // The lit program draws are made with: its one-at-a-time build (with or without the reflection read, as the draw
    // needs), but for runs of instanced draws (RaylibRenderer.Instanced.cs).
    LitShader lit;
    // The lit builds one at a time: the one that can mix in a reflection, and the one without (null when it did not compile).
    readonly LitShader litReflecting;
    readonly LitShader? litPlain;
    // The program of materials that ignore lights; null when it did not compile (they go through the lit one then).
    readonly LitShader? unlit;
    readonly Shader sky;
    readonly int skyInverse, skyTop, skyHorizon, skyBottom, skyDepth;
    readonly MeshCache meshes;
    readonly TextureCache textures;
    readonly FontCache fonts;
    readonly ScenePicture scenePicture;
    readonly OutlinedTextCache? outlinedText;
    // The software profile's kept HUD, or null (a GPU, a full-size 3D view, or PINVALE_HUD=draw): then the canvases'
    // and the GUI's calls are drawn as they come.
    readonly HudPicture? hud;
    readonly CanvasDraws directDraws;
    bool disposed;

    // Where the canvases and the GUI send their drawing calls this frame.
    CanvasDraws draws => hud?.Draws ?? directDraws;
    double sceneMs;

    /// <summary>Wall milliseconds the last frame spent drawing its cameras, and its canvases and GUI (the benchmark reads them).</summary>
    internal double SceneMs { get; private set; }

    /// <inheritdoc cref="SceneMs"/>
    internal double OverlayMs { get; private set; }

    /// <summary>
    /// Wall milliseconds the last frame's draws that read a render texture drawn in that frame took (within
    /// <see cref="SceneMs"/>: on a software rasteriser mostly the wait for that texture), and the stretch of the 3D
    /// picture (within <see cref="OverlayMs"/>: mostly its wait for the picture).
    /// </summary>
    internal (double FreshReads, double Stretch) Waits { get; private set; }

    /// <summary>
    /// While set, the renderer waits for the drawing to finish after each camera, after stretching the 3D picture
    /// and after the canvases, so that <see cref="Split"/> tells what each part costs with its rasterising (the
    /// render benchmark's instrumented run; it makes a frame slower, as nothing overlaps).
    /// </summary>
    internal bool FinishEachPart { get; set; }

    /// <summary>With <see cref="FinishEachPart"/>: the last frame's wall milliseconds of cameras into textures, cameras to the screen, stretching, canvases and GUI.</summary>
    internal (double TargetPasses, double ScreenPasses, double Stretch, double Canvases) Split { get; private set; }

    (double TargetPasses, double ScreenPasses) passSplit;

    /// <summary>Whether the last frame put the HUD's kept picture on the screen instead of drawing the canvases and the GUI (the benchmark counts them).</summary>
    internal bool HudFromPicture => hud is { FramesShown: > 0 };

    /// <summary>Point and spot lights lit per pixel at most under the software profile; the others light per vertex.</summary>
    internal const int SoftwarePixelLights = 1;

    /// <summary>Point and spot lights lit per vertex at most under the software profile (the least relevant are left out).</summary>
    internal const int SoftwareVertexLights = 8;

    /// <summary>
    /// The 3D view's size under the software profile, as a share of the window's each way (the canvases stay full
    /// size); <c>PINVALE_SCENE_SCALE</c> (0.25 to 1) in the environment sets another.
    /// </summary>
    internal const float SoftwareSceneScale = 0.75f;

    /// <summary>The 3D view's size as a share of the window's, each way (1: drawn at full size).</summary>
    public float SceneScale => scenePicture.Scale;

    /// <summary>
    /// True when a frame's canvases and GUI are kept as calls and may be put on the screen after the next frame's
    /// update (<see cref="Render(Runtime, bool)"/>): the software profile under a stretched 3D picture, unless
    /// <c>PINVALE_PRESENT=now</c> is in the environment.
    /// </summary>
    public bool DefersComposite { get; }

    /// <summary>True when drawing with the software profile.</summary>
    public bool SoftwareProfile { get; }

    public RaylibRenderer(Log log, bool softwareProfile = false)
    {
        this.log = log;
        SoftwareProfile = softwareProfile;
        FlushesPasses = FlushSetting(softwareProfile);
        FlushTriangles = FlushesPasses ? FlushTrianglesSetting(log) : int.MaxValue;
        lit = litReflecting = new LitShader(softwareProfile);
        if (!lit.IsValid) log.Error("The lit shader did not compile; meshes are drawn with raylib's plain shader.");
        if (Environment.GetEnvironmentVariable("PINVALE_PROGRAMS") is "one")
            log.Info("PINVALE_PROGRAMS=one: every mesh is drawn with the one lit program.");
        else
        {
            litPlain = Valid(new LitShader(softwareProfile, reflection: false), "lit shader without reflections", "lit meshes are all drawn with the one that mixes them in");
            unlit = Valid(new LitShader(softwareProfile, unlit: true), "unlit shader", "unlit meshes are drawn with the lit one");
        }
        if (!Gl.CanClearDepthOnly) log.Info("OpenGL's glClear was not found: cameras that clear depth only draw over the depth before them.");
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyInverse = Raylib.GetShaderLocation(sky, "inverseViewProjection");
        skyDepth = Raylib.GetShaderLocation(sky, "skyDepth");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottom = Raylib.GetShaderLocation(sky, "skyBottom");
        meshes = new MeshCache(log);
        textures = new TextureCache(reuseStillViews: softwareProfile, cpuMipmaps: softwareProfile);
        fonts = new FontCache(log);
        scenePicture = new ScenePicture(softwareProfile ? SceneScaleSetting(log) : 1f);
        outlinedText = softwareProfile ? new OutlinedTextCache() : null;
        directDraws = new CanvasDraws(outlinedText);
        if (softwareProfile && SceneScale < 1f)
        {
            if (Environment.GetEnvironmentVariable("PINVALE_HUD") is "draw")
                log.Info("PINVALE_HUD=draw: the canvases and the GUI are drawn every frame.");
            else
            {
                hud = new HudPicture(outlinedText);
                if (!hud.IsValid)
                {
                    log.Error("The program that puts the HUD's picture over the 3D view did not compile; the canvases and the GUI are drawn every frame.");
                    hud.Dispose();
                    hud = null;
                }
            }
        }
        // Only kept calls can wait for the 3D picture; PINVALE_PRESENT=now finishes every frame at once (to compare).
        if (hud is not null)
        {
            DefersComposite = Environment.GetEnvironmentVariable("PINVALE_PRESENT") is not "now";
            if (!DefersComposite) log.Info("PINVALE_PRESENT=now: every frame is put on the screen before the next one's update.");
            TexturePassesFirst = DefersComposite && Environment.GetEnvironmentVariable("PINVALE_PRESENT") is not "first";
            if (DefersComposite && !TexturePassesFirst) log.Info("PINVALE_PRESENT=first: a frame is put on the screen before the next frame's passes into textures.");
        }
        if (softwareProfile)
            log.Info($"Software drawing profile: at most {SoftwarePixelLights} lamp per pixel and {SoftwareVertexLights} per vertex, fog per vertex, " +
                "a render texture seen from where it was the frame before read from that frame, outlined text kept as pictures, " +
                (hud is not null ? "the canvases and the GUI kept as a picture while they draw the same, " : "") + "the sky drawn behind the scene, " +
                (FlushesPasses ? "each camera pass handed to the rasteriser as it is sent" + (FlushTriangles < int.MaxValue ? $", in parts of {FlushTriangles} triangles, " : ", ") : "each camera pass left to the rasteriser until its picture is read (PINVALE_FLUSH=off), ") +
                (DefersComposite ? "each frame put on the screen after the next frame's update" + (TexturePassesFirst ? " and its passes into textures" : "") + ", while the rasteriser finishes its 3D picture, " : "") + (SceneScale < 1f
                    ? $"the 3D view drawn at {SceneScale * 100:0}% of the window's size and stretched under the full-size canvases."
                    : "the 3D view drawn at the window's size."));
    }

    // The program, or null (logged, unless the lit one failed too, which is logged already) when it did not compile.
    LitShader? Valid(LitShader program, string name, string instead)
    {
        if (program.IsValid) return program;
        if (litReflecting.IsValid) log.Error($"The {name} did not compile; {instead}.");
        program.Dispose();
        return null;
    }

    static float SceneScaleSetting(Log log)
    {
        string? text = Environment.GetEnvironmentVariable("PINVALE_SCENE_SCALE");
        if (string.IsNullOrEmpty(text)) return SoftwareSceneScale;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) && v is >= 0.25f and <= 1f) return v;
        log.Error($"PINVALE_SCENE_SCALE={text} is not a share between 0.25 and 1; the 3D view is drawn at {SoftwareSceneScale * 100:0}%.");
        return SoftwareSceneScale;
    }

    /// <summary>
    /// Clears the window for a new frame (cameras then draw over it). With a reduced 3D picture the cameras never
    /// draw to the window, so the clear waits for <see cref="Render"/>, which skips it when the picture, copied
    /// over every pixel, is to be shown (a software rasteriser pays for each pixel of a clear).
    /// </summary>
    public void BeginFrame()
    {
        if (scenePicture.Scale < 1f) clearPending = true;
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    bool clearPending;

    /// <summary>Canvases and GUI over the cameras' pictures; called by the runtime after the cameras are drawn.</summary>
    public void Render(Runtime runtime) => Render(runtime, defer: false);

    /// <summary>
    /// Canvases and GUI over the cameras' pictures. With <paramref name="defer"/>, when the canvases' and the GUI's
    /// calls are kept (a stretched 3D picture under the HUD), the frame is left unfinished: the rasteriser draws the
    /// 3D picture while the caller goes on, and <see cref="Composite"/> puts it on the screen later (before the next
    /// camera draws). Else the frame is finished now.
    /// </summary>
    internal void Render(Runtime runtime, bool defer)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        texturePassesBeforeCompositeThisFrame = false;
        freshReadsFrameBefore = freshReadsThisFrame;
        freshReadsThisFrame = false;
        Rlgl.DrawRenderBatchActive();
        if (clearPending && !scenePicture.Drawn) Raylib.ClearBackground(Raylib_cs.Color.Black);
        clearPending = false;
        SceneMs = sceneMs;
        sceneMs = 0;
        // Under a stretched 3D picture the calls are kept first: while they are the same as the frame before's, the
        // HUD's kept picture goes over the 3D one in the stretch's own pass and nothing else is drawn.
        hud?.BeginFrame(keep: scenePicture.Drawn);
        if (draws.Recording)
        {
            DrawCanvases(runtime);
            DrawGui(runtime);
            double kept = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            overlayMs += kept;
            canvasMs += kept;
            // The last camera's pass was handed to the rasteriser as it was sent (FlushesPasses), so it draws the
            // 3D picture while the next frame's update runs (with PINVALE_FLUSH=off, only when the composite reads it).
            if (defer)
            {
                CompositePending = true;
                EndOverlay();
                return;
            }
            Finish();
        }
        else
        {
            scenePicture.Present();
            if (FinishEachPart) Gl.Finish();
            double stretch = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            DrawCanvases(runtime);
            DrawGui(runtime);
            EndCanvases(start, stretch);
        }
        EndOverlay();
    }

    /// <summary>True while a frame's kept calls wait for <see cref="Composite"/> (see <see cref="Render(Runtime, bool)"/>).</summary>
    internal bool CompositePending { get; private set; }

    /// <summary>
    /// Finishes the frame whose calls were kept: stretches its 3D picture over the window with the HUD over it (the
    /// kept picture and the calls left out of it, or all the calls), then lets the caches go on to the next frame:
    /// nothing the calls draw (faces, atlases, pictures, render textures) is let go or changed before this. Does
    /// nothing when no frame waits.
    /// </summary>
    internal void Composite()
    {
        if (!CompositePending) return;
        CompositePending = false;
        Finish();
    }

    void Finish()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Settle's own work (a picture made anew) counts with the canvases.
        bool kept = hud!.Settle(out var live);
        long present = System.Diagnostics.Stopwatch.GetTimestamp();
        scenePicture.Present(kept ? hud : null);
        if (FinishEachPart) Gl.Finish();
        double stretch = System.Diagnostics.Stopwatch.GetElapsedTime(present).TotalMilliseconds;
        if (!kept) draws.DrawAll(intoPicture: false);
        else if (live is not null) draws.DrawAll(intoPicture: false, live, liveOnly: true);
        EndCanvases(start, stretch);
    }

    // The canvases' and the GUI's drawing ends: raylib's batch is sent, new outlined text made, the times added up
    // (from start, the stretch within them), and the caches go on to the next frame.
    void EndCanvases(long start, double stretch)
    {
        Rlgl.DrawRenderBatchActive();
        outlinedText?.MakePending();
        if (FinishEachPart) Gl.Finish();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        overlayMs += ms;
        stretchMs += stretch;
        canvasMs += ms - stretch;
        meshes.EndFrame();
        textures.EndFrame();
        fonts.EndFrame();
        outlinedText?.EndFrame();
        hud?.EndFrame();
    }

    // What the benchmark reads of a frame: the canvases' and GUI's time since the last Render (a frame finished
    // later counts where it was finished, in the frame after it), and the split of the parts.
    void EndOverlay()
    {
        OverlayMs = overlayMs;
        Waits = (freshReadMs, stretchMs);
        freshReadMs = 0;
        Split = (passSplit.TargetPasses, passSplit.ScreenPasses, stretchMs, canvasMs);
        overlayMs = stretchMs = canvasMs = 0;
        passSplit = default;
    }

    double overlayMs, stretchMs, canvasMs;

    /// <summary>
    /// Gets what <paramref name="runtime"/>'s scene draws ready ahead of the frame that first draws it, on the thread
    /// pool meanwhile: the faces its labels are drawn with, and in the software profile the mipmaps of its pictures.
    /// Call on the main thread once a scene is built.
    /// </summary>
    public void PrepareScene(Runtime runtime)
    {
        textures.Prepare(ScenePictures(runtime));
        fonts.Prepare(SceneTexts(runtime));
    }

    static IEnumerable<(float, bool, string)> SceneTexts(Runtime runtime)
    {
        foreach (var label in runtime.LiveComponents<Label>())
            if (!string.IsNullOrEmpty(label.Text)) yield return (MathF.Max(1f, label.ScaledFontSize), label.Bold, label.Text);
    }

    static IEnumerable<Texture?> ScenePictures(Runtime runtime)
    {
        foreach (var r in runtime.LiveComponents<MeshRenderer>())
            foreach (var m in r.SharedMaterials)
            {
                if (m is null) continue;
                yield return m.MainTexture;
                foreach (string name in m.TexturePropertyNames) yield return m.GetTexture(name);
            }
        foreach (var image in runtime.LiveComponents<Pinvale.Engine.Image>()) yield return image.Picture;
    }

    /// <summary>Draws the scene as it stands without running a frame (while the game is paused): cameras, canvases, GUI.</summary>
    public void RenderStill(Runtime runtime)
    {
        foreach (var camera in runtime.RenderCameras()) RenderCamera(runtime, camera);
        Render(runtime);
    }

    /// <summary>Dims the picture and says the game is paused (the window is in the background).</summary>
    public void DrawPausedOverlay()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 140));
        var font = fonts.Get(36, bold: true);
        const string text = "Paused";
        var size = Raylib.MeasureTextEx(font, text, 36, 0);
        Raylib.DrawTextEx(font, text, new Vector2((w - size.X) / 2, (h - size.Y) / 2), 36, 0, Raylib_cs.Color.White);
    }

    internal static Raylib_cs.Color ToRl(Pinvale.Engine.Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    static Vector3 Rgb(Pinvale.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (hud is { Totals: { Frames: > 0 } t })
            log.Info($"The HUD was put on the screen from its kept picture in {t.Shown} of {t.Frames} frames drawn over a 3D view.");
        if (passesSent > 0) log.Info($"{passesSent} camera passes were handed to the rasteriser in {flushesMade} flushes.");
        if (occlusionOn == true) log.Info($"{HiddenDraws} draws of meshes hidden behind solid boxes were left out of camera passes.");
        if (DefersComposite) log.Info($"{TexturePassesBeforeComposite} camera passes into textures were sent before the frame before was put on the screen.");
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        scenePicture.Dispose();
        outlinedText?.Dispose();
        hud?.Dispose();
        litReflecting.Dispose();
        litPlain?.Dispose();
        unlit?.Dispose();
        DisposeFixedBuilds();
        DisposeInstancing();
        Raylib.UnloadShader(sky);
    }
}
