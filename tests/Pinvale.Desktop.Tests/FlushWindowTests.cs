using System.Text.RegularExpressions;
using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>Camera passes handed to the rasteriser as they are sent (whole, or in parts), and left until read: the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class FlushWindowTests(VirtualDisplay display, ITestOutputHelper output)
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
        var flushes = new Dictionary<string, int>();
        // As shipped (each pass flushed when it ends and every 8000 triangles), each pass only when it ends, in parts
        // of a thousand triangles (a flush every few draws), and not at all.
        var ways = new Dictionary<string, (string Variable, string Value)?>
        {
            ["shipped"] = null,
            ["passes"] = ("PINVALE_FLUSH_TRIANGLES", "off"),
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
            Assert.Equal(way == "shipped", log.Contains("in parts of 8000 triangles"));
            Assert.Equal(way == "off", log.Contains("PINVALE_FLUSH=off"));
            // What the flushes made, counted where they are made: else a setting that is logged but never acted on passes.
            var made = Flushes().Match(log);
            Assert.True(made.Success, $"{way}: the log does not say how many flushes were made");
            int passes = int.Parse(made.Groups[1].Value), count = int.Parse(made.Groups[2].Value);
            output.WriteLine($"{way}: {passes} camera passes, {count} flushes");
            Assert.True(passes > 0, $"{way}: no camera pass drawn");
            if (way == "off") Assert.Equal(0, count);
            if (way == "passes") Assert.Equal(passes, count);
            if (way is "parts" or "shipped") Assert.True(count >= passes, $"{way}: {count} flushes for {passes} passes");
            flushes[way] = count;
            shots[way] = picture;
        }

        Assert.True(flushes["parts"] > flushes["shipped"] && flushes["shipped"] >= flushes["passes"],
            $"parts made {flushes["parts"]} flushes, as shipped {flushes["shipped"]}, passes {flushes["passes"]}");
        var whole = shots["off"];
        Assert.True(whole.DistinctColours() > 2000, $"only {whole.DistinctColours()} colours in the picture");
        // A flush changes when the rasteriser works, never what it draws or in what order: not one pixel may differ.
        foreach (string way in new[] { "shipped", "passes", "parts" })
        {
            var (differing, total, _) = shots[way].Difference(whole, by: 0);
            output.WriteLine($"{way}: {differing} of {total} pixels differ from the picture drawn without flushes");
            Assert.Equal(0, differing);
        }
    }

    [GeneratedRegex(@"(\d+) camera passes were handed to the rasteriser in (\d+) flushes")]
    private static partial Regex Flushes();
}
