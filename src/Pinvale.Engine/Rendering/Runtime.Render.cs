using System.Numerics;

namespace Pinvale.Engine;

/// <summary>The host's drawing of one camera: its view of the scene into its target texture or its part of the screen.</summary>
public interface ICameraRenderer
{
    /// <summary>
    /// Draws <paramref name="camera"/> now, with the camera's matrices, clear flags and culling mask as they are at
    /// this moment and the runtime's <see cref="RenderSettings"/> (inverted culling, per-pixel light count) as they are
    /// at this moment. Called for every live camera each frame in depth order, and again whenever a camera's
    /// <see cref="Camera.Render"/> is called, which may happen while another camera's drawing is being prepared.
    /// </summary>
    void RenderCamera(Runtime runtime, Camera camera);
}

/// <summary>One mesh renderer to draw, at its world pose.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 LocalToWorld, Bounds WorldBounds);

public sealed partial class Runtime
{
    const int MaxNestedCameraRenders = 4;
    int nestedCameraRenders;

    /// <summary>The merged meshes of the scene's static objects, drawn in their place.</summary>
    public StaticBatches StaticBatches => staticBatches ??= new StaticBatches(this);

    StaticBatches? staticBatches;

    /// <summary>The immediate-mode GUI that <see cref="Behaviour.OnGui"/> describes each frame and the host draws.</summary>
    public Gui Gui { get; } = new();

    /// <summary>Fog, ambient light, sky, per-pixel light count and inverted culling.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>The host's drawing of cameras, or null when nothing is drawn (headless runs).</summary>
    public ICameraRenderer? CameraRenderer { get; set; }

    /// <summary>The camera being drawn right now, else null.</summary>
    public Camera? CurrentCamera { get; private set; }

    // For each live camera in increasing depth (ties in creation order): the behaviours on layers it sees get
    // OnWillRender, particle systems turn to face it, then the camera renderer draws it.
    void DrawCameras()
    {
        BeginRendering();
        SortedCameras(frameCameras);
        foreach (var camera in frameCameras) DrawCamera(camera);
        frameCameras.Clear();
    }

    readonly List<Camera> frameCameras = new();

    // The immediate-mode GUI is described afresh each frame.
    void RunGuiPass()
    {
        Gui.BeginPass(this);
        CallBehaviours(FrameHooks.Gui, "OnGui", static x => x.OnGui(x.SceneObject.Runtime!.Gui));
        Gui.EndPass();
    }

    // The host's drawing of the frame begins (it may put the frame before on the screen now).
    void BeginRendering()
    {
        try { Renderer?.BeginRendering(this); }
        catch (Exception e) { Log.Error($"Rendering failed: {e}"); }
    }

    // The host draws canvases and GUI over the cameras' pictures and presents the frame.
    void PresentFrame()
    {
        try { Renderer?.Render(this); }
        catch (Exception e) { Log.Error($"Rendering failed: {e}"); }
    }

    /// <summary>The live cameras in drawing order: increasing depth, ties in order of creation.</summary>
    public IReadOnlyList<Camera> RenderCameras()
    {
        var cameras = new List<Camera>();
        SortedCameras(cameras);
        return cameras;
    }

