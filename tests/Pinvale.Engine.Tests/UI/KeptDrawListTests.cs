/*
 * Compares the widget list the event system keeps between frames with one walked afresh, after
 * many kinds of change. Screen builds a scene with nested and sorted canvases, objects without
 * rectangles and a scrolled grid, and Changes holds named actions that each alter one such scene.
 * The theory runs each action on a new Screen and calls AssertListedAsWalked before it, after it
 * and over the next two frames. Two further tests cover destruction, which takes effect at the end
 * of a frame, and a press on a button that has just moved.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

/// <summary>
/// The event system keeps its list of widgets and rectangles from one frame to the next and walks the canvases again
/// only after a change: every kind of change must show in the very next look, as a fresh walk would list it.
/// </summary>
public class KeptDrawListTests
{
    /// <summary>
    /// The scene that the changes act on. Its fields expose the objects an action needs to reach,
    /// and each test makes its own Screen, so no change leaks into another case.
    /// </summary>
    sealed class Screen
    {
        public readonly UiFixture Ui = new();
        public readonly SceneObject Canvas, Top, Plain, Loose;
        public readonly Image Panel, Inner;
        public readonly Button Button;
        public readonly Label Label;
        public readonly ScrollView List;
        public readonly Canvas Nested;
        public readonly List<Label> Rows = new();

        public Screen()
        {
            Canvas = Ui.Canvas("Canvas");
            Top = Ui.Canvas("Top", sortOrder: 2);
            // Engine.Ui is spelled out because inside Screen the plain name Ui means the fixture
            // field.
            Panel = Engine.Ui.Panel(Canvas, "Panel", Color.White);
            Panel.Rect.StretchBetween(new Vector2(0.1f, 0.2f), new Vector2(0.7f, 0.9f), new Vector2(10, 5), new Vector2(-30, -15));
            // This object has no rectangle of its own, yet Inner below it must still be placed.
            // Two changes later add a widget or a rectangle here, which alters what Inner is
            // placed against.
            Plain = new SceneObject("Plain", Panel.SceneObject);
            Inner = Engine.Ui.Panel(Plain, "Inner", Color.White);
            Inner.Rect.Anchor(UiRect.TopRight, new Vector2(200, 120), new Vector2(-12, -8));
            Button = Engine.Ui.Button(Inner.SceneObject, "Button", "Go");
            Button.Rect.Anchor(UiRect.Bottom, new Vector2(90, 30), new Vector2(0, 6));
            Label = Engine.Ui.Label(Top, "Label", "over", 30);
            Label.Rect.Anchor(UiRect.Top, new Vector2(300, 50), new Vector2(0, -20));
            // A second object without a rectangle, under which one change makes a new widget.
            Loose = new SceneObject("Loose", Canvas);
            Engine.Ui.Label(Loose, "Caption", "loose", 20).Rect.Center(new Vector2(150, 40), new Vector2(30, -40));
            List = Engine.Ui.ScrollView(Panel.SceneObject, "List", new Vector2(180, 60), new Vector2(8, 8), columns: 2);
            List.Rect.SizeDelta = new Vector2(400, 150); // shorter than its rows: it scrolls
            // Starting halfway leaves room to scroll either way, so the changes that scroll the
            // list really move its rows.
            List.VerticalPosition = 0.5f;
            for (int i = 0; i < 9; i++) Rows.Add(Engine.Ui.Label(List.Content!.SceneObject, "Row " + i, "row " + i, 18));
            var nested = new SceneObject("Nested", Canvas);
            Nested = nested.AddComponent<Canvas>();
            // The nested canvas starts above Top, whose order is 2. The change that sets it to 1
            // drops it below Top, so the order of the list must change too.
            Nested.SortOrder = 3;
            Engine.Ui.Label(nested, "Over", "nested", 30).Rect.Anchor(UiRect.Top, new Vector2(300, 50), new Vector2(0, -60));
        }

        public Runtime Runtime => Ui.Runtime;
    }

    /// <summary>
    /// Each name serves as the test case and as the key for finding its action, so names must be
    /// unique: Single throws on a duplicate or a missing one. To cover a new kind of change, add an
    /// entry here.
    /// </summary>
    static readonly (string Name, Action<Screen> Change)[] Changes =
    [
        ("label moved", s => s.Label.Rect.AnchoredPosition += new Vector2(40, -3)),
        ("panel scaled", s => s.Panel.Transform.LocalScale = new Vector3(0.8f, 0.6f, 1)),
        ("size changed", s => s.Inner.Rect.SizeDelta = new Vector2(260, 90)),
        ("anchors changed", s => { s.Inner.Rect.AnchorMin = new Vector2(0.2f, 0.1f); s.Inner.Rect.AnchorMax = new Vector2(0.9f, 0.5f); }),
        ("pivot changed", s => s.Button.Rect.Pivot = new Vector2(0, 1)),
        ("stretched", s => s.Button.Rect.Stretch(4)),
        ("panel switched off", s => s.Panel.SceneObject.SetActive(false)),
        ("plain object switched off", s => s.Plain.SetActive(false)),
        ("widget disabled", s => s.Label.Enabled = false),
        ("widget made", s => Engine.Ui.Label(s.Inner.SceneObject, "New", "new", 12).Rect.Anchor(UiRect.Left, new Vector2(40, 20))),
        ("widget added to a plain object", s => s.Plain.AddComponent<Image>()),
        ("rectangle added to a plain object", s => s.Plain.AddComponent<UiRect>().Anchor(UiRect.BottomLeft, new Vector2(300, 200), new Vector2(5, 5))),
        ("object made under a plain object", s => new SceneObject("Late", s.Loose).AddComponent<Image>().Rect.Center(new Vector2(10, 10))),
        ("label re-parented", s => s.Label.Transform.SetParent(s.Inner.Transform, keepWorldPose: false)),
        ("sibling order changed", s => s.Panel.Transform.SetAsLastSibling()),
        ("panel cloned", s => s.Runtime.Clone(s.Inner.SceneObject, s.Panel.Transform)),
        ("canvas order changed", s => s.Top.GetComponent<Canvas>()!.SortOrder = -1),
        ("nested canvas order changed", s => s.Nested.SortOrder = 1),
        ("canvas reference changed", s => s.Canvas.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1920, 1080)),
        ("canvas match changed", s => s.Canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = 1),
        ("canvas fits", s => s.Canvas.GetComponent<Canvas>()!.ExpandToFit = true),
        ("canvas switched off", s => s.Top.GetComponent<Canvas>()!.Enabled = false),
        ("canvas added to a panel", s => s.Inner.SceneObject.AddComponent<Canvas>()),
        ("screen resized", s => s.Runtime.ScreenSize = new Vector2(1920, 1080)),
        ("list scrolled", s => s.List.VerticalPosition = 0.3f),
        ("list scrolled by a drag", s => s.List.ScrollBy(new Vector2(0, 25))),
        ("list stops scrolling", s => s.List.Vertical = false),
        ("list's content taken away", s => s.List.Content = null),
        ("grid cells resized", s => s.List.Content!.GetComponent<GridLayout>()!.CellSize = new Vector2(120, 90)),
        ("row switched off", s => s.Rows[2].SceneObject.SetActive(false)),
    ];

    /// <summary>
    /// The theory receives names rather than the delegates, so each case shows up readably in the
    /// test results.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Select(c => c.Name));

    // Frames whose change comes at the end of the frame (destroying) or from the layout (grids) are seen in the next frame's list.
    static void AssertListedAsWalked(Screen s, string when)
    {
        // The kept list is read before the walk, so nothing the walk does can influence it.
        var kept = s.Runtime.Events.DrawList();
        var walked = new List<WidgetDraw>();
        s.Runtime.Events.WalkDrawList(walked);
        // Two empty lists would compare as equal, so an empty scene must not count as a pass.
        Assert.True(walked.Count > 0);
        // The comparison covers order as well as content. The message gives the index of the first
        // mismatch; if one list is merely longer, that is the shorter count, so 3 kept and 4
        // walked with the same start reports 3.
        Assert.True(walked.SequenceEqual(kept), $"{when}: kept {kept.Count} widgets, a fresh walk finds {walked.Count}; first difference at " +
            $"{walked.Zip(kept).TakeWhile(p => p.First == p.Second).Count()}");
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_in_the_kept_draw_list_at_once(string name)
    {
        var s = new Screen();
        s.Ui.Frame();
        s.Ui.Frame();
        // Besides proving a correct start, this reads the list once, so there is a kept copy that
        // could go stale when the change comes.
        AssertListedAsWalked(s, "before");
        Changes.Single(c => c.Name == name).Change(s);
        // No frame has run since the change, so the list must notice it by itself. The grid places
        // its rows only when a frame lays them out, so that case waits for the next check.
        if (name != "grid cells resized") AssertListedAsWalked(s, "right after the change");
        s.Ui.Frame();
        AssertListedAsWalked(s, "a frame later");
        s.Ui.Frame();
        AssertListedAsWalked(s, "two frames later");
    }

    [Fact]
    public void A_destroyed_widget_leaves_the_list_at_the_end_of_its_frame()
    {
        var s = new Screen();
        s.Ui.Frame();
        s.Runtime.Destroy(s.Button.SceneObject);
        s.Ui.Frame();
        Assert.DoesNotContain(s.Runtime.Events.DrawList(), d => d.Widget == s.Button);
        AssertListedAsWalked(s, "after the destroy");
        // This destroys only the Label component and leaves its object in place, unlike the button
        // above, whose whole object goes.
        s.Runtime.Destroy(s.Rows[0]);
        s.Ui.Frame();
        AssertListedAsWalked(s, "after a component's destroy");
    }

    [Fact]
    public void A_button_moved_under_the_pointer_takes_the_press_in_the_same_frame()
    {
        var s = new Screen();
        var clicks = 0;
        s.Button.AddListener(() => clicks++);
        // This spot is clear of the button at first: on the 1280 wide screen the panel around it
        // ends at 0.7 * 1280 - 30 = 866.
        var spot = new Vector2(1100, 100);
        s.Ui.Move(spot);
        s.Ui.Frame();
        Assert.Null(s.Runtime.Events.Hovered);
        // Moved by a behaviour between two frames: the next frame's press finds it there.
        s.Button.Transform.SetParent(s.Canvas.Transform, keepWorldPose: false);
        s.Button.Rect.Anchor(Vector2.Zero, new Vector2(100, 60), spot);
        // The tap follows the move with no frame in between, so a list left from the previous
        // frame would miss the button and clicks would stay 0.
        s.Ui.Tap(spot);
        Assert.Equal(1, clicks);
    }
}
