/*
 * Runs bowling scenes at game scale and checks the results that scoring depends on: pins that stay
 * put, balls that hold their line, contacts that are not skipped and pins that fall and come to
 * rest. Scenes are built with the PhysicsFixture helpers and usually run briefly to settle before
 * a body is pushed. PinActionTests.Throw turns one throw into a string of exact poses, and
 * ThreadedPhysicsTests compares such strings across thread counts. Those tests share a
 * process-wide thread pool and belong to a collection that does not run in parallel with others.
 */
using System.Numerics;
using Pinvale.Engine;
using Xunit.Abstractions;
using static Pinvale.Engine.Tests.Physics.PhysicsFixture;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>Bowling at the world's measures: what the game's scoring relies on.</summary>
public class FidelityTests(ITestOutputHelper output)
{
    static readonly Vector3 Head = new(0, DeckY, 10);

    [Fact]
    public void Ten_pins_stand_still_on_a_flat_deck_for_a_minute()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 40));
        var pins = Rack(rt, Head);
        var start = pins.Select(p => p.Transform.Position).ToArray();
        rt.Run(60f);
        float drift = pins.Select((p, i) => Vector3.Distance(p.Transform.Position, start[i])).Max();
        // Lean is the angle between the pin's up axis and the world's. Rounding can push the dot
        // product slightly above 1, where Acos would give NaN, hence the clamp. The limit of 0.01
        // below is in radians, about 0.57°.
        float lean = pins.Select(p => MathF.Acos(Math.Clamp(Vector3.Dot(p.Transform.Up, Vector3.UnitY), -1f, 1f))).Max();
        output.WriteLine($"max drift {drift:F5} units, max lean {lean * 180 / MathF.PI:F4} deg, sleeping {pins.Count(p => p.GetComponent<RigidBody>()!.IsSleeping)}");
        Assert.True(drift < 0.01f, $"drift {drift}");
        Assert.True(lean < 0.01f, $"lean {lean}");
    }

    [Fact]
    public void A_rolling_ball_keeps_its_line_and_most_of_its_speed_down_the_lane()
    {
        var rt = NewRuntime();
        // Centred at z = 50 and 120 long, the floor runs from -10 to 110, so the ball still has
        // ground under it at the 100 mark.
        Floor(rt, new Vector3(6, 1, 120), new Vector3(0, DeckY - 0.5f, 50));
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        rt.Run(0.1f);
        rb.Velocity = new Vector3(0, 0, 44);
        // A spin of speed / radius about +X matches travel along +Z, so the ball starts out
        // rolling rather than sliding, and friction has no slip to brake.
        rb.AngularVelocity = new Vector3(44 / BallRadius, 0, 0);
        float maxOff = 0;
        rt.RunUntil(() =>
        {
            // The condition is also where the sideways error is sampled, so the largest value
            // along the way is kept and not just the one at the end.
            maxOff = MathF.Max(maxOff, MathF.Abs(ball.Transform.Position.X));
            return ball.Transform.Position.Z >= 100f;
        }, 5f);
        float speed = rb.Velocity.Length();
        output.WriteLine($"line off {maxOff:F5}, speed at 100 units {speed:F2} (loss {(1 - speed / 44) * 100:F1}%), y {ball.Transform.Position.Y:F4}");
        Assert.True(ball.Transform.Position.Z >= 100f);
        Assert.True(maxOff < 0.05f, $"off line {maxOff}");
        Assert.True(speed > 44 * 0.7f, $"speed {speed}");
    }

    [Theory]
    [InlineData(70f, 0f)]
    [InlineData(44f, 0.3f)]
    public void A_fast_ball_moves_the_pin_it_meets(float speed, float offset)
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(10, 1, 60), new Vector3(0, DeckY - 0.5f, 0));
        var pin = Pin(rt, new Vector3(offset, DeckY, 10));
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, -10));
        rt.Run(0.1f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, speed);
        rb.AngularVelocity = new Vector3(speed / BallRadius, 0, 0);
        rt.Run(1.0f);
        output.WriteLine($"pin moved to {pin.Transform.Position}, fallen {Fallen(pin)}");
        // Either outcome counts as a hit: the pin was pushed more than 1 unit along the lane, or
        // it fell near where it stood.
        Assert.True(pin.Transform.Position.Z > 11f || Fallen(pin));
    }

    [Theory]
    [InlineData(70f, 0.05f)]
    [InlineData(400f, 0.02f)]   // far beyond any throw: two units a Jitter step against a wall of 0.02
    public void A_fast_ball_does_not_pass_through_a_thin_wall(float speed, float thickness)
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(10, 1, 60), new Vector3(0, DeckY - 0.5f, 0));
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, DeckY + 1, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 2, thickness);
        rt.Add(wall);
        var ball = Ball(rt, new Vector3(0, DeckY + BallRadius, -10));
        rt.Run(0.1f);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, speed);
        // Even at 70 units/s the ball needs under 0.3 s for the 20 units to the wall, so the run
        // includes the impact and its aftermath.
        rt.Run(1f);
        Assert.True(ball.Transform.Position.Z < 10f, $"ball at {ball.Transform.Position.Z}");
    }

    [Fact]
    public void A_toppled_pin_comes_to_rest_within_two_seconds()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        var pin = Pin(rt, new Vector3(0, DeckY, 0));
        var rb = pin.GetComponent<RigidBody>()!;
        rt.Run(0.1f);
        rb.AddForce(new Vector3(0, 0, 3f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(2f, 0, 0), ForceMode.Impulse);
        float t = 0;
        bool rested = rt.RunUntil(() =>
        {
            t += 1f / 60f;
            // The first 0.3 s are left out so that a slow moment early in the fall is not taken
            // for rest. Both speeds must be low, as a pin can spin in place.
            return t > 0.3f && rb.Velocity.Length() < 0.05f && rb.AngularVelocity.Length() < 0.05f;
        }, 2f);
        output.WriteLine($"rest after {t:F2} s, fallen {Fallen(pin)}, speed {rb.Velocity.Length():F3}");
        Assert.True(Fallen(pin));
        Assert.True(rested);
    }
}

