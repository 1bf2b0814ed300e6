using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>Materials that ignore lights drawn through their own program and through the lit one: the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class UnlitProgramWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    [WindowFact]
    public void Unlit_and_additive_materials_draw_through_their_own_program_what_the_lit_one_drew()
    {
        // Level 5's aim view: the haze beams (additive), the neon trims, gutter lights and wall tiles (unlit, some of
        // them with scrolled textures and changing colours), in the view and in the lane's reflection, between lit
        // surfaces that must find the lit program bound again after them.
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string unlit in new[] { "own", "lit" })
        {
            var environment = unlit == "lit" ? new Dictionary<string, string> { ["PINVALE_UNLIT"] = "off" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, unlit, 7,
                "set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 4\nscene Scene_1\nwait 7", environment);
            Assert.Equal(unlit == "lit", log.Contains("PINVALE_UNLIT=off"));
            shots[unlit] = picture;
        }

        var (own, lit) = (shots["own"], shots["lit"]);
        Assert.True(own.DistinctColours() > 2000, $"only {own.DistinctColours()} colours in the picture");
        // The same formula in both: only rounding may differ. A beam without its fog or its texture's scroll, or a lit
        // surface drawn with the unlit program after one, changes thousands of pixels.
        var (differing, total, _) = own.Difference(lit, by: 3);
        double share = differing / (double)total;
        output.WriteLine($"{differing} pixels ({share:P3}) differ by more than 3 of 255");
        Assert.True(share < 0.0005, $"{differing} pixels ({share:P3}) differ by more than 3 of 255");
    }
}
