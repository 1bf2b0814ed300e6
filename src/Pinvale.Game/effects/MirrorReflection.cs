using System.Collections;
using System.Globalization;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Makes the flat surface drawn by this object's renderer (a polished lane) show a live reflection. Each time a
/// camera is about to draw the surface, the scene is drawn once more from that camera mirrored in the surface's
/// plane, into a square texture that every material of the renderer with "_ReflectionTex" receives; the host's
/// mirror shader samples it where each pixel lies on the screen. The plane passes through the object's position,
/// its normal the object's up axis.
/// <para>
/// Matrices follow the engine's row-vector convention (see <see cref="Camera"/>): the reflection matrix carries its
/// translation in the last row, and the mirrored view is <c>reflection * WorldToCameraMatrix</c>.
/// </para>
/// </summary>
public sealed class MirrorReflection : Behaviour
{
    /// <summary>While the reflection draws, no point or spot light is lit per pixel (they are lit per vertex).</summary>
    public bool m_DisablePixelLights = true;

    /// <summary>Width and height of the reflection texture, in pixels.</summary>
    public int m_TextureSize = 256;

    /// <summary>How far the reflection plane is pushed along its normal, so the surface itself never shows in it.</summary>
    public float m_ClipPlaneOffset = 0.07f;

    /// <summary>Layers the reflection shows; layer 4 is always left out.</summary>
    public int m_ReflectLayers = ~0;

    /// <summary>One hidden reflection camera per camera that draws this mirror.</summary>
    [NotCloned] public Hashtable m_ReflectionCameras = new();

    [NotCloned] public RenderTexture? m_ReflectionTexture;

    [NotCloned] public int m_OldReflectionTextureSize;

    /// <summary>
    /// Set while any mirror's reflection camera draws, so no mirror starts a pass inside another's. One per thread:
    /// each running scene is driven by one thread, and scenes run side by side (tests) must not stop each other.
    /// </summary>
    [ThreadStatic] public static bool s_InsideRendering;

    /// <summary>The layer no reflection shows.</summary>
    public const int NeverReflectedLayer = 4;

    protected override void OnWillRender(Camera camera)
    {
        // 1. Only an enabled mirror with a drawn surface that this camera actually sees.
        if (!Enabled) return;
        var rend = GetComponent<MeshRenderer>();
        if (rend is null || rend.SharedMaterial is null || !rend.Enabled || !rend.IsLive) return;
        // 2.
        var cam = Camera.Current(Engine);
        if (cam is null) return;
        if (!cam.IsVisible(rend.WorldBounds)) return;
        // 3.
        if (s_InsideRendering) return;
        s_InsideRendering = true;
        try
        {
            ReflectionPass(cam, rend);
        }
        finally
        {
            // 23.
            s_InsideRendering = false;
        }
    }