/// <summary>
/// What the lane's machinery does with pins: the volume that counts fallen ones, the bar that
/// clears the deck, and the repeatability of a throw.
/// </summary>
public class PinActionTests(ITestOutputHelper output)
{
    static readonly Vector3 Head = new(0, DeckY, 10);

    [Fact]
    public void The_marker_of_a_falling_pin_enters_a_thin_volume_on_the_deck_and_a_standing_pins_does_not()
    {
        var rt = NewRuntime();
        Floor(rt, new Vector3(20, 1, 20));
        var counter = new SceneObject("counter");
        // A box 0.95 high centred half its height above the deck fills the space from the deck
        // surface up to 0.95.
        counter.Transform.Position = new Vector3(0, DeckY + 0.95f / 2, 0);
        var box = counter.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 0.95f, 20);
        box.IsTrigger = true;
        var log = counter.AddComponent<TriggerLog>();
        rt.Add(counter);
        var standing = Pin(rt, new Vector3(-2, DeckY, 0), "standing");
        var falling = Pin(rt, new Vector3(2, DeckY, 0), "falling");
        rt.Run(0.5f);
        falling.GetComponent<RigidBody>()!.AddForce(new Vector3(0, 0, 0.8f), ForceMode.Impulse);
        falling.GetComponent<RigidBody>()!.AddTorque(new Vector3(1.5f, 0, 0), ForceMode.Impulse);
        rt.Run(2f);
        Assert.True(Fallen(falling));
        Assert.False(Fallen(standing));
        // The pins' own hulls touch the volume too; the markers are what counts.
        Assert.Contains("enter marker", log.Events);
        // Both pins would log the same text, so a single entry means that only one marker came in,
        // and only once.
        Assert.Equal(1, log.Events.Count(e => e == "enter marker"));
        Assert.Empty(rt.Errors());
    }

    [Fact]
    public void A_kinematic_sweep_bar_pushes_the_pins_off_the_far_edge_of_the_deck()
    {
        var rt = NewRuntime();
        // Rows of a triangular rack lie spacing × √3 / 2 apart, and the last row is three rows
        // behind the head pin: 10 + 4.39 + 1.7 puts the edge near z = 16.09. The floor below runs
        // from z = 5 to that edge.
        float deckEnd = Head.Z + 3 * 1.69f * MathF.Sqrt(3) / 2 + 1.7f;
        Floor(rt, new Vector3(12, 1, deckEnd - 5), new Vector3(0, DeckY - 0.5f, (deckEnd + 5) / 2));
        var pins = Rack(rt, Head);
        var bar = new SceneObject("sweep");
        bar.Transform.Position = new Vector3(0, DeckY + 0.6f, Head.Z - 2);
        bar.AddComponent<BoxCollider>().Size = new Vector3(8, 1.2f, 0.3f);
        bar.AddComponent<RigidBody>().IsKinematic = true;
        rt.Add(bar);
        rt.Run(2f);
        // The pins must be asleep first, so that the sweep also shows a driven bar waking what it
        // touches.
        Assert.All(pins, p => Assert.True(p.GetComponent<RigidBody>()!.IsSleeping));
        while (bar.Transform.Position.Z < deckEnd + 1)
        {
            // The bar is moved through its transform by 0.2 units a frame, which is 12 units/s,
            // with one frame run after each move so that it meets the pins on the way.
            bar.Transform.Position += new Vector3(0, 0, 12f / 60f);
            rt.Run(1f / 60f);
        }
        // Gives the last pins time to drop more than 1 unit below the deck, which is how the next
        // line recognises them.
        rt.Run(1f);
        int off = pins.Count(p => p.Transform.Position.Y < DeckY - 1f);
        output.WriteLine($"pins swept off: {off} of {pins.Count}");
        Assert.Equal(pins.Count, off);
    }

    /// <summary>
    /// Each call builds its own runtime, so equal strings mean that nothing left over from the
    /// first world affects the second.
    /// </summary>
    [Fact]
    public void The_same_throw_into_the_same_rack_gives_bit_identical_poses() => Assert.Equal(Throw(1), Throw(1));

    /// <summary>A throw into a rack, stepped on <paramref name="threads"/> threads: every pose as its bits.</summary>
    internal static string Throw(int threads)
    {
        var rt = NewRuntime();
        // The thread count is set before the first step, so settling runs on the same number of
        // threads as the throw.
        rt.World().Threads = threads;
        Floor(rt, new Vector3(12, 1, 60), new Vector3(0, DeckY - 0.5f, 0));
        var pins = Rack(rt, Head);
        var ball = Ball(rt, new Vector3(0.5f, DeckY + BallRadius, -10));
        rt.Run(0.1f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, 44);
        rb.AngularVelocity = new Vector3(44 / BallRadius, 0, 0);
        rt.Run(3f);
        // Raw bits show a difference in the last place that rounded decimal text could hide. The
        // order is fixed, pins first and the ball last, so the strings can be compared directly.
        return string.Join(";", pins.Append(ball).Select(p =>
        {
            var q = p.Transform.Rotation;
            var x = p.Transform.Position;
            return $"{BitConverter.SingleToInt32Bits(x.X)},{BitConverter.SingleToInt32Bits(x.Y)},{BitConverter.SingleToInt32Bits(x.Z)},{BitConverter.SingleToInt32Bits(q.X)},{BitConverter.SingleToInt32Bits(q.W)}";
        }));
    }
}

