/*
 * Drives the engine's input from a ScriptedInputSource and checks what game code reads in frames
 * and in physics steps. Scripted events wait until rt.Frame samples them, so a test scripts first,
 * runs a frame, then reads. Scene builds a runtime whose InputProbe writes one entry per
 * OnPhysicsStep and one per OnFrame, which lets the tests compare two views of the same events. A
 * frame may hold no step or several, and the expected strings fix which step sees an edge. Key
 * name parsing is tested here too.
 */
using System.Globalization;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Input;

/// <summary>Writes down, per physics step and per frame, the touch phases and edges it can see.</summary>
class InputProbe : Behaviour
{
    public readonly List<string> Steps = new(), Frames = new();
    /// <summary>
    /// Kept beside the text in Steps because the swipe test needs positions and deltas, not just
    /// phases.
    /// </summary>
    public readonly List<Touch> StepTouches = new();
    protected internal override void OnPhysicsStep()
    {
        Steps.Add(Describe(Engine.Input));
        StepTouches.AddRange(Engine.Input.Touches);
    }
    protected internal override void OnFrame() => Frames.Add(Describe(Engine.Input));

    /// <summary>
    /// The type is written in full because Input alone would name the enclosing namespace here. The
    /// parts come in a fixed order (phases joined by commas, then down, up, space, space-up), and
    /// the expected strings depend on it; "-" stands for an entry with nothing to see, so quiet
    /// steps and frames still count.
    /// </summary>
    static string Describe(Pinvale.Engine.Input input)
    {
        var parts = new List<string>();
        if (input.TouchCount > 0) parts.Add(string.Join(",", input.Touches.Select(t => t.Phase)));
        if (input.GetPointerButtonDown(0)) parts.Add("down");
        if (input.GetPointerButtonUp(0)) parts.Add("up");
        if (input.GetKeyDown(Key.Space)) parts.Add("space");
        if (input.GetKeyUp(Key.Space)) parts.Add("space-up");
        return parts.Count == 0 ? "-" : string.Join("+", parts);
    }
}

public class InputTests
{
    /// <summary>
    /// The probe is assigned inside the Build callback, which must have run before Scene returns
    /// because callers read the probe straight away.
    /// </summary>
    static (Runtime rt, ScriptedInputSource src, InputProbe probe) Scene()
    {
        var rt = QuietRuntime.Create();
        var src = new ScriptedInputSource();
        rt.Input.Source = src;
        InputProbe probe = null!;
        rt.Build(() => probe = rt.CreateObject("probe").AddComponent<InputProbe>());
        return (rt, src, probe);
    }

