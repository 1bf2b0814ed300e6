using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// This frame's input: fingers, pointer, keys, tilt, typed text and scroll, read by behaviours.
/// <para>
/// Inside <see cref="Behaviour.OnPhysicsStep"/> the edges (touch phases, button and key presses and releases) are
/// those gathered since the previous physics step, each seen by exactly one step: a frame without a physics step
/// hands its edges on to the next step, and when a frame runs two steps the first sees them and the second sees only
/// the fingers still down, as <see cref="TouchPhase.Stationary"/>. So a swipe read in physics steps is neither lost
/// nor seen twice. While game time stands still (time scale 0) the edges are not kept for physics: taps on a pause
/// menu must not reach the first step after it closes.
/// </para>
/// Everywhere else (frame hooks, sequences, GUI) the edges are this frame's.
/// </summary>
public sealed class Input
{
    readonly Log? log;
    readonly InputSample sample = new();
    readonly HashSet<string> unknownAxes = new();

    // frame view
    readonly List<Touch> frameTouches = new();
    readonly HashSet<Key> keysHeld = new(), keysDown = new(), keysUp = new();
    readonly HashSet<Key> previousKeysHeld = new();
    readonly bool[] buttonsHeld = new bool[InputSample.PointerButtonCount];
    readonly bool[] buttonsDown = new bool[InputSample.PointerButtonCount];
    readonly bool[] buttonsUp = new bool[InputSample.PointerButtonCount];
    readonly bool[] previousButtonsHeld = new bool[InputSample.PointerButtonCount];

    // edges gathered for the next physics step
    readonly List<Touch> pendingTouches = new();
    readonly HashSet<Key> pendingKeysDown = new(), pendingKeysUp = new();
    readonly bool[] pendingButtonsDown = new bool[InputSample.PointerButtonCount];
    readonly bool[] pendingButtonsUp = new bool[InputSample.PointerButtonCount];

    // what the running physics step sees
    readonly List<Touch> stepTouches = new();
    readonly HashSet<Key> stepKeysDown = new(), stepKeysUp = new();
    readonly bool[] stepButtonsDown = new bool[InputSample.PointerButtonCount];
    readonly bool[] stepButtonsUp = new bool[InputSample.PointerButtonCount];
    readonly Dictionary<int, Touch> fingersDown = new();
    bool inStep;

    /// <summary>Creates an input with no source; <paramref name="log"/> receives the error for an unknown axis name.</summary>
    public Input(Log? log = null) => this.log = log;

    /// <summary>The source sampled at the start of every frame; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The fingers of this frame, or inside a physics step those gathered since the previous step (see the class summary).</summary>
    public IReadOnlyList<Touch> Touches => inStep ? stepTouches : frameTouches;

    public int TouchCount => Touches.Count;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="TouchCount"/>.</exception>
    public Touch GetTouch(int index)
    {
        var touches = Touches;
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches.");
        return touches[index];
    }

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement this frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether pointer button 0 (left, the first finger), 1 (right) or 2 (middle) is held. Other numbers read false.</summary>
    public bool GetPointerButton(int button) => (uint)button < InputSample.PointerButtonCount && buttonsHeld[button];

    /// <summary>Whether the button went down this frame (inside a physics step: since the previous step, seen once).</summary>
    public bool GetPointerButtonDown(int button) =>
        (uint)button < InputSample.PointerButtonCount && (inStep ? stepButtonsDown : buttonsDown)[button];

    /// <summary>Whether the button went up this frame (inside a physics step: since the previous step, seen once).</summary>
    public bool GetPointerButtonUp(int button) =>
        (uint)button < InputSample.PointerButtonCount && (inStep ? stepButtonsUp : buttonsUp)[button];

    public bool GetKey(Key key) => keysHeld.Contains(key);

    /// <summary>Whether the key went down this frame (inside a physics step: since the previous step, seen once).</summary>
    public bool GetKeyDown(Key key) => (inStep ? stepKeysDown : keysDown).Contains(key);

    /// <summary>Whether the key went up this frame (inside a physics step: since the previous step, seen once).</summary>
    public bool GetKeyUp(Key key) => (inStep ? stepKeysUp : keysUp).Contains(key);

