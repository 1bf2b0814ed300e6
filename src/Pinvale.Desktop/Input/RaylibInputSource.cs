using System.Numerics;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Input;

/// <summary>
/// The window's input for the engine: the mouse is the first finger (press = began, move = moved, still =
/// stationary, release = ended), further touch points reported by raylib are more fingers, keys and typed
/// text pass through, and A/D, the arrow keys or a gamepad's left stick tilt the "device".
/// Positions are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    const int MouseFinger = 0;

    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    readonly TiltFilter tilt = new();
    // What the game was last told of each button and key, for the presses and releases queued since.
    readonly bool[] buttonHeld = new bool[InputSample.PointerButtonCount];
    readonly HashSet<KeyboardKey> keyHeld = new();
    readonly Dictionary<int, Vector2> extraFingers = new();
    Vector2? lastPointer;
    Vector2 fingerAt;
    readonly Func<float> frameSeconds;

    /// <param name="frameSeconds">
    /// The real seconds of the frame being sampled (the tilt leans in by it): the host's own measure, as raylib's
    /// frame time stays at 0 where the host polls and swaps by itself.
    /// </param>
    public RaylibInputSource(Func<float> frameSeconds) => this.frameSeconds = frameSeconds;

    public void Sample(InputSample sample)
    {
        float height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        sample.PointerPosition = pointer;
        sample.PointerDelta = lastPointer is { } last ? pointer - last : Vector2.Zero;
        lastPointer = pointer;
        sample.ScrollDelta = Raylib.GetMouseWheelMove();

        var leftButton = default(PressQueue.Edges);
        for (int b = 0; b < InputSample.PointerButtonCount; b++)
        {
            var edges = ButtonEdges(b);
            buttonHeld[b] = edges.Held;
            sample.SetPointerButtonHeld(b, edges.Held);
            if (edges.Pressed) sample.SetPointerButtonPressed(b);
            if (b == 0) leftButton = edges;
        }
        SampleMouseFinger(sample, pointer, leftButton);
        SampleTouchPoints(sample, height);

        foreach (var (key, rl) in KeyMap)
        {
            var edges = KeyEdges(rl);
            if (edges.Held) { keyHeld.Add(rl); sample.KeysHeld.Add(key); }
            else keyHeld.Remove(rl);
            if (edges.Pressed) sample.KeysPressed.Add(key);
        }
        // Without the window's events, raylib's own queue of key presses still holds the taps of this frame.
        if (!WindowEvents.Installed)
            for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
                foreach (var (key, rl) in KeyMap)
                    if (rl == k) sample.KeysPressed.Add(key);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) sample.AppendText(char.ConvertFromUtf32(c));

        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad) SampleGamepadButtons(sample);
        bool left = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left) || pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
        bool right = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right) || pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        float stick = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        float x = tilt.Update(frameSeconds(), left, right, stick);
        sample.Acceleration = new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
    }

    // A gamepad's face buttons work the menus as the keyboard does: A presses, B and Start go back.
    static void SampleGamepadButtons(InputSample sample)
    {
        foreach (var (button, key) in PadMap)
        {
            if (Raylib.IsGamepadButtonDown(0, button)) sample.KeysHeld.Add(key);
            if (Raylib.IsGamepadButtonPressed(0, button)) sample.KeysPressed.Add(key);
        }
    }

    static readonly (GamepadButton Button, Key Key)[] PadMap =
    [
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
    ];

    // Every press and release of the window's events once, in order (see PressQueue); raylib's state without them.
    PressQueue.Edges ButtonEdges(int b) => WindowEvents.Installed
        ? WindowEvents.Buttons.Take(b, buttonHeld[b], Raylib.IsMouseButtonDown((MouseButton)b))
        : new(Raylib.IsMouseButtonPressed((MouseButton)b), Raylib.IsMouseButtonReleased((MouseButton)b), Raylib.IsMouseButtonDown((MouseButton)b));

    PressQueue.Edges KeyEdges(KeyboardKey k) => WindowEvents.Installed
        ? WindowEvents.Keys.Take((int)k, keyHeld.Contains(k), Raylib.IsKeyDown(k))
        : new(Raylib.IsKeyPressed(k), Raylib.IsKeyReleased(k), Raylib.IsKeyDown(k));

    void SampleMouseFinger(InputSample sample, Vector2 pointer, PressQueue.Edges left)
    {
        bool pressed = left.Pressed, held = left.Held, released = left.Released;
        if (pressed)
        {
            sample.Touches.Add(new Touch(MouseFinger, TouchPhase.Began, pointer, Vector2.Zero));
            fingerAt = pointer;
            if (released) sample.Touches.Add(new Touch(MouseFinger, TouchPhase.Ended, pointer, Vector2.Zero));
        }
        else if (held)
        {
            var delta = pointer - fingerAt;
            sample.Touches.Add(new Touch(MouseFinger, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pointer, delta));
            fingerAt = pointer;
        }
        else if (released)
        {
            sample.Touches.Add(new Touch(MouseFinger, TouchPhase.Ended, pointer, pointer - fingerAt));
        }
    }

    // raylib reports the mouse as touch point 0 on the desktop; only further points are real extra fingers.
    void SampleTouchPoints(InputSample sample, float height)
    {
        int count = Raylib.GetTouchPointCount();
        var seen = new HashSet<int>();
        for (int i = 1; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i) + 1;
            var at = Raylib.GetTouchPosition(i);
            var p = new Vector2(at.X, height - at.Y);
            seen.Add(id);
            if (extraFingers.TryGetValue(id, out var before))
                sample.Touches.Add(new Touch(id, p == before ? TouchPhase.Stationary : TouchPhase.Moved, p, p - before));
            else
                sample.Touches.Add(new Touch(id, TouchPhase.Began, p, Vector2.Zero));
            extraFingers[id] = p;
        }
        foreach (var (id, p) in extraFingers.ToArray())
            if (!seen.Contains(id))
            {
                sample.Touches.Add(new Touch(id, TouchPhase.Ended, p, Vector2.Zero));
                extraFingers.Remove(id);
            }
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return map.ToArray();
    }
}
