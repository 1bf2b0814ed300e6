/*
 * Tests MirrorReflection from its matrix arithmetic up to whole frames. Fixture builds a runtime
 * with the wanted number of cameras and mirrored lanes and installs RecordingRenderer, which draws
 * nothing but notes each camera it is asked to render along with the state of that moment. A test
 * calls Frame and then compares the recorded passes: the reflection passes come before the drawing
 * of the camera they serve. The helpers Clip, Ndc and Near repeat the projection arithmetic
 * independently of the mirror.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Effects;

/// <summary>The lane mirror's reflection pass: its matrices, its guard against passes inside passes, and what it owns.</summary>
public class MirrorReflectionTests
{
    /// <summary>What the host was asked to draw, with the settings and matrices of that moment.</summary>
    sealed record Drawn(Camera Camera, bool Inverted, int PixelLights, Matrix4x4 View, Matrix4x4 Projection, RenderTexture? Target, string[] Visible);

    sealed class RecordingRenderer : ICameraRenderer
    {
        public readonly List<Drawn> Drawn = new();
        /// <summary>
        /// Everything is copied at the time of the call, because the pass puts the culling and
        /// light settings back afterwards. ToArray matters for the same reason: a lazy query would
        /// look at the scene only when the test reads it.
        /// </summary>
        public void RenderCamera(Runtime runtime, Camera camera) =>
            Drawn.Add(new(camera, runtime.Render.InvertCulling, runtime.Render.PixelLightCount, camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.TargetTexture,
                runtime.VisibleRenderers(camera).Select(i => i.Renderer.SceneObject.Name).ToArray()));
    }

    sealed class Fixture
    {
        public readonly Runtime Rt = QuietRuntime.Create();
        public readonly RecordingRenderer Host = new();
        public readonly List<Camera> Cameras = new();
        public readonly List<MirrorReflection> Mirrors = new();

        public Fixture(int cameras = 1, int mirrors = 1, Vector3? mirrorTilt = null, Action<Runtime>? more = null)
        {
            // The flag is static, so a test that broke off inside a pass could leave it set, and
            // the mirrors here would then decline to draw.
            MirrorReflection.s_InsideRendering = false;
            Rt.CameraRenderer = Host;
            Rt.Build(() =>
            {
                for (int i = 0; i < cameras; i++)
                {
                    var cam = Rt.CreateObject($"cam {i}").AddComponent<Camera>();
                    // The camera stands 3 high at z = -10 and looks down by 15 degrees along +z,
                    // so the lane centred at z = 5 is in its view.
                    cam.Transform.Position = new Vector3(i * 2f, 3f, -10f);
                    cam.Transform.Rotation = Transform.FromEuler(15f, 5f * i, 0);
                    cam.Depth = i;
                    Cameras.Add(cam);
                }
                for (int i = 0; i < mirrors; i++)
                {
                    var lane = Rt.CreateObject($"lane {i}");
                    lane.Transform.Position = new Vector3(i * 3f, 0.5f, 5f);
                    if (mirrorTilt is { } tilt) lane.Transform.Rotation = Transform.FromEuler(tilt);
                    var r = lane.AddComponent<MeshRenderer>();
                    // Two wide and twenty long, so the surface reaches 1 to each side of its
                    // centre and 10 to each end. The culling test relies on these half sizes.
                    r.Mesh = Mesh.Plane(2f, 20f);
                    // One material has the reflection property and one lacks it, so a test can see
                    // that only the first receives the texture.
                    r.SharedMaterials = [new Material("wood", ShaderKind.Mirror), new Material("trim", ShaderKind.Lit)];
                    Mirrors.Add(lane.AddComponent<MirrorReflection>());
                }
                more?.Invoke(Rt);
            });
        }

        public void Frame() => Rt.Frame(1 / 60f);

        /// <summary>
        /// Evaluated anew on each use, so a test that wants to compare with an earlier frame must
        /// copy the result.
        /// </summary>
        public IEnumerable<Camera> ReflectionCameras => Mirrors.SelectMany(m => m.m_ReflectionCameras.Values.Cast<Camera>());
    }

    [Fact]
    public void The_reflection_matrix_mirrors_points_in_the_plane_and_the_clip_plane_keeps_what_is_in_front_of_the_mirror()
    {
        var n = Vector3.Normalize(new Vector3(0.2f, 1f, -0.3f));
        var p = new Vector3(1f, 2f, 3f);
        // The plane is held as normal and distance, so that dot(n, x) + W is the signed distance
        // of x. It is 0 at p, which makes p one of the points that must map onto itself.
        var plane = new Vector4(n, -Vector3.Dot(n, p));
        var m = default(Matrix4x4);
        MirrorReflection.CalculateReflectionMatrix(ref m, plane);
        foreach (var x in new[] { new Vector3(4, 7, -2), p, new Vector3(-3, 0, 9) })
        {
            float side = Vector3.Dot(n, x) + plane.W;
            // Going back by the distance once lands on the plane, and by twice lands on the mirror
            // image.
            var expected = x - 2f * side * n;
            Assert.True(Vector3.Distance(expected, Vector3.Transform(x, m)) < 1e-4f, $"{x} reflected to {Vector3.Transform(x, m)}, not {expected}");
        }
        Assert.True(Near(m * m, Matrix4x4.Identity), "reflecting twice is no change");
        // The negative determinant reverses the winding of triangles, which is why the pass must
        // draw with culling inverted.
        Assert.True(m.GetDeterminant() < 0, "a reflection turns the scene inside out");

        // In a camera's space, the plane (pushed by the offset) holds the pushed point and is positive above the surface.
        var f = new Fixture();
        var mirror = f.Mirrors[0];
        var cam = f.Cameras[0];
        var csp = mirror.CameraSpacePlane(cam, p, n, 1f);
        var view = cam.WorldToCameraMatrix;
        // Takes a world point into the camera's space and puts it into the plane equation there,
        // giving a signed distance from the clip plane.
        float Eval(Vector3 world) { var c = Vector3.Transform(world, view); return csp.X * c.X + csp.Y * c.Y + csp.Z * c.Z + csp.W; }
        // The plane lies m_ClipPlaneOffset along the normal from p, not at p itself.
        Assert.Equal(0f, Eval(p + n * mirror.m_ClipPlaneOffset), 3);
        Assert.Equal(1f, new Vector3(csp.X, csp.Y, csp.Z).Length(), 4);
        Assert.True(Eval(p + n * 2f) > 0 && Eval(p - n * 2f) < 0);
        // The last argument is the side to keep; -1 negates all four components, distance
        // included.
        Assert.True(Near(mirror.CameraSpacePlane(cam, p, n, -1f), -csp));
        // A normal too short to have a direction gives the zero direction rather than dividing by nothing.
        var degenerate = mirror.CameraSpacePlane(cam, p, Vector3.Zero, 1f);
        Assert.Equal(Vector3.Zero, new Vector3(degenerate.X, degenerate.Y, degenerate.Z));
    }

    [Fact]
    public void The_pass_draws_the_mirrored_view_clipped_at_the_surface_with_culling_inverted_and_no_pixel_lights()
    {
        // The tilt of 8 degrees catches arithmetic that would be right only for a level mirror,
        // and 6 pixel lights differ from the pass's 0, so a missing restore shows.
        var f = new Fixture(mirrorTilt: new Vector3(0, 0, 8f));
        f.Rt.Render.PixelLightCount = 6;
        f.Frame();

        var cam = f.Cameras[0];
        var mirror = f.Mirrors[0];
        var pass = Assert.Single(f.Host.Drawn, d => d.Camera != cam);
        Assert.True(pass.Inverted);
        Assert.Equal(0, pass.PixelLights);
        Assert.Same(mirror.m_ReflectionTexture, pass.Target);
        // The camera's own drawing comes after, with the settings as they were.
        var own = f.Host.Drawn[^1];
        Assert.Same(cam, own.Camera);
        Assert.False(own.Inverted);
        Assert.Equal(6, own.PixelLights);

        // A point in front of the mirror and its mirror image: the reflection camera shows the point where the
        // rendering camera would see its image, so the picture lines up with the surface on the screen.
        var n = mirror.Transform.Up;
        // The mirror plane used for drawing includes the clip offset, so the expected image is
        // taken in the pushed plane.
        var surface = mirror.Transform.Position + n * mirror.m_ClipPlaneOffset;
        var x = surface + n * 3f + new Vector3(0.5f, 0, 4f);
        var image = x - 2f * Vector3.Dot(x - surface, n) * n;
        // The pass's view is the camera's view with the reflection put before it, so seeing x
        // through it equals seeing the image of x directly. Only x and y are compared, since the
        // oblique near plane changes the depth.
        var viaMirror = Clip(x, pass.View, pass.Projection);
        var direct = Clip(image, own.View, own.Projection);
        Assert.True(Vector2.Distance(Ndc(viaMirror), Ndc(direct)) < 1e-3f, $"{Ndc(viaMirror)} against {Ndc(direct)}");
        // The oblique near plane is the mirror: what lies behind the surface is cut away, what is in front is kept.
        var behind = surface - n * 1f + new Vector3(0, 0, 4f);
        var cut = Clip(behind, pass.View, pass.Projection);
        // Clip space here keeps z between -w and w, so a z below -w is cut by the near plane.
        Assert.True(cut.Z < -cut.W, "geometry under the lane stays out of its reflection");
        Assert.True(viaMirror.Z >= -viaMirror.W && viaMirror.Z <= viaMirror.W);

        // Every material of the surface with the reflection property gets the picture; the others are left alone.
        var mats = mirror.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Same(mirror.m_ReflectionTexture, mats[0].GetTexture(Material.ReflectionTexProperty));
        Assert.Null(mats[1].GetTexture(Material.ReflectionTexProperty));
        // The runtime's own settings are checked as well, after the frame has ended.
        Assert.False(f.Rt.Render.InvertCulling);
        Assert.Equal(6, f.Rt.Render.PixelLightCount);
    }

    [Fact]
    public void The_pass_leaves_out_only_what_cannot_be_seen_through_the_surface()
    {
        void Box(Runtime rt, string name, Vector3 at)
        {
            var o = rt.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One * 0.5f);
            o.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("box", ShaderKind.Lit);
        }
        // Over the lane, ahead; well to the side (its image is in the mirrored view, but beside the lane); beyond the
        // lane's far end but high (seen in the lane at a grazing angle).
        var f = new Fixture(more: rt =>
        {
            Box(rt, "over the lane", new Vector3(0, 1.5f, 10f));
            Box(rt, "aside", new Vector3(9f, 1f, 8f));
            Box(rt, "far and high", new Vector3(0, 6f, 40f));
        });
        f.Frame();
        var cam = f.Cameras[0];
        var pass = Assert.Single(f.Host.Drawn, d => d.Camera != cam);
        var refl = Assert.Single(f.ReflectionCameras);
        // These six planes are the plain view volume. They show that the box at the side is within
        // the mirrored view, so its absence from the pass must come from the extra culling planes.
        Span<Vector4> frustum = stackalloc Vector4[6];
        refl.GetFrustumPlanes(frustum);
        Assert.True(Camera.IsInside(new Bounds(new Vector3(9f, 1f, 8f), Vector3.One * 0.25f), frustum), "the side box is in the mirrored view itself");
        Assert.Contains("over the lane", pass.Visible);
        Assert.Contains("far and high", pass.Visible);
        Assert.DoesNotContain("aside", pass.Visible);
        // The camera's own drawing still has the box: the tighter culling applies to the
        // reflection alone.
        Assert.Contains("aside", f.Host.Drawn[^1].Visible);

        // Every point whose ray from the mirrored eye crosses the surface is kept; one whose ray misses it by more
        // than the margin is left out.
        var eye = refl.CameraToWorldMatrix.Translation;
        var n = f.Mirrors[0].Transform.Up;
        var pushed = f.Mirrors[0].Transform.Position + n * f.Mirrors[0].m_ClipPlaneOffset;
        // Reflects the camera's position in the pushed plane, by the same formula as for any
        // point.
        var mirroredEye = cam.Transform.Position - 2f * Vector3.Dot(cam.Transform.Position - pushed, n) * n;
        Assert.True(Vector3.Distance(eye, mirroredEye) < 1e-3f, $"the reflection camera's eye {eye} is not the camera's mirrored in the surface, {mirroredEye}");
        Span<Vector4> planes = stackalloc Vector4[6 + Camera.MaxCullingPlanes];
        // Cuts the buffer to the number of planes actually written, so that unused entries take no
        // part in the test.
        planes = planes[..refl.GetCullingPlanes(planes)];
        var lane = f.Mirrors[0].Transform.Position;
        int kept = 0, culled = 0;
        // Samples a grid of points above the lane. They start at y = 0.8, over the surface at 0.5,
        // while the mirrored eye lies below it, so the division further down never meets zero.
        for (float x = -12f; x <= 12f; x += 1.5f)
            for (float y = 0.8f; y <= 8f; y += 1.8f)
                for (float z = -4f; z <= 60f; z += 4f)
                {
                    var q = new Vector3(x, y, z);
                    // Points outside the plain view are skipped, so any point left out below was
                    // removed by the surface planes.
                    if (!Camera.IsInside(new Bounds(q, Vector3.Zero), frustum)) continue;
                    // The share of the way from eye to point at which the ray crosses the lane's
                    // height. With the eye at -2, the lane at 0.5 and the point at 3, it is 2.5 /
                    // 5, or halfway.
                    float t = (lane.Y - eye.Y) / (q.Y - eye.Y);
                    var hit = eye + (q - eye) * t;
                    // How far the crossing lies beyond the surface's edge: zero or less is on it.
                    // A crossing 3 to the side of the centre gives 2.
                    float outside = MathF.Max(MathF.Abs(hit.X - lane.X) - 1f, MathF.Abs(hit.Z - lane.Z) - 10f);
                    bool inside = Camera.IsInside(new Bounds(q, Vector3.Zero), planes);
                    // Crossings up to 1 beyond the edge are left unjudged, which allows the
                    // culling its margin.
                    if (outside <= 0f) Assert.True(inside, $"{q} shows in the surface at {hit} but is left out");
                    if (outside > 1f) Assert.False(inside, $"{q} shows {outside:F1} beside the surface at {hit} but is kept");
                    if (inside) kept++; else culled++;
                }
        // Guards against a grid in which nearly all points fall on one side, where the checks
        // above would prove little.
        Assert.True(kept > 10 && culled > 10, $"{kept} points kept, {culled} left out");
    }

    [Fact]
    public void No_mirror_starts_a_pass_inside_another_and_each_camera_gets_its_own_hidden_reflection_camera()
    {
        var f = new Fixture(cameras: 2, mirrors: 2);
        f.Frame();

        // Per rendering camera: one pass per mirror, each hearing the other mirror and declining, then the camera.
        Assert.Equal(6, f.Host.Drawn.Count);
        Assert.All(f.Host.Drawn.Where(d => f.Cameras.Contains(d.Camera)), d => Assert.False(d.Inverted));
        Assert.Equal(4, f.Host.Drawn.Count(d => d.Inverted));
        // The guard must be released after the last pass, or no mirror would draw in the next
        // frame.
        Assert.False(MirrorReflection.s_InsideRendering);

        foreach (var mirror in f.Mirrors)
        {
            Assert.Equal(2, mirror.m_ReflectionCameras.Count);
            foreach (var cam in f.Cameras)
            {
                var refl = (Camera)mirror.m_ReflectionCameras[cam]!;
                Assert.Equal($"Mirror Refl Camera id{mirror.GetInstanceID()} for {cam.GetInstanceID()}", refl.Name);
                Assert.False(refl.Enabled);
                Assert.Equal(HideFlags.HideAndDontSave, refl.SceneObject.HideFlags);
                Assert.NotNull(refl.GetComponent<LensFlareLayer>());
                Assert.NotNull(refl.GetComponent<Skybox>());
                // All layers but layer 4.
                Assert.Equal(~0 & ~(1 << 4), refl.CullingMask);
            }
            // Both cameras' passes share the mirror's one texture.
            Assert.Equal(2, mirror.m_ReflectionTexture!.RenderCount);
            Assert.Equal($"__MirrorReflection{mirror.GetInstanceID()}", mirror.m_ReflectionTexture.Name);
            Assert.Equal((256, 256, 16), (mirror.m_ReflectionTexture.Width, mirror.m_ReflectionTexture.Height, mirror.m_ReflectionTexture.DepthBits));
        }
        // Hidden from lookups, and nothing new is made on the next frame.
        Assert.Null(f.Rt.Find(f.ReflectionCameras.First().Name));
        // ToArray fixes the cameras of the first frame; without it the lazy sequence would be
        // compared with itself. The textures below are copied for the same reason.
        var made = f.ReflectionCameras.ToArray();
        var textures = f.Mirrors.Select(m => m.m_ReflectionTexture).ToArray();
        f.Frame();
        Assert.Equal(made, f.ReflectionCameras);
        Assert.Equal(textures, f.Mirrors.Select(m => m.m_ReflectionTexture));
    }

    [Fact]
    public void Switching_off_frees_the_texture_and_cameras_at_once_and_a_new_size_replaces_the_texture()
    {
        var f = new Fixture();
        var mirror = f.Mirrors[0];
        f.Frame();
        // Keeps the first texture and camera, because the mirror lets go of them and their
        // IsDestroyed state is checked afterwards.
        var texture = mirror.m_ReflectionTexture!;
        var refl = f.ReflectionCameras.Single();

        // The new size takes effect at the next pass, which replaces the texture but keeps the
        // reflection camera.
        mirror.m_TextureSize = 128;
        f.Frame();
        Assert.True(texture.IsDestroyed);
        Assert.Equal(128, mirror.m_ReflectionTexture!.Width);
        Assert.Same(refl, f.ReflectionCameras.Single());

        texture = mirror.m_ReflectionTexture;
        // The checks follow without a frame between, so switching off must free everything
        // straight away rather than at the next pass.
        mirror.Enabled = false;
        Assert.True(texture.IsDestroyed);
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.True(refl.SceneObject.IsDestroyed);
        Assert.Empty(mirror.m_ReflectionCameras);
        f.Host.Drawn.Clear();
        f.Frame();
        // Only the camera's own drawing is left.
        Assert.Single(f.Host.Drawn);

        mirror.Enabled = true;
        f.Frame();
        Assert.NotNull(mirror.m_ReflectionTexture);
        // The old camera was destroyed, so switching on again has to make another one.
        Assert.NotSame(refl, f.ReflectionCameras.Single());
    }

    [Theory]
    [InlineData("renderer disabled")]
    [InlineData("no material")]
    [InlineData("out of view")]
    public void A_surface_that_is_not_drawn_gets_no_pass(string why)
    {
        var f = new Fixture();
        var r = f.Mirrors[0].GetComponent<MeshRenderer>()!;
        switch (why)
        {
            case "renderer disabled": r.Enabled = false; break;
            case "no material": r.SharedMaterials = []; break;
            // Far behind the camera, which stands at z = -10 and looks towards +z.
            default: r.Transform.Position = new Vector3(0, 0, -200f); break;
        }
        f.Frame();
        Assert.Single(f.Host.Drawn);
        // Nothing may be created for a skipped surface, so the texture and the camera table stay
        // empty, not just unused.
        Assert.Null(f.Mirrors[0].m_ReflectionTexture);
        Assert.Empty(f.Mirrors[0].m_ReflectionCameras);
    }

    [Fact]
    public void The_reflection_camera_copies_the_sky_only_when_the_source_has_a_sky_material()
    {
        var f = new Fixture();
        var src = f.Cameras[0];
        f.Frame();
        var refl = f.ReflectionCameras.Single();
        // The Skybox component is there from the start but stays off while the source has none to
        // copy.
        Assert.False(refl.GetComponent<Skybox>()!.Enabled);

        var sky = new Material("sky", ShaderKind.Unlit);
        src.SceneObject.AddComponent<Skybox>().Material = sky;
        // Changed after the reflection camera was made, so the value can arrive only if the
        // settings are copied again on a later pass.
        src.FieldOfView = 42f;
        f.Frame();
        Assert.True(refl.GetComponent<Skybox>()!.Enabled);
        Assert.Same(sky, refl.GetComponent<Skybox>()!.Material);
        Assert.Equal(42f, refl.FieldOfView);
        Assert.Equal(src.Aspect, refl.Aspect);
    }

    /// <summary>
    /// Vectors are multiplied from the left, first by the view and then by the projection. The
    /// result is not divided by W, because the near plane checks need W itself.
    /// </summary>
    static Vector4 Clip(Vector3 world, Matrix4x4 view, Matrix4x4 projection) => Vector4.Transform(new Vector4(Vector3.Transform(world, view), 1f), projection);

    /// <summary>
    /// Dividing by W gives the position on the screen, from -1 to 1 within the view.
    /// </summary>
    static Vector2 Ndc(Vector4 c) => new(c.X / c.W, c.Y / c.W);

    /// <summary>
    /// Compares element by element, since the products of float matrices rarely match exactly.
    /// </summary>
    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (MathF.Abs(a[i, j] - b[i, j]) > 1e-4f) return false;
        return true;
    }

    static bool Near(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;
}