    /// <summary>Device tilt; x runs from -1 (tilted fully left) to 1 (fully right). Lying flat reads (0, 0, -1).</summary>
    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Wheel movement this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" are this frame's pointer movement divided by 20, like a mouse's counts;
    /// "Horizontal" is -1..1 from A/D and the left/right arrows, "Vertical" from W/S and the up/down arrows;
    /// "Mouse ScrollWheel" is the wheel. An unknown name reads 0 and is reported once as an error entry.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return PointerDelta.X / 20f;
            case "Mouse Y": return PointerDelta.Y / 20f;
            case "Horizontal": return Direction(Key.D, Key.Right) - Direction(Key.A, Key.Left);
            case "Vertical": return Direction(Key.W, Key.Up) - Direction(Key.S, Key.Down);
            case "Mouse ScrollWheel": return ScrollDelta;
        }
        if (unknownAxes.Add(name ?? ""))
            log?.Error($"Input axis '{name}' does not exist (known: Mouse X, Mouse Y, Horizontal, Vertical, Mouse ScrollWheel); it reads 0.");
        return 0f;
    }

    float Direction(Key a, Key b) => keysHeld.Contains(a) || keysHeld.Contains(b) ? 1f : 0f;

    // ---- the loop's side ----------------------------------------------------------------------

    /// <summary>Samples the source for a new frame. <paramref name="gameDelta"/> 0 means game time stands still.</summary>
    internal void BeginFrame(float gameDelta)
    {
        sample.Clear();
        if (Source != null)
        {
            try { Source.Sample(sample); }
            catch (Exception e)
            {
                log?.Error($"Input source {Source.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
                sample.Clear();
            }
        }

        frameTouches.Clear();
        frameTouches.AddRange(sample.Touches);
        PointerPosition = sample.PointerPosition;
        PointerDelta = sample.PointerDelta;
        Acceleration = sample.Acceleration;
        TypedText = sample.TypedText;
        ScrollDelta = sample.ScrollDelta;

        keysHeld.Clear();
        keysHeld.UnionWith(sample.KeysHeld);
        keysDown.Clear();
        keysUp.Clear();
        foreach (var k in keysHeld) if (!previousKeysHeld.Contains(k)) keysDown.Add(k);
        foreach (var k in previousKeysHeld) if (!keysHeld.Contains(k)) keysUp.Add(k);
        foreach (var k in sample.KeysPressed)
        {
            keysDown.Add(k);
            // Pressed and let go inside the frame, or let go and pressed again: a release happened too.
            if (!keysHeld.Contains(k) || previousKeysHeld.Contains(k)) keysUp.Add(k);
        }
        keysDown.Remove(Key.None);
        keysUp.Remove(Key.None);

        for (int b = 0; b < InputSample.PointerButtonCount; b++)
        {
            bool held = sample.IsPointerButtonHeld(b), pressed = sample.WasPointerButtonPressed(b);
            buttonsHeld[b] = held;
            buttonsDown[b] = pressed || (held && !previousButtonsHeld[b]);
            buttonsUp[b] = (previousButtonsHeld[b] && !held) || (pressed && (!held || previousButtonsHeld[b]));
        }

        foreach (var t in frameTouches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) fingersDown.Remove(t.FingerId);
            else fingersDown[t.FingerId] = t;
        }
        // A finger the source stopped reporting without lifting it is gone.
        foreach (var id in fingersDown.Keys.ToArray())
            if (!frameTouches.Exists(t => t.FingerId == id)) fingersDown.Remove(id);

        if (gameDelta <= 0f)
        {
            ClearPending();
            return;
        }
        foreach (var t in frameTouches) Latch(t);
        pendingKeysDown.UnionWith(keysDown);
        pendingKeysUp.UnionWith(keysUp);
        for (int b = 0; b < InputSample.PointerButtonCount; b++)
        {
            pendingButtonsDown[b] |= buttonsDown[b];
            pendingButtonsUp[b] |= buttonsUp[b];
        }
    }

    // Keeps every phase once; repeated moves of one finger fold into one move, and a held finger adds nothing new.
    void Latch(Touch t)
    {
        int last = pendingTouches.FindLastIndex(p => p.FingerId == t.FingerId);
        if (last >= 0)
        {
            var prev = pendingTouches[last];
            bool prevOpen = prev.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            if (t.Phase == TouchPhase.Stationary && prevOpen) return;
            if (t.Phase == TouchPhase.Moved && prev.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                pendingTouches.RemoveAt(last);
                pendingTouches.Add(t with { DeltaPosition = prev.DeltaPosition + t.DeltaPosition });
                return;
            }
        }
        pendingTouches.Add(t);
    }

    internal void BeginPhysicsStep()
    {
        inStep = true;
        stepTouches.Clear();
        stepTouches.AddRange(pendingTouches);
        foreach (var (id, t) in fingersDown)
            if (!pendingTouches.Exists(p => p.FingerId == id))
                stepTouches.Add(new Touch(id, TouchPhase.Stationary, t.Position, Vector2.Zero));
        stepKeysDown.Clear(); stepKeysDown.UnionWith(pendingKeysDown);
        stepKeysUp.Clear(); stepKeysUp.UnionWith(pendingKeysUp);
        Array.Copy(pendingButtonsDown, stepButtonsDown, pendingButtonsDown.Length);
        Array.Copy(pendingButtonsUp, stepButtonsUp, pendingButtonsUp.Length);
        ClearPending();
    }

    internal void EndPhysicsStep() => inStep = false;

    internal void EndFrame()
    {
        previousKeysHeld.Clear();
        previousKeysHeld.UnionWith(keysHeld);
        Array.Copy(buttonsHeld, previousButtonsHeld, buttonsHeld.Length);
    }

    void ClearPending()
    {
        pendingTouches.Clear();
        pendingKeysDown.Clear();
        pendingKeysUp.Clear();
        Array.Clear(pendingButtonsDown);
        Array.Clear(pendingButtonsUp);
    }
}
