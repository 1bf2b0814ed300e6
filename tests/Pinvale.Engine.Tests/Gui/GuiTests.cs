using System.Numerics;
using Pinvale.Engine;
using Pinvale.Engine.Tests.UI;

namespace Pinvale.Engine.Tests.ImmediateGui;

/// <summary>Draws what it is told each GUI pass and notes which buttons reported a click, by frame.</summary>
class GuiScript : Behaviour
{
    public Action<Engine.Gui, List<string>>? Draw;
    public readonly List<string> Clicks = new();
    protected internal override void OnGui(Engine.Gui gui) => Draw?.Invoke(gui, Clicks);
}

public class GuiTests
{
    // Screen 1280×720; GUI rectangles from the top-left, the pointer from the bottom-left.
    static Vector2 Pointer(float x, float yFromTop) => new(x, 720 - yFromTop);

    static (UiFixture ui, GuiScript gui) Make(Action<Engine.Gui, List<string>> draw)
    {
        var ui = new UiFixture();
        var o = new SceneObject("Quit");
        var script = o.AddComponent<GuiScript>();
        script.Draw = draw;
        ui.Runtime.Add(o);
        ui.Frame();
        return (ui, script);
    }

    [Fact]
    public void AButtonClicksInTheReleaseFramesPassAgainstTheRectangleOfThePassBefore()
    {
        var frame = 0;
        var (ui, gui) = Make((g, clicks) =>
        {
            if (g.Button(new RectF(512, 654, 256, 60), "Quit")) clicks.Add($"quit@{frame}");
            if (g.Button(new RectF(100, 100, 100, 40), "Other")) clicks.Add("other");
        });
        var quit = Pointer(600, 680);

        frame = 1; ui.Down(quit);
        Assert.Equal(GuiControlState.Pressed, ui.Runtime.Gui.Commands[0].State);
        frame = 2; ui.Up(quit);
        frame = 3; ui.Frame();
        Assert.Equal(new[] { "quit@2" }, gui.Clicks);

        // Pressed on one button, released on another or outside: nothing.
        ui.Down(quit); ui.Up(Pointer(150, 120));
        ui.Down(Pointer(150, 120)); ui.Up(quit);
        ui.Down(quit); ui.Up(Pointer(1000, 100));
        Assert.Equal(new[] { "quit@2" }, gui.Clicks);

        var cmd = ui.Runtime.Gui.Commands[0];
        Assert.Equal((GuiCommandKind.Button, "Quit", new RectF(512, 654, 256, 60)), (cmd.Kind, cmd.Text, cmd.Rect));
    }

    [Fact]
    public void AButtonThatWasNotDrawnOnThePreviousPassCannotBeClicked()
    {
        var show = false;
        var (ui, gui) = Make((g, clicks) =>
        {
            if (show && g.Button(new RectF(0, 0, 200, 200), "Late")) clicks.Add("late");
        });
        ui.Down(Pointer(50, 50));
        show = true;
        ui.Up(Pointer(50, 50)); // released over it, but the press found nothing there
        ui.Frame();
        Assert.Empty(gui.Clicks);
        ui.Tap(Pointer(50, 50));
        Assert.Equal(new[] { "late" }, gui.Clicks);
    }

    [Fact]
    public void ScrollViewsOffsetAndClipTheirButtonsAndCloseCleanly()
    {
        var scroll = new Vector2(0, 100);
        var (ui, gui) = Make((g, clicks) =>
        {
            scroll = g.BeginScrollView(new RectF(100, 100, 300, 200), scroll, new RectF(0, 0, 300, 1000));
            for (int i = 0; i < 10; i++)
                if (g.Button(new RectF(0, i * 100, 300, 90), $"Item {i}")) clicks.Add($"Item {i}");
            g.EndScrollView();
            g.EndScrollView(); // one too many: logged, ignored
        });

        ui.Tap(Pointer(200, 150)); // 50 px into the view, scrolled by 100: item 1
        ui.Tap(Pointer(200, 350)); // below the view: item 3 would be there, but it is clipped
        Assert.Equal(new[] { "Item 1" }, gui.Clicks);
        var item2 = ui.Runtime.Gui.Commands.First(c => c.Text == "Item 2");
        Assert.Equal(new RectF(100, 200, 300, 90), item2.Rect);
        Assert.Equal(new RectF(100, 100, 300, 200), item2.Clip);
        Assert.Contains(ui.Errors, e => e.Contains("EndScrollView without"));

        ui.Input.MovePointer(200, 720 - 150);
        ui.Input.Scroll(-100); // far past the end: the scroll stays inside the content
        ui.Frame();
        Assert.Equal(new Vector2(0, 800), scroll);

        // Dragging the content down by 300 px scrolls back by 300 and clicks nothing; a drag from outside the view does nothing.
        ui.Down(Pointer(390, 110));
        ui.Move(Pointer(390, 250));
        ui.Move(Pointer(390, 410));
        ui.Up(Pointer(390, 410));
        ui.Frame();
        Assert.Equal(new Vector2(0, 500), scroll);
        Assert.Equal(new[] { "Item 1" }, gui.Clicks);
        ui.Down(Pointer(390, 50));
        ui.Move(Pointer(390, 250));
        ui.Up(Pointer(390, 250));
        Assert.Equal(new Vector2(0, 500), scroll);
    }

    [Fact]
    public void GuiButtonsLieOverTheCanvasesForThePointer()
    {
        var (ui, gui) = Make((g, clicks) =>
        {
            if (g.Button(new RectF(500, 300, 280, 120), "Quit")) clicks.Add("gui");
        });
        var canvasClicks = new List<string>();
        var canvas = ui.Canvas("Canvas");
        ui.Button(canvas, "Under", new Vector2(640, 360), canvasClicks);
        ui.Button(canvas, "Beside", new Vector2(200, 360), canvasClicks);
        ui.Frame();

        ui.Tap(new Vector2(640, 360));
        ui.Tap(new Vector2(200, 360));
        ui.Frame();
        Assert.Equal(new[] { "gui" }, gui.Clicks);
        Assert.Equal(new[] { "Beside" }, canvasClicks);
        ui.Input.MovePointer(640, 360);
        ui.Frame();
        Assert.True(ui.Runtime.Events.IsPointerOverWidget());
        Assert.Null(ui.Runtime.Events.Hovered);
    }
}
