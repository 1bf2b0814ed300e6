using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>Camera passes handed to the rasteriser as they are sent (whole, or in parts), and left until read: the same picture.</summary>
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
        // As shipped (each pass flushed when it ends), also in parts of a thousand triangles (a flush every few
        // draws), and not at all.
        var ways = new Dictionary<string, (string Variable, string Value)?>
        {
            ["passes"] = null,
            ["parts"] = ("PINVALE_FLUSH_TRIANGLES", "1000"),
            ["off"] = ("PINVALE_FLUSH", "off"),
        };
        foreach (var (way, setting) in ways)
        {
            var environment = setting is { } e ? new Dictionary<string, string> { [e.Variable] = e.Value } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, way, seed,
                $"{mode}\nscene Scene_1\nwait {aim}\nswipe 640 120 640 460 0.2\nwait {after}", environment);
            Assert.Equal(way != "off", log.Contains("handed to the rasteriser as"));
            Assert.Equal(way == "parts", log.Contains("in parts of 1000 triangles"));
            Assert.Equal(way == "off", log.Contains("PINVALE_FLUSH=off"));
            shots[way] = picture;
        }

        var whole = shots["off"];
        Assert.True(whole.DistinctColours() > 2000, $"only {whole.DistinctColours()} colours in the picture");
        // A flush changes when the rasteriser works, never what it draws or in what order: not one pixel may differ.
        foreach (string way in new[] { "passes", "parts" })
        {
            var (differing, total, _) = shots[way].Difference(whole, by: 0);
            output.WriteLine($"{way}: {differing} of {total} pixels differ from the picture drawn without flushes");
            Assert.Equal(0, differing);
        }
    }
}
