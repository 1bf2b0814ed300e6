using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// What the renderer drew for the cameras of one frame, kept so that another loop can replay the same draws with the
/// same lights (the render benchmark's bare raylib loop). Meshes are the renderer's GPU copies and stay valid while it lives.
/// </summary>
sealed class DrawRecording
{
    public readonly List<RecordedPass> Passes = new();

    /// <summary>The per-pixel light sets the draws used: positions, colours and directions as the lit shader takes them.</summary>
    public readonly List<(Vector4[] Pos, Vector4[] Color, Vector4[] Dir)> LightSets = new();

    public int DrawCount => Passes.Sum(p => p.Draws.Count);

    public long TriangleCount => Passes.Sum(p => p.Draws.Sum(d => (long)d.Mesh.TriangleCount * (d.Instances?.Length ?? 1)));

    /// <summary>How many of the draws were instanced (many copies of a mesh in one draw).</summary>
    public int InstancedDrawCount => Passes.Sum(p => p.Draws.Count(d => d.Instances is not null));
}

/// <summary>One camera's drawing: where on the screen, its matrices, what it cleared to, and its draws in order.</summary>
sealed class RecordedPass(Matrix4x4 view, Matrix4x4 projection, Vector4 viewport, Raylib_cs.Color clear)
{
    public readonly Matrix4x4 View = view, Projection = projection;
    public readonly Vector4 Viewport = viewport;
    public readonly Raylib_cs.Color Clear = clear;
    public readonly List<RecordedDraw> Draws = new();
}

/// <summary>
/// One mesh part as drawn: its pose, colour and texture, the light set it was lit with (-1 unlit), culling and
/// blending; for an instanced draw, the pose of each copy (<see cref="World"/> is then the identity).
/// </summary>
readonly record struct RecordedDraw(RlMesh Mesh, Matrix4x4 World, Raylib_cs.Color Color, uint TextureId, int LightSet, int CullFace, bool SeeThrough, bool Additive,
    Matrix4x4[]? Instances = null);
