/*
 * Checks sequences and delayed calls, both of which wait in game time and belong to the behaviour
 * that started them. Sequencer leaves a trace of each through Marks and Counter. Each test starts
 * some work, runs the runtime for a chosen time and checks what has happened by then.
 */
using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Core;

class Sequencer : Behaviour
{
    public List<string> Marks = new();
    public int Counter;
    public IEnumerator Timed(float seconds, string mark)
    {
        yield return Wait.Seconds(seconds);
        Marks.Add(mark);
    }
    /// <summary>
    /// Called by its name through Invoke and InvokeRepeating, so the tests pass nameof to keep the
    /// string in step with the method.
    /// </summary>
    public void Bump() => Counter++;
}

public class SequenceTests
{
    static (Runtime, Sequencer) Make()
    {
        var rt = QuietRuntime.Create();
        var s = rt.CreateObject("seq").AddComponent<Sequencer>();
        return (rt, s);
    }

    [Fact]
    public void Timed_waits_run_in_game_time_and_freeze_at_scale_zero()
    {
        var (rt, s) = Make();
        s.StartSequence(s.Timed(1f, "done"));
        rt.Run(0.9f);
        Assert.Empty(s.Marks);
        rt.Time.Scale = 0f;
        // After 0.9 s the wait has 0.1 s left; five seconds at scale 0 use up none of it, and the
        // 0.2 s that follow complete it.
        rt.Run(5f);
        Assert.Empty(s.Marks);
        rt.Time.Scale = 1f;
        rt.Run(0.2f);
        Assert.Equal(new[] { "done" }, s.Marks);
    }

    [Fact]
    public void Deactivation_and_destruction_stop_sequences_for_good()
    {
        var (rt, s) = Make();
        s.StartSequence(s.Timed(0.5f, "deactivated"));
        // Switching off and on with no frame between is enough to end the sequence; activation
        // does not bring it back.
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        rt.Run(1f);
        Assert.Empty(s.Marks);

        s.StartSequence(s.Timed(0.5f, "destroyed"));
        rt.Destroy(s.SceneObject);
        rt.Run(1f);
        Assert.Empty(s.Marks);
        Assert.Equal(0, rt.RunningSequenceCount);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_sequences()
    {
        var (rt, s) = Make();
        s.StartSequence(s.Timed(0.5f, "kept"));
        // Unlike deactivating the object, clearing Enabled leaves the running sequence alone.
        s.Enabled = false;
        rt.Run(1f);
        Assert.Equal(new[] { "kept" }, s.Marks);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_or_repeat_and_can_be_cancelled()
    {
        var (rt, s) = Make();
        s.Invoke(nameof(Sequencer.Bump), 0.5f);
        Assert.True(s.IsInvoking(nameof(Sequencer.Bump)));
        // The call is due at 0.5 s: not yet at 0.45 s, done by 0.55 s.
        rt.Run(0.45f);
        Assert.Equal(0, s.Counter);
        rt.Run(0.1f);
        Assert.Equal(1, s.Counter);
        Assert.False(s.IsInvoking(nameof(Sequencer.Bump)));

        s.InvokeRepeating(nameof(Sequencer.Bump), 0.1f, 0.1f);
        rt.Run(0.55f);
        s.CancelInvoke(nameof(Sequencer.Bump));
        int after = s.Counter;
        rt.Run(1f);
        Assert.Equal(after, s.Counter);
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes five; the range leaves room
        // for frame times that do not meet these points exactly.
        Assert.InRange(after, 5, 7);
    }

    [Fact]
    public void An_unknown_method_name_is_an_error_entry_not_an_exception()
    {
        var (rt, s) = Make();
        s.Invoke("NoSuchMethod", 0.1f);
        rt.Run(0.2f);
        Assert.Contains(rt.Errors(), e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Nested_iterators_and_awaited_sequences_run_in_order()
    {
        var (rt, s) = Make();
        IEnumerator Outer()
        {
            // Yielding an iterator runs it to its end before Outer goes on, so "inner" comes
            // first, after 0.2 s.
            yield return s.Timed(0.2f, "inner");
            s.Marks.Add("outer");
        }
        var first = s.StartSequence(Outer());
        IEnumerator After()
        {
            // Waits on the handle of a sequence that is already running, without starting it
            // again, so "inner" and "outer" are marked once.
            yield return first;
            s.Marks.Add("after");
        }
        s.StartSequence(After());
        rt.Run(0.5f);
        Assert.Equal(new[] { "inner", "outer", "after" }, s.Marks);
    }
}
