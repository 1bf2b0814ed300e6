/*
 * Pins down the edges of the areas in which a ball may be dragged before the throw and tilted
 * after it, for both lanes. Two tables feed LaneBounds.DragAllows and LaneBounds.TiltAllows
 * directly, without a running match. Rows step to the neighbouring float on either side of a
 * bound, so a change of a comparison or of its precision by a single float step shows up.
 */
using System.Numerics;
using Pinvale.Game;
using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Ball;

public class LaneBoundsTests
{
    /// <summary>
    /// Coordinates well inside the drag bounds: a row testing x uses SpawnZ and a row testing z
    /// uses the lane's middle, so one coordinate alone decides the result.
    /// </summary>
    const float MainX = LaneMeasures.MainLaneX, SecondX = LaneMeasures.SecondLaneX, SpawnZ = LaneMeasures.BallSpawnZ;

    // The edges are inclusive, and each bound is compared in its own precision: a float coordinate lying on a
    // decimal bound is inside or outside depending on which side of the decimal its float value falls.
    public static TheoryData<string, bool, float, float, float, bool> Drag => new()
    {
        { "main, middle", false, MainX, 2.2f, SpawnZ, true },
        { "main, x on the single-precision lower bound", false, 36.14826f, 2.2f, SpawnZ, true },
        { "main, x just below it", false, MathF.BitDecrement(36.14826f), 2.2f, SpawnZ, false },
        { "main, x on the upper bound", false, 39.92796f, 2.2f, SpawnZ, true },
        { "main, x just above it", false, MathF.BitIncrement(39.92796f), 2.2f, SpawnZ, false },
        { "main, z float above the double lower bound", false, MainX, 2.2f, 79.16802f, true },
        { "main, z one float lower, below the double bound", false, MainX, 2.2f, MathF.BitDecrement(79.16802f), false },
        { "main, z on the upper bound", false, MainX, 2.2f, 80.10508f, true },
        { "main, z beyond the foul side", false, MainX, 2.2f, MathF.BitIncrement(80.10508f), false },
        { "main bounds do not hold on the second lane", true, MainX, 2.2f, SpawnZ, false },
        { "second, middle", true, SecondX, 2.2f, SpawnZ, true },
        { "second, x on the lower bound", true, 27.2113f, 2.2f, SpawnZ, true },
        { "second, x on the upper bound", true, 31.13228f, 2.2f, SpawnZ, true },
        { "second, x just above it", true, MathF.BitIncrement(31.13228f), 2.2f, SpawnZ, false },
        { "second, z on its own lower bound", true, SecondX, 2.2f, 78.91786f, true },
        { "second, z just below it", true, SecondX, 2.2f, MathF.BitDecrement(78.91786f), false },
    };

    /// <summary>
    /// The x ranges of the lanes do not overlap: about 36.15 to 39.93 on the main lane and 27.21 to
    /// 31.13 on the second. The second lane also has its own lower z bound, so the flag must match
    /// the lane the ball is on.
    /// </summary>
    [Theory, MemberData(nameof(Drag))]
    public void Drag_bounds(string what, bool second, float x, float y, float z, bool allowed)
    {
        // The comparison is wrapped in Assert.True so that a failure prints the row's description.
        Assert.True(LaneBounds.DragAllows(second, new Vector3(x, y, z)) == allowed, what);
    }

    /// <summary>
    /// Tilting reaches further sideways than dragging, 33.88 to 41.4 on the main lane. These x
    /// bounds are doubles, so rounding decides: 41.4f is really about 41.4000015 and falls outside,
    /// while 32.23f is about 32.2299995 and stays inside. The height limit of 2.815 is compared as
    /// a float and applies to the main lane; on the second a height of 50 still passes.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool> Tilt => new()
    {
        { "main, middle", false, MainX, 2.19f, true },
        { "main, x 33.88f lies above the double bound", false, 33.88f, 2.19f, true },
        { "main, x 41.4f lies above the double bound", false, 41.4f, 2.19f, false },
        { "main, x one float below 41.4f", false, MathF.BitDecrement(41.4f), 2.19f, true },
        { "main, height on the single-precision bound", false, MainX, 2.815f, true },
        { "main, height just above it", false, MainX, MathF.BitIncrement(2.815f), false },
        { "second, x 26.31f lies below the double bound", true, 26.31f, 2.19f, false },
        { "second, x one float above 26.31f", true, MathF.BitIncrement(26.31f), 2.19f, true },
        { "second, x 32.23f lies below the double bound", true, 32.23f, 2.19f, true },
        { "second, any height", true, SecondX, 50f, true },
    };

    [Theory, MemberData(nameof(Tilt))]
    public void Tilt_bounds(string what, bool second, float x, float y, bool allowed)
    {
        // No row varies z; it is fixed at 80, so these cases say nothing about a limit along the
        // lane.
        Assert.True(LaneBounds.TiltAllows(second, new Vector3(x, y, 80f)) == allowed, what);
    }
}