    void ReflectionPass(Camera cam, MeshRenderer rend)
    {
        var settings = Engine.Render;
        // 4.
        CreateMirrorObjects(cam, out var reflectionCamera);
        // 5.
        var pos = Transform.Position;
        var normal = Transform.Up;
        // 6.
        int oldPixelLightCount = settings.PixelLightCount;
        if (m_DisablePixelLights) settings.PixelLightCount = 0;
        try
        {
            // 7.
            UpdateCameraModes(cam, reflectionCamera);
            // 8.
            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal, d);
            // 9.
            var reflection = default(Matrix4x4);
            CalculateReflectionMatrix(ref reflection, reflectionPlane);
            // 10.
            var oldpos = cam.Transform.Position;
            var newpos = Vector3.Transform(oldpos, reflection);
            // 11.
            reflectionCamera.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;
            // 12., 13.
            var clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1.0f);
            reflectionCamera.ProjectionMatrix = cam.CalculateObliqueMatrix(clipPlane);
            // Only what can be seen through the surface is drawn into its reflection.
            SetPortalPlanes(reflectionCamera, rend, pos, normal);
            // 14., 15.
            reflectionCamera.CullingMask = m_ReflectLayers & ~(1 << NeverReflectedLayer);
            reflectionCamera.TargetTexture = m_ReflectionTexture;
            // 16.
            settings.InvertCulling = true;
            try
            {
                // 17.
                reflectionCamera.Transform.Position = newpos;
                var euler = cam.Transform.EulerAngles;
                reflectionCamera.Transform.EulerAngles = new Vector3(0, euler.Y, euler.Z);
                // 18.
                reflectionCamera.Render();
                // 19.
                reflectionCamera.Transform.Position = oldpos;
            }
            finally
            {
                // 20.
                settings.InvertCulling = false;
            }
            // 21.
            foreach (var mat in rend.SharedMaterials)
                if (mat is not null && mat.HasProperty(Material.ReflectionTexProperty)) mat.SetTexture(Material.ReflectionTexProperty, m_ReflectionTexture);
        }
        finally
        {
            // 22.
            if (m_DisablePixelLights) settings.PixelLightCount = oldPixelLightCount;
        }
    }

    /// <summary>How far the outline that culls the reflection reaches past the surface's bounds, for safety.</summary>
    const float PortalMargin = 0.5f;

    /// <summary>
    /// Narrows <paramref name="reflectionCamera"/> to what can appear on the surface: a point shows in the reflection
    /// only where the ray from the mirrored eye to it crosses the surface, so everything outside the four planes
    /// through that eye and the edges of the surface's outline (its mesh bounds across the object, laid on the
    /// plane) is left out. Nothing that could show is lost; the picture is the same, with fewer draws.
    /// </summary>
    void SetPortalPlanes(Camera reflectionCamera, MeshRenderer rend, Vector3 pos, Vector3 normal)
    {
        var eye = reflectionCamera.CameraToWorldMatrix.Translation;
        if (rend.Mesh is not { } mesh || MathF.Abs(Vector3.Dot(eye - pos, normal)) < 1e-3f)
        {
            reflectionCamera.SetCullingPlanes([]);
            return;
        }
        var b = mesh.Bounds;
        var world = rend.Transform.LocalToWorld;
        float x0 = b.Min.X - PortalMargin, x1 = b.Max.X + PortalMargin, z0 = b.Min.Z - PortalMargin, z1 = b.Max.Z + PortalMargin;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = OnPlane(Vector3.Transform(new Vector3(x0, b.Center.Y, z0), world), pos, normal);
        corners[1] = OnPlane(Vector3.Transform(new Vector3(x1, b.Center.Y, z0), world), pos, normal);
        corners[2] = OnPlane(Vector3.Transform(new Vector3(x1, b.Center.Y, z1), world), pos, normal);
        corners[3] = OnPlane(Vector3.Transform(new Vector3(x0, b.Center.Y, z1), world), pos, normal);
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        var inside = centre + (centre - eye);
        Span<Vector4> planes = stackalloc Vector4[4];
        for (int i = 0; i < 4; i++)
        {
            var n = Vector3.Cross(corners[i] - eye, corners[(i + 1) % 4] - eye);
            float length = n.Length();
            if (length < 1e-6f)
            {
                reflectionCamera.SetCullingPlanes([]);
                return;
            }
            n /= length;
            var plane = new Vector4(n, -Vector3.Dot(n, eye));
            planes[i] = Vector3.Dot(n, inside) + plane.W >= 0f ? plane : -plane;
        }
        reflectionCamera.SetCullingPlanes(planes);
    }

    static Vector3 OnPlane(Vector3 p, Vector3 pos, Vector3 normal) => p - normal * Vector3.Dot(p - pos, normal);

    protected override void OnDisable()
    {
        if (m_ReflectionTexture is not null)
        {
            m_ReflectionTexture.Destroy();
            m_ReflectionTexture = null;
        }
        foreach (DictionaryEntry kv in m_ReflectionCameras)
            if (kv.Value is Camera c && c.SceneObject.Runtime is { } rt) rt.DestroyImmediate(c.SceneObject);
        m_ReflectionCameras.Clear();
    }

    /// <summary>
    /// Makes the texture when there is none or its size changed, and the reflection camera of
    /// <paramref name="currentCamera"/> when it has none yet (a hidden, disabled camera that draws only when asked).
    /// </summary>
    public void CreateMirrorObjects(Camera currentCamera, out Camera reflectionCamera)
    {
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Destroy();
            // A size the host cannot make would throw on every frame; keep it within what a texture may be.
            int size = Math.Clamp(m_TextureSize, 1, 4096);
            m_ReflectionTexture = new RenderTexture(size, size, 16)
            {
                Name = "__MirrorReflection" + GetInstanceID().ToString(CultureInfo.InvariantCulture),
                UseMipMaps = false,
                HideFlags = HideFlags.DontSave,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras[currentCamera] is Camera { IsDestroyed: false } found)
        {
            reflectionCamera = found;
            return;
        }
        string name = "Mirror Refl Camera id" + GetInstanceID().ToString(CultureInfo.InvariantCulture)
            + " for " + currentCamera.GetInstanceID().ToString(CultureInfo.InvariantCulture);
        var go = new SceneObject(name);
        reflectionCamera = go.AddComponent<Camera>();
        reflectionCamera.Enabled = false;
        go.AddComponent<Skybox>();
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        go.AddComponent<LensFlareLayer>();
        go.HideFlags = HideFlags.HideAndDontSave;
        Engine.Add(go);
        m_ReflectionCameras[currentCamera] = reflectionCamera;
    }

    /// <summary>Gives <paramref name="dest"/> the clearing, sky and lens settings of <paramref name="src"/>.</summary>
    public void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest is null) return;
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearFlags == CameraClear.Sky)
        {
            var sky = src.GetComponent<Skybox>();
            var mysky = dest.GetComponent<Skybox>();
            if (mysky is not null)
            {
                if (sky is null || sky.Material is null) mysky.Enabled = false;
                else
                {
                    mysky.Enabled = true;
                    mysky.Material = sky.Material;
                }
            }
        }
        dest.Far = src.Far;
        dest.Near = src.Near;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    /// <summary>The plane through <paramref name="pos"/> with <paramref name="normal"/>, pushed by the clip offset, in <paramref name="cam"/>'s space.</summary>
    public Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var dir = Vector3.TransformNormal(normal, m);
        float length = dir.Length();
        var cnormal = (length > 1e-5f ? dir / length : Vector3.Zero) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// The reflection in <paramref name="plane"/> (x, y, z, w: points p with x·p.x + y·p.y + z·p.z + w = 0, the
    /// normal of unit length), in row-vector form: the transpose of the usual column-vector table.
    /// </summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        reflectionMat = new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * x * y, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * x * z, -2f * y * z, 1f - 2f * z * z, 0f,
            -2f * w * x, -2f * w * y, -2f * w * z, 1f);
    }
}
