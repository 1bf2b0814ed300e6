using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// Work the software profile saves on the game's thread without changing a pixel, and the same frame drawn without
/// the saving: the same picture, to the pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SamePictureWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // The hundred-pins count view: the kickbacks of the lane hide the racks of the lanes to its left, and the ball
    // that dropped into the pit lies behind the pit's walls; the pins lying in a pile, lit by the sun, a lamp per pixel
    // and three to five per vertex, take the builds of the lit program for their count of lamps.
    [WindowTheory]
    [InlineData("PINVALE_OCCLUSION", "left out of a camera pass")]
    [InlineData("PINVALE_VERTEX_BUILDS", "for their count of lamps per vertex")]
    public void The_frame_drawn_with_less_work_is_the_frame_drawn_without_the_saving(string switchOff, string logged)
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string saving in new[] { "on", "off" })
        {
            var environment = saving == "off" ? new Dictionary<string, string> { [switchOff] = "off" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, saving, 1,
                "set GlobalGameHandler.hundradPins true\nset GlobalGameHandler.Level_number 0\nscene Scene_1\nwait 0.5\nswipe 640 120 640 460 0.2\nwait 6", environment);
            Assert.Equal(saving == "on", log.Contains(logged));
            shots[saving] = picture;
        }

        Assert.True(shots["on"].DistinctColours() > 2000, $"only {shots["on"].DistinctColours()} colours in the picture");
        // Nothing that shows may be left out or lit otherwise: not a pixel differs.
        var (differing, total, _) = shots["on"].Difference(shots["off"], by: 0);
        output.WriteLine($"{differing} of {total} pixels differ");
        Assert.Equal(0, differing);
    }
}