    // Ties in order of creation.
    void SortedCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in LiveComponents<Camera>()) SortedInsert.Insert(into, c, static x => x.Depth);
    }

    internal void RenderCameraNow(Camera camera)
    {
        if (camera.Runtime != this || camera.IsDestroyed) return;
        if (nestedCameraRenders >= MaxNestedCameraRenders)
        {
            Log.Error($"Camera on '{camera.SceneObject.Transform.Path}' was asked to draw {MaxNestedCameraRenders} levels deep inside other cameras' drawing; skipped.");
            return;
        }
        BeginRendering();
        DrawCamera(camera);
    }

    void DrawCamera(Camera camera)
    {
        var previous = CurrentCamera;
        nestedCameraRenders++;
        CurrentCamera = camera;
        try
        {
            using (Walk())
            {
                var hookedWillRender = Hooked(FrameHooks.WillRender);
                int count = hookedWillRender.Count;
                for (int i = 0; i < count; i++)
                {
                    var b = hookedWillRender[i];
                    if (b.Live && b.Started && camera.SeesLayer(b.SceneObject.Layer))
                        Call(b, "OnWillRender", camera, static (x, c) => x.OnWillRender(c));
                }
            }
            foreach (var ps in LiveComponents<ParticleSystem>())
                if (camera.SeesLayer(ps.SceneObject.Layer)) Call(ps, "Particles", camera, static (x, c) => x.PrepareFor(c));
            camera.RenderCount++;
            if (camera.TargetTexture is { IsDestroyed: false } target) target.MarkRendered();
            try { CameraRenderer?.RenderCamera(this, camera); }
            catch (Exception e) { Log.Error($"Drawing camera on '{camera.SceneObject.Transform.Path}' failed: {e}"); }
        }
        finally
        {
            CurrentCamera = previous;
            nestedCameraRenders--;
        }
    }

    /// <summary>
    /// The mesh renderers <paramref name="camera"/> draws: live, with a mesh and at least one material, on a layer in its
    /// culling mask, and inside its view (and its <see cref="Camera.SetCullingPlanes"/>); merged groups of static and of
    /// fixed objects in their members' place (see <see cref="StaticBatches"/>).
    /// </summary>
    public IReadOnlyList<RenderItem> VisibleRenderers(Camera camera)
    {
        var list = new List<RenderItem>();
        VisibleRenderers(camera, list);
        return list;
    }

    /// <summary>The same as <see cref="VisibleRenderers(Camera)"/>, into <paramref name="into"/> (cleared first), so a host can reuse one list frame after frame.</summary>
    public void VisibleRenderers(Camera camera, List<RenderItem> into)
    {
        into.Clear();
        Span<Vector4> planes = stackalloc Vector4[6 + Camera.MaxCullingPlanes];
        planes = planes[..camera.GetCullingPlanes(planes)];
        StaticBatches.Prepare();
        foreach (var r in LiveComponents<MeshRenderer>())
        {
            if (r.MergedInto is not null || r.Mesh is not { } mesh || r.SharedMaterials.Length == 0 || !camera.SeesLayer(r.SceneObject.Layer)) continue;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            if (!Camera.IsInside(bounds, planes)) continue;
            into.Add(new RenderItem(r, mesh, world, bounds));
        }
        AddGroups(StaticBatches.Groups, camera, planes, into);
        AddGroups(StaticBatches.ColourGroups, camera, planes, into);
    }

    static void AddGroups<T>(IReadOnlyList<T> groups, Camera camera, ReadOnlySpan<Vector4> planes, List<RenderItem> into) where T : MeshGroup
    {
        for (int i = 0; i < groups.Count; i++)
            if (groups[i] is { Visible: true } b && camera.SeesLayer(b.Renderer.SceneObject.Layer) && Camera.IsInside(b.Bounds, planes))
                into.Add(new RenderItem(b.Renderer, b.Mesh, Matrix4x4.Identity, b.Bounds));
    }

    /// <summary>
    /// The lights for drawing <paramref name="camera"/>'s view: every live directional light first, then the point and
    /// spot lights that reach into the view, most relevant (bright and near) first, at most
    /// <see cref="RenderSettings.PixelLightCount"/> of them.
    /// </summary>
    public IReadOnlyList<Light> LightsFor(Camera camera)
    {
        var result = new List<Light>();
        var local = new List<(Light Light, float Score)>();
        var eye = camera.Transform.Position;
        Span<Vector4> planes = stackalloc Vector4[6];
        camera.GetFrustumPlanes(planes);
        foreach (var l in LiveComponents<Light>())
        {
            if (l.Intensity <= 0) continue;
            if (l.Type == LightType.Directional) { result.Add(l); continue; }
            var p = l.Transform.Position;
            if (!Camera.IsInside(new Bounds(p, new Vector3(l.Range)), planes)) continue;
            float score = l.Intensity * l.Range / (l.Range + Vector3.Distance(eye, p));
            local.Add((l, score));
        }
        result.AddRange(local.OrderByDescending(x => x.Score).Take(Render.PixelLightCount).Select(x => x.Light));
        return result;
    }
}
