using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    // screen, expected scale (match 0.5: the geometric blend of the width and height ratios)
    [InlineData(1280, 720, 1.0)]
    [InlineData(2560, 1440, 2.0)]
    [InlineData(1280, 1440, 1.41421)]
    [InlineData(640, 720, 0.70711)]
    public void CanvasScalesFromItsReferenceResolution(float w, float h, double scale)
    {
        var ui = new UiFixture();
        ui.Runtime.ScreenSize = new Vector2(w, h);
        var canvas = ui.Canvas("Canvas").GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 0;
        Assert.Equal(w / 1280.0, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1;
        Assert.Equal(h / 720.0, canvas.ScaleFactor, 4);
        // Fitted inside the screen: the tighter of the two sides decides.
        canvas.ExpandToFit = true;
        Assert.Equal(Math.Min(w / 1280.0, h / 720.0), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void StretchedAndAnchoredRectsFollowTheScreenAtTwoSizes()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var bar = new SceneObject("Bar", canvas).AddComponent<UiRect>();
        bar.StretchBetween(new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -100), new Vector2(-20, 0)); // top strip, 100 tall, 20 in from the sides
        var coin = new SceneObject("Coin", bar.SceneObject).AddComponent<UiRect>();
        coin.Anchor(UiRect.TopRight, new Vector2(50, 40), new Vector2(-10, -10));
        var panel = new SceneObject("Panel", canvas).AddComponent<UiRect>();
        panel.Stretch(inset: 10);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // a panel popping in
        var title = Ui.Label(panel.SceneObject, "Title", "Paused", fontSize: 40);

        Assert.Equal(new RectF(20, 620, 1240, 100), bar.ScreenRect);
        Assert.Equal(new RectF(1260 - 10 - 50, 720 - 10 - 40, 50, 40), coin.ScreenRect);
        Assert.Equal(new RectF(325, 185, 630, 350), panel.ScreenRect);
        Assert.Equal(20, title.ScaledFontSize, 3); // its text shrinks with it

        ui.Runtime.ScreenSize = new Vector2(2560, 1440); // scale 2
        Assert.Equal(new RectF(40, 1240, 2480, 200), bar.ScreenRect);
        Assert.Equal(new RectF(2520 - 20 - 100, 1440 - 20 - 80, 100, 80), coin.ScreenRect);
        Assert.Equal(new Vector2(1240, 100), bar.Size);
        Assert.Equal(40, title.ScaledFontSize, 3);

        ui.Runtime.ScreenSize = new Vector2(1920, 720); // wider only: scale √1.5, the strip still spans the width
        float s = MathF.Sqrt(1.5f);
        var r = bar.ScreenRect;
        Assert.Equal(20 * s, r.X, 3);
        Assert.Equal(1920 - 40 * s, r.Width, 3);
        Assert.Equal(720 - 100 * s, r.Y, 3);
    }

    [Fact]
    public void GridFillsRowsFromTheTopLeftAndTheScrollViewShowsTheChosenPart()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var view = ui.Widget<ScrollView>(canvas, "Days", new Vector2(640, 360), new Vector2(460, 200)); // y 260..460
        var content = new SceneObject("Content", view.SceneObject).AddComponent<UiRect>();
        content.Anchor(UiRect.Top, new Vector2(460, 0));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new Vector2(10, 10);
        grid.FitContentHeight = true;
        view.Content = content;
        var cells = Enumerable.Range(1, 10).Select(i => ui.Widget<Button>(content.SceneObject, $"Day{i}", default, default)).ToList();
        cells[2].SceneObject.SetActive(false); // hidden cells take no place

        ui.Runtime.Frame(1f / 60f);
        Assert.Equal(3, grid.ColumnCount); // 440 inside the padding holds three 100-wide cells with 20 between
        Assert.Equal(2 * 10 + 3 * 100 + 2 * 20, content.Size.Y); // three rows of the nine shown
        var view0 = view.Rect.ScreenRect;
        Assert.Equal(view0.YMax, content.ScreenRect.YMax, 3); // position 1: the top is shown
        Assert.Equal(new RectF(view0.X + 10, view0.YMax - 110, 100, 100), cells[0].Rect.ScreenRect);
        Assert.Equal(new RectF(view0.X + 10 + 2 * 120, view0.YMax - 110, 100, 100), cells[3].Rect.ScreenRect);
        Assert.Equal(new RectF(view0.X + 10, view0.YMax - 230, 100, 100), cells[4].Rect.ScreenRect);

        view.VerticalPosition = 0;
        Assert.Equal(view0.Y, content.ScreenRect.Y, 3); // position 0: the bottom is shown
        view.VerticalPosition = 7; // clamped
        Assert.Equal(1, view.VerticalPosition);
        Assert.Throws<ArgumentException>(() => view.Content = view.Rect); // would place itself by itself
        Assert.Same(content, view.Content);

        // A drag that starts on a cell scrolls the view and does not click the cell.
        var clicked = false;
        cells[0].AddListener(() => clicked = true);
        var start = cells[0].Rect.ScreenRect.Center;
        ui.Down(start);
        ui.Move(start + new Vector2(0, 60));
        ui.Up(start + new Vector2(0, 60));
        Assert.False(clicked);
        Assert.Equal(1 - 60 / view.ScrollRange.Y, view.VerticalPosition, 3);
    }

    [Fact]
    public void The_draw_list_places_every_widget_where_its_own_rectangle_says_at_any_screen()
    {
        // Panels in panels, a scaled panel, a plain object without a rectangle in between, a scrolled list, a widget
        // on the canvas object itself and a nested canvas: the list works rectangles out on the way down.
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        canvas.AddComponent<Image>();
        var panel = Ui.Panel(canvas, "Panel", Color.White);
        panel.Rect.StretchBetween(new Vector2(0.1f, 0.2f), new Vector2(0.7f, 0.9f), new Vector2(10, 5), new Vector2(-30, -15));
        panel.Transform.LocalScale = new Vector3(0.8f, 0.6f, 1);
        var plain = new SceneObject("Plain", panel.SceneObject);
        var inner = Ui.Panel(plain, "Inner", Color.White);
        inner.Rect.Anchor(UiRect.TopRight, new Vector2(200, 120), new Vector2(-12, -8));
        Ui.Button(inner.SceneObject, "Button", "Go").Rect.Anchor(UiRect.Bottom, new Vector2(90, 30), new Vector2(0, 6));
        Ui.Label(plain, "Loose", "under a plain object", 20).Rect.Center(new Vector2(150, 40), new Vector2(30, -40));
        var list = Ui.ScrollView(panel.SceneObject, "List", new Vector2(180, 60), new Vector2(8, 8), columns: 2);
        for (int i = 0; i < 9; i++) Ui.Label(list.Content!.SceneObject, "Row " + i, "row " + i, 18);
        var nested = new SceneObject("Nested", canvas);
        nested.AddComponent<Canvas>().SortOrder = 3;
        Ui.Label(nested, "Over", "over", 30).Rect.Anchor(UiRect.Top, new Vector2(300, 50), new Vector2(0, -20));

        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1920, 720), new Vector2(800, 1000) })
        {
            ui.Runtime.ScreenSize = size;
            ui.Runtime.Frame(1 / 60f); // the grid lays the rows out
            list.VerticalPosition = 0.4f;
            var draws = ui.Runtime.Events.DrawList();
            Assert.Equal(ui.Runtime.LiveComponents<Widget>().Count(), draws.Count);
            foreach (var d in draws)
                Assert.True(d.Rect == d.Widget.Rect.ScreenRect, $"{d.Widget.SceneObject} at {size}: listed {d.Rect}, its own {d.Widget.Rect.ScreenRect}");
        }
    }
}
