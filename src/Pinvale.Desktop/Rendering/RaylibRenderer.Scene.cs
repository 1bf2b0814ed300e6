using System.Numerics;
using Pinvale.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Pinvale.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    readonly Vector4[] lightPos = new Vector4[Shaders.MaxLights];
    readonly Vector4[] lightColor = new Vector4[Shaders.MaxLights];
    readonly Vector4[] lightDir = new Vector4[Shaders.MaxLights];

    const int CullFront = 0, CullBack = 1;

    RenderTexture? drawingInto;

    /// <summary>While set, every camera pass and draw is also written here (for the render benchmark's replay).</summary>
    internal DrawRecording? Recording { get; set; }

    RecordedPass? recordingPass;
    Vector4 lastViewport;
    int recordingLightSet = -1;

    /// <summary>
    /// Whether each camera pass is handed to the driver as soon as it is sent (<see cref="Gl.Flush"/>): under the
    /// software profile, unless <c>PINVALE_FLUSH=off</c> in the environment (to compare). llvmpipe starts rasterising
    /// only when flushed; without it a pass waits, unrasterised, until its picture is read or the frame is swapped, and
    /// then the calling thread waits for all of it.
    /// </summary>
    internal bool FlushesPasses { get; }

    /// <summary>
    /// With <see cref="FlushesPasses"/>: the triangles after which a pass is flushed in the middle too, so that the
    /// rasteriser draws its first part while the rest is sent; <see cref="int.MaxValue"/> for none.
    /// <c>PINVALE_FLUSH_TRIANGLES</c> in the environment sets it (<c>off</c>: none); else <see cref="DefaultFlushTriangles"/>.
    /// </summary>
    internal int FlushTriangles { get; }

    // Triangles sent in this pass since it was last flushed.
    int unflushedTriangles;

    // Camera passes sent and flushes made since the window opened (told at its close: the flushes really happen).
    long passesSent, flushesMade;

    static bool FlushSetting(bool softwareProfile) =>
        softwareProfile && Gl.CanFlush && Environment.GetEnvironmentVariable("PINVALE_FLUSH") is not "off";

    /// <summary>The fewest triangles <c>PINVALE_FLUSH_TRIANGLES</c> may ask for: below that a flush costs more than its part draws.</summary>
    internal const int FewestFlushTriangles = 500;

    /// <summary>
    /// A pass's part when nothing else is asked: on an idle machine it took 1–1.5 ms off each hundred-pins view and
    /// changed nothing in level 5 (whose passes are about this long); on one whose every core was busy, smaller parts
    /// lost (each wakes all of llvmpipe's threads) and this one broke even.
    /// </summary>
    internal const int DefaultFlushTriangles = 8000;

    static int FlushTrianglesSetting(Log log)
    {
        string? text = Environment.GetEnvironmentVariable("PINVALE_FLUSH_TRIANGLES");
        if (string.IsNullOrEmpty(text)) return DefaultFlushTriangles;
        if (text == "off") return int.MaxValue;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= FewestFlushTriangles) return n;
        log.Error($"PINVALE_FLUSH_TRIANGLES={text} is neither \"off\" nor a count of triangles of at least {FewestFlushTriangles}; passes are flushed every {DefaultFlushTriangles} triangles.");
        return DefaultFlushTriangles;
    }

    /// <summary>After a draw of <paramref name="triangles"/> in a pass: flushes what was sent once it makes <see cref="FlushTriangles"/>.</summary>
    void Sent(long triangles)
    {
        if (!FlushesPasses || FlushTriangles == int.MaxValue) return;
        unflushedTriangles = (int)Math.Min(unflushedTriangles + triangles, int.MaxValue);
        if (unflushedTriangles < FlushTriangles) return;
        FlushPart();
    }

    void FlushPart()
    {
        unflushedTriangles = 0;
        Gl.Flush();
        flushesMade++;
    }

    /// <summary>
    /// Whether a pass is also flushed right after the draws that read a picture drawn in the same frame (drawn first):
    /// with <see cref="FlushesPasses"/>, in the frames whose passes into textures went before the frame before was
    /// composited (<see cref="BeginTexturePasses"/>), where that picture is finished before the pass begins, so the
    /// rasteriser starts on those surfaces at once.
    /// </summary>
    bool FlushesAfterFreshReads => FlushesPasses && texturePassesBeforeCompositeThisFrame;

    // Set by a pass into a texture sent while the frame before waits; cleared as the frame ends (Render).
    bool texturePassesBeforeCompositeThisFrame;

    // Whether a surface of this frame, and of the frame before, read a picture drawn in its own frame (ReadsFreshPicture).
    bool freshReadsThisFrame, freshReadsFrameBefore;

    /// <summary>
    /// Called before a camera draws into the 3D picture or the window (not into a texture): the host puts a frame
    /// left to composite on the screen there, if it has not yet (see <see cref="BeginTexturePasses"/>).
    /// </summary>
    internal Action? BeforeScreenPass { get; set; }

    /// <summary>
    /// True when a frame left to composite may wait for the next frame's passes into textures (the lane's mirror):
    /// with <see cref="DefersComposite"/>, unless <c>PINVALE_PRESENT=first</c> in the environment (to compare).
    /// </summary>
    internal bool TexturePassesFirst { get; }

    /// <summary>Camera passes into textures sent while the frame before waited to be composited, since the window opened (told at its close).</summary>
    internal long TexturePassesBeforeComposite { get; private set; }

    /// <summary>
    /// Starts a frame's passes into textures while the frame before still waits to be composited, when that may be
    /// (<see cref="TexturePassesFirst"/>, and none of its kept calls shows a render texture, which these passes
    /// would change under it, nor a picture changed or destroyed since, which they would upload anew or let go): the
    /// texture cache goes on to the new frame now, and <see cref="Composite"/> lets go what it may later. llvmpipe rasterises in the order sent, so the waiting frame's 3D picture still reads the
    /// mirror as it was, the mirror is rasterised right after it, while the game thread composites and swaps, and
    /// the new frame's lane, drawn after, does not wait for it. Only while the frame before had surfaces that read a
    /// picture drawn in that frame (the lane's mirror while the view moves): where nothing waits for the mirror, its
    /// pass gains nothing from going first, and the composite would wait for its rasterising as well. False (nothing
    /// done) when the frame before is to be composited first.
    /// </summary>
    internal bool BeginTexturePasses()
    {
        if (!TexturePassesFirst || !freshReadsFrameBefore || !CompositePending || draws.ShowsLivePicture || draws.ShowsChangedPicture()) return false;
        textures.NextFrame();
        return true;
    }

    /// <summary>Draws one camera's view now: clear, sky, opaque meshes, then see-through ones back to front.</summary>
    public void RenderCamera(Runtime runtime, Camera camera)
    {
        if (disposed) return;
        if (camera.TargetTexture is not { IsDestroyed: false }) ShowFrameBefore();
        else if (CompositePending)
        {
            TexturePassesBeforeComposite++;
            texturePassesBeforeCompositeThisFrame = true;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            DrawCamera(runtime, camera);
            passesSent++;
            // The mirror's picture is rasterised while the view that shows it is sent; the last camera's, while the
            // canvases are (and whatever else runs before the picture is read).
            if (FlushesPasses) FlushPart();
            if (FinishEachPart) Gl.Finish();
        }
        finally
        {
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            sceneMs += ms;
            if (camera.TargetTexture is null) passSplit.ScreenPasses += ms;
            else passSplit.TargetPasses += ms;
        }
    }

    // The frame before failing to reach the screen costs that frame only: this camera still draws.
    void ShowFrameBefore()
    {
        try { BeforeScreenPass?.Invoke(); }
        catch (Exception e) { log.Error($"Rendering failed: {e}"); }
    }

    void DrawCamera(Runtime runtime, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        RenderTexture2D? target = camera.TargetTexture is { IsDestroyed: false } tt ? textures.Target(tt, camera.WorldToCameraMatrix * camera.ProjectionMatrix) : null;
        var outerTarget = drawingInto;
        drawingInto = target is null ? null : camera.TargetTexture;
        // A camera that draws to the screen draws into the reduced picture instead when there is one.
        bool toScene = target is null && scenePicture.Begin();
        int fbWidth, fbHeight;
        if (target is { } t)
        {
            Raylib.BeginTextureMode(t);
            fbWidth = t.Texture.Width;
            fbHeight = t.Texture.Height;
        }
        else if (toScene)
        {
            (fbWidth, fbHeight) = scenePicture.Size;
        }
        else
        {
            fbWidth = Raylib.GetRenderWidth();
            fbHeight = Raylib.GetRenderHeight();
        }

        // Whatever happens while drawing, the next camera and the canvases find the screen as raylib left it.
        try
        {
            var v = camera.ViewportRect;
            float x0 = Math.Clamp(v.X, 0f, 1f), y0 = Math.Clamp(v.Y, 0f, 1f);
            float x1 = Math.Clamp(v.X + v.Width, 0f, 1f), y1 = Math.Clamp(v.Y + v.Height, 0f, 1f);
            int x = (int)MathF.Round(x0 * fbWidth), y = (int)MathF.Round(y0 * fbHeight);
            int w = (int)MathF.Round(x1 * fbWidth) - x, h = (int)MathF.Round(y1 * fbHeight) - y;
            if (w > 0 && h > 0)
            {
                Rlgl.Viewport(x, y, w, h);
                var view = camera.WorldToCameraMatrix;
                var projection = camera.ProjectionMatrix;
                bool skyBehind = Clear(runtime, camera, x, y, w, h, view, projection);
                DrawScene(runtime, camera, view, projection, new Vector4(x, y, w, h), skyBehind);
            }
        }
        finally
        {
            Rlgl.DisableScissorTest();
            Rlgl.SetCullFace(CullBack);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            if (target is not null || toScene) Raylib.EndTextureMode();
            else Rlgl.Viewport(0, 0, fbWidth, fbHeight);
            drawingInto = outerTarget;
        }
    }

    /// <returns>
    /// True when the sky is still to be drawn, behind the opaque surfaces once they are drawn (the software profile:
    /// then only the pixels they leave are shaded with it, not the whole view first).
    /// </returns>
    bool Clear(Runtime runtime, Camera camera, int x, int y, int w, int h, Matrix4x4 view, Matrix4x4 projection)
    {
        if (camera.ClearFlags == CameraClear.Nothing) return false;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.ClearFlags)
        {
            case CameraClear.SolidColor:
                var c = ToRl(camera.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.Sky:
                // A camera's own sky material, when it has one, fills the view in the gradient's place.
                var own = camera.GetComponent<Skybox>() is { Enabled: true, Material: { } m } ? m : null;
                var s = ToRl(own?.Color ?? runtime.Render.SkyHorizon);
                Rlgl.ClearColor(s.R, s.G, s.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Gl.ClearDepth();
                break;
        }
        Rlgl.DisableScissorTest();
        if (camera.ClearFlags != CameraClear.Sky || camera.GetComponent<Skybox>() is { Enabled: true, Material: not null }) return false;
        if (SoftwareProfile && Gl.CanChangeDepthTest) return true;
        DrawSky(runtime.Render, view, projection);
        return false;
    }

    /// <summary>The sky on the far plane where nothing was drawn yet (the depth buffer still cleared), with the lit program bound before and after.</summary>
    void DrawSkyBehind(RenderSettings settings, Matrix4x4 view, Matrix4x4 projection)
    {
        lit.End();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Gl.DepthTestLessOrEqual(true);
        try { DrawSky(settings, view, projection, behind: true); }
        finally
        {
            Gl.DepthTestLessOrEqual(false);
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            lit.Begin();
        }
    }

    void DrawSky(RenderSettings settings, Matrix4x4 view, Matrix4x4 projection, bool behind = false)
    {
        if (!Matrix4x4.Invert(view * projection, out var inverse)) return;
        Raylib.SetShaderValue(sky, skyDepth, behind ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(sky, skyInverse, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(sky, skyTop, Rgb(settings.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, Rgb(settings.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyBottom, Rgb(settings.SkyBottom), ShaderUniformDataType.Vec3);
        if (!behind) Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <param name="skyBehind">Draw the sky after the opaque surfaces, behind them.</param>
    void DrawScene(Runtime runtime, Camera camera, Matrix4x4 view, Matrix4x4 projection, Vector4 viewport, bool skyBehind)
    {
        var items = visibleItems;
        runtime.VisibleRenderers(camera, items);
        if (items.Count == 0)
        {
            if (skyBehind) DrawSky(runtime.Render, view, projection);
            return;
        }
        // The eye is where the view matrix puts it, which a mirror's camera sets apart from its object's pose.
        var eye = camera.CameraToWorldMatrix.Translation;
        lastViewport = viewport;
        Rlgl.DrawRenderBatchActive();
        lit.Begin();
        SetFrameUniforms(runtime, camera, eye, viewport);
        var outerPass = recordingPass;
        if (Recording is { } rec)
        {
            recordingPass = new RecordedPass(view, projection, viewport, ToRl(camera.ClearFlags == CameraClear.SolidColor ? camera.BackgroundColor : runtime.Render.SkyHorizon));
            rec.Passes.Add(recordingPass);
        }
        else recordingPass = null;
        recordingLightSet = -1;

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        try
        {
            DrawItems(runtime, camera, items, eye, projection, view, skyBehind);
        }
        finally
        {
            lit.End();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
            recordingPass = outerPass;
        }
    }

    /// <summary>One mesh part to draw in a pass, with what orders it.</summary>
    /// <param name="ReadsFreshPicture">It shows a render texture drawn earlier in this frame (see <see cref="ReadsFreshPicture"/>).</param>
    /// <param name="Order">What orders it among the opaque draws of its queue, first the least (see <see cref="OpaqueOrder"/>).</param>
    record struct PartDraw(RenderItem Item, int Part, Pinvale.Engine.Material Material, float Distance, bool SeeThrough, int Index, bool ReadsFreshPicture, float Order);

    // Reused pass to pass so a steady frame makes no garbage.
    readonly List<PartDraw> partDraws = new();
    readonly List<RenderItem> visibleItems = new();

    // Opaque first (by queue, near to far, see OpaqueOrder), then see-through surfaces (by queue, far to near); ties keep the scene's order.
    // Under the software profile an opaque surface that reads a picture drawn this frame comes first in its queue.
    static readonly Comparison<PartDraw> DrawOrder = static (a, b) =>
    {
        if (a.SeeThrough != b.SeeThrough) return a.SeeThrough ? 1 : -1;
        int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c != 0) return c;
        if (a.ReadsFreshPicture != b.ReadsFreshPicture) return a.ReadsFreshPicture ? -1 : 1;
        c = a.SeeThrough ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    /// <summary>
    /// The key that orders opaque draws nearest first: <paramref name="centreDistanceSquared"/> (to the bounds' centre),
    /// but under the software profile a surface round the eye (a floor, a ceiling, a wall: the eye lies within its
    /// bounds' span on two axes) after all the others. Its centre may be near the eye, yet it lies behind what stands
    /// on it or in front of it; drawn early, a software rasteriser shades all of it before the lanes and boxes on it
    /// hide most of it again (level 5's aim view: the hall floor was 92% of the opaque fragments shaded and then
    /// hidden, 19% of all shaded).
    /// </summary>
    float OpaqueOrder(Vector3 eye, Bounds bounds, float centreDistanceSquared)
    {
        if (!SoftwareProfile) return centreDistanceSquared;
        var offset = Vector3.Abs(eye - bounds.Center);
        var e = bounds.Extents;
        int within = (offset.X <= e.X ? 1 : 0) + (offset.Y <= e.Y ? 1 : 0) + (offset.Z <= e.Z ? 1 : 0);
        return within >= 2 ? SurroundingOrder + centreDistanceSquared : centreDistanceSquared;
    }

    // Past any squared distance in a scene (a draw's order stays exact to a unit in a float up to 1e7 beyond it).
    const float SurroundingOrder = 1e7f;

    static bool SeeThrough(Pinvale.Engine.Material m) => m.Shader is ShaderKind.Transparent or ShaderKind.Additive;

    /// <summary>
    /// Whether an opaque surface shows a render texture a camera drew into earlier in this frame (the lane's mirror
    /// while the view moves), under the software profile. A software rasteriser makes such a draw wait until all
    /// that was sent before it is drawn; drawn first in the pass, it waits for that texture alone, not for the view's
    /// other surfaces as well.
    /// </summary>
    bool ReadsFreshPicture(Pinvale.Engine.Material m, bool seeThrough) =>
        SoftwareProfile && !seeThrough && m.GetTexture(Pinvale.Engine.Material.ReflectionTexProperty) is RenderTexture rt && rt != drawingInto && textures.DrawnThisFrame(rt);

    void DrawItems(Runtime runtime, Camera camera, IReadOnlyList<RenderItem> items, Vector3 eye, Matrix4x4 projection, Matrix4x4 view, bool skyBehind)
    {
        var settings = runtime.Render;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        partDraws.Clear();
        // Draws of one mesh and one look go together, drawn before the other opaque ones (see RaylibRenderer.Instanced.cs).
        foreach (var item in GatherInstances(settings, camera, eye, view * projection, items))
        {
            var mats = item.Renderer.SharedMaterials;
            int parts = item.Mesh.SubMeshes.Count;
            float d = Vector3.DistanceSquared(eye, item.WorldBounds.Center);
            float order = OpaqueOrder(eye, item.WorldBounds, d);
            for (int p = 0; p < parts; p++)
                if (mats[Math.Min(p, mats.Length - 1)] is { } m)
                {
                    bool seeThrough = SeeThrough(m), fresh = ReadsFreshPicture(m, seeThrough);
                    freshReadsThisFrame |= fresh;
                    partDraws.Add(new PartDraw(item, p, m, d, seeThrough, partDraws.Count, fresh, order));
                }
        }
        partDraws.Sort(DrawOrder);

        var viewProjection = view * projection;
        // Detail by the pixels drawn, not the window's: a picture drawn smaller and stretched shows no finer facets than it has pixels.
        float pixelsPerUnit = PixelsPerUnitAtOne(projection, fbHeight: Math.Max(1, (int)lastViewport.W)) * DetailShare(SoftwareProfile, camera.TargetTexture is not null, settings.InvertCulling);
        bool instancesDrawn = false;
        // The program bound now (DrawScene bound the lit one; the instanced groups and the sky leave it bound too).
        var bound = lit;
        foreach (var (item, part, mat, distance, seeThrough, _, freshPicture, _) in partDraws)
        {
            // The groups of one mesh and one look go after the surfaces that wait for a fresh picture, before the rest.
            if (!instancesDrawn && !freshPicture)
            {
                // The surfaces that read the fresh picture (the lane, much of the view) are rasterised while the rest is sent.
                if (FlushesAfterFreshReads && unflushedTriangles > 0) FlushPart();
                DrawInstances(runtime, camera, eye, viewProjection, pixelsPerUnit);
                instancesDrawn = true;
                bound = lit;
            }
            if (skyBehind && seeThrough)
            {
                DrawSkyBehind(settings, view, projection);
                skyBehind = false;
                bound = lit;
            }
            var uploaded = meshes.Get(DetailFor(item.Mesh, item.WorldBounds, MathF.Sqrt(distance), pixelsPerUnit, midSteps: SoftwareProfile));
            if (part >= uploaded.Length || uploaded[part].VertexCount == 0) continue;
            bool mirrored = item.LocalToWorld.GetDeterminant() < 0;
            int cull = settings.InvertCulling ^ mirrored ? CullBack : CullFront;
            Rlgl.SetCullFace(cull);
            bool litDraw = mat.Shader is not (ShaderKind.Unlit or ShaderKind.Additive);
            // The lights first: the program may be a build for their count.
            int pixelCount = litDraw ? ChooseLights(settings, item.WorldBounds, item.Renderer.SceneObject.Layer) : 0;
            var program = ProgramFor(settings, mat, litDraw, chosen, pixelCount, uploaded[part].VertexCount);
            if (litDraw && program != lit)
            {
                // The lit build this draw needs becomes the lit one; the lights last sent went to the other.
                lit = program;
                sent.Clear();
                sentPixelCount = -1;
            }
            if (seeThrough)
            {
                Rlgl.DisableDepthMask();
                Rlgl.SetBlendMode(mat.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
                // A blend change draws raylib's pending batch, which leaves no program bound: bind ours again.
                Use(program, runtime, eye);
            }
            else if (program != bound) Use(program, runtime, eye);
            bound = program;
            if (litDraw) SendLights(chosen, pixelCount);
            long drawStart = freshPicture ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            uint texture = DrawPart(program, uploaded[part], mat, item.LocalToWorld, viewProjection);
            if (freshPicture) freshReadMs += System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            Sent(uploaded[part].TriangleCount);
            recordingPass?.Draws.Add(new RecordedDraw(uploaded[part], item.LocalToWorld, ToRl(mat.Color), texture,
                litDraw ? recordingLightSet : -1, cull, seeThrough, mat.Shader == ShaderKind.Additive));
            if (seeThrough)
            {
                Rlgl.EnableDepthMask();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        partDraws.Clear();
        // What follows (the instanced groups, the sky, the end of the pass) expects the lit program bound.
        if (bound != lit) lit.Begin();
        if (!instancesDrawn) DrawInstances(runtime, camera, eye, viewProjection, pixelsPerUnit);
        if (skyBehind) DrawSkyBehind(settings, view, projection);

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    // Wall milliseconds this frame's draws that read a fresh picture took (the rasteriser's wait for it is in them).
    double freshReadMs;

    // Counts the camera passes, so each program is given a pass's shared values once.
    int passNumber;

    /// <summary>Binds <paramref name="program"/> for the next draws, with this pass's shared values the first time in the pass.</summary>
    void Use(LitShader program, Runtime runtime, Vector3 eye)
    {
        program.Begin();
        if (program.Pass == passNumber) return;
        SetPassValues(program, runtime.Render, eye, lastViewport);
    }

    // The lights of one camera pass, and the set last sent to the shader (draws in a row often share it).
    readonly List<Light> passLights = new();
    readonly List<(Light Light, float Score)> candidates = new();
    readonly List<Light> chosen = new();
    readonly List<Light> sent = new();
    int sentPixelCount = -1;

    void SetFrameUniforms(Runtime runtime, Camera camera, Vector3 eye, Vector4 viewport)
    {
        var settings = runtime.Render;
        passLights.Clear();
        foreach (var l in runtime.LiveComponents<Light>())
        {
            if (l.Intensity <= 0f) continue;
            if (l.Type != LightType.Directional && !camera.IsVisible(new Bounds(l.Transform.Position, new Vector3(l.Range)))) continue;
            passLights.Add(l);
        }
        sent.Clear();
        sentPixelCount = -1;
        passNumber++;
        SetPassValues(lit, settings, eye, viewport);
    }

    // The values every draw of a pass shares, into the program bound now.
    void SetPassValues(LitShader program, RenderSettings settings, Vector3 eye, Vector4 viewport)
    {
        program.Pass = passNumber;
        program.Set(program.Ambient, Rgb(settings.AmbientLight));
        program.Set(program.ViewPos, eye);
        program.Set(program.Viewport, viewport);
        program.Set(program.FogMode, FogModeNumber(settings));
        program.Set(program.FogColor, Rgb(settings.FogColor));
        program.Set(program.FogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.FogDensity));
    }

    /// <summary>Sends <paramref name="lights"/> (as <see cref="ChooseLights"/> orders them), the first <paramref name="pixelCount"/> per pixel, unless they were the last sent.</summary>
    void SendLights(List<Light> lights, int pixelCount)
    {
        if (pixelCount == sentPixelCount && lights.SequenceEqual(sent)) return;
        for (int i = 0; i < lights.Count; i++) PutLight(i, lights[i]);
        lit.Set(lit.PixelLights, pixelCount);
        lit.Set(lit.VertexLights, lights.Count - pixelCount);
        lit.Set(lit.LightPos, lightPos, lights.Count);
        lit.Set(lit.LightColor, lightColor, lights.Count);
        lit.Set(lit.LightDir, lightDir, lights.Count);
        sent.Clear();
        sent.AddRange(lights);
        sentPixelCount = pixelCount;
        if (Recording is { } rec)
        {
            rec.LightSets.Add((lightPos[..pixelCount], lightColor[..pixelCount], lightDir[..pixelCount]));
            recordingLightSet = rec.LightSets.Count - 1;
        }
    }

    /// <summary>
    /// Picks the lights that reach one object at <paramref name="bounds"/>, into <see cref="chosen"/>: its directional
    /// lights, then the point and spot lights whose range touches its bounds, most relevant first; the first
    /// <see cref="RenderSettings.PixelLightCount"/> of those per pixel, a few more per vertex. Lights whose culling mask
    /// leaves out the object's layer are skipped.
    /// </summary>
    /// <returns>How many of them are lit per pixel.</returns>
    int ChooseLights(RenderSettings settings, Bounds bounds, int layer)
    {
        candidates.Clear();
        chosen.Clear();
        int bit = 1 << layer;
        foreach (var l in passLights)
        {
            if ((l.CullingMask & bit) == 0) continue;
            if (l.Type == LightType.Directional) { chosen.Add(l); continue; }
            float score = l.RelevanceTo(bounds);
            if (score < 0f) continue;
            candidates.Add((l, score));
        }
        candidates.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        int directional = Math.Min(chosen.Count, Shaders.MaxLights);
        if (chosen.Count > directional) chosen.RemoveRange(directional, chosen.Count - directional);
        int perPixel = SoftwareProfile ? Math.Min(settings.PixelLightCount, SoftwarePixelLights) : settings.PixelLightCount;
        int pixelCount = Math.Min(Shaders.MaxLights, directional + Math.Min(perPixel, candidates.Count));
        int most = SoftwareProfile ? Math.Min(Shaders.MaxLights, pixelCount + SoftwareVertexLights) : Shaders.MaxLights;
        foreach (var (l, _) in candidates)
        {
            if (chosen.Count >= most) break;
            chosen.Add(l);
        }
        return pixelCount;
    }

    void PutLight(int i, Light l)
    {
        float type = l.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
        lightPos[i] = new Vector4(l.Transform.Position, type);
        lightColor[i] = new Vector4(Rgb(l.Color) * l.Intensity, MathF.Max(l.Range, 1e-3f));
        float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f);
        lightDir[i] = new Vector4(l.Transform.Forward, cosHalf);
    }

    /// <returns>The main texture it was drawn with (for the recording).</returns>
    uint DrawPart(LitShader program, Raylib_cs.Mesh mesh, Pinvale.Engine.Material mat, Matrix4x4 world, Matrix4x4 viewProjection)
    {
        uint main = SetMaterial(program, mat);
        program.Draw(mesh, world, viewProjection, ToRl(mat.Color));
        return main;
    }

    /// <summary>The material's values and textures for the next draw through the lit program; the main texture's id.</summary>
    uint SetMaterial(Pinvale.Engine.Material mat) => SetMaterial(lit, mat);

    /// <summary>The material's values and textures for the next draw through <paramref name="program"/> (the one bound); the main texture's id.</summary>
    uint SetMaterial(LitShader program, Pinvale.Engine.Material mat)
    {
        uint main = mat.MainTexture is { } tex && textures.Get(tex) is { } gpu ? gpu.Id : Rlgl.GetTextureIdDefault();
        program.BindTexture(0, main);
        var placement = new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y);
        program.Set(program.TexPlacement, placement);
        program.Set(program.Emission, Rgb(mat.Emission));
        float smoothness = Math.Clamp(mat.Smoothness, 0f, 1f);
        program.Set(program.Smoothness, smoothness);
        program.Set(program.Shininess, MathF.Pow(2f, 8f * smoothness + 1f));
        program.Set(program.Metallic, Math.Clamp(mat.Metallic, 0f, 1f));
        program.Set(program.Lit, mat.Shader is ShaderKind.Unlit or ShaderKind.Additive ? 0 : 1);

        // A surface seen by the camera that draws its own reflection shows none there: a texture cannot be read while it is drawn into.
        var reflection = mat.GetTexture(Pinvale.Engine.Material.ReflectionTexProperty);
        var screenTex = reflection is not null && reflection != drawingInto ? textures.Get(reflection) : null;
        if (screenTex is { } st)
        {
            program.BindTexture(1, st.Id);
            program.Set(program.ScreenTexture, 1);
            program.Set(program.Reflectivity, Math.Clamp(mat.Reflectivity, 0f, 1f));
        }
        else program.Set(program.ScreenTexture, 0);
        return main;
    }

    static RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
