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

    // The rule the steps keep: the facets of the coarser version lie less than about half a drawn pixel deep at the
    // shape's widest radius where it takes over (a pin's belly at the steps' sizes above). A turned shape that is wider
    // for its bounds, or has fewer segments, than a pin steps down later than the table, when its own coarser facets
    // are that shallow: a 12-segment finger hole, seen end on, keeps its 12 down to 6 pixels, not 56.
    internal const float MaxFacetDepthPixels = 0.56f;

    // The size (bounding radius in drawn pixels) below which the mesh takes its coarser version at this step: the
    // table's, or less where the rule asks for it. A merged group (no segments of its own) steps by the table.
    static float StepPixels(Mesh mesh, int step)
    {
        float shallow = ShallowFacetPixels(mesh, mesh.TurnSegments / 2);
        return shallow > 0f ? MathF.Min(DetailStepPixels[step], shallow) : DetailStepPixels[step];
    }

    // The size (bounding radius in drawn pixels) below which a turn of this many segments keeps its facets under
    // MaxFacetDepthPixels deep at the shape's widest; 0 for a mesh that is not a turned shape.
    static float ShallowFacetPixels(Mesh mesh, int segments)
    {
        float extent = mesh.Bounds.Extents.Length();
        if (segments < 3 || mesh.TurnRadius <= 0f || extent <= 0f) return 0f;
        return MaxFacetDepthPixels * extent / (mesh.TurnRadius * (1f - MathF.Cos(MathF.PI / segments)));
    }

    // A reflection's picture is small (the lane mirror's 256 pixels for the whole view), magnified over the surface and
    // mixed into it: in the software profile its meshes are counted as if it had half its pixels, a step coarser.
    internal const float ReflectionDetailShare = 0.5f;

    /// <summary>
    /// The share of a pass's own pixels its meshes' detail is chosen by: <see cref="ReflectionDetailShare"/> for a
    /// reflection in the software profile (a camera drawing into a texture with <see cref="RenderSettings.InvertCulling"/>
    /// on, as a mirror draws what it reflects), else 1.
    /// </summary>
    internal static float DetailShare(bool softwareProfile, bool intoTexture, bool invertedCulling) =>
        softwareProfile && intoTexture && invertedCulling ? ReflectionDetailShare : 1f;

    // With mid steps (the software profile, which pays for every triangle on the game's thread) a turned shape smaller
    // than this, before it is small enough for the step's coarser version, takes the step's two-thirds turn
    // (Mesh.MidDetail): 16 segments of a pin's 24 below 100 pixels, 8 of the half turn's 12 below 25, where their facets
    // lie as deep as the next step's do at its threshold. Past the last step (a pin's 6 segments), its two-thirds turn
    // (4) takes over where those facets lie no deeper than the rule allows: a pin's far reflection, a block of pins
    // at the lane's end, a few pixels tall.
    internal static readonly float[] MidDetailPixels = [100f, 25f];

    static float MidStepPixels(Mesh mesh, int step) =>
        step < MidDetailPixels.Length ? MidDetailPixels[step] : ShallowFacetPixels(mesh, mesh.TurnSegments * 2 / 3);

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw for an object of <paramref name="bounds"/> seen from
    /// <paramref name="distance"/>: its coarser versions (<see cref="Mesh.LowDetail"/>) as it gets small on the screen,
    /// and between them their <see cref="Mesh.MidDetail"/> when <paramref name="midSteps"/> (the software profile, which
    /// also steps a merged group of turned shapes down by the size of its pieces).
    /// </summary>
    internal static Mesh DetailFor(Mesh mesh, Bounds bounds, float distance, float pixelsPerUnit, bool midSteps = false)
    {
        if (pixelsPerUnit <= 0f || !mesh.HasLowDetail) return mesh;
        float radius = bounds.Extents.Length() * pixelsPerUnit / MathF.Max(distance, 1e-3f);
        int step = 0;
        for (; step < DetailStepPixels.Length && radius < StepPixels(mesh, step) && mesh.HasLowDetail; step++) mesh = mesh.LowDetail!;
        if (midSteps && mesh.PieceShape is { } piece && mesh.PieceRadius > 0f) return PieceDetailFor(mesh, piece, bounds, distance, pixelsPerUnit);
        return midSteps && radius < MidStepPixels(mesh, step) && mesh.MidDetail is { } mid ? mid : mesh;
    }

    // In the software profile a merged group of turned shapes (a rack of scenery pins) also steps down as far as its
    // pieces would alone, each taken as big as the largest and as near as the group's nearest point can be (a rack far
    // down a lane spans many pixels, its pins a few each), mid steps included; never finer than its own size gave
    // (the group at hand, already stepped by it, is made of its pieces' versions from PieceSteps on).
    static Mesh PieceDetailFor(Mesh group, Mesh piece, Bounds bounds, float distance, float pixelsPerUnit)
    {
        float nearest = MathF.Max(distance - bounds.Extents.Length(), 1e-3f);
        float radius = group.PieceRadius * pixelsPerUnit / nearest;
        int step = 0;
        for (; step < DetailStepPixels.Length && radius < StepPixels(piece, step) && piece.HasLowDetail; step++) piece = piece.LowDetail!;
        for (int s = group.PieceSteps; s < step && group.HasLowDetail; s++) group = group.LowDetail!;
        // The pieces' two-thirds turn at the step the group is at, where a piece that size would take it.
        return group.PieceSteps == step && radius < MidStepPixels(piece, step) && group.MidDetail is { } mid ? mid : group;
    }

    /// <summary>Screen pixels a unit spans at distance one through <paramref name="projection"/>; 0 for a projection that is not a perspective one.</summary>
    internal static float PixelsPerUnitAtOne(Matrix4x4 projection, int fbHeight) =>
        projection.M34 != 0f && projection.M44 == 0f ? projection.M22 * fbHeight / 2f : 0f;
}
