using Pinvale.Desktop.Input;

namespace Pinvale.Desktop.Tests;

public class PressQueueTests
{
    // Events as "d" (down) and "u" (up) between frames; what each following frame sees as "P" pressed, "R" released,
    // "H" held, "-" none of them. The window's own state at each frame is the state after all the events.
    [Theory]
    [InlineData(false, "du", "PR", "-")]
    [InlineData(false, "dudu", "PR,PR", "-")]
    [InlineData(false, "d", "PH", "H")]
    [InlineData(true, "ud", "R,PH", "H")]
    [InlineData(true, "udu", "R,PR", "-")]
    [InlineData(false, "ddu", "PR", "-")]
    [InlineData(true, "", "H", "H")]
    public void Each_press_and_release_reaches_one_frame_in_order(bool heldBefore, string events, string frames, string after)
    {
        var q = new PressQueue();
        foreach (char e in events) q.Add(7, e == 'd');
        bool windowHeld = events.Length > 0 ? events[^1] == 'd' : heldBefore;
        bool held = heldBefore;
        var seen = new List<string>();
        foreach (var _ in frames.Split(','))
        {
            var f = q.Take(7, held, windowHeld);
            held = f.Held;
            seen.Add(Describe(f));
        }
        Assert.Equal(frames, string.Join(",", seen));
        Assert.False(q.HasPending(7));
        Assert.Equal(after, Describe(q.Take(7, held, windowHeld)) is "H" ? "H" : "-");
    }

    [Fact]
    public void Without_events_the_window_state_decides_so_a_lost_release_cannot_stick()
    {
        var q = new PressQueue();
        Assert.Equal(new PressQueue.Edges(false, true, false), q.Take(3, heldBefore: true, heldNow: false));
        Assert.Equal(new PressQueue.Edges(true, false, true), q.Take(3, heldBefore: false, heldNow: true));
    }

    static string Describe(PressQueue.Edges f)
    {
        string s = (f.Pressed ? "P" : "") + (f.Released ? "R" : "") + (f.Held ? "H" : "");
        return s.Length == 0 ? "-" : s;
    }
}
