using System.Numerics;

namespace Pinvale.Game;

/// <summary>
/// Where the ball may be dragged before the throw and steered after it, in world units, bounds included.
/// The precisions are part of the rule: the drag's x bounds and the tilt's height bound are single-precision
/// values, the drag's z bounds and the tilt's x bounds are compared in double precision.
/// </summary>
public static class LaneBounds
{
    // second lane
    const float SecondDragMinX = 27.2113f, SecondDragMaxX = 31.13228f;
    const double SecondDragMinZ = 78.91786, SecondDragMaxZ = 80.10508;
    const double SecondTiltMinX = 26.31, SecondTiltMaxX = 32.23;

    // main lane (also the hundred-pins ball)
    /// <summary>The main lane's aim-drag bounds across the lane (the level layouts keep a line open from anywhere between them).</summary>
    public const float MainDragMinX = 36.14826f, MainDragMaxX = 39.92796f;
    const double MainDragMinZ = 79.16802, MainDragMaxZ = 80.10508;
    const double MainTiltMinX = 33.88, MainTiltMaxX = 41.4;
    const float MainTiltMaxY = 2.815f;

    /// <summary>Whether a dragged ball may be moved to the world point <paramref name="w"/>.</summary>
    public static bool DragAllows(bool second, Vector3 w) => second
        ? w.X >= SecondDragMinX && w.X <= SecondDragMaxX && w.Z >= SecondDragMinZ && w.Z <= SecondDragMaxZ
        : w.X >= MainDragMinX && w.X <= MainDragMaxX && w.Z >= MainDragMinZ && w.Z <= MainDragMaxZ;

    /// <summary>Whether a rolling ball at <paramref name="p"/> may still be steered.</summary>
    public static bool TiltAllows(bool second, Vector3 p) => second
        ? p.X >= SecondTiltMinX && p.X <= SecondTiltMaxX
        : p.X >= MainTiltMinX && p.X <= MainTiltMaxX && p.Y <= MainTiltMaxY;
}
