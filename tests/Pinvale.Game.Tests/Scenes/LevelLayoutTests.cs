/*
 * Checks the obstacle layouts as plain data, without starting a scene. HasLineToPocket is run over
 * the levels at each rearranged place, and is itself tried on hand-made walls whose answer is
 * plain, so that its verdict on the levels means something. The last test compares levels with one
 * another by obstacle count, kind and covered span.
 */
using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Scenes;

public class LevelLayoutTests
{
    [Fact]
    public void Every_level_leaves_a_line_to_the_pocket_at_all_five_places()
    {
        Assert.Equal(LevelLayouts.Count, LevelLayouts.All.Count);
        foreach (var level in LevelLayouts.All)
            for (int p = 0; p < LevelLayouts.RearrangeShifts.Length; p++)
                Assert.True(LevelLayouts.HasLineToPocket(level.Obstacles, LevelLayouts.RearrangeShifts[p], LevelLayouts.RearrangeShiftsZ[p]),
                    $"level {level.Number} is blocked at place {p}");
    }

    [Fact]
    public void The_line_check_catches_a_wall_across_the_lane()
    {
        var wall = new[] { new Obstacle(ObstacleKind.Block, 0f, 50f, LaneMeasures.LaneWidth, 1f, 1f) };
        Assert.False(LevelLayouts.HasLineToPocket(wall, 0f, 0f));
        // A wall with a gap the ball fits through is passable; a gap too narrow for it is not.
        var gap = new[]
        {
            new Obstacle(ObstacleKind.Block, -2.0f, 50f, 2.2f, 1f, 1f),
            new Obstacle(ObstacleKind.Block, 2.2f, 50f, 2.2f, 1f, 1f),
        };
        // The blocks cover -3.1 to -0.9 and 1.1 to 3.3, which leaves 2.0 open between them.
        Assert.True(LevelLayouts.HasLineToPocket(gap, 0f, 0f));
        var narrow = new[]
        {
            new Obstacle(ObstacleKind.Block, -1.5f, 50f, 2.2f, 1f, 1f),
            new Obstacle(ObstacleKind.Block, 1.5f, 50f, 2.2f, 1f, 1f),
        };
        // Here the blocks end at -0.4 and start again at 0.4, so only 0.8 is open.
        Assert.False(LevelLayouts.HasLineToPocket(narrow, 0f, 0f));
    }

    [Fact]
    public void Levels_grow_harder_and_use_every_obstacle_kind()
    {
        var all = LevelLayouts.All;
        Assert.Single(all[0].Obstacles);
        // Compares levels five apart (6 with 1, 11 with 6), so a dip between neighbouring levels
        // is allowed.
        for (int i = 5; i < all.Count; i += 5)
            Assert.True(all[i].Obstacles.Count >= all[i - 5].Obstacles.Count, $"level {i + 1} has fewer obstacles than level {i - 4}");
        Assert.True(all[^1].Obstacles.Count >= 6, $"the last level has only {all[^1].Obstacles.Count} obstacles");
        foreach (ObstacleKind kind in Enum.GetValues<ObstacleKind>())
            Assert.Contains(all, l => l.Obstacles.Any(o => o.Kind == kind));
        float Area(LevelLayout l) => l.Obstacles.Sum(o => o.Span.Max - o.Span.Min);
        // Needs more than 40 levels: Average throws on an empty sequence.
        Assert.True(all.Skip(40).Average(Area) > 2 * all.Take(10).Average(Area));
    }
}
