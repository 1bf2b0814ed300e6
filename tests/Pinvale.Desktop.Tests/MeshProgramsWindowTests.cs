using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// Meshes drawn with the program that fits each (unlit, lit without a reflection, lit with one) and all with the one
/// lit program: the same picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MeshProgramsWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // Level 5: the haze beams (additive), the neon trims, gutter lights and wall tiles (unlit, some with scrolled
    // textures and changing colours), the lane that shows its reflection among lit surfaces that show none, in the
    // view and in the lane's mirror; the aim view still, and the roll, where the lane is drawn first.
    [WindowTheory]
    [InlineData("wait 7")]
    [InlineData("wait 8\nswipe 640 120 640 460 0.2\nwait 0.8")]
    public void Each_mesh_drawn_with_the_program_that_fits_it_draws_what_the_one_lit_program_drew(string moment)
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string programs in new[] { "fitting", "one" })
        {
            var environment = programs == "one" ? new Dictionary<string, string> { ["PINVALE_PROGRAMS"] = "one" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, programs, 7,
                $"set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 4\nscene Scene_1\n{moment}", environment);
            Assert.Equal(programs == "one", log.Contains("PINVALE_PROGRAMS=one"));
            shots[programs] = picture;
        }

        var (fitting, one) = (shots["fitting"], shots["one"]);
        Assert.True(fitting.DistinctColours() > 2000, $"only {fitting.DistinctColours()} colours in the picture");
        // The same formulas in all of them: only rounding may differ. A beam without its fog or its texture's scroll,
        // a lane without its reflection, or a surface drawn with another program's values, changes thousands of pixels.
        var (differing, total, _) = fitting.Difference(one, by: 3);
        double share = differing / (double)total;
        output.WriteLine($"{differing} pixels ({share:P3}) differ by more than 3 of 255");
        Assert.True(share < 0.0005, $"{differing} pixels ({share:P3}) differ by more than 3 of 255");
    }
}
