using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// When the desktop SDKs' delayed completions run. A latency is counted in the game's unscaled time (the frames' real
/// durations as the host hands them over, which go on while the game is frozen under an ad or a pause), never on the
/// wall clock: a player still waits the latency, and a scripted session, whose frames are fixed steps, sees every
/// load and consent completion at the same frame in a window as headless, however long a frame takes to draw.
/// A due completion runs on a thread of its own, as a phone SDK's does, and the frame waits while it works, so what it
/// hands to the main thread arrives at a fixed frame as well; once it has handed the main thread work and waits (for
/// that work, say, which cannot run while the frame waits for it), the frame goes on without it. Completions due in
/// the same frame run in the order asked.
/// </summary>
public sealed class SdkClock
{
    /// <summary>How long a frame waits for one completion that keeps working before it goes on without it (a completion that busy is a fault).</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    // How often a frame looks whether the completion it waits for has handed the main thread work and waits itself;
    // seen so twice running, it does (it is not just meeting a lock for a moment). One that waits without having
    // handed over anything (one that sleeps) is waited for.
    static readonly TimeSpan Look = TimeSpan.FromMilliseconds(1);
    const int WaitingLooks = 2;

    readonly Runtime runtime;
    readonly object gate = new();
    readonly List<Entry> pending = [];
    long asked;
    bool polling;

    readonly record struct Entry(double Due, long Order, string What, Action Completion);

    public SdkClock(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>Completions asked for and not yet run.</summary>
    public int Pending { get { lock (gate) return pending.Count; } }

    /// <summary>
    /// Runs <paramref name="completion"/> once <paramref name="seconds"/> of unscaled game time have passed (at the
    /// earliest during the next frame), on another thread; <paramref name="what"/> names it in the log if it fails.
    /// Safe from any thread.
    /// </summary>
    public void After(double seconds, string what, Action completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        double due = runtime.Time.RealSinceStartup + (seconds > 0 ? seconds : 0);
        lock (gate)
        {
            pending.Add(new Entry(due, asked++, what, completion));
            if (polling) return;
            polling = true;
        }
        runtime.MainThread.Post(Poll);
    }

    // Runs in the frame's main-thread step, once a frame while anything is pending.
    void Poll()
    {
        double now = runtime.Time.RealSinceStartup + 1e-9;
        Entry[] due;
        lock (gate)
        {
            due = pending.Where(e => e.Due <= now).OrderBy(e => e.Due).ThenBy(e => e.Order).ToArray();
            pending.RemoveAll(e => e.Due <= now);
        }
        foreach (var entry in due) RunOffMain(entry);
        lock (gate)
        {
            if (pending.Count == 0)
            {
                polling = false;
                return;
            }
        }
        runtime.MainThread.Post(Poll);
    }

    void RunOffMain(Entry entry)
    {
        // A thread of its own, as an SDK delivers on its own threads: a pool busy with blocked work (a test run) must
        // not keep a frame waiting, and a waited task could be run inline on the main thread.
        // Only the completion's own posts count as handing over: the SDKs' own threads post to the main thread too.
        var posted = new MainThreadQueue.PostCount();
        var thread = new Thread(() =>
        {
            runtime.MainThread.CountPostsOfThisThread(posted);
            try { entry.Completion(); }
            catch (Exception e) { runtime.Log.Error($"{entry.What}: a completion failed: {e}"); }
        }) { IsBackground = true, Name = entry.What };
        thread.Start();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int waiting = 0; !thread.Join(Look);)
        {
            bool handedOver = posted.Posted > 0;
            waiting = handedOver && (thread.ThreadState & ThreadState.WaitSleepJoin) != 0 ? waiting + 1 : 0;
            if (waiting >= WaitingLooks) return;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) >= HangLimit)
            {
                runtime.Log.Error($"{entry.What}: a completion has not finished after {HangLimit.TotalSeconds:0} s; the game goes on without waiting for it.");
                return;
            }
        }
    }
}
