using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>Meshes hidden behind solid walls left out of a camera pass, and sent as before: the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class OcclusionWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // The hundred-pins count view: the kickbacks of the lane hide the racks of the lanes to its left, and the ball
    // that dropped into the pit lies behind the pit's walls.
    [WindowFact]
    public void Leaving_out_what_the_walls_hide_leaves_the_picture_as_it_was()
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string occlusion in new[] { "on", "off" })
        {
            var environment = occlusion == "off" ? new Dictionary<string, string> { ["PINVALE_OCCLUSION"] = "off" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, occlusion, 1,
                "set GlobalGameHandler.hundradPins true\nset GlobalGameHandler.Level_number 0\nscene Scene_1\nwait 0.5\nswipe 640 120 640 460 0.2\nwait 6", environment);
            Assert.Equal(occlusion == "on", log.Contains("left out of a camera pass"));
            shots[occlusion] = picture;
        }

        Assert.True(shots["on"].DistinctColours() > 2000, $"only {shots["on"].DistinctColours()} colours in the picture");
        // Nothing that shows may be left out: not a pixel differs.
        var (differing, total, _) = shots["on"].Difference(shots["off"], by: 0);
        output.WriteLine($"{differing} of {total} pixels differ");
        Assert.Equal(0, differing);
    }
}
