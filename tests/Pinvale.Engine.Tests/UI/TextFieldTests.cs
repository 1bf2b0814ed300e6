/*
 * Drives a text field through simulated taps, typing and key presses, and checks its text, caret,
 * focus and the two events it raises. Each test builds its own screen with Make, which also
 * records the events in lists that keep filling as the test goes on. The fixture's input helpers
 * run a frame themselves, so a result can be asserted straight after the call.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

public class TextFieldTests
{
    static readonly Vector2 FieldAt = new(640, 400), ElsewhereButton = new(640, 100);

    /// <summary>
    /// A limit of 0 leaves the length unlimited: the held-key test types 40 characters that way.
    /// The handlers are attached last, so the lists hold what happens after setup.
    /// </summary>
    static (UiFixture ui, TextField field, List<string> changes, List<string> ends) Make(int limit = 0)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var field = ui.Widget<TextField>(canvas, "Name", FieldAt, new Vector2(400, 60));
        field.CharacterLimit = limit;
        ui.Button(canvas, "Ok", ElsewhereButton);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged += changes.Add;
        field.OnEndEdit += ends.Add;
        return (ui, field, changes, ends);
    }

    [Fact]
    public void TypingReachesTheFocusedFieldWithCaretEditingAndTheLimit()
    {
        var (ui, field, changes, ends) = Make(limit: 6);
        ui.Type("ignored"); // nothing has the keyboard yet
        Assert.Equal("", field.Text);

        ui.Tap(FieldAt);
        Assert.True(field.IsFocused);
        Assert.True(ui.Runtime.Events.EditingText);
        // The newline is dropped and the caret stands at 3. Two Lefts bring it to 1, Backspace
        // takes the B and leaves it at 0, and the R goes in there to give "Rob".
        ui.Type("Bob\n");
        ui.Press(Key.Left);
        ui.Press(Key.Left);
        ui.Press(Key.Backspace); // removes the B
        ui.Type("R");
        ui.Press(Key.End);
        ui.Type("by the lane"); // only three more fit
        Assert.Equal("Robby ", field.Text);
        Assert.Equal(6, field.Caret);
        ui.Press(Key.Home);
        ui.Press(Key.Delete);
        Assert.Equal("obby ", field.Text);
        // One entry per edit, not per character: typing "Bob" reports once, and moves of the caret
        // report nothing.
        Assert.Equal(new[] { "Bob", "ob", "Rob", "Robby ", "obby " }, changes);

        ui.Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "obby " }, ends);
        ui.Type("x");
        Assert.Equal("obby ", field.Text);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("press elsewhere")]
    [InlineData("tab away")]
    [InlineData("field hidden")]
    public void LeavingTheFieldEndsTheEditAndKeepsTheText(string how)
    {
        var (ui, field, _, ends) = Make();
        ui.Tap(FieldAt);
        ui.Type("Ann");
        switch (how)
        {
            case "escape": ui.Press(Key.Escape); break;
            case "press elsewhere": ui.Tap(ElsewhereButton); break;
            case "tab away": ui.Press(Key.Tab); break;
            // Hiding the object sends no input, so a frame has to be run by hand before the field
            // is seen to have lost focus.
            case "field hidden": field.SceneObject.SetActive(false); ui.Frame(); break;
        }
        Assert.False(field.IsFocused);
        Assert.Equal("Ann", field.Text);
        // Exactly one end is reported, whichever way the field was left.
        Assert.Equal(new[] { "Ann" }, ends);
        if (how == "escape") Assert.True(ui.Runtime.Events.KeysTaken); // the game must not also pause on that Escape
        ui.Press(Key.Escape);
        Assert.False(ui.Runtime.Events.KeysTaken); // the next one is the game's
    }

    [Fact]
    public void AssignedTextHonoursTheLimitAndNullReadsAsEmpty()
    {
        // The field is never focused here, so the limit and the change event apply to assignments
        // from code as well as to typing. Null is reported as an empty string, and "zz" is missing
        // from the list because it was set silently.
        var (_, field, changes, _) = Make(limit: 3);
        field.Text = "abcdef";
        Assert.Equal("abc", field.Text);
        field.Text = null!;
        Assert.Equal("", field.Text);
        field.SetTextWithoutNotify("zz");
        Assert.Equal(new[] { "abc", "" }, changes);
    }

    [Fact]
    public void OddNamesAreKeptAsTypedAndEmojiAreNeverCutInHalf()
    {
        // Lengths count UTF-16 units, and a pin emoji takes two. With a limit of 4, "J" and one
        // pin use 3, so a second pin would need 5 and is left out whole. Caret moves and Backspace
        // also step over both units at once.
        var (ui, field, _, ends) = Make(limit: 4);
        ui.Tap(FieldAt);
        ui.Type("  ");
        ui.Press(Key.Enter);
        Assert.Equal("  ", ends[^1]); // only spaces is a name too

        // Enter ended the edit but kept the two spaces, which would use up half the limit; the
        // field also needs a new tap to get the keyboard back.
        field.Text = "";
        ui.Tap(FieldAt);
        ui.Type("J\t🎳🎳"); // the tab is dropped; the second pin does not fit whole
        Assert.Equal("J🎳", field.Text);
        ui.Press(Key.Left);
        Assert.Equal(1, field.Caret);
        ui.Press(Key.End);
        ui.Press(Key.Backspace);
        Assert.Equal("J", field.Text);
        field.Text = "ab🎳";
        Assert.Equal("ab🎳", field.Text);
        // Lowering the limit trims text already present. Cutting at 3 would split the pin, so it
        // goes entirely.
        field.CharacterLimit = 3;
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void AHeldBackspaceRepeatsAfterAPause()
    {
        var (ui, field, _, _) = Make();
        ui.Tap(FieldAt);
        ui.Type(new string('x', 40));

        ui.Input.HoldKey(Key.Backspace, true);
        // Holding only marks the key as down; this press makes the first deletion, from 40 to 39.
        ui.Press(Key.Backspace);
        ui.Runtime.Run(0.3f); // shorter than the repeat delay
        Assert.Equal(39, field.Text.Length);
        ui.Runtime.Run(0.7f); // one second held in all: about ten repeats at 20 a second
        ui.Input.HoldKey(Key.Backspace, false);
        // Repeats must stop with the release: another half second of them would take about ten
        // more characters and fall below the range.
        ui.Runtime.Run(0.5f);
        Assert.InRange(field.Text.Length, 39 - 11, 39 - 9);
    }
}
