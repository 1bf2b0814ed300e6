using Pinvale.Desktop.Hosting;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// When frames are put on the screen after the next frame's update (only while they are over their budget), and what
/// putting a waiting frame on the screen does when its composite or a screenshot fails.
/// </summary>
public sealed class DeferredPresentTests
{
    const int Spare = DeferPacing.SpareFramesToShowAtOnce, Late = DeferPacing.LateFramesToDefer;

    // Runs of frames: 'w' left 5 ms to wait after a 1 ms update, 'f' 2 ms after a 4 ms update (it fits while its
    // update is hidden, and would not at once), 'l' none, 'u' had no target rate; then whether frames are deferred
    // after each frame of the run ('d') or put on the screen at once ('n'), one letter for the whole run.
    public static TheoryData<string, (char Frame, int Count, char Deferring)[]> Runs => new()
    {
        { "frames with time to spare stop being deferred after a run of them",
            [('w', Spare - 1, 'd'), ('w', 1, 'n'), ('w', 5, 'n')] },
        { "a late frame in a run of spare ones starts the run again",
            [('w', Spare - 1, 'd'), ('l', 1, 'd'), ('w', Spare - 1, 'd'), ('w', 1, 'n')] },
        { "frames shown at once are deferred again after a few late ones, not after one",
            [('w', Spare - 1, 'd'), ('w', 1, 'n'), ('l', Late - 1, 'n'), ('w', 1, 'n'), ('l', Late - 1, 'n'), ('l', 1, 'd'), ('l', 5, 'd')] },
        { "frames that fit only with their update hidden stay deferred",
            [('f', Spare * 3, 'd'), ('w', Spare - 1, 'd'), ('f', 1, 'd'), ('w', Spare - 1, 'd'), ('w', 1, 'n')] },
        { "at once, a frame that still leaves time to wait is not late",
            [('w', Spare - 1, 'd'), ('w', 1, 'n'), ('f', Late * 3, 'n'), ('l', Late - 1, 'n'), ('l', 1, 'd')] },
        { "an unlimited rate defers at once and forgets the run",
            [('w', Spare - 1, 'd'), ('w', 1, 'n'), ('u', 1, 'd'), ('w', Spare - 1, 'd'), ('u', 1, 'd'), ('w', Spare - 1, 'd'), ('w', 1, 'n')] },
        { "late frames while deferred change nothing",
            [('l', 50, 'd')] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Frames_are_deferred_only_while_they_leave_no_time_to_wait(string what, (char Frame, int Count, char Deferring)[] runs)
    {
        var pacing = new DeferPacing();
        Assert.True(pacing.Deferring);
        int frame = 0;
        foreach (var (kind, count, deferring) in runs)
        {
            var (spare, update) = kind switch { 'w' => (0.005, 0.001), 'f' => (0.002, 0.004), 'l' => (-0.003, 0.004), _ => (0.0, 0.001) };
            for (int i = 0; i < count; i++, frame++)
            {
                bool got = pacing.Next(spare, update, unlimited: kind == 'u');
                Assert.True((deferring == 'd') == got, $"{what}: frame {frame} ('{kind}') {(got ? "deferred" : "at once")}");
                Assert.Equal(got, pacing.Deferring);
            }
        }
    }

    [Fact]
    public void A_waiting_frame_is_composited_written_and_swapped_once_even_when_its_composite_fails()
    {
        var seen = new List<string>();
        bool failComposite = false, failWrite = false;
        var frame = new WaitingFrame(
            () =>
            {
                seen.Add("composite");
                if (failComposite) throw new InvalidOperationException("composite failed");
            },
            path =>
            {
                seen.Add($"write {path}");
                if (failWrite) throw new IOException("disk full");
            },
            () => seen.Add("swap"));

        frame.Show();
        Assert.Empty(seen);

        var requested = new List<string> { "a.png" };
        frame.Hold(requested);
        Assert.Empty(requested);
        Assert.True(frame.Waiting);
        frame.Show();
        frame.Show();
        Assert.Equal(["composite", "write a.png", "swap"], seen);
        Assert.False(frame.Waiting);

        // A composite that throws: the screenshot of that frame is still written and the frame swapped, once; the
        // next frame's screenshots are its own.
        seen.Clear();
        failComposite = true;
        frame.Hold(["b.png"]);
        Assert.Throws<InvalidOperationException>(frame.Show);
        Assert.False(frame.Waiting);
        Assert.Equal(["composite", "write b.png", "swap"], seen);
        seen.Clear();
        failComposite = false;
        frame.Hold(["c.png"]);
        frame.Show();
        Assert.Equal(["composite", "write c.png", "swap"], seen);

        // A screenshot that cannot be written: the frame is swapped all the same, and that path is not tried again.
        seen.Clear();
        failWrite = true;
        frame.Hold(["d.png", "e.png"]);
        Assert.Throws<IOException>(frame.Show);
        failWrite = false;
        frame.Hold([]);
        frame.Show();
        Assert.Equal(["composite", "write d.png", "swap", "composite", "swap"], seen);
    }
}
