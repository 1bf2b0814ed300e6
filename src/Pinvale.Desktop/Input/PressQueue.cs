namespace Pinvale.Desktop.Input;

/// <summary>
/// The presses and releases of keys or buttons as the window reported them, in order, handed to the game frame by
/// frame. A frame takes at most one press and its release (a tap) from a key that was up, or one release from a key
/// that was down; whatever came after waits for the next frame. So a click whose press and release fall between two
/// frames still reaches the game, and two quick clicks reach it as two, one frame apart, never merged or reordered.
/// Single-threaded: the window calls <see cref="Add"/> while it polls its events, on the main thread.
/// </summary>
public sealed class PressQueue
{
    readonly Dictionary<int, Queue<bool>> pending = new();

    /// <summary>What a frame sees of one key or button.</summary>
    public readonly record struct Edges(bool Pressed, bool Released, bool Held);

    /// <summary>Records that <paramref name="code"/> went down (true) or up (false).</summary>
    public void Add(int code, bool down)
    {
        if (!pending.TryGetValue(code, out var q)) pending[code] = q = new Queue<bool>();
        q.Enqueue(down);
    }

    /// <summary>Whether any event of <paramref name="code"/> waits.</summary>
    public bool HasPending(int code) => pending.TryGetValue(code, out var q) && q.Count > 0;

    /// <summary>
    /// This frame's edges of <paramref name="code"/>, which was <paramref name="heldBefore"/> at the previous frame.
    /// With nothing waiting, <paramref name="heldNow"/> (the window's own state) decides, so a release the window
    /// never reported (focus lost) cannot leave a key stuck.
    /// </summary>
    public Edges Take(int code, bool heldBefore, bool heldNow)
    {
        if (!pending.TryGetValue(code, out var q) || q.Count == 0)
            return new Edges(!heldBefore && heldNow, heldBefore && !heldNow, heldNow);
        bool held = heldBefore, pressed = false, released = false;
        while (q.Count > 0)
        {
            bool down = q.Peek();
            if (down == held) { q.Dequeue(); continue; }   // a repeat of the state it is in: nothing happened
            if (down)
            {
                if (pressed || released) break;             // a second press waits for the next frame
                pressed = true;
            }
            else released = true;
            held = down;
            q.Dequeue();
            if (released) break;                            // a release ends the frame's share
        }
        return new Edges(pressed, released, held);
    }
}
