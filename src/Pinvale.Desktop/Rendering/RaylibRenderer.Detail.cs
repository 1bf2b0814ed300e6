using System.Numerics;
using Pinvale.Engine;
using Mesh = Pinvale.Engine.Mesh;

namespace Pinvale.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // A mesh's coarser versions take over once the object's bounding sphere is smaller than this in the pixels drawn
    // (radius; the software profile's reduced 3D picture counts its own pixels), one step each: small enough that the
    // facets of the coarser turn stay under about half a drawn pixel at a pin's belly.
    internal static readonly float[] DetailStepPixels = [56f, 14f];

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw for an object of <paramref name="bounds"/> seen from
    /// <paramref name="distance"/>: its coarser versions (<see cref="Mesh.LowDetail"/>) as it gets small on the screen.
    /// </summary>
    internal static Mesh DetailFor(Mesh mesh, Bounds bounds, float distance, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f || mesh.LowDetail is null) return mesh;
        float radius = bounds.Extents.Length() * pixelsPerUnit / MathF.Max(distance, 1e-3f);
        for (int step = 0; step < DetailStepPixels.Length && radius < DetailStepPixels[step] && mesh.LowDetail is { } low; step++) mesh = low;
        return mesh;
    }

    /// <summary>Screen pixels a unit spans at distance one through <paramref name="projection"/>; 0 for a projection that is not a perspective one.</summary>
    internal static float PixelsPerUnitAtOne(Matrix4x4 projection, int fbHeight) =>
        projection.M34 != 0f && projection.M44 == 0f ? projection.M22 * fbHeight / 2f : 0f;
}
