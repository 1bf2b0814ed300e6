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
    readonly LitShader lit;
    readonly Shader sky;
    readonly int skyInverse, skyTop, skyHorizon, skyBottom;
    readonly MeshCache meshes;
    readonly TextureCache textures = new();
    readonly FontCache fonts;
    bool disposed;
    double sceneMs;

    /// <summary>Wall milliseconds the last frame spent drawing its cameras, and its canvases and GUI (the benchmark reads them).</summary>
    internal double SceneMs { get; private set; }

    /// <inheritdoc cref="SceneMs"/>
    internal double OverlayMs { get; private set; }

    /// <summary>Point and spot lights lit per pixel at most under the software profile; the others light per vertex.</summary>
    internal const int SoftwarePixelLights = 1;

    /// <summary>Point and spot lights lit per vertex at most under the software profile (the least relevant are left out).</summary>
    internal const int SoftwareVertexLights = 8;

    /// <summary>True when drawing with the software profile.</summary>
    public bool SoftwareProfile { get; }

    public RaylibRenderer(Log log, bool softwareProfile = false)
    {
        this.log = log;
        SoftwareProfile = softwareProfile;
        lit = new LitShader(softwareProfile);
        if (!lit.IsValid) log.Error("The lit shader did not compile; meshes are drawn with raylib's plain shader.");
        if (!Gl.CanClearDepthOnly) log.Info("OpenGL's glClear was not found: cameras that clear depth only draw over the depth before them.");
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyInverse = Raylib.GetShaderLocation(sky, "inverseViewProjection");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottom = Raylib.GetShaderLocation(sky, "skyBottom");
        meshes = new MeshCache(log);
        fonts = new FontCache(log);
    }

    /// <summary>Clears the window for a new frame (cameras then draw over it).</summary>
    public void BeginFrame() => Raylib.ClearBackground(Raylib_cs.Color.Black);

    /// <summary>Canvases and GUI over the cameras' pictures; called by the runtime after the cameras are drawn.</summary>
    public void Render(Runtime runtime)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        DrawCanvases(runtime);
        DrawGui(runtime);
        Rlgl.DrawRenderBatchActive();
        OverlayMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        SceneMs = sceneMs;
        sceneMs = 0;
        meshes.EndFrame();
        textures.EndFrame();
        fonts.EndFrame();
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
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        lit.Dispose();
        Raylib.UnloadShader(sky);
    }
}
