using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Desktop.Demo;

/// <summary>
/// A polished patch of the demo floor: before each camera draws, a hidden camera draws the scene mirrored in
/// the floor's plane (culling inverted, clipped at the plane) into a render texture, which the patch's material
/// samples where each pixel lies on the screen.
/// </summary>
public sealed class DemoMirror : Behaviour
{
    public Camera? MirrorCamera;
    public RenderTexture? Texture;
    public Material? Surface;
    bool drawing;

    // Mirroring in the plane y = 0 (row-vector convention, as the engine's matrices).
    static readonly Matrix4x4 Reflect = Matrix4x4.CreateScale(1f, -1f, 1f);

    protected override void OnWillRender(Camera camera)
    {
        if (drawing || MirrorCamera is null || Texture is null || Surface is null || camera == MirrorCamera) return;
        drawing = true;
        try
        {
            var view = Reflect * camera.WorldToCameraMatrix;
            MirrorCamera.WorldToCameraMatrix = view;
            Matrix4x4.Invert(view, out var toWorld);
            var plane = Vector4.Transform(new Vector4(0f, 1f, 0f, -0.001f), Matrix4x4.Transpose(toWorld));
            MirrorCamera.ProjectionMatrix = camera.CalculateObliqueMatrix(plane);
            MirrorCamera.CullingMask = camera.CullingMask & ~(1 << DemoScene.MirrorLayer);
            Engine.Render.InvertCulling = true;
            MirrorCamera.Render();
        }
        finally
        {
            Engine.Render.InvertCulling = false;
            drawing = false;
        }
        Surface.SetTexture(Material.ReflectionTexProperty, Texture);
    }
}
