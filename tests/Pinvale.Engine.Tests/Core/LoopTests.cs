/*
 * Checks the order of work in a frame and how objects come to life, switch off and go away.
 * Recorder writes a line for each hook it hears, and the tests compare that journal with the
 * expected order after stepping the runtime by chosen times. Tests often clear the journal between
 * steps so that only the hooks of interest remain. The last two tests leave Recorder aside and
 * check lookups and the walk over live components.
 */
using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Core;

/// <summary>Records every hook it hears into a shared journal.</summary>
class Recorder : Behaviour
{
    /// <summary>
    /// Can be replaced, so that two recorders can write into one list and their order be compared.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "";
    public bool ThrowOnFrame;
    void Note(string what) => Journal.Add($"{Id}:{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnFirstFrame()
    {
        Note("first");
        // Started here and not in OnCreate, so the sequence's marks begin only in the frame after
        // the first one.
        StartSequence(Waits());
    }
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnFrame()
    {
        Note("frame");
        if (ThrowOnFrame) throw new InvalidOperationException("boom");
    }
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnGui(Gui gui) => Note("gui");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    /// <summary>
    /// Marks two resume points in turn: after a null yield it resumes between OnFrame and
    /// OnAfterFrame, and after EndOfFrame it resumes behind OnGui.
    /// </summary>
    IEnumerator Waits()
    {
        while (true)
        {
            yield return null;
            Note("seq");
            yield return Wait.EndOfFrame;
            Note("eof");
        }
    }
}

public class LoopTests
{
    /// <summary>
    /// Builds one live object with a recorder. Id is set after AddComponent but still in time,
    /// since the create and enable hooks run only once the Build callback is done.
    /// </summary>
    static (Runtime rt, Recorder rec) Scene(float? _ = null)
    {
        var rt = QuietRuntime.Create();
        Recorder rec = null!;
        rt.Build(() =>
        {
            var o = rt.CreateObject("thing");
            rec = o.AddComponent<Recorder>();
            rec.Id = "a";
        });
        return (rt, rec);
    }

