using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>The gameplay view drawn with the hall's static objects merged and drawn one by one: the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class StaticMergingWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // Level 5 in the aim view and the hundred-pins stage after its throw, each seed a club of its own.
    [WindowTheory]
    [InlineData("set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 4", 3, 6f)]
    [InlineData("set GlobalGameHandler.hundradPins true", 5, 5f)]
    public void Merged_static_objects_draw_the_picture_they_drew_one_by_one(string mode, int seed, float seconds)
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string merge in new[] { "on", "off" })
        {
            var environment = merge == "off" ? new Dictionary<string, string> { ["PINVALE_MERGE"] = "off" } : null;
            // A static object that changed after merging would be reported as an error, which the shot fails on.
            var (picture, log, _) = WindowShot.Take(display.Display, dir, merge, seed, $"{mode}\nscene Scene_1\nwait {seconds}", environment);
            Assert.Equal(merge == "on", log.Contains("Static objects merged"));
            shots[merge] = picture;
        }

        var (merged, alone) = (shots["on"], shots["off"]);
        Assert.True(merged.DistinctColours() > 2000, $"only {merged.DistinctColours()} colours in the merged picture");
        // Baked in world space, a vertex lands within a rounding of where its matrix put it: a few edge pixels change
        // (0.1 % in the aim view), nothing else. A lost object, a wrong winding or normal, or one lamp lit per vertex
        // where it was lit per pixel changes whole surfaces (ranking the lights by the group's bounds alone: 0.6 %).
        var (differing, total, mean) = merged.Difference(alone, by: 6, step: 2);
        double share = differing / (double)total;
        output.WriteLine($"{share:P2} of the pixels differ by more than 6 of 255; mean difference {mean:F3}");
        Assert.True(share < 0.003, $"{share:P2} of the pixels differ by more than 6 of 255");
    }
}
