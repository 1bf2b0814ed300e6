using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Core;

/// <summary>
/// Look-ups by tag answer from an index that is made again only after the hierarchy changed, and the loop calls a
/// frame hook only on behaviours whose type has it: both must give what a plain walk of the scene would.
/// </summary>
public class LookupAndHookTests
{
    // What a look-up by tag must give: a walk of the roots in order, parents before children, of the active objects.
    static List<SceneObject> Walked(Runtime rt, string tag)
    {
        var found = new List<SceneObject>();
        void Visit(SceneObject o)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && (o.HideFlags & HideFlags.HideInHierarchy) == 0 && o.Tag == tag) found.Add(o);
            foreach (var c in o.Transform.Children) Visit(c.SceneObject);
        }
        foreach (var r in rt.Roots) Visit(r);
        return found;
    }

    [Fact]
    public void Tag_look_ups_follow_every_change_of_the_hierarchy_as_a_walk_would()
    {
        var rt = QuietRuntime.Create();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b");
        var template = new SceneObject("template") { Tag = "Ball" };
        new SceneObject("inner", template) { Tag = "Ball" };
        SceneObject? clone = null;
        SceneObject? late = null;

        var steps = new (string What, Action Change)[]
        {
            ("a tag is set on a root", () => a.Tag = "Ball"),
            ("a child is made under the second root", () => late = rt.CreateObject("late", b)),
            ("the child is tagged", () => late!.Tag = "Ball"),
            ("the first root is re-tagged", () => a.Tag = "Pin"),
            ("the first root is tagged again", () => a.Tag = "Ball"),
            ("the child moves under the first root", () => late!.Transform.SetParent(a.Transform)),
            ("a clone with a tagged child joins", () => clone = rt.Clone(template)),
            ("the first root is deactivated", () => a.SetActive(false)),
            ("it is activated again", () => a.SetActive(true)),
            ("the child is detached to a root of its own", () => late!.Transform.SetParent(null)),
            ("two tagged children are made", () =>
            {
                rt.CreateObject("x", a).Tag = "Ball";
                rt.CreateObject("y", a).Tag = "Ball";
            }),
            ("the first of them becomes the last sibling", () => a.Transform.GetChild(0).SetAsLastSibling()),
            ("the clone is hidden", () => clone!.HideFlags = HideFlags.HideInHierarchy),
            ("the clone is shown", () => clone!.HideFlags = HideFlags.None),
            ("the first root is destroyed at the end of a frame", () => { rt.Destroy(a); rt.Frame(1 / 60f); }),
            ("the clone is destroyed at once", () => rt.DestroyImmediate(clone!)),
        };
        foreach (var (what, change) in steps)
        {
            // A look-up before each change, so a stale index would show after it.
            rt.FindWithTag("Ball");
            change();
            var expected = Walked(rt, "Ball");
            Assert.True(expected.SequenceEqual(rt.FindAllWithTag("Ball")),
                $"after '{what}': expected [{string.Join(", ", expected)}], found [{string.Join(", ", rt.FindAllWithTag("Ball"))}]");
            Assert.Same(expected.FirstOrDefault(), rt.FindWithTag("Ball"));
        }
        Assert.Empty(rt.FindAllWithTag("no such tag"));
    }

    [Theory]
    [InlineData("Panel/Button", "first button")]
    [InlineData("Panel//Button/", "first button")]
    [InlineData("/Panel", "panel")]
    [InlineData("", "root")]
    [InlineData("Panel/Button/Icon", "icon")]
    [InlineData("Panel/Label", null)]
    [InlineData("Panel/Butto", null)]
    [InlineData("Icon", null)]
    public void A_path_finds_the_first_child_of_each_name_down_the_tree(string path, string? expected)
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel", root);
        var first = new SceneObject("Button", panel);
        var second = new SceneObject("Button", panel);
        var icon = new SceneObject("Icon", first);
        var named = new Dictionary<SceneObject, string>
        {
            [root] = "root", [panel] = "panel", [first] = "first button", [second] = "second button", [icon] = "icon",
        };
        var found = root.Transform.Find(path)?.SceneObject;
        Assert.Equal(expected, found is null ? null : named[found]);
    }

    class Journal : Behaviour
    {
        public readonly List<string> Heard = new();
    }

    class FrameOnly : Journal
    {
        protected internal override void OnFrame() => Heard.Add("frame");
    }

    // Overrides nothing itself: its base's hooks must still be called.
    class InheritsFrame : FrameOnly { }

    class EveryHook : Journal
    {
        protected internal override void OnPhysicsStep() => Heard.Add("step");
        protected internal override void OnFrame() => Heard.Add("frame");
        protected internal override void OnAfterFrame() => Heard.Add("after");
        protected internal override void OnWillRender(Camera camera) => Heard.Add("render");
        protected internal override void OnGui(Gui gui) => Heard.Add("gui");
    }

    [Fact]
    public void Each_behaviour_hears_the_hooks_its_type_or_a_base_type_has_in_the_frame_order()
    {
        var rt = QuietRuntime.Create();
        var o = rt.CreateObject("o");
        o.AddComponent<Camera>();
        var every = o.AddComponent<EveryHook>();
        var frameOnly = o.AddComponent<FrameOnly>();
        var inherits = o.AddComponent<InheritsFrame>();
        var none = o.AddComponent<Journal>();

        // 0.025 s: one physics step of 0.02 s falls in the frame.
        rt.Frame(0.025f);
        Assert.Equal(["step", "frame", "after", "render", "gui"], every.Heard);
        Assert.Equal(["frame"], frameOnly.Heard);
        Assert.Equal(["frame"], inherits.Heard);
        Assert.Empty(none.Heard);

        // A disabled behaviour hears nothing; enabled again it carries on.
        inherits.Enabled = false;
        rt.Frame(1 / 60f);
        Assert.Equal(["frame"], inherits.Heard);
        inherits.Enabled = true;
        rt.Frame(1 / 60f);
        Assert.Equal(["frame", "frame"], inherits.Heard);
    }

    class InOrder : Behaviour
    {
        public List<string> Journal = null!;
        public Action<InOrder>? DuringFrame;
        protected internal override void OnFirstFrame() => Journal.Add("first " + Name);
        protected internal override void OnFrame() { Journal.Add("frame " + Name); DuringFrame?.Invoke(this); }
        protected internal override void OnPhysicsStep() => Journal.Add("step " + Name);
    }

    [Fact]
    public void Each_hook_reaches_its_behaviours_in_order_of_creation_whatever_is_made_switched_or_destroyed_meanwhile()
    {
        var rt = QuietRuntime.Create();
        var log = new List<string>();
        InOrder Make(string name, bool active = true)
        {
            var o = new SceneObject(name);
            if (!active) o.SetActive(false);
            var b = o.AddComponent<InOrder>();
            b.Journal = log;
            rt.Add(o);
            return b;
        }
        var a = Make("a");
        var b = Make("b", active: false);
        var c = Make("c");
        rt.Frame(0.025f);
        Assert.Equal(["first a", "first c", "step a", "step c", "frame a", "frame c"], log);

        // Made and destroyed during a walk: the new one starts next frame, the destroyed one is called until the frame ends.
        log.Clear();
        a.DuringFrame = x => { x.DuringFrame = null; Make("d"); rt.Destroy(c.SceneObject); };
        rt.Frame(1 / 60f);
        Assert.Equal(["step a", "step c", "frame a", "frame c"], log);

        // Switched on later: its first frame comes in its place of creation, before the one made after it.
        log.Clear();
        b.SceneObject.SetActive(true);
        rt.Frame(0.025f);
        Assert.Equal(["first b", "first d", "step a", "step b", "step d", "frame a", "frame b", "frame d"], log);
    }
}
