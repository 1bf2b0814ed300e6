using System.Numerics;

namespace Pinvale.Engine;

/// <summary>What a camera fills its view with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The camera's <see cref="Skybox"/> material's colour if it has one, else the scene's sky gradient (<see cref="RenderSettings"/>).</summary>
    Sky,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only the depth buffer; the colour of earlier cameras stays.</summary>
    DepthOnly,
    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene, drawn by the host into the screen (within <see cref="ViewportRect"/>) or into
/// <see cref="TargetTexture"/>. Live cameras are drawn every frame in increasing <see cref="Depth"/>;
/// a disabled camera draws only when asked with <see cref="Render"/>.
/// <para>
/// Conventions. Matrices are System.Numerics ones, row vectors: a point is carried as <c>v * M</c>, and
/// <c>A * B</c> applies A first. OpenGL (and raylib) use column vectors, so the host passes the transpose.
/// Camera space is right-handed with the camera looking down −z (the world is left-handed, so
/// <see cref="WorldToCameraMatrix"/> = inverse(camera pose) × flip-z). <see cref="ProjectionMatrix"/> is
/// OpenGL's: clip z from −1 at the near plane to 1 at the far plane. Screen points are pixels with the origin
/// at the bottom-left and y up; viewport points run 0..1 over the camera's rectangle. In both, z is the
/// distance in front of the camera along its forward axis, in world units.
/// </para>
/// <para>
/// A formula written for column vectors reads backwards here: "M = A × B" there is <c>B * A</c> here, and a
/// matrix given by rows there (translation in the last column) is its transpose here (translation in the last row).
/// For instance a mirror's view, "world-to-camera × reflection" in column form, is <c>reflection * WorldToCameraMatrix</c>.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f;
    float? aspectOverride;
    Matrix4x4? worldToCameraOverride;
    Matrix4x4? projectionOverride;

    /// <summary>Vertical field of view in degrees, kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsNaN(value) ? 60f : value, 0.01f, 179f);
    }

    /// <summary>Distance of the near clip plane.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Distance of the far clip plane.</summary>
    public float Far { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Drawing order: lower first, so a higher camera draws over a lower one.</summary>
    public float Depth { get; set; }

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers the camera draws: bit n set draws objects on layer n.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The texture to draw into, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The part of the screen (or target texture) drawn into, in 0..1 viewport units.</summary>
    public RectF ViewportRect { get; set; } = RectF.Unit;

    /// <summary>How many times the camera has been drawn (each frame while live, and each <see cref="Render"/>), headless runs included.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>The camera is the main camera when it is live and its object is tagged "MainCamera".</summary>
    public static Camera? Main(Runtime runtime) =>
        runtime.LiveComponents<Camera>().FirstOrDefault(c => c.SceneObject.Tag == MainCameraTag);

    /// <summary>The camera being drawn right now (inside <see cref="Behaviour.OnWillRender"/> and the host's drawing of it), else null.</summary>
    public static Camera? Current(Runtime runtime) => runtime.CurrentCamera;

    // ---- size ---------------------------------------------------------------------------------------

    /// <summary>The rectangle drawn into, in pixels of the target texture or the screen.</summary>
    public RectF PixelRect
    {
        get
        {
            Vector2 full = TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Runtime?.ScreenSize ?? new Vector2(1280, 720);
            var v = ViewportRect;
            return new RectF(v.X * full.X, v.Y * full.Y, v.Width * full.X, v.Height * full.Y);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Width over height of the view: set it to fix it, <see cref="ResetAspect"/> to follow the pixel rectangle again.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = PixelRect;
            return r.Width > 0 && r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => aspectOverride = value > 0 && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    // ---- matrices -----------------------------------------------------------------------------------

    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// World to camera space (right-handed, looking down −z). Follows the object's position and rotation (not its scale)
    /// until set; <see cref="ResetWorldToCameraMatrix"/> makes it follow again.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (worldToCameraOverride is { } m) return m;
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * FlipZ;
        }
        set => worldToCameraOverride = value;
    }

    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space, OpenGL-style. Follows the camera's settings until set; <see cref="ResetProjectionMatrix"/> makes it follow again.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (projectionOverride is { } m) return m;
            // Planes in the wrong order or at zero would make the matrix useless; keep them apart.
            float near = Orthographic ? Near : MathF.Max(Near, 1e-4f);
            float far = MathF.Max(Far, near + 1e-3f);
            return Orthographic
                ? OrthographicMatrix(MathF.Max(MathF.Abs(OrthographicSize), 1e-4f), Aspect, near, far)
                : PerspectiveMatrix(FieldOfView, Aspect, near, far);
        }
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>World to clip space: <see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>An OpenGL perspective projection (row-vector form): vertical field of view in degrees.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float nf = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / nf, -1,
            0, 0, 2 * far * near / nf, 0);
    }

    /// <summary>An OpenGL orthographic projection (row-vector form) of half-height <paramref name="size"/>.</summary>
    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        float fn = far - near;
        return new Matrix4x4(
            1 / (size * aspect), 0, 0, 0,
            0, 1 / size, 0, 0,
            0, 0, -2 / fn, 0,
            0, 0, -(far + near) / fn, 1);
    }

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="cameraSpacePlane"/> (a, b, c, d:
    /// points p of camera space with a·x + b·y + c·z + d = 0; the side where it is positive is kept). The far plane
    /// tilts to match, so depth precision is kept; used to clip reflections at the mirror's surface.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 cameraSpacePlane)
    {
        // Worked in column-vector form (rows of the OpenGL matrix are the columns of ours).
        var m = ProjectionMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        var corner = new Vector4(MathF.Sign(cameraSpacePlane.X), MathF.Sign(cameraSpacePlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, inv); // the far corner of the frustum opposite the plane
        float dot = Vector4.Dot(cameraSpacePlane, q);
        if (MathF.Abs(dot) < 1e-12f) return m;
        var c = cameraSpacePlane * (2f / dot);
        // New third row (OpenGL) = c − fourth row.
        m.M13 = c.X - m.M14;
        m.M23 = c.Y - m.M24;
        m.M33 = c.Z - m.M34;
        m.M43 = c.W - m.M44;
        return m;
    }

    // ---- conversions --------------------------------------------------------------------------------

    /// <summary>A world point in viewport units (0..1 over the view), z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -cam.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom-left), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y), <paramref name="viewport"/>.Z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (a, b) = ViewportLine(new Vector2(viewport.X, viewport.Y));
        // a and b are in camera space; find the point at depth z (−z in camera space) on the line through them.
        float za = -a.Z, zb = -b.Z;
        float t = MathF.Abs(zb - za) < 1e-12f ? 0f : (viewport.Z - za) / (zb - za);
        var cam = a + (b - a) * t;
        return Vector3.Transform(cam, CameraToWorldMatrix);
    }

    /// <summary>The world point at screen pixel (x, y), <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / MathF.Max(r.Width, 1e-6f), (screen.Y - r.Y) / MathF.Max(r.Height, 1e-6f), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through viewport point (x, y), in world space.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (a, b) = ViewportLine(viewport);
        var toWorld = CameraToWorldMatrix;
        var wa = Vector3.Transform(a, toWorld);
        var wb = Vector3.Transform(b, toWorld);
        var dir = wb - wa;
        return new Ray(wa, dir.LengthSquared() > 1e-20f ? Vector3.Normalize(dir) : Transform.Forward);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y), origin bottom-left, in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    // The camera-space points at the near and far planes under a viewport point.
    (Vector3 Near, Vector3 Far) ViewportLine(Vector2 viewport)
    {
        if (!Matrix4x4.Invert(ProjectionMatrix, out var inv)) return (Vector3.Zero, -Vector3.UnitZ);
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inv);
        var f = Vector4.Transform(new Vector4(x, y, 1, 1), inv);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    // ---- visibility ---------------------------------------------------------------------------------

    /// <summary>Whether an object on <paramref name="layer"/> is in the culling mask.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether any part of a world box may be inside the view (a conservative frustum test).</summary>
    public bool IsVisible(Bounds worldBounds)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GetFrustumPlanes(planes);
        return IsInside(worldBounds, planes);
    }

    /// <summary>
    /// The six planes of the view in world space (left, right, bottom, top, near, far), each (a, b, c, d) with
    /// a·x + b·y + c·z + d ≥ 0 inside. With an oblique projection the near plane is the oblique one.
    /// </summary>
    public void GetFrustumPlanes(Span<Vector4> planes)
    {
        var m = ViewProjectionMatrix;
        // Clip space keeps w ± x, w ± y, w ± z ≥ 0; with row vectors those are sums of the matrix's columns.
        planes[0] = Col(m, 3) + Col(m, 0);
        planes[1] = Col(m, 3) - Col(m, 0);
        planes[2] = Col(m, 3) + Col(m, 1);
        planes[3] = Col(m, 3) - Col(m, 1);
        planes[4] = Col(m, 3) + Col(m, 2);
        planes[5] = Col(m, 3) - Col(m, 2);
    }

    /// <summary>How many planes <see cref="SetCullingPlanes"/> takes at most.</summary>
    public const int MaxCullingPlanes = 8;

    readonly Vector4[] cullingPlanes = new Vector4[MaxCullingPlanes];
    int cullingPlaneCount;

    /// <summary>
    /// Narrows what the camera draws: an object is drawn only when its box is also at least partly on the inner side
    /// (a·x + b·y + c·z + d ≥ 0) of each of these world planes, as well as in the view. A mirror's camera keeps
    /// this way only what can be seen through the mirror. Lights are still chosen by the view alone. Replaces the
    /// planes set before; an empty span removes them.
    /// </summary>
    /// <exception cref="ArgumentException">More than <see cref="MaxCullingPlanes"/> planes.</exception>
    public void SetCullingPlanes(ReadOnlySpan<Vector4> planes)
    {
        if (planes.Length > MaxCullingPlanes) throw new ArgumentException($"At most {MaxCullingPlanes} culling planes.", nameof(planes));
        planes.CopyTo(cullingPlanes);
        cullingPlaneCount = planes.Length;
    }

    /// <summary>
    /// The planes an object must be inside to be drawn: the view's six (as <see cref="GetFrustumPlanes"/>) followed by
    /// those of <see cref="SetCullingPlanes"/>. <paramref name="planes"/> holds 6 + <see cref="MaxCullingPlanes"/>;
    /// returns how many were written.
    /// </summary>
    public int GetCullingPlanes(Span<Vector4> planes)
    {
        GetFrustumPlanes(planes);
        cullingPlanes.AsSpan(0, cullingPlaneCount).CopyTo(planes[6..]);
        return 6 + cullingPlaneCount;
    }

    /// <summary>Whether a world box is at least partly on the inner side of every plane.</summary>
    public static bool IsInside(Bounds worldBounds, ReadOnlySpan<Vector4> planes)
    {
        var c = worldBounds.Center;
        var e = worldBounds.Extents;
        foreach (var p in planes)
        {
            float dist = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float radius = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (dist + radius < 0) return false;
        }
        return true;
    }

    static Vector4 Col(Matrix4x4 m, int i) => i switch
    {
        0 => new(m.M11, m.M21, m.M31, m.M41),
        1 => new(m.M12, m.M22, m.M32, m.M42),
        2 => new(m.M13, m.M23, m.M33, m.M43),
        _ => new(m.M14, m.M24, m.M34, m.M44),
    };

    // ---- drawing on request -------------------------------------------------------------------------

    /// <summary>
    /// Draws the camera once, now, with its current settings (a mirror's hidden reflection camera does this from
    /// inside <see cref="Behaviour.OnWillRender"/>): the behaviours' <see cref="Behaviour.OnWillRender"/> run for it,
    /// then the host's <see cref="ICameraRenderer"/> draws it. Works on a disabled camera; does nothing on a
    /// camera outside a running scene.
    /// </summary>
    public void Render() => Runtime?.RenderCameraNow(this);
}
