using Pinvale.Engine;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>The hall's floor against the lanes' gutters, in the match and in the menu's hall.</summary>
public class HallFloorTests
{
    // A floor above a gutter's bottom shows through the channel as a flat bottom and hides the lower half of a ball
    // rolling in it.
    [Theory]
    [InlineData(MatchMode.Levels)]
    [InlineData(MatchMode.HundredPins)]
    public void No_floor_lies_above_the_bottom_of_any_gutter(MatchMode mode)
    {
        var h = GameHarness.Start(mode);
        var renderers = h.Rt.Roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToList();
        var floors = renderers.Where(r => r.SceneObject.Transform.Parent?.SceneObject.Name == "Hall floor").Select(r => (r.SceneObject.Name, r.WorldBounds)).ToList();
        var gutters = renderers.Where(r => r.SceneObject.Name is "Gutter left" or "Gutter right").Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(floors);
        Assert.True(gutters.Count >= 12, $"only {gutters.Count} gutters found: the six lanes have two each");

        foreach (var (name, floor) in floors)
            foreach (var gutter in gutters)
            {
                bool overlaps = floor.Min.X < gutter.Max.X && gutter.Min.X < floor.Max.X && floor.Min.Z < gutter.Max.Z && gutter.Min.Z < floor.Max.Z;
                if (overlaps)
                    Assert.True(floor.Max.Y <= gutter.Max.Y + 1e-3f,
                        $"'{name}' has its top at {floor.Max.Y:0.00}, above the gutter bottom at {gutter.Max.Y:0.00} (x {gutter.Center.X:0.0})");
            }
    }
}
