/*
 * Checks how arrows and Tab move the focus, which controls they can reach, and how a paste enters
 * a text field. The tests place controls at known points, press keys through the UiFixture and
 * read Events.Focused, Events.TabOrder() or the field's text.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    // A grid of four buttons:  TL  TR
    //                          BL  BR
    static (UiFixture Ui, Dictionary<string, Button> B) Grid()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        // The rows and columns are slightly uneven on purpose of the cases: TR is 20 higher than
        // TL but 500 to the side, and Up from TL must still stay on TL.
        var b = new Dictionary<string, Button>
        {
            ["TL"] = ui.Button(canvas, "TL", new Vector2(400, 500)),
            ["TR"] = ui.Button(canvas, "TR", new Vector2(900, 520)),
            ["BL"] = ui.Button(canvas, "BL", new Vector2(420, 200)),
            ["BR"] = ui.Button(canvas, "BR", new Vector2(880, 200)),
        };
        return (ui, b);
    }

    [Theory]
    [InlineData("TL", Key.Right, "TR")]
    [InlineData("TL", Key.Down, "BL")]
    [InlineData("BR", Key.Up, "TR")]
    [InlineData("BR", Key.Left, "BL")]
    [InlineData("TL", Key.Left, "TL")]
    [InlineData("TL", Key.Up, "TL")]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key key, string to)
    {
        var (ui, b) = Grid();
        ui.Runtime.Events.Focus(b[from]);
        ui.Press(key);
        Assert.Same(b[to], ui.Runtime.Events.Focused);
    }

    [Fact]
    public void With_nothing_focused_an_arrow_focuses_the_first_control()
    {
        var (ui, b) = Grid();
        ui.Press(Key.Down);
        Assert.Same(b["TL"], ui.Runtime.Events.Focused);
        // The arrow counts as used by the UI even though nothing had the focus before it.
        Assert.True(ui.Runtime.Events.KeysTaken);
    }

    [Fact]
    public void With_nothing_focused_an_arrow_starts_at_the_control_marked_for_it_and_Tab_at_the_first()
    {
        var (ui, b) = Grid();
        b["BR"].ArrowKeysStartHere = true;
        ui.Press(Key.Left);
        Assert.Same(b["BR"], ui.Runtime.Events.Focused);
        // Clearing the focus makes the next key start afresh. Tab then ignores the mark on BR and
        // goes to TL.
        ui.Runtime.Events.Focus(null);
        ui.Press(Key.Tab);
        Assert.Same(b["TL"], ui.Runtime.Events.Focused);
        // A marked control that cannot be reached (hidden) leaves the first in Tab order.
        ui.Runtime.Events.Focus(null);
        b["BR"].SceneObject.SetActive(false);
        ui.Frame();
        ui.Press(Key.Left);
        Assert.Same(b["TL"], ui.Runtime.Events.Focused);
    }

    [Fact]
    public void Controls_off_the_screen_or_under_a_panel_drawn_over_them_are_not_reached()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var under = ui.Button(canvas, "Under", new Vector2(300, 360));
        // At x 1500 this button lies beyond the right edge of the 1280 wide screen.
        ui.Button(canvas, "Away", new Vector2(1500, 360));
        var modal = ui.Canvas("Modal", sortOrder: 5);
        // The cover spans x 100 to 500 and y 210 to 510, with "Under" at its centre. The test does
        // not set the canvas's Modal flag, and hiding the cover alone brings "Under" back.
        var cover = ui.Widget<Image>(modal, "Cover", new Vector2(300, 360), new Vector2(400, 300));
        var ok = ui.Button(modal, "Ok", new Vector2(900, 360));
        ui.Frame();
        Assert.Equal(new Selectable[] { ok }, ui.Runtime.Events.TabOrder());

        cover.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal(new Selectable[] { under, ok }, ui.Runtime.Events.TabOrder());
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_into_the_focused_field_without_its_line_breaks()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var field = ui.Widget<TextField>(canvas, "Name", new Vector2(640, 360), new Vector2(300, 60));
        // The text mixes a line break with an accented letter and an emoji that takes two chars in
        // a .NET string; only the break may be lost.
        ui.Runtime.Clipboard.SetText("Zoë\n🎳");
        field.Focus();
        ui.Type("A ");
        // Control has to be held while V is pressed, and let go afterwards so that the later keys
        // are not read as shortcuts.
        ui.Input.HoldKey(Key.LeftControl, true);
        ui.Press(Key.V);
        ui.Input.HoldKey(Key.LeftControl, false);
        Assert.Equal("A Zoë🎳", field.Text);
        // Home moves the caret in front of the pasted text, so the next character lands at the
        // start.
        ui.Press(Key.Home);
        ui.Type(">");
        Assert.Equal(">A Zoë🎳", field.Text);
    }
}
