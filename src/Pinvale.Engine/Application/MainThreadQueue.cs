using System.Collections.Concurrent;

namespace Pinvale.Engine;

/// <summary>
/// Actions posted from any thread (an SDK's loader thread, a timer) to run on the game's main thread. The loop
/// drains the queue once per frame at its own step (see <see cref="Runtime.Frame"/>), so a posted action may touch
/// scene objects, the store and the UI like any behaviour. Actions run in the order they were posted; one posted
/// while the queue drains runs in the next frame, so an action that posts again never stalls a frame. An action
/// that throws is logged as an error entry and the others still run. The queue outlives scene loads.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> pending = new();
    readonly Log log;

    // The count the calling thread's posts to a queue go into, if it keeps one (see CountPostsOfThisThread).
    [ThreadStatic] static (MainThreadQueue Queue, PostCount Count)? ownPosts;

    internal MainThreadQueue(Log log) => this.log = log;

    /// <summary>Queues <paramref name="action"/> to run on the main thread during the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
        if (ownPosts is { } own && own.Queue == this) Interlocked.Increment(ref own.Count.posted);
    }

    /// <summary>
    /// From now on the actions the calling thread posts to this queue are counted in <paramref name="into"/>, which any
    /// thread may read: a thread that waits for this one can tell the work it handed over from other threads' posts.
    /// </summary>
    public void CountPostsOfThisThread(PostCount into)
    {
        ArgumentNullException.ThrowIfNull(into);
        ownPosts = (this, into);
    }

    /// <summary>How many actions one thread has posted (see <see cref="CountPostsOfThisThread"/>).</summary>
    public sealed class PostCount
    {
        internal int posted;

        public int Posted => Volatile.Read(ref posted);
    }

    /// <summary>Actions waiting to run.</summary>
    public int Count => pending.Count;

    /// <summary>Runs the actions posted before this call; the loop's step, and tests that stand in for the loop.</summary>
    public void Drain()
    {
        for (int n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { log.Error($"Main-thread action failed: {e}"); }
        }
    }
}
