/*
 * Brings a level match to its fail, clear or pause panel, then checks that the main button has the
 * focus and that Enter alone triggers it. The pause panel is opened with Escape; the other two
 * come from setting the score and a finished fourth frame in the statics.
 */
using Pinvale.Engine;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Match;

/// <summary>A player on the keyboard or a gamepad goes on from the match's panels with Enter (A) alone.</summary>
public class EndPanelKeysTests
{
    public enum Panel { Fail, Clear, Pause }

    [Theory]
    [InlineData(Panel.Fail, "levelfailPanel", "Restart")]
    [InlineData(Panel.Clear, "StageClearPanel", "Next")]
    [InlineData(Panel.Pause, "StagePausePanel", "Resume")]
    public void A_panel_that_shows_focuses_its_main_button_and_Enter_presses_it(Panel panel, string panelName, string button)
    {
        var h = GameHarness.Start(MatchMode.Levels);
        h.WaitUntilThrowable();
        if (panel == Panel.Pause)
        {
            h.Input.PressKey(Key.Escape);
            h.Run(0.1f);
        }
        else
        {
            // In this match 10 points fail the level and 60 clear it; the four seconds leave time
            // for the panel to appear.
            GlobalGameHandler.pcount = panel == Panel.Fail ? 10 : 60;
            GlobalGameHandler.BallFrames = 4;
            h.Run(4f);
        }
        var shown = h.Rt.FindIncludingInactive("Canvas/" + panelName)!;
        Assert.True(shown.ActiveInHierarchy, panelName + " is not shown");
        var focused = h.Rt.Events.Focused;
        Assert.NotNull(focused);
        Assert.Equal(button, focused.SceneObject.Name);
        // The path ties the button to this panel, as a name alone could match a button elsewhere.
        Assert.StartsWith("Canvas/" + panelName + "/", focused.Transform.Path);

        h.Input.PressKey(Key.Enter);
        h.Run(0.1f);
        switch (panel)
        {
            case Panel.Fail: Assert.True(h.Controller.LoadingScreen.ActiveSelf, "TRY AGAIN did not start the restart"); break;
            case Panel.Clear: Assert.Equal(SceneNames.Menu, h.Rt.Scenes.ActiveScene); break;
            case Panel.Pause:
                Assert.False(shown.ActiveInHierarchy, "RESUME did not close the pause panel");
                Assert.Equal(1f, h.Rt.Time.Scale);
                break;
        }
        Assert.Empty(h.Errors);
    }
}