    [Fact]
    public void One_frame_runs_the_hooks_in_the_documented_order()
    {
        var (rt, rec) = Scene();
        Assert.Equal(new[] { "a:create", "a:enable" }, rec.Journal);
        rec.Journal.Clear();
        rt.Frame(0.02f);   // exactly one physics step
        // No "seq" or "eof" yet: the sequence started in this frame gets no further than its first
        // yield.
        Assert.Equal(new[] { "a:first", "a:step", "a:frame", "a:after", "a:gui" }, rec.Journal);
        rec.Journal.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "a:step", "a:frame", "a:seq", "a:after", "a:gui", "a:eof" }, rec.Journal);
    }

    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.045f, 2)]
    public void Physics_steps_follow_game_time(float frame, int steps)
    {
        // A step is 0.02 s of game time, so a frame of 0.045 s holds two steps with 0.005 s left
        // over.
        var (rt, rec) = Scene();
        rt.Frame(frame);
        Assert.Equal(steps, rec.Journal.Count(j => j == "a:step"));
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_timed_waits_but_not_frames()
    {
        var (rt, rec) = Scene();
        // At scale 0 game time stands still, so no step falls due and Now stays 0, although frames
        // go on being run.
        rt.Time.Scale = 0f;
        rt.Run(1f);
        Assert.DoesNotContain("a:step", rec.Journal);
        Assert.Contains("a:frame", rec.Journal);
        Assert.Equal(0, rt.Time.Now);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_and_the_frame_goes_on()
    {
        var (rt, rec) = Scene();
        rec.ThrowOnFrame = true;
        rt.Frame(0.02f);
        Assert.Contains("a:after", rec.Journal);
        // One frame means one throw, so exactly one error entry is expected; it names both the
        // hook and the object.
        var error = Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("OnFrame", error.Text);
        Assert.Contains("'thing'", error.Text);
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_enables_without_a_second_create()
    {
        var (rt, rec) = Scene();
        // Gets the first-frame hook out of the way, so that it cannot appear in the journal after
        // the object is activated again.
        rt.Frame(0.02f);
        rec.Journal.Clear();
        rec.SceneObject.SetActive(false);
        rt.Frame(0.02f);
        rec.SceneObject.SetActive(true);
        // The exact match also shows that the frame run while inactive called no hook, and that
        // both switches act at once without waiting for a frame.
        Assert.Equal(new[] { "a:disable", "a:enable" }, rec.Journal);
    }

    [Fact]
    public void Objects_created_mid_frame_get_create_and_enable_at_once_and_their_first_frame_next_frame()
    {
        var (rt, rec) = Scene();
        rt.Frame(0.02f);
        // Id and Journal are set before the component is attached, because outside Build the
        // create and enable hooks run during AddComponent itself.
        var spawned = new Recorder { Id = "b", Journal = rec.Journal };
        rec.Journal.Clear();
        rt.CreateObject("late").AddComponent(spawned);
        Assert.Equal(new[] { "b:create", "b:enable" }, rec.Journal);
        rt.Frame(0.02f);
        Assert.True(rec.Journal.IndexOf("b:first") < rec.Journal.IndexOf("b:step"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_twice_is_harmless()
    {
        var (rt, rec) = Scene();
        rt.Frame(0.02f);
        rt.Destroy(rec.SceneObject);
        rt.Destroy(rec.SceneObject);
        // Destroy only marks the object; it stays whole until the next frame ends.
        Assert.False(rec.SceneObject.IsDestroyed);
        rt.Frame(0.02f);
        Assert.True(rec.SceneObject.IsDestroyed);
        Assert.Equal(1, rec.Journal.Count(j => j == "a:destroy"));
        Assert.Null(rt.Find("thing"));
        // Destroying an object that is already gone must not run OnDestroy again, so the count
        // stays 1.
        rt.Destroy(rec.SceneObject);
        rt.Frame(0.02f);
        Assert.Equal(1, rec.Journal.Count(j => j == "a:destroy"));
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var (rt, rec) = Scene();
        rt.Destroy(rec.SceneObject, 0.5f);
        // The delay of 0.5 s is still open at 0.4 s and has passed at 0.6 s.
        rt.Run(0.4f);
        Assert.False(rec.SceneObject.IsDestroyed);
        rt.Run(0.2f);
        Assert.True(rec.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Find_by_tag_and_name_sees_active_objects_only()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a");
        a.Tag = "Pin";
        var b = rt.CreateObject("b", a);
        b.Tag = "Pin";
        Assert.Equal(2, rt.FindAllWithTag("Pin").Count);
        // Only the parent is switched off, yet its child b vanishes from the lookups too, because
        // they go by activity in the whole hierarchy.
        a.SetActive(false);
        Assert.Empty(rt.FindAllWithTag("Pin"));
        Assert.Null(rt.Find("b"));
        // The lookup that includes inactive objects takes a path from the root, here b under a.
        Assert.Same(b, rt.FindIncludingInactive("a/b"));
    }

    [Fact]
    public void A_walk_of_the_live_components_survives_objects_destroyed_and_made_during_it()
    {
        var rt = new Runtime();
        var lights = new List<Light>();
        for (int i = 0; i < 5; i++)
        {
            // The lamp is put together while detached and joins the runtime complete; the order of
            // Add is the order in which the walk meets the lights.
            var o = new SceneObject("lamp " + i);
            lights.Add(o.AddComponent<Light>());
            rt.Add(o);
        }

        // Destroying the next lamp at once and adding a new one while walking: the destroyed one is not met,
        // every other one is met exactly once, and the newcomer waits for the next walk.
        var met = new List<Light>();
        Light? added = null;
        foreach (var l in rt.LiveComponents<Light>())
        {
            met.Add(l);
            if (l == lights[1])
            {
                // The lamp destroyed is the very next one in the walk, the case where a removal
                // could make the walk skip or repeat a neighbour.
                rt.DestroyImmediate(lights[2].SceneObject);
                var o = new SceneObject("late lamp");
                added = o.AddComponent<Light>();
                rt.Add(o);
            }
        }
        Assert.Equal([lights[0], lights[1], lights[3], lights[4]], met);
        Assert.Equal([lights[0], lights[1], lights[3], lights[4], added!], rt.LiveComponents<Light>().ToList());

        // A walk left part-way (as First does) still lets destroyed components go.
        Assert.Same(lights[0], rt.LiveComponents<Light>().First());
        rt.DestroyImmediate(lights[0].SceneObject);
        // Five lights were live, the late one included, so four remain.
        Assert.Equal(4, rt.LiveComponents<Light>().Count());
    }
}
