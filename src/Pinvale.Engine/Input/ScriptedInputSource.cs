using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Input from code: tests and scripted sessions call these between frames, and the next frame's sample reports
/// what happened. Finger 0 is also the pointer, like a mouse: it moves the pointer, and while it is down pointer
/// button 0 is held. Positions are pixels, origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    sealed class Finger
    {
        public Vector2 Position;
        public bool Down;
        public readonly List<Touch> Queued = new();
    }

    readonly Dictionary<int, Finger> fingers = new();
    readonly HashSet<Key> keysHeld = new(), keysPressed = new();
    readonly bool[] buttonsHeld = new bool[InputSample.PointerButtonCount];
    readonly bool[] buttonsPressed = new bool[InputSample.PointerButtonCount];
    readonly System.Text.StringBuilder typed = new();
    Vector2 pointer, sampledPointer;
    float tilt, scroll;

    /// <summary>The pointer's position as the script has left it.</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>The tilt last set with <see cref="Tilt"/>.</summary>
    public float TiltX => tilt;

    /// <summary>Whether the finger is down as the script has left it.</summary>
    public bool IsTouching(int fingerId = 0) => fingers.TryGetValue(fingerId, out var f) && f.Down;

    /// <summary>Puts a finger down at (x, y).</summary>
    /// <exception cref="InvalidOperationException">That finger is already down.</exception>
    public void TouchDown(float x, float y, int fingerId = 0)
    {
        var f = Get(fingerId);
        if (f.Down) throw new InvalidOperationException($"Finger {fingerId} is already down; lift it with touch-up first.");
        f.Down = true;
        f.Position = new(x, y);
        f.Queued.Add(new Touch(fingerId, TouchPhase.Began, f.Position, Vector2.Zero));
        if (fingerId == 0)
        {
            pointer = f.Position;
            buttonsHeld[0] = true;
            buttonsPressed[0] = true;
        }
    }

    /// <summary>Moves a finger that is down to (x, y).</summary>
    /// <exception cref="InvalidOperationException">That finger is not down.</exception>
    public void TouchMove(float x, float y, int fingerId = 0)
    {
        var f = DownFinger(fingerId, "touch-move");
        var to = new Vector2(x, y);
        f.Queued.Add(new Touch(fingerId, TouchPhase.Moved, to, to - f.Position));
        f.Position = to;
        if (fingerId == 0) pointer = to;
    }

    /// <summary>Lifts a finger that is down, at (x, y).</summary>
    /// <exception cref="InvalidOperationException">That finger is not down.</exception>
    public void TouchUp(float x, float y, int fingerId = 0)
    {
        var f = DownFinger(fingerId, "touch-up");
        var to = new Vector2(x, y);
        f.Queued.Add(new Touch(fingerId, TouchPhase.Ended, to, to - f.Position));
        f.Position = to;
        f.Down = false;
        if (fingerId == 0)
        {
            pointer = to;
            buttonsHeld[0] = false;
        }
    }

    /// <summary>Takes a finger away as the system does when a call comes in: it ends as <see cref="TouchPhase.Canceled"/>.</summary>
    public void TouchCancel(int fingerId = 0)
    {
        var f = DownFinger(fingerId, "touch-cancel");
        f.Queued.Add(new Touch(fingerId, TouchPhase.Canceled, f.Position, Vector2.Zero));
        f.Down = false;
        if (fingerId == 0) buttonsHeld[0] = false;
    }

    /// <summary>Moves the pointer without touching (a mouse hovering). Finger 0, if down, does not follow.</summary>
    public void MovePointer(float x, float y) => pointer = new(x, y);

    /// <summary>Holds or lets go of pointer button 0, 1 or 2 without any finger.</summary>
    public void SetPointerButton(int button, bool held)
    {
        if ((uint)button >= InputSample.PointerButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Pointer buttons are 0, 1 and 2.");
        if (held && !buttonsHeld[button]) buttonsPressed[button] = true;
        buttonsHeld[button] = held;
    }

    /// <summary>Holds the device tilted sideways: the acceleration reads (x, 0, -√(1 - x²)), x from -1 (left) to 1 (right); values beyond are clamped.</summary>
    public void Tilt(float x) => tilt = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void PressKey(Key key)
    {
        if (key != Key.None) keysPressed.Add(key);
    }

    /// <summary>Holds a key down, or lets it go.</summary>
    public void HoldKey(Key key, bool held)
    {
        if (key == Key.None) return;
        if (held) keysHeld.Add(key); else keysHeld.Remove(key);
    }

    /// <summary>Types text; the next frame reports it as <see cref="Input.TypedText"/>.</summary>
    public void Type(string text) => typed.Append(text);

    /// <summary>Turns the wheel by <paramref name="delta"/> in the next frame.</summary>
    public void Scroll(float delta) => scroll += delta;

    /// <summary>Lifts every finger, lets go of every key and button, levels the tilt.</summary>
    public void ReleaseAll()
    {
        foreach (var (id, f) in fingers) if (f.Down) TouchUp(f.Position.X, f.Position.Y, id);
        keysHeld.Clear();
        Array.Clear(buttonsHeld);
        tilt = 0;
    }

    public void Sample(InputSample sample)
    {
        foreach (var (id, f) in fingers.OrderBy(p => p.Key))
        {
            if (f.Queued.Count == 0)
            {
                if (f.Down) sample.Touches.Add(new Touch(id, TouchPhase.Stationary, f.Position, Vector2.Zero));
                continue;
            }
            // Several moves between two frames are one move in that frame.
            Touch? move = null;
            foreach (var t in f.Queued)
            {
                if (t.Phase == TouchPhase.Moved)
                {
                    move = move is { } m ? t with { DeltaPosition = m.DeltaPosition + t.DeltaPosition } : t;
                    continue;
                }
                if (move is { } pending)
                {
                    if (t.Phase is TouchPhase.Ended) { sample.Touches.Add(t with { DeltaPosition = pending.DeltaPosition + t.DeltaPosition }); move = null; continue; }
                    sample.Touches.Add(pending);
                    move = null;
                }
                sample.Touches.Add(t);
            }
            if (move is { } last) sample.Touches.Add(last);
            f.Queued.Clear();
        }
        foreach (var id in fingers.Where(p => !p.Value.Down).Select(p => p.Key).ToArray()) fingers.Remove(id);

        sample.PointerPosition = pointer;
        sample.PointerDelta = pointer - sampledPointer;
        sampledPointer = pointer;
        for (int b = 0; b < InputSample.PointerButtonCount; b++)
        {
            sample.SetPointerButtonHeld(b, buttonsHeld[b]);
            if (buttonsPressed[b]) sample.SetPointerButtonPressed(b);
        }
        Array.Clear(buttonsPressed);

        sample.KeysHeld.UnionWith(keysHeld);
        sample.KeysPressed.UnionWith(keysPressed);
        keysPressed.Clear();
        // Gravity is 1 g however the device is held, so the vector keeps unit length as a real one does.
        sample.Acceleration = new(tilt, 0, -MathF.Sqrt(1f - tilt * tilt));
        sample.AppendText(typed.ToString());
        typed.Clear();
        sample.ScrollDelta = scroll;
        scroll = 0;
    }

    Finger Get(int id)
    {
        if (!fingers.TryGetValue(id, out var f)) fingers[id] = f = new Finger();
        return f;
    }

    Finger DownFinger(int id, string what) =>
        fingers.TryGetValue(id, out var f) && f.Down ? f : throw new InvalidOperationException($"{what}: finger {id} is not down; use touch-down first.");
}
