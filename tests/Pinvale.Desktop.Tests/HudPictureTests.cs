using Pinvale.Desktop.Rendering;
using Pinvale.Desktop.Tests.Support;
using Raylib_cs;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// When the HUD's picture is made: a call that moved is left out of it and drawn over it only when no later call
/// in it may touch its pixels, and that is known before the picture is drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HudPictureTests(VirtualDisplay display)
{
    [WindowTheory]
    [InlineData(0f, false)] // the moving plate lies under the later one: no picture, and none drawn for nothing
    [InlineData(40f, true)] // well apart: the picture is made once and used
    public void A_moving_call_under_a_later_one_makes_no_picture(float apart, bool used)
    {
        SoftwareWindow.Run(display, "hud", () =>
        {
            using var hud = new HudPicture(kept: null);
            if (!hud.IsValid) return;
            bool shown = false;
            for (int frame = 0; frame < 3; frame++)
            {
                hud.BeginFrame(keep: true);
                hud.Draws.Rectangle(new Rectangle(2 + frame, 2, 10, 10), Color.Red);
                hud.Draws.Rectangle(new Rectangle(4 + apart, 4, 10, 10), Color.Blue);
                shown = hud.Settle(out _);
                if (!shown) hud.Draws.DrawAll(intoPicture: false);
                hud.EndFrame();
            }
            Assert.Equal(used, shown);
            Assert.Equal(used ? 1 : 0, hud.PicturesMade);
        });
    }

    [WindowFact]
    public void The_picture_is_made_again_at_the_new_size_when_the_window_is_resized()
    {
        SoftwareWindow.Run(display, "hud", () =>
        {
            using var hud = new HudPicture(kept: null);
            if (!hud.IsValid) return;
            bool Frame()
            {
                Raylib.BeginDrawing();
                hud.BeginFrame(keep: true);
                hud.Draws.Rectangle(new Rectangle(2, 2, 10, 10), Color.Red);
                bool shown = hud.Settle(out _);
                if (!shown) hud.Draws.DrawAll(intoPicture: false);
                hud.EndFrame();
                Raylib.EndDrawing();
                return shown;
            }
            for (int i = 0; i < 3; i++) Frame();
            Assert.Equal(1, hud.PicturesMade);
            Raylib.SetWindowSize(96, 80);
            // No frame is drawn while the window changes size, so no frame sees the sizes disagree.
            for (int i = 0; i < 200 && (Raylib.GetRenderWidth() != 96 || Raylib.GetScreenWidth() != 96); i++)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(5);
            }
            Assert.Equal((96, 80), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            Assert.True(Frame() && Frame(), "the picture is not used at the new size");
            Assert.Equal(2, hud.PicturesMade);
        });
    }
}
