/*
 * Drives the UI event system with simulated pointer and key input and checks which controls
 * respond. Each test builds a UiFixture, puts buttons or check boxes on its canvases, feeds
 * gestures through the fixture and then reads back recorded clicks, control states and what
 * ui.Runtime.Events reports. A button made with the clicks list adds its own name there when
 * clicked, so the list shows which button fired and in what order. Steps within a test build on
 * each other: focus, toggles and recorded clicks carry over from one assertion to the next.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

public class ClickAndKeyTests
{
    /// <summary>
    /// Nowhere is empty space in the gesture test, but the Tab test places its "later" button
    /// there.
    /// </summary>
    static readonly Vector2 A = new(300, 360), B = new(900, 360), Nowhere = new(640, 50);

    [Theory]
    [InlineData("press A, release A", "A")]
    [InlineData("press A, release B", "")]
    [InlineData("press B, release A", "")]
    [InlineData("press nowhere, release A", "")]
    [InlineData("press A, slide off and back, release A", "A")]
    public void ClickFiresOnReleaseOverThePressedButtonOnly(string gesture, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.Canvas("Canvas");
        var a = ui.Button(canvas, "A", A, clicks);
        ui.Button(canvas, "B", B, clicks);
        var steps = gesture.Split(", ");
        foreach (var step in steps)
        {
            // The last letter picks the point: "release A" gives A, while "press nowhere" ends in
            // "e" and gives Nowhere. "slide off and back" also yields Nowhere, but its branch uses
            // fixed points and ignores this value.
            var where = step.EndsWith('A') ? A : step.EndsWith('B') ? B : Nowhere;
            // Nothing may be recorded right after a press, because the click belongs to the
            // release.
            if (step.StartsWith("press")) { ui.Down(where); Assert.Empty(clicks); }
            else if (step.StartsWith("release")) ui.Up(where);
            else
            {
                ui.Move(Nowhere);
                Assert.Equal(ButtonState.Normal, a.State); // pressed only while the pointer is over it
                ui.Move(A);
                Assert.Equal(ButtonState.Pressed, a.State);
            }
        }
        Assert.Equal(expected, string.Join(",", clicks));
        // The release clears the pressed button even when it lands on another button and clicks
        // nothing.
        Assert.Null(ui.Runtime.Events.Pressed);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedWithTheButtonPathAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var panel = new SceneObject("Panel", ui.Canvas("Canvas"));
        var b = ui.Button(panel, "Play", A);
        // The throwing listener is added first, so "second" reaches the journal only if the
        // exception does not stop the listeners after it.
        b.AddListener(() => throw new InvalidOperationException("no scene"));
        b.AddListener(() => journal.Add("second"));
        ui.Tap(A);
        Assert.Equal(new[] { "second" }, journal);
        Assert.Contains(ui.Errors, e => e.Contains("Canvas/Panel/Play") && e.Contains("no scene"));
        ui.Runtime.Frame(1f / 60f); // the frame goes on
    }

    [Fact]
    public void ClickFromCodeNeedsALiveInteractableButton()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var b = ui.Button(ui.Canvas("Canvas"), "B", A, clicks);
        b.Interactable = false;
        Assert.False(b.Click());
        b.Interactable = true;
        // Interactable is true again by now, so the refusal below can come only from the inactive
        // object.
        b.SceneObject.SetActive(false);
        Assert.False(b.Click());
        b.SceneObject.SetActive(true);
        Assert.True(b.Click());
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void TabWalksTheUsableControlsInDrawingOrderAndEnterOrSpaceOperatesThem()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.Canvas("Canvas");
        var first = ui.Button(canvas, "first", A, clicks);
        var off = ui.Button(canvas, "off", B, clicks);
        off.Interactable = false;
        var box = ui.Widget<CheckBox>(canvas, "box", new Vector2(640, 600), new Vector2(40, 40));
        // Sort order 2 puts this canvas after the first one, so the Tab round is first, box, later
        // and then first again.
        var later = ui.Button(ui.Canvas("Later", sortOrder: 2), "later", Nowhere, clicks);

        ui.Press(Key.Tab);
        Assert.Same(first, ui.Runtime.Events.Focused);
        // Focus from the keyboard shows in the same state as a pointer resting on the button.
        Assert.Equal(ButtonState.Hovered, first.State);
        ui.Press(Key.Enter);
        Assert.Equal(new[] { "first" }, clicks);

        ui.Press(Key.Tab);
        Assert.Same(box, ui.Runtime.Events.Focused); // the disabled button is skipped
        ui.Press(Key.Space);
        Assert.True(box.IsOn);

        ui.Press(Key.Tab);
        Assert.Same(later, ui.Runtime.Events.Focused);
        ui.Press(Key.Tab);
        Assert.Same(first, ui.Runtime.Events.Focused); // wraps round
        ui.ShiftTab();
        Assert.Same(later, ui.Runtime.Events.Focused);

        later.SceneObject.SetActive(false);
        // The focus is still on "later" when its object is hidden, so this frame has to drop it
        // before Enter can act on it. The single "first" in the list dates from the earlier Enter.
        ui.Press(Key.Enter);
        Assert.Null(ui.Runtime.Events.Focused); // a hidden control loses the focus and is not clicked
        Assert.Equal(new[] { "first" }, clicks);
    }

    [Fact]
    public void CheckBoxFlipsOnClickShowsItsMarkAndReportsEveryChange()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var box = ui.Widget<CheckBox>(canvas, "Terms", A, new Vector2(60, 60));
        var mark = ui.Widget<Image>(box.SceneObject, "Mark", new Vector2(30, 30), new Vector2(40, 40));
        box.Checkmark = mark;
        var heard = new List<bool>();
        box.OnValueChanged += heard.Add;
        ui.Runtime.Frame(1f / 60f);

        Assert.False(mark.IsLive);
        ui.Tap(A); // a press on the mark reaches the box
        Assert.True(box.IsOn);
        Assert.True(mark.IsLive);
        // The mark is live since the first tap, so this press meets the mark and must still switch
        // the box off.
        ui.Tap(A);
        box.IsOn = true;
        box.SetIsOnWithoutNotify(false);
        // Four changes give three reports: on and off from the taps, then on from the assignment.
        // SetIsOnWithoutNotify stays silent but still updates the mark.
        Assert.Equal(new[] { true, false, true }, heard);
        Assert.False(mark.IsLive);
    }
}

public class ModalCanvasTests
{
    [Fact]
    public void AModalCanvasHoldsTheKeysTabStaysInsideItAndEscapeClicksItsCancelButtonOnlyWhileUsable()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var game = ui.Canvas("Game");
        var behind = ui.Button(game, "behind", new System.Numerics.Vector2(200, 200), clicks);
        // Focusing the button before the overlay exists gives the modal canvas a focus to take
        // away.
        ui.Press(Key.Tab);
        Assert.Same(behind, ui.Runtime.Events.Focused);

        var overlay = ui.Canvas("Ad", sortOrder: 50);
        var canvas = overlay.GetComponent<Canvas>()!;
        canvas.Modal = true;
        var close = ui.Button(overlay, "close", new System.Numerics.Vector2(640, 360), clicks);
        canvas.CancelButton = close;
        close.Interactable = false; // still counting down

        // The cancel button cannot be used yet, so Escape clicks nothing, but the modal canvas
        // still claims the key.
        ui.Press(Key.Escape);
        Assert.True(ui.Runtime.Events.KeysTaken); // the game must not pause under the ad
        Assert.Empty(clicks);
        Assert.Null(ui.Runtime.Events.Focused); // the focus left the control behind the modal canvas

        ui.Press(Key.Tab);
        Assert.Null(ui.Runtime.Events.Focused); // nothing usable on the modal canvas yet
        close.Interactable = true;
        ui.Press(Key.Tab);
        Assert.Same(close, ui.Runtime.Events.Focused);
        ui.Press(Key.Escape);
        Assert.Equal(["close"], clicks);

        // CancelButton is still set and usable, so clearing Modal alone is what stops Escape from
        // clicking it and leaves the key to the game.
        canvas.Modal = false;
        ui.Press(Key.Escape);
        Assert.False(ui.Runtime.Events.KeysTaken);
        Assert.Equal(["close"], clicks);
    }
}
