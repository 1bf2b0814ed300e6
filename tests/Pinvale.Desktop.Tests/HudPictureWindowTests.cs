using System.Text.RegularExpressions;
using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// The canvases and the GUI put on the screen from their kept picture (the software profile) and drawn every frame
/// (<c>PINVALE_HUD=draw</c>): the same picture, at moments where the HUD stands still, where a hint moves every
/// frame, and after the score and the panels have changed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class HudPictureWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // Level 5: the aim view's bouncing swipe hint, the roll's steering marker, and the first ball's end (the score,
    // the pins' count and the score board changed since the picture was first made).
    [WindowTheory]
    [InlineData("wait 7")]
    [InlineData("wait 8\nswipe 640 120 640 460 0.2\nwait 0.8")]
    [InlineData("wait 8\nswipe 640 120 640 460 0.2\nwait 7")]
    public void The_kept_picture_shows_what_drawing_the_canvases_every_frame_shows(string moment)
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string hud in new[] { "kept", "draw" })
        {
            var environment = hud == "draw" ? new Dictionary<string, string> { ["PINVALE_HUD"] = "draw" } : null;
            var (picture, log, _) = WindowShot.Take(display.Display, dir, hud, 7,
                $"set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 4\nscene Scene_1\n{moment}", environment);
            var used = KeptFrames().Match(log);
            if (hud == "kept")
            {
                // Else nothing here would tell the two ways apart.
                Assert.True(used.Success, "the log does not say how often the HUD's kept picture was used");
                int shown = int.Parse(used.Groups[1].Value), frames = int.Parse(used.Groups[2].Value);
                output.WriteLine($"kept picture in {shown} of {frames} frames");
                Assert.True(shown * 2 > frames, $"the kept picture was used in only {shown} of {frames} frames");
            }
            else Assert.False(used.Success);
            shots[hud] = picture;
        }

        // Blending the HUD into its own picture first rounds differently by a step or two of 255; a missed change (an
        // old score, a hint where it was a frame before, a panel that has gone) differs by far more, over hundreds of pixels.
        var (differing, total, _) = shots["kept"].Difference(shots["draw"], by: 3);
        output.WriteLine($"{differing} of {total} pixels differ by more than 3 of 255");
        Assert.True(differing <= 20, $"{differing} pixels differ by more than 3 of 255");
    }

    [GeneratedRegex(@"from its kept picture in (\d+) of (\d+) frames")]
    private static partial Regex KeptFrames();
}