/// <summary>
/// Jitter's threads are one pool for the process: a world stepping on several must not step beside other worlds
/// (the game has one), so the tests that use them run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class JitterThreadsCollection
{
    public const string Name = "Jitter's threads";
}

[Collection(JitterThreadsCollection.Name)]
public class ThreadedPhysicsTests
{
    /// <summary>
    /// The one-thread result is computed once and shared. It is static because xUnit creates a new
    /// instance of the class for each test case.
    /// </summary>
    static readonly Lazy<string> Alone = new(() => PinActionTests.Throw(1));

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_throw_into_a_rack_gives_the_same_poses_to_the_bit_as_on_one_thread(int threads)
    {
        Assert.Equal(Alone.Value, PinActionTests.Throw(threads));
        // Proof the step ran on the pool, sized as asked (a machine with too few cores keeps one thread).
        int usable = PhysicsWorld.UsableThreads(threads, Environment.ProcessorCount);
        if (usable > 1) Assert.Equal(usable, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
        // A second run checks that a pool already started and sized by an earlier world gives the
        // same result.
        Assert.Equal(Alone.Value, PinActionTests.Throw(threads));
    }

    [Fact]
    public async Task Worlds_stepping_at_once_on_one_two_and_four_threads_finish_with_the_poses_of_one_thread()
    {
        // Reading the value here finishes the reference throw before the three worlds start, so it
        // does not run beside them.
        string alone = Alone.Value;
        // Two counts at once would resize the one pool under a running step, and any world's step pauses it:
        // without the guard this hangs.
        var throws = Task.WhenAll(new[] { 1, 2, 4 }.Select(n => Task.Run(() => PinActionTests.Throw(n))));
        // A hang becomes a TimeoutException after two minutes instead of stalling the whole test
        // run.
        string[] poses = await throws.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(poses, p => Assert.Equal(alone, p));
    }

    /// <summary>
    /// The cases follow the smaller of the wanted count and cores - 1, but at least 1: 4 wanted on
    /// 4 cores gives 3, and on a single core still 1.
    /// </summary>
    [Theory]
    [InlineData(4, 15, 4)]
    [InlineData(4, 4, 3)]
    [InlineData(4, 2, 1)]
    [InlineData(4, 1, 1)]
    [InlineData(1, 15, 1)]
    public void A_step_leaves_the_game_thread_a_core(int wanted, int cores, int used) =>
        Assert.Equal(used, PhysicsWorld.UsableThreads(wanted, cores));

    [Fact]
    public void A_scene_load_steps_on_one_thread_again()
    {
        var world = new PhysicsWorld { Threads = 4 };
        world.Clear();
        Assert.Equal(1, world.Threads);
    }

    [Fact]
    public void A_scene_load_starts_from_the_default_steps_gravity_and_solver()
    {
        // The defaults are read from a new world rather than written out, so the test holds when a
        // default is changed.
        var fresh = new PhysicsWorld();
        var world = new PhysicsWorld { Substeps = 8, SubstepsApart = 2, Gravity = new Vector3(0, -9.81f, 0), SolverIterations = (12, 6) };
        world.Clear();
        Assert.Equal((fresh.Substeps, fresh.SubstepsApart, fresh.Gravity, fresh.SolverIterations), (world.Substeps, world.SubstepsApart, world.Gravity, world.SolverIterations));
    }
}
