/*
 * Checks that a cloned screen is a working unit of its own. A detached template holding a scroll
 * view, one day cell and a check box is cloned under a canvas, and further days are cloned into
 * the copy's content. After one frame has laid the copy out, taps at screen positions must reach
 * the copy's widgets and leave the template's check box unchanged.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

public class TemplateTests
{
    [Fact]
    public void ClonedScreensOperateTheirOwnParts()
    {
        var ui = new UiFixture();
        var canvas = Ui.Canvas("Canvas");
        ui.Runtime.Add(canvas.SceneObject);

        // A detached template of a calendar screen: a scroll view of day cells and a check box.
        var template = new SceneObject("Calendar");
        template.AddComponent<UiRect>().Stretch();
        var view = Ui.ScrollView(template, "Days", new Vector2(100, 100), new Vector2(10, 10), columns: 5);
        var cell = Ui.Button(view.Content!.SceneObject, "Day", "1");
        var box = Ui.CheckBox(template, "Remind", "Remind me");
        box.Rect.AnchoredPosition = new Vector2(0, -300);
        var clicks = new List<string>();

        SceneObject copy = null!;
        ui.Runtime.Build(() =>
        {
            // The copy already carries day 1, cloned along with the template's content, so the
            // loop starts at 2 and the view ends up with 30 cells.
            copy = ui.Runtime.Clone(template, canvas.Transform);
            var content = copy.GetComponentInChildren<ScrollView>()!.Content!;
            for (int i = 2; i <= 30; i++)
            {
                var day = ui.Runtime.Clone(cell.SceneObject, content.Transform);
                day.Name = $"Day{i}";
                day.GetComponentInChildren<Label>()!.Text = i.ToString();
                // Each pass needs its own variable: a lambda capturing i would read 31 after the
                // loop, whichever day was tapped.
                var n = i;
                day.GetComponent<Button>()!.AddListener(() => clicks.Add($"day {n}"));
            }
        });
        ui.Frame();

        var myView = copy.GetComponentInChildren<ScrollView>()!;
        Assert.NotSame(view, myView);
        Assert.NotSame(view.Content, myView.Content);
        Assert.Equal(1, myView.VerticalPosition);
        var range = myView.ScrollRange.Y;
        // Six rows at 110 each plus 10 make 670 of content; less the 400 visible, 270 is left to
        // scroll.
        Assert.Equal(10 + 6 * 110 - 400, range, 2); // 30 days in 6 rows of 5, the view 400 tall

        // Scroll to the last row, as the calendar does for the day due, and tap a day there.
        myView.VerticalPosition = 0;
        var day28 = copy.FindChild("Days/Content/Day28")!.GetComponent<Button>()!;
        Assert.True(myView.Rect.ScreenRect.Contains(day28.Rect.ScreenRect.Center));
        ui.Tap(day28.Rect.ScreenRect.Center);
        Assert.Equal(new[] { "day 28" }, clicks);

        var myBox = copy.GetComponentInChildren<CheckBox>()!;
        ui.Tap(myBox.Rect.ScreenRect.Center);
        Assert.True(myBox.IsOn);
        Assert.True(myBox.Checkmark!.IsLive);
        // The copied check box must point at the checkmark below itself, not at the template's.
        Assert.Same(myBox.SceneObject, myBox.Checkmark.SceneObject.Parent);
        Assert.False(box.IsOn);
    }
}
