using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>Camera passes handed to the rasteriser as they are sent, and left whole until read: the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class FlushWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // Level 5's roll, where the mirror moves and the lane reads the picture drawn into it in the same frame, and the
    // hundred-pins block after its throw, the longest pass (tens of thousands of triangles).
    [WindowTheory]
    [InlineData("set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 4", 7, 8f, 0.8f)]
    [InlineData("set GlobalGameHandler.hundradPins true\nset GlobalGameHandler.Level_number 0", 7, 2.5f, 6f)]
    public void Flushing_the_passes_as_they_are_sent_leaves_every_pixel_as_it_was(string mode, int seed, float aim, float after)
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string flush in new[] { "on", "off" })
        {
            var environment = flush == "off" ? new Dictionary<string, string> { ["PINVALE_FLUSH"] = "off" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, flush, seed,
                $"{mode}\nscene Scene_1\nwait {aim}\nswipe 640 120 640 460 0.2\nwait {after}", environment);
            Assert.Equal(flush == "on", log.Contains("handed to the rasteriser as"));
            Assert.Equal(flush == "off", log.Contains("PINVALE_FLUSH=off"));
            shots[flush] = picture;
        }

        var (flushed, whole) = (shots["on"], shots["off"]);
        Assert.True(flushed.DistinctColours() > 2000, $"only {flushed.DistinctColours()} colours in the flushed picture");
        // A flush changes when the rasteriser works, never what it draws or in what order: not one pixel may differ.
        var (differing, total, _) = flushed.Difference(whole, by: 0);
        output.WriteLine($"{differing} of {total} pixels differ");
        Assert.Equal(0, differing);
    }
}
