using System.Numerics;
using System.Text;

namespace Pinvale.Engine;

/// <summary>
/// The raw input of one frame, as an <see cref="IInputSource"/> reports it. It is cleared before every frame, so a
/// source reports the whole state each time: fingers (one entry per phase the finger went through this frame, in
/// order), the pointer, the buttons and keys held, and the presses that happened during the frame. A press counts
/// even when the button or key was already let go again before the frame was sampled.
/// Positions are pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputSample
{
    /// <summary>Pointer buttons the engine tracks: 0 left (the first finger), 1 right, 2 middle.</summary>
    public const int PointerButtonCount = 3;

    readonly bool[] buttonsHeld = new bool[PointerButtonCount];
    readonly bool[] buttonsPressed = new bool[PointerButtonCount];
    readonly StringBuilder typed = new();

    /// <summary>This frame's fingers; a finger that went down and up inside the frame has two entries (Began, Ended).</summary>
    public List<Touch> Touches { get; } = new();

    public Vector2 PointerPosition { get; set; }

    /// <summary>How far the pointer moved since the previous frame, in pixels (y up).</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Keys down at the moment of sampling.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys that went down during the frame, whether or not they are still held.</summary>
    public HashSet<Key> KeysPressed { get; } = new();

    /// <summary>Device tilt as gravity's direction in device axes (x -1..1 to the sides); a phone lying flat reads (0, 0, -1).</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText => typed.ToString();

    public void AppendText(string text) => typed.Append(text);

    /// <summary>Reports a pointer button held at the moment of sampling. Buttons outside 0..2 are ignored.</summary>
    public void SetPointerButtonHeld(int button, bool held)
    {
        if ((uint)button < PointerButtonCount) buttonsHeld[button] = held;
    }

    /// <summary>Reports that a pointer button went down during the frame (it may be up again already). Buttons outside 0..2 are ignored.</summary>
    public void SetPointerButtonPressed(int button)
    {
        if ((uint)button < PointerButtonCount) buttonsPressed[button] = true;
    }

    public bool IsPointerButtonHeld(int button) => (uint)button < PointerButtonCount && buttonsHeld[button];

    public bool WasPointerButtonPressed(int button) => (uint)button < PointerButtonCount && buttonsPressed[button];

    /// <summary>Empties the sample for the next frame; the tilt goes back to lying flat.</summary>
    public void Clear()
    {
        Touches.Clear();
        PointerPosition = default;
        PointerDelta = default;
        KeysHeld.Clear();
        KeysPressed.Clear();
        Acceleration = new(0, 0, -1);
        ScrollDelta = 0;
        typed.Clear();
        Array.Clear(buttonsHeld);
        Array.Clear(buttonsPressed);
    }
}
