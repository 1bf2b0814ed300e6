/*
 * Checks what a camera draws, in what order and with which lights. Each test builds its own
 * runtime through QuietRuntime. The first two run whole frames, in which drawing a camera calls
 * OnWillRender on behaviours and may nest another camera's drawing; the last two skip the frame
 * and query VisibleRenderers or LightsFor directly. MiniMirror and RecordingRenderer work as a
 * pair: the mirror changes the runtime's render settings around a nested drawing, and the recorder
 * notes the settings in force each time a camera reaches it.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class RenderPassTests
{
    sealed class RecordingRenderer : ICameraRenderer
    {
        public readonly List<string> Drawn = new();
        /// <summary>
        /// Reads the settings at the moment of the call, so an entry such as "hidden inverted
        /// lights=0" proves what was in force during that drawing, not after the frame.
        /// </summary>
        public void RenderCamera(Runtime runtime, Camera camera) =>
            Drawn.Add($"{camera.Name}{(runtime.Render.InvertCulling ? " inverted" : "")} lights={runtime.Render.PixelLightCount}");
    }

    // A mirror in miniature: draws a hidden camera into a texture from inside another camera's drawing, with a shared guard.
    sealed class MiniMirror : Behaviour
    {
        /// <summary>
        /// Static, so all mirrors share it: while one draws its hidden camera, no other starts a
        /// pass of its own. It also outlives a test, so a test that uses it has to reset it first.
        /// </summary>
        public static bool Inside;
        public Camera? Hidden;
        public RenderTexture? Texture;
        public readonly List<string> Heard = new();
        protected internal override void OnWillRender(Camera camera)
        {
            // Noted before the guard, so calls that the guard turns away are still counted.
            Heard.Add(camera.Name);
            // Drawing the hidden camera calls this method again; without the Inside check it would
            // recurse. The second condition accepts only the camera the engine is drawing right
            // now.
            if (Inside || Engine.CurrentCamera != camera) return;
            Inside = true;
            // The outer camera is drawn after this method returns, so the count must be put back
            // by then or "back" would be recorded with lights=0.
            int lights = Engine.Render.PixelLightCount;
            Engine.Render.PixelLightCount = 0;
            Engine.Render.InvertCulling = true;
            Hidden!.TargetTexture = Texture;
            Hidden.Render();
            Engine.Render.InvertCulling = false;
            Engine.Render.PixelLightCount = lights;
            GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture(Material.ReflectionTexProperty, Texture);
            Inside = false;
        }
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_camera_can_be_drawn_on_request_inside_another()
    {
        MiniMirror.Inside = false;
        var rt = QuietRuntime.Create();
        var host = new RecordingRenderer();
        rt.CameraRenderer = host;
        MiniMirror mirror = null!;
        rt.Build(() =>
        {
            var front = rt.CreateObject("front").AddComponent<Camera>();
            // Created first but with the higher depth, so creation order alone would give the
            // wrong result.
            front.Depth = 5;
            rt.CreateObject("back").AddComponent<Camera>().Depth = -1;
            var hidden = rt.CreateObject("hidden").AddComponent<Camera>();
            // Disabled, so the frame does not draw it by itself; it appears only where the mirror
            // calls Render.
            hidden.Enabled = false;
            var lane = rt.CreateObject("lane");
            lane.AddComponent<MeshRenderer>().SharedMaterial = new Material("lane", ShaderKind.Mirror);
            mirror = lane.AddComponent<MiniMirror>();
            mirror.Hidden = hidden;
            mirror.Texture = new RenderTexture(256, 256, 16);
        });
        rt.Frame(1 / 60f);

        // Each outer camera is preceded by the hidden one, because OnWillRender runs before the
        // renderer is called. The outer entries are back to 8 lights and no inversion, which shows
        // the mirror restored both.
        Assert.Equal(new[] { "hidden inverted lights=0", "back lights=8", "hidden inverted lights=0", "front lights=8" }, host.Drawn);
        // Inside the hidden camera's drawing the mirror hears it too, and its guard stops a second pass.
        Assert.Equal(new[] { "back", "hidden", "front", "hidden" }, mirror.Heard);
        Assert.True(mirror.Texture!.IsCreated);
        // One drawing inside "back" and one inside "front".
        Assert.Equal(2, mirror.Texture.RenderCount);
        Assert.Same(mirror.Texture, mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_ReflectionTex"));
        Assert.Null(rt.CurrentCamera);
    }

    [Fact]
    public void A_camera_asking_to_draw_itself_forever_is_stopped_with_an_error()
    {
        var rt = QuietRuntime.Create();
        rt.Build(() =>
        {
            rt.CreateObject("cam").AddComponent<Camera>();
            rt.CreateObject("loop").AddComponent<SelfRender>();
        });
        // Each Render call leads to OnWillRender, which calls Render again. The runtime has to cut
        // this off at some depth and log it, without an exception escaping Frame.
        rt.Frame(1 / 60f);
        Assert.Contains(rt.Errors(), e => e.Contains("levels deep"));
        rt.Frame(1 / 60f); // and the next frame runs normally
    }

    sealed class SelfRender : Behaviour
    {
        protected internal override void OnWillRender(Camera camera) => camera.Render();
    }

    [Fact]
    public void Visible_renderers_honour_the_culling_mask_the_view_and_missing_parts()
    {
        var rt = QuietRuntime.Create();
        var mat = new Material();
        var box = Mesh.Box(Vector3.One);
        // The defaults leave out the mesh, and material: false leaves out the material, so each
        // call below can spoil a single condition.
        MeshRenderer Add(string name, Vector3 at, int layer = 0, Mesh? mesh = null, bool material = true)
        {
            var o = rt.CreateObject(name);
            o.Transform.Position = at;
            o.Layer = layer;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            if (material) r.SharedMaterial = mat;
            return r;
        }
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        // Clears bit 4 only: an object on layer 4 is masked out, while layer 0, used by the
        // others, still passes.
        cam.CullingMask = ~(1 << 4);
        Add("ahead", new Vector3(0, 0, 10), mesh: box);
        Add("behind", new Vector3(0, 0, -10), mesh: box);
        Add("far left", new Vector3(-100, 0, 10), mesh: box);
        // The unit box spans z 999.8 to 1000.8, so a box partly inside the view must count as
        // visible even when its centre is not.
        Add("edge", new Vector3(0, 0, 1000.3f), mesh: box); // straddles the far plane
        Add("layer 4", new Vector3(0, 0, 10), layer: 4, mesh: box);
        Add("no mesh", new Vector3(0, 0, 10));
        Add("no material", new Vector3(0, 0, 10), mesh: box, material: false);
        Add("hidden", new Vector3(0, 0, 10), mesh: box).SceneObject.SetActive(false);
        Add("disabled", new Vector3(0, 0, 10), mesh: box).Enabled = false;

        var names = rt.VisibleRenderers(cam).Select(i => i.Renderer.Name).ToArray();
        Assert.Equal(new[] { "ahead", "edge" }, names);
        Assert.Equal(new Vector3(0, 0, 10), rt.VisibleRenderers(cam)[0].LocalToWorld.Translation);

        // Extra culling planes narrow the view further (x ≤ 0.2: "ahead" still reaches over it, "right" does not),
        // and setting none brings back the view alone.
        Add("right", new Vector3(3, 0, 10), mesh: box);
        // A point is kept where -x + 0.2 ≥ 0. "ahead" spans x -0.5 to 0.5 and its left side gives
        // 0.7, so it stays; "right" starts at x 2.5, which gives -2.3, so it goes.
        cam.SetCullingPlanes([new Vector4(-1, 0, 0, 0.2f)]);
        Assert.Equal(new[] { "ahead", "edge" }, rt.VisibleRenderers(cam).Select(i => i.Renderer.Name));
        cam.SetCullingPlanes([]);
        Assert.Equal(new[] { "ahead", "edge", "right" }, rt.VisibleRenderers(cam).Select(i => i.Renderer.Name));
        Assert.Throws<ArgumentException>(() => cam.SetCullingPlanes(new Vector4[Camera.MaxCullingPlanes + 1]));
    }

    [Fact]
    public void Lights_are_directional_first_then_the_most_relevant_local_ones_up_to_the_pixel_light_count()
    {
        var rt = QuietRuntime.Create();
        rt.CreateObject("cam").AddComponent<Camera>();
        // Each light gets range 10, so the local ones differ only in type, place and intensity.
        Light Add(string name, LightType type, Vector3 at, float intensity = 1)
        {
            var o = rt.CreateObject(name);
            o.Transform.Position = at;
            var l = o.AddComponent<Light>();
            l.Type = type;
            l.Intensity = intensity;
            l.Range = 10;
            return l;
        }
        Add("far", LightType.Point, new Vector3(0, 0, 60));
        Add("near", LightType.Spot, new Vector3(0, 0, 5));
        Add("sun", LightType.Directional, new Vector3(0, 100, 0));
        Add("mid bright", LightType.Point, new Vector3(0, 0, 30), intensity: 3);
        // Bright, but its reach covers only z -60 to -40, behind the camera, so it must not take a
        // place from a weaker light in view.
        Add("behind", LightType.Point, new Vector3(0, 0, -50), intensity: 5);
        Add("off", LightType.Point, new Vector3(0, 0, 3), intensity: 0);
        var cam = rt.RenderCameras()[0];

        // The limit counts local lights only: with 2, the sun comes on top and three lights are
        // chosen.
        rt.Render.PixelLightCount = 2;
        var chosen = rt.LightsFor(cam).Select(l => l.Name).ToArray();
        Assert.Equal("sun", chosen[0]);
        // Sorted by name because the order of the two local lights is not part of what is checked.
        Assert.Equal(new[] { "mid bright", "near" }, chosen[1..].Order());
        rt.Render.PixelLightCount = 0;
        Assert.Equal(new[] { "sun" }, rt.LightsFor(cam).Select(l => l.Name));
        rt.Render.PixelLightCount = 8;
        // With room for all, "sun", "near", "mid bright" and "far" remain; "behind" and "off" are
        // dropped for lighting nothing in view, not for lack of room.
        Assert.Equal(4, rt.LightsFor(cam).Count);
    }
}
