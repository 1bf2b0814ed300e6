/*
 * Checks a camera's conversions between screen, world, camera and clip space, its oblique near
 * plane, its overridable matrices and the choice of the main camera. NewRuntime fixes the screen
 * at 1280 by 720, and the pixel numbers in the tests rest on that size. AddCamera places a camera
 * by position and Euler angles, and Setup varies one for the round-trip theory. Screen y grows
 * upwards, and a screen point's z is its depth along the view. Most checks are geometric, with a
 * tolerance for float rounding.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class CameraTests
{
    static Runtime NewRuntime()
    {
        var rt = QuietRuntime.Create();
        rt.ScreenSize = new Vector2(1280, 720);
        return rt;
    }

    static Camera AddCamera(Runtime rt, Vector3 position, Vector3 euler, string name = "cam")
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// A NaN in either vector fails too, since a NaN distance is not less than the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The names select a case in Setup; "perspective" has none there and so tests the camera with
    /// its default lens.
    /// </summary>
    public static TheoryData<string> Setups => new() { "perspective", "rotated", "orthographic", "viewport", "texture" };

    static Camera Setup(Runtime rt, string kind)
    {
        var cam = AddCamera(rt, new Vector3(37.8f, 4f, 70f), new Vector3(12f, 0f, 0f));
        switch (kind)
        {
            case "rotated": cam.Transform.EulerAngles = new Vector3(25f, 140f, 10f); cam.FieldOfView = 35; break;
            case "orthographic": cam.Orthographic = true; cam.OrthographicSize = 7; break;
            // On the 1280 by 720 screen this is the area from (640, 180), 640 wide and 360 high.
            case "viewport": cam.ViewportRect = new RectF(0.5f, 0.25f, 0.5f, 0.5f); break;
            case "texture": cam.TargetTexture = new RenderTexture(256, 128); break;
        }
        return cam;
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_and_world_points_convert_both_ways(string kind)
    {
        var rt = NewRuntime();
        var cam = Setup(rt, kind);
        var r = cam.PixelRect;
        // The points are fractions of PixelRect, so one list fits every setup: in the viewport
        // case (0.1, 0.9) becomes pixel (704, 504).
        foreach (var (fx, fy, depth) in new[] { (0.5f, 0.5f, 10f), (0.1f, 0.9f, 3f), (0.95f, 0.05f, 250f), (0.3f, 0.6f, 0.3f) })
        {
            var screen = new Vector3(r.X + fx * r.Width, r.Y + fy * r.Height, depth);
            var world = cam.ScreenToWorldPoint(screen);
            // The point lies the asked distance in front of the camera...
            Assert.Equal(depth, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 2);
            // ...and comes back to the same pixel.
            Near(screen, cam.WorldToScreenPoint(world), 0.05f + depth * 1e-4f);
            // The ray through that pixel passes through the point.
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = world - ray.Origin;
            // How far along the ray the point lies, which holds as a distance because the
            // direction has unit length.
            float along = Vector3.Dot(toPoint, ray.Direction);
            // The ray starts on the near plane, not at the camera, so the point at depth 0.3 can
            // lie almost at its origin; the small negative bound allows for rounding.
            Assert.True(along > -1e-3f);
            // The allowed miss grows with depth: 0.001 units up close, 0.25 units at depth 250.
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1, depth), $"ray misses by {Vector3.Distance(ray.GetPoint(along), world)}");
        }
    }

    [Fact]
    public void Centre_ray_runs_along_the_view_and_the_matrices_follow_the_conventions()
    {
        var rt = NewRuntime();
        var cam = AddCamera(rt, new Vector3(1, 2, 3), new Vector3(0, 90, 0)); // heading 90: looking along +x
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Near(Vector3.UnitX, ray.Direction);
        Near(new Vector3(1 + cam.Near, 2, 3), ray.Origin);

        // Camera space looks down −z; right is +x and up +y.
        Near(new Vector3(0, 0, -5), Vector3.Transform(new Vector3(6, 2, 3), cam.WorldToCameraMatrix));
        Near(new Vector3(0, 1, 0), Vector3.Transform(new Vector3(1, 3, 3), cam.WorldToCameraMatrix));
        Near(new Vector3(1, 0, 0), Vector3.Transform(new Vector3(1, 2, 2), cam.WorldToCameraMatrix)); // −z world is the right of a camera facing +x

        // Clip z runs from −1 at the near plane to 1 at the far plane.
        foreach (var (d, z) in new[] { (cam.Near, -1f), (cam.Far, 1f) })
        {
            // The point lies d in front of the camera, hence z -d in camera space; dividing by w
            // below turns the clip value into the -1 to 1 range.
            var clip = Vector4.Transform(new Vector4(0, 0, -d, 1), cam.ProjectionMatrix);
            Assert.Equal(z, clip.Z / clip.W, 3);
        }

        // Above the centre of the screen is up in the world; the right edge is the camera's right.
        Assert.True(cam.ScreenPointToRay(new Vector2(640, 700)).Direction.Y > 0);
        Assert.True(cam.ScreenPointToRay(new Vector2(1270, 360)).Direction.Z < 0);
    }

    [Fact]
    public void Front_faces_come_out_clockwise_on_screen()
    {
        // The host culls by this: a quad facing the camera projects clockwise with y up.
        var rt = NewRuntime();
        // With zero angles the camera looks along +z, so from z -5 it faces the quad at the
        // origin. The mesh's vertices serve as world points unchanged.
        var cam = AddCamera(rt, new Vector3(0, 0, -5), Vector3.Zero);
        var quad = Mesh.Quad(2, 2);
        var t = quad.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = cam.WorldToScreenPoint(quad.Vertices[t[i]]);
            var b = cam.WorldToScreenPoint(quad.Vertices[t[i + 1]]);
            var c = cam.WorldToScreenPoint(quad.Vertices[t[i + 2]]);
            // Twice the triangle's area, negative when it runs clockwise with y up: (0,0), (0,1),
            // (1,0) gives 0 * 0 - 1 * 1 = -1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0, "front face should be clockwise on screen");
        }
    }

    [Fact]
    public void Oblique_projection_clips_at_the_plane_and_keeps_the_view()
    {
        var rt = NewRuntime();
        var cam = AddCamera(rt, new Vector3(0, 3, 0), new Vector3(20, 30, 0));
        var w2c = cam.WorldToCameraMatrix;
        // A tilted world plane in front of the camera, kept side away from it.
        var planePoint = cam.Transform.Position + cam.Transform.Forward * 8;
        // The normal leans away from the view direction, so the plane is not parallel to the usual
        // near plane and the test covers the slanted case.
        var normal = Vector3.Normalize(cam.Transform.Forward + new Vector3(0.3f, 0.4f, 0));
        var camPoint = Vector3.Transform(planePoint, w2c);
        var camNormal = Vector3.Normalize(Vector3.TransformNormal(normal, w2c));
        // The plane is given in camera space as normal and offset: a point's dot product with the
        // normal, plus w, is 0 on the plane and positive on the kept side.
        var plane = new Vector4(camNormal, -Vector3.Dot(camPoint, camNormal));
        var oblique = cam.CalculateObliqueMatrix(plane);

        // Takes a world point through the saved view matrix and the given projection, then divides
        // by w, so the two projections can be compared on equal terms.
        float NdcZ(Matrix4x4 proj, Vector3 world)
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, w2c), 1), proj);
            return clip.Z / clip.W;
        }

        // A cross product with the normal is perpendicular to it, so stepping along this vector
        // stays in the plane. The loop tests five such points, from -2 to 2.
        var along = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
        for (float s = -2; s <= 2; s += 1)
        {
            var onPlane = planePoint + along * s;
            Assert.Equal(-1f, NdcZ(oblique, onPlane), 3);                       // the near plane is the plane
            Assert.InRange(NdcZ(oblique, onPlane + normal * 2), -1f, 1f);       // beyond it: drawn
            Assert.True(NdcZ(oblique, onPlane - normal * 0.5f) < -1f);          // in front of it: clipped
        }
        // x and y (where things land on screen) do not change.
        var p = planePoint + normal * 3;
        // The same point goes through both projections; just its depth may differ, or the picture
        // would shift when the oblique matrix is used.
        var a = Vector4.Transform(new Vector4(Vector3.Transform(p, w2c), 1), cam.ProjectionMatrix);
        var b = Vector4.Transform(new Vector4(Vector3.Transform(p, w2c), 1), oblique);
        Assert.Equal(a.X / a.W, b.X / b.W, 4);
        Assert.Equal(a.Y / a.W, b.Y / b.W, 4);
    }

    [Fact]
    public void Aspect_and_matrices_follow_the_camera_until_set()
    {
        var rt = NewRuntime();
        var cam = AddCamera(rt, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.Aspect, 4);
        cam.TargetTexture = new RenderTexture(256, 256);
        Assert.Equal(1f, cam.Aspect, 4);
        cam.Aspect = 2f;
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        // Reset returns to the aspect of the square target texture, which is still set, and not to
        // that of the screen.
        Assert.Equal(1f, cam.Aspect, 4);

        var fixedView = Matrix4x4.CreateTranslation(1, 2, 3);
        cam.WorldToCameraMatrix = fixedView;
        // A view matrix that was set wins over the transform: moving the camera must not change it
        // until the reset.
        cam.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal(fixedView, cam.WorldToCameraMatrix);
        cam.ResetWorldToCameraMatrix();
        // The camera now stands at x 50 facing +z, so the world's origin is 50 units to its left.
        Near(new Vector3(-50, 0, 0), Vector3.Transform(Vector3.Zero, cam.WorldToCameraMatrix));

        cam.ProjectionMatrix = Matrix4x4.Identity;
        // A projection that was set likewise ignores the lens settings until it is reset.
        cam.FieldOfView = 30;
        Assert.Equal(Matrix4x4.Identity, cam.ProjectionMatrix);
        cam.ResetProjectionMatrix();
        Assert.NotEqual(Matrix4x4.Identity, cam.ProjectionMatrix);

        // Settings a scene could get wrong still give a usable view.
        foreach (var (near, far, ortho, size) in new[] { (0f, 100f, false, 5f), (10f, 5f, false, 5f), (0.3f, 100f, true, 0f), (-1f, -1f, true, 5f) })
        {
            // The four tuples are a near plane at 0, a far plane nearer than the near one, an
            // orthographic size of 0, and equal negative planes.
            cam.Near = near; cam.Far = far; cam.Orthographic = ortho; cam.OrthographicSize = size;
            var p = cam.ProjectionMatrix;
            // Used as given, a size of 0 would make M11 infinite and equal planes would do the
            // same to M33. An invertible matrix is also needed to get from a pixel back to a ray.
            Assert.True(Matrix4x4.Invert(p, out _) && float.IsFinite(p.M11) && float.IsFinite(p.M33), $"near {near}, far {far}, ortho {ortho}, size {size}");
            Assert.True(float.IsFinite(cam.ScreenPointToRay(new Vector2(10, 10)).Direction.X));
        }
    }

    [Fact]
    public void Main_camera_is_the_live_one_tagged_MainCamera()
    {
        var rt = NewRuntime();
        AddCamera(rt, Vector3.Zero, Vector3.Zero, "other");
        var first = AddCamera(rt, Vector3.Zero, Vector3.Zero, "first");
        var second = AddCamera(rt, Vector3.Zero, Vector3.Zero, "second");
        // Both tagged cameras are live, so the one added first is expected; "other" has no main
        // tag and must not be chosen, even at the end.
        first.SceneObject.Tag = second.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(first, Camera.Main(rt));
        // A camera drops out when its object is inactive, as here, or when the component itself is
        // disabled, as below. With both out, the result is null.
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main(rt));
        second.Enabled = false;
        Assert.Null(Camera.Main(rt));
    }
}
