/*
 * Checks three parts of the object model: deep cloning, world poses through parent chains, and the
 * replacing of scenes. Holder gives the cloning test one field for each kind of reference a copy
 * has to deal with. The transform tests use detached objects and need no runtime, while the scene
 * test steps frames because Load takes effect only at the end of one.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Core;

/// <summary>
/// References to objects inside the cloned tree must be redirected to their copies, while Outside
/// must keep pointing at the same object. Lists and arrays must be copied, so that the clone and
/// its template never share one.
/// </summary>
class Holder : Behaviour
{
    public SceneObject? Child;
    public Holder? Peer;
    public SceneObject? Outside;
    public List<Transform> Marks = new();
    public int[] Numbers = { 1, 2 };
    public Action? Callback;
    public int Calls;
    public void Hit() => Calls++;
    /// <summary>
    /// Left out of cloning, so a copy starts with the default 0 even when the template holds
    /// another value.
    /// </summary>
    [NotCloned] public int RuntimeOnly;
}

public class CloneAndSceneTests
{
    [Fact]
    public void A_clone_is_deep_and_its_references_point_into_the_clone()
    {
        var rt = new Runtime();
        var outside = rt.CreateObject("outside");
        var template = new SceneObject("pin");
        var child = new SceneObject("marker", template);
        child.Tag = "pcount";
        var h = template.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.Child = child;
        h.Peer = hc;
        h.Outside = outside;
        h.Marks.Add(child.Transform);
        // The delegate's target is a component inside the template, so the clone's Callback must
        // call the copied child's Hit and leave hc.Calls at 0.
        h.Callback = hc.Hit;
        h.RuntimeOnly = 7;

        var copy = rt.Clone(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.FindChild("marker")!;

        Assert.NotSame(h, ch);
        Assert.Same(copiedChild, ch.Child);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.Same(copiedChild.Transform, Assert.Single(ch.Marks));
        Assert.NotSame(h.Marks, ch.Marks);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(0, ch.RuntimeOnly);
        Assert.Equal("pcount", copiedChild.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        ch.Callback!();
        Assert.Equal(1, copiedChild.GetComponent<Holder>()!.Calls);
        Assert.Equal(0, hc.Calls);
        // The template stays detached; the clone is live.
        Assert.Null(template.Runtime);
        Assert.True(ch.IsLive);
    }

    [Fact]
    public void Transforms_compose_through_parents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // A quarter turn about Y takes the child's local +Z to world +X, so its offset of 1 adds
        // to the parent's 10 and gives (11, 0, 0).
        parent.Transform.LocalRotation = Transform.FromEuler(0, 90, 0);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // SetParent keeps the world pose unless told otherwise, so detaching rewrites the local
        // pose and the position stays (11, 0, 0).
        child.Transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        var e = Transform.ToEuler(Transform.FromEuler(20, 30, 40));
        AssertNear(new Vector3(20, 30, 40), e);
    }

    [Fact]
    public void A_world_pose_read_before_follows_every_later_change_up_the_chain()
    {
        var top = new SceneObject("top");
        var middle = new SceneObject("middle", top);
        var leaf = new SceneObject("leaf", middle);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // This read matters: it makes the leaf work out its world matrix, so a later change that
        // fails to reach the leaf would show as an old value.
        AssertNear(new Vector3(0, 0, 1), leaf.Transform.Position);

        // Each change, at any level, shows in the leaf's world pose read again (its matrix was kept from before).
        top.Transform.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 1), leaf.Transform.Position);
        // The turn takes the leaf's offset from (0, 0, 1) to (1, 0, 0), and top adds 5 on X.
        middle.Transform.LocalRotation = Transform.FromEuler(0, 90, 0);
        AssertNear(new Vector3(6, 0, 0), leaf.Transform.Position);
        // Scale acts on the offset below top and not on top's own position: 5 + 2 * 1 = 7.
        top.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(7, 0, 0), leaf.Transform.Position);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
        AssertNear(new Vector3(5, 2, 0), leaf.Transform.Position);

        // Another parent (its matrix made apart from the old one's), and then that parent moving.
        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(5, 0, 0);
        // With keepWorldPose false the local pose stays as it is. The new parent stands where top
        // stood but has scale 1, so only the height changes, from 2 to 1.
        middle.Transform.SetParent(other.Transform, keepWorldPose: false);
        AssertNear(new Vector3(5, 1, 0), leaf.Transform.Position);
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        AssertNear(new Vector3(-5, 1, 0), leaf.Transform.Position);
        Assert.Equal(leaf.Transform.LocalToWorld, leaf.Transform.LocalToWorld);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because rotations through sines and cosines
    /// leave small rounding errors.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Loading_a_scene_replaces_it_at_the_end_of_the_frame_and_survivors_move_along()
    {
        var rt = QuietRuntime.Create();
        int builds = 0;
        rt.Scenes.Register("one", r => { r.CreateObject("from-one"); });
        rt.Scenes.Register("two", r => { builds++; r.CreateObject("from-two"); });
        rt.Scenes.LoadNow("one");
        var keeper = rt.CreateObject("keeper");
        keeper.SurvivesSceneLoad = true;
        var old = rt.Find("from-one")!;

        // Load only notes the request, so the old scene's object can still be found until Frame
        // has finished.
        rt.Scenes.Load("two");
        Assert.NotNull(rt.Find("from-one"));
        rt.Frame(0.02f);
        Assert.Equal("two", rt.Scenes.ActiveScene);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(rt.Find("from-two"));
        Assert.Same(keeper, rt.Find("keeper"));
        Assert.Equal(1, builds);

        // An unregistered name is logged as an error and the active scene stays in place.
        rt.Scenes.Load("missing");
        rt.Frame(0.02f);
        Assert.Equal("two", rt.Scenes.ActiveScene);
        Assert.Contains(rt.Errors(), e => e.Contains("missing"));
    }
}
