/*
 * Checks the runtime's main-thread queue, which lets any thread hand work to the thread that runs
 * the loop. Post only stores an action; the next Frame call drains the queue and runs the actions
 * on its own thread. The first test fixes the thread and the place in the frame, the second what
 * happens to actions that post again or throw.
 */
using Pinvale.Engine.Tests.Core;

namespace Pinvale.Engine.Tests.Application;

public class MainThreadQueueTests
{
    [Fact]
    public void Actions_posted_from_other_threads_run_on_the_loop_thread_in_order_before_the_frames_hooks()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        Recorder rec = null!;
        // Id is set after AddComponent, yet the journal later reads "a:create", so the creation
        // hooks wait until the Build callback has returned.
        rt.Build(() => { rec = rt.CreateObject("thing").AddComponent<Recorder>(); rec.Id = "a"; });
        int loopThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        for (int i = 0; i < 3; i++)
        {
            var poster = new Thread(() => rt.MainThread.Post(() =>
            {
                threads.Add(Environment.CurrentManagedThreadId);
                rec.Journal.Add("posted");
            }));
            poster.Start();
            // Joining each poster before starting the next makes the order of posting certain.
            poster.Join();
        }
        Assert.Empty(threads); // nothing runs until the loop drains

        rt.Frame(1f / 60f);
        Assert.Equal([loopThread, loopThread, loopThread], threads);
        // Drained after input and before the first frames: posted work acts like input.
        Assert.Equal(["a:create", "a:enable", "posted", "posted", "posted", "a:first"], rec.Journal.Take(6));
    }

    [Fact]
    public void An_action_posted_while_draining_waits_for_the_next_frame_and_a_throwing_one_is_logged()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        var ran = new List<string>();
        // The nested post lands in the queue during the drain, so "again" may appear only after
        // the second Frame.
        rt.MainThread.Post(() => { ran.Add("first"); rt.MainThread.Post(() => ran.Add("again")); });
        rt.MainThread.Post(() => throw new InvalidOperationException("broken call-back"));
        rt.MainThread.Post(() => ran.Add("after the broken one"));

        rt.Frame(1f / 60f);
        Assert.Equal(["first", "after the broken one"], ran);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken call-back"));

        rt.Frame(1f / 60f);
        Assert.Equal(["first", "after the broken one", "again"], ran);
        Assert.Equal(0, rt.MainThread.Count);
    }
}