    // A script of words: d = finger down, m = move, u = finger up, k = press and release space; a number runs a frame
    // of that many seconds (0.01 s: no physics step, 0.02 s: one, 0.04 s: two).
    [Theory]
    [InlineData("d 0.02", "Began+down", "Began+down")]
    [InlineData("d 0.01 0.01", "Began+down", "Began+down / Stationary")]
    [InlineData("d 0.04", "Began+down / Stationary", "Began+down")]
    [InlineData("d 0.04 u 0.04", "Began+down / Stationary / Ended+up / -", "Began+down / Ended+up")]
    [InlineData("d 0.005 m 0.005 u 0.005 0.005", "Began,Moved,Ended+down+up", "Began+down / Moved / Ended+up / -")]
    [InlineData("d u 0.01 0.01", "Began,Ended+down+up", "Began,Ended+down+up / -")]
    [InlineData("d u 0.04", "Began,Ended+down+up / -", "Began,Ended+down+up")]
    [InlineData("d 0.01 u 0.04", "Began,Ended+down+up / -", "Began+down / Ended+up")]
    [InlineData("k 0.01 0.01", "space+space-up", "space+space-up / -")]
    [InlineData("k 0.04", "space+space-up / -", "space+space-up")]
    public void Physics_steps_see_every_phase_since_the_previous_step_exactly_once(string script, string steps, string frames)
    {
        // Step time carries over between frames. In "d 0.01 u 0.04" the first frame is too short
        // for a step, so only the frame log gets Began+down. The second brings the total to 0.05
        // s, enough for two steps: the first sees Began,Ended+down+up together and the second sees
        // "-", while the frame itself sees just Ended+up.
        var (rt, src, probe) = Scene();
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "d": src.TouchDown(100, 100); break;
                case "m": src.TouchMove(100, 200); break;
                case "u": src.TouchUp(100, 300); break;
                case "k": src.PressKey(Key.Space); break;
                // The invariant culture keeps "0.02" readable on machines that use a decimal
                // comma.
                default: rt.Frame(float.Parse(word, CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(steps, string.Join(" / ", probe.Steps));
        Assert.Equal(frames, string.Join(" / ", probe.Frames));
    }

    [Fact]
    public void A_swipe_between_steps_keeps_its_positions_and_total_movement()
    {
        var (rt, src, probe) = Scene();
        // Four frames of 0.005 s add up to one physics step, so that single step has to carry the
        // whole swipe.
        src.TouchDown(640, 100);
        rt.Frame(0.005f);
        src.TouchMove(650, 150);
        rt.Frame(0.005f);
        src.TouchMove(660, 300);
        src.TouchMove(665, 400);   // two moves before one frame: one move in that frame
        rt.Frame(0.005f);
        src.TouchUp(670, 420);
        rt.Frame(0.005f);

        var t = probe.StepTouches;
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, t.Select(x => x.Phase));
        Assert.Equal(new Vector2(640, 100), t[0].Position);
        Assert.Equal(new Vector2(665, 400), t[1].Position);
        // The moves of the second and third frames are merged into one touch, measured from where
        // the finger went down: 665 - 640 = 25 and 400 - 100 = 300.
        Assert.Equal(new Vector2(25, 300), t[1].DeltaPosition);
        Assert.Equal(new Vector2(670, 420), t[2].Position);
        // Merging must lose no movement: (25, 300) plus the last (5, 20) is the (30, 320) between
        // press and release.
        Assert.Equal(t[2].Position - t[0].Position, t[1].DeltaPosition + t[2].DeltaPosition);
        // The pointer followed the finger like a mouse.
        Assert.Equal(new Vector2(670, 420), rt.Input.PointerPosition);
    }

    [Fact]
    public void Taps_while_game_time_stands_still_do_not_reach_the_next_physics_step()
    {
        var (rt, src, probe) = Scene();
        // At scale 0 the frames still sample input but no physics step runs, so the press would
        // pile up for the first step after the pause if it were not dropped.
        rt.Time.Scale = 0;
        src.TouchDown(10, 10);
        src.PressKey(Key.Space);
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        Assert.Equal("Began+down+space+space-up / Stationary", string.Join(" / ", probe.Frames));
        rt.Time.Scale = 1;
        rt.Frame(0.02f);
        src.TouchUp(10, 10);
        rt.Frame(0.02f);
        // The finger still held is there, but its press belonged to the pause.
        Assert.Equal("Stationary / Ended+up", string.Join(" / ", probe.Steps));
    }

    [Fact]
    public void Keys_and_buttons_held_pressed_and_released()
    {
        var (rt, src, _) = Scene();
        var input = rt.Input;

        src.HoldKey(Key.A, true);
        src.SetPointerButton(1, true);
        rt.Frame(0.02f);
        Assert.True(input.GetKey(Key.A) && input.GetKeyDown(Key.A) && !input.GetKeyUp(Key.A));
        Assert.True(input.GetPointerButton(1) && input.GetPointerButtonDown(1));
        // The second frame has no new events: a held state lasts, while a down edge is true for
        // one frame only.
        rt.Frame(0.02f);
        Assert.True(input.GetKey(Key.A) && !input.GetKeyDown(Key.A));
        Assert.True(input.GetPointerButton(1) && !input.GetPointerButtonDown(1));
        src.HoldKey(Key.A, false);
        src.SetPointerButton(1, false);
        rt.Frame(0.02f);
        Assert.True(!input.GetKey(Key.A) && input.GetKeyUp(Key.A));
        Assert.True(!input.GetPointerButton(1) && input.GetPointerButtonUp(1));

        // Pressed and released before the frame was sampled: both edges, not held.
        src.PressKey(Key.F9);
        rt.Frame(0.02f);
        Assert.True(input.GetKeyDown(Key.F9) && input.GetKeyUp(Key.F9) && !input.GetKey(Key.F9));
        rt.Frame(0.02f);
        Assert.False(input.GetKeyDown(Key.F9) || input.GetKeyUp(Key.F9));

        // Buttons that do not exist read false rather than throwing.
        Assert.False(input.GetPointerButton(7) || input.GetPointerButtonDown(-1) || input.GetPointerButtonUp(3));
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("D", 1f)]
    [InlineData("Right", 1f)]
    [InlineData("A", -1f)]
    [InlineData("Left", -1f)]
    [InlineData("A D", 0f)]
    [InlineData("Left D", 0f)]
    [InlineData("W", 0f)]
    public void Horizontal_axis_from_keys(string held, float expected)
    {
        var (rt, src, _) = Scene();
        // Removing empty entries lets the "" case hold no key at all; otherwise ParseKey would be
        // given an empty name, which it refuses with an exception.
        foreach (var k in held.Split(' ', StringSplitOptions.RemoveEmptyEntries)) src.HoldKey(KeyNames.ParseKey(k), true);
        rt.Frame(1f / 60);
        Assert.Equal(expected, rt.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_axes_are_this_frames_pointer_movement_over_twenty()
    {
        var (rt, src, _) = Scene();
        src.MovePointer(100, 100);
        // This frame only settles the pointer at (100, 100), so that the next frame's delta is
        // known: 40 / 20 = 2 across and -10 / 20 = -0.5 down.
        rt.Frame(1f / 60);
        src.MovePointer(140, 90);
        rt.Frame(1f / 60);
        Assert.Equal(2f, rt.Input.GetAxis("Mouse X"));
        Assert.Equal(-0.5f, rt.Input.GetAxis("Mouse Y"));
        Assert.Equal(new Vector2(40, -10), rt.Input.PointerDelta);
        rt.Frame(1f / 60);
        Assert.Equal(0f, rt.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_with_one_error_per_name()
    {
        var (rt, _, _) = Scene();
        rt.Frame(1f / 60);
        Assert.Equal(0f, rt.Input.GetAxis("Mouse Z"));
        Assert.Equal(0f, rt.Input.GetAxis("Mouse Z"));
        // Axis names are case-sensitive, so this is a second unknown name. Three reads therefore
        // give two errors, the repeated 'Mouse Z' being logged once.
        Assert.Equal(0f, rt.Input.GetAxis("horizontal"));
        var errors = rt.Errors();
        Assert.Equal(2, errors.Count);
        Assert.Contains("'Mouse Z'", errors[0]);
        Assert.Contains("'horizontal'", errors[1]);
    }

    [Fact]
    public void Tilt_text_scroll_and_several_fingers()
    {
        var (rt, src, _) = Scene();
        src.Tilt(2.5f);
        src.Type("Ana ");
        src.Type("🎳");
        src.Scroll(1.5f);
        src.TouchDown(10, 20, fingerId: 0);
        src.TouchDown(300, 40, fingerId: 1);
        rt.Frame(1f / 60);
        var input = rt.Input;
        // A tilt of 2.5 is limited to 1 on X, which leaves nothing for the other axes as the
        // vector keeps length 1.
        Assert.Equal(new Vector3(1, 0, 0), input.Acceleration);
        // Text typed in several calls before one frame is joined in order; the next frame starts
        // empty again.
        Assert.Equal("Ana 🎳", input.TypedText);
        Assert.Equal(1.5f, input.ScrollDelta);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(1, TouchPhase.Began, new Vector2(300, 40), Vector2.Zero), input.GetTouch(1));
        // Only the first finger is the pointer.
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(2));

        src.Tilt(-0.25f);
        src.TouchCancel(1);
        rt.Frame(1f / 60);
        Assert.Equal(-0.25f, input.Acceleration.X);
        // A device feels 1 g whichever way it is held.
        Assert.Equal(1f, input.Acceleration.Length(), 5);
        Assert.Equal("", input.TypedText);
        Assert.Equal(0f, input.ScrollDelta);
        // A cancelled finger stays in the list for one frame so that scripts can see it end, and
        // is gone in the frame after, when the count drops to 1.
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Canceled }, input.Touches.Select(t => t.Phase));
        rt.Frame(1f / 60);
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void A_script_that_moves_or_lifts_a_finger_that_is_not_down_is_told_so()
    {
        var src = new ScriptedInputSource();
        Assert.Contains("not down", Assert.Throws<InvalidOperationException>(() => src.TouchMove(1, 1)).Message);
        Assert.Throws<InvalidOperationException>(() => src.TouchUp(1, 1));
        src.TouchDown(1, 1);
        // Both calls use the default finger id, so the second is a press of a finger that is
        // already held.
        Assert.Contains("already down", Assert.Throws<InvalidOperationException>(() => src.TouchDown(2, 2)).Message);
    }

    class BrokenSource : IInputSource
    {
        public void Sample(InputSample sample)
        {
            // The touch is added before the throw to leave a half-filled sample behind. The
            // probe's "-" then shows that the engine discards such a sample instead of passing on
            // a Began.
            sample.Touches.Add(new Touch(0, TouchPhase.Began, Vector2.One, Vector2.Zero));
            throw new IOException("device gone");
        }
    }

    [Fact]
    public void A_failing_source_is_logged_and_the_frame_runs_without_input()
    {
        var (rt, _, probe) = Scene();
        rt.Input.Source = new BrokenSource();
        rt.Frame(0.02f);
        Assert.Equal("-", Assert.Single(probe.Frames));
        Assert.Contains(rt.Errors(), e => e.Contains("device gone"));
    }

    [Theory]
    [InlineData("f9", Key.F9)]
    [InlineData("F12", Key.F12)]
    [InlineData("escape", Key.Escape)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("a", Key.A)]
    [InlineData("LEFT", Key.Left)]
    [InlineData(" space ", Key.Space)]
    [InlineData("7", Key.Digit7)]
    [InlineData("digit0", Key.Digit0)]
    [InlineData("return", Key.Enter)]
    [InlineData("leftshift", Key.LeftShift)]
    public void Key_names_read_without_regard_to_case(string name, Key key)
    {
        Assert.True(KeyNames.TryParseKey(name, out var parsed));
        Assert.Equal(key, parsed);
        Assert.Equal(key, KeyNames.ParseKey(name));
    }

    [Theory]
    [InlineData("")]
    [InlineData("f13")]
    [InlineData("none")]
    [InlineData("12")]
    [InlineData("a,b")]
    [InlineData("left arrow")]
    [InlineData(null)]
    public void Text_that_names_no_key_is_refused_clearly(string? name)
    {
        // "12", "a,b" and "none" matter here because plain Enum parsing accepts numbers, comma
        // lists and member names. Refused text also leaves the out value at Key.None.
        Assert.False(KeyNames.TryParseKey(name, out var parsed));
        Assert.Equal(Key.None, parsed);
        var e = Assert.Throws<FormatException>(() => KeyNames.ParseKey(name));
        Assert.Contains("not a key name", e.Message);
    }
}
