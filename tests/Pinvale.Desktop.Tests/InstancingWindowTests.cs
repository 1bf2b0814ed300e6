using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>Pins drawn instanced (one draw for many) and drawn one by one: the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class InstancingWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // Level 1's rack seen close by the pin camera just after the hit (pins standing, falling and flying), and the
    // hundred-pins block after its throw, scattered and lying every way.
    [WindowTheory]
    [InlineData("set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 0", 4, 8f, 3.2f)]
    [InlineData("set GlobalGameHandler.hundradPins true\nset GlobalGameHandler.Level_number 0", 7, 2.5f, 6f)]
    public void Pins_drawn_instanced_draw_the_picture_they_drew_one_by_one(string mode, int seed, float aim, float after)
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string instancing in new[] { "on", "off" })
        {
            var environment = instancing == "off" ? new Dictionary<string, string> { ["PINVALE_INSTANCING"] = "off" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, instancing, seed,
                $"{mode}\nscene Scene_1\nwait {aim}\nswipe 640 120 640 460 0.2\nwait {after}", environment);
            Assert.Equal(instancing == "on", log.Contains("drawn instanced"));
            shots[instancing] = picture;
        }

        var (grouped, alone) = (shots["on"], shots["off"]);
        Assert.True(grouped.DistinctColours() > 2000, $"only {grouped.DistinctColours()} colours in the instanced picture");
        // The same pins with the same lights: only rounding at edges may differ. One pin left out or drawn at another
        // pin's pose, or lit by other lamps, changes a whole pin's pixels (a close pin is about 0.3 % of the picture).
        var (differing, total, _) = grouped.Difference(alone, by: 6);
        double share = differing / (double)total;
        output.WriteLine($"{differing} pixels ({share:P3}) differ by more than 6 of 255");
        Assert.True(share < 0.0005, $"{differing} pixels ({share:P3}) differ by more than 6 of 255");
    }
}
