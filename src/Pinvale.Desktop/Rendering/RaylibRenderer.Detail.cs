using System.Numerics;
using Pinvale.Engine;
using Mesh = Pinvale.Engine.Mesh;

namespace Pinvale.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // A mesh's coarser versions take over once the object's bounding sphere is smaller than this on the screen
    // (radius in pixels), one step each: small enough that the facets of the coarser turn do not show.
    static readonly float[] DetailStepPixels = [56f, 14f];

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw for an object of <paramref name="bounds"/> seen from
    /// <paramref name="distance"/>: its coarser versions (<see cref="Mesh.LowDetail"/>) as it gets small on the screen.
    /// </summary>
    static Mesh DetailFor(Mesh mesh, Bounds bounds, float distance, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f || mesh.LowDetail is null) return mesh;
        float radius = bounds.Extents.Length() * pixelsPerUnit / MathF.Max(distance, 1e-3f);
        for (int step = 0; step < DetailStepPixels.Length && radius < DetailStepPixels[step] && mesh.LowDetail is { } low; step++) mesh = low;
        return mesh;
    }

    /// <summary>Screen pixels a unit spans at distance one through <paramref name="projection"/>; 0 for a projection that is not a perspective one.</summary>
    static float PixelsPerUnitAtOne(Matrix4x4 projection, int fbHeight) =>
        projection.M34 != 0f && projection.M44 == 0f ? projection.M22 * fbHeight / 2f : 0f;
}
