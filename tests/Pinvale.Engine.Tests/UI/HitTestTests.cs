/*
 * Checks which widget gets the pointer when several cover the same point. The tests stack widgets
 * over one spot, tap or touch it through the UiFixture, and compare the clicks that arrive with
 * what WidgetUnder and IsPointerOverWidget report. The outcome depends on canvas sort order,
 * sibling and child order, whether a widget is live and takes the pointer, and clipping by a
 * scroll view.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

public class HitTestTests
{
    static readonly Vector2 Spot = new(640, 360);

    [Theory]
    [InlineData("front panel on top", "front")]
    [InlineData("front panel inactive", "back")]
    [InlineData("front widgets not raycast targets", "back")]
    [InlineData("front canvas lower sort order", "back")]
    [InlineData("equal sort orders", "front")]
    [InlineData("front button disabled", "front-blocked")]
    [InlineData("front canvas disabled", "back")]
    [InlineData("front button clipped by its scroll view", "back")]
    public void PressGoesToTheTopmostLiveWidget(string situation, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var backCanvas = ui.Canvas("Back", sortOrder: 0);
        ui.Button(backCanvas, "back", Spot, clicks);
        // The back canvas has order 0, so -1 puts the front one beneath it and the default 1 above
        // it. At 0 the two tie, and the canvas made later wins.
        int frontOrder = situation switch { "front canvas lower sort order" => -1, "equal sort orders" => 0, _ => 1 };
        var frontCanvas = ui.Canvas("Front", frontOrder);
        var panel = new SceneObject("Panel", frontCanvas);
        // The panel has a rectangle but no widget, so it cannot take the press itself.
        panel.AddComponent<UiRect>().Stretch();
        var host = panel;
        if (situation == "front button clipped by its scroll view")
        {
            // The view covers 150 to 250 on both axes, well away from the spot at (640, 360).
            var view = ui.Widget<ScrollView>(panel, "View", new Vector2(200, 200), new Vector2(100, 100));
            view.RaycastTarget = false;
            host = view.SceneObject;
        }
        var front = ui.Button(host, "front", Spot, clicks);
        // A negative inset grows the button 2000 past each side of the view, to about -1850 to
        // 2250, so only the clip keeps it from the spot.
        if (host != panel) front.Rect.Stretch(-2000); // covers the spot, but outside the view's clip
        // The button's object now carries two widgets that can take the pointer, which is why the
        // raycast case has to switch both off.
        var image = front.SceneObject.AddComponent<Image>();
        if (situation == "front panel inactive") panel.SetActive(false);
        if (situation == "front widgets not raycast targets") { front.RaycastTarget = false; image.RaycastTarget = false; }
        if (situation == "front button disabled") front.Interactable = false;
        if (situation == "front canvas disabled") frontCanvas.GetComponent<Canvas>()!.Enabled = false;

        ui.Tap(Spot);

        var under = ui.Runtime.Events.WidgetUnder(Spot);
        // A disabled button still blocks what lies behind it: neither button is clicked. The
        // objects are compared because the hit may be the Image or the Button on the same object.
        if (expected == "front-blocked")
        {
            Assert.Same(front.SceneObject, under?.SceneObject);
            Assert.Empty(clicks);
            Assert.Equal(ButtonState.Disabled, front.State);
        }
        else
        {
            Assert.Equal(new[] { expected }, clicks);
            Assert.Equal(expected, under?.Name);
        }
        // The tap leaves the pointer on the spot, where in each situation at least one of the two
        // buttons takes it.
        Assert.True(ui.Runtime.Events.IsPointerOverWidget());
    }

    [Fact]
    public void LaterSiblingsAndChildrenAreOnTopAndAPressOnAChildReachesItsButton()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.Canvas("Canvas");
        ui.Button(canvas, "first", Spot, clicks);
        var second = ui.Button(canvas, "second", Spot, clicks);
        // The icon has no click handler of its own, so the press has to pass up to the button that
        // is its parent.
        var icon = ui.Widget<Image>(second.SceneObject, "Icon", new Vector2(100, 40), new Vector2(50, 50));
        ui.Widget<Label>(second.SceneObject, "Text", new Vector2(100, 40), new Vector2(200, 80)); // drawn last, but lets the pointer through

        Assert.Same(icon, ui.Runtime.Events.WidgetUnder(Spot));
        ui.Tap(Spot);
        Assert.Equal(new[] { "second" }, clicks);

        // Child 0 is "first" because it was made first. Moving it last puts it above "second" and
        // the icon inside it, so the next tap goes to it.
        canvas.Transform.GetChild(0).SetAsLastSibling(); // "first" now drawn last
        ui.Tap(Spot);
        Assert.Equal(new[] { "second", "first" }, clicks);
    }

    [Fact]
    public void FingersAreOverWidgetsOnlyWhereAWidgetTakesThePointer()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        ui.Button(canvas, "b", Spot);
        ui.Widget<Label>(canvas, "caption", new Vector2(100, 100), new Vector2(100, 100));
        ui.Input.TouchDown(Spot.X, Spot.Y, fingerId: 2);
        ui.Input.TouchDown(100, 100, fingerId: 3);
        // The pointer is kept apart from the fingers: at (5, 5) it is over nothing, while finger 2
        // rests on the button.
        ui.Input.MovePointer(5, 5);
        ui.Frame();

        Assert.True(ui.Runtime.Events.IsPointerOverWidget(2));
        Assert.False(ui.Runtime.Events.IsPointerOverWidget(3)); // a label does not take the pointer
        Assert.False(ui.Runtime.Events.IsPointerOverWidget(7)); // no such finger
        Assert.False(ui.Runtime.Events.IsPointerOverWidget()); // the pointer is in the corner
    }
}
