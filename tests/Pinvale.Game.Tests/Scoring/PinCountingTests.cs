using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>
/// The counting rules of the pin-counter volume on a small fixture: a volume with its counter and pins whose
/// markers are fed to it one by one at chosen moments, so the delays and batches are exact.
/// </summary>
public sealed class PinCountingTests : IDisposable
{
    readonly Runtime rt = QuietRuntime.Create();
    readonly pincount counter;
    readonly List<SceneObject> markers = new();

    public PinCountingTests()
    {
        MatchStatics.Reset();
        var volume = new SceneObject("pin counter");
        counter = volume.AddComponent<pincount>();
        rt.Add(volume);
        for (int i = 0; i < 10; i++)
        {
            var pin = new SceneObject($"pin {i}") { Tag = "Pin" };
            var marker = new SceneObject("marker", pin) { Tag = "pcount" };
            marker.AddComponent<BoxCollider>();
            rt.Add(pin);
            markers.Add(marker);
        }
        rt.Frame(1f / 60f);
    }

    public void Dispose() => MatchStatics.Reset();

    void Count(int index) => counter.StartSequence(counter.CountMarker(markers[index]));

    void CountFirst(int n)
    {
        for (int i = 0; i < n; i++) Count(i);
    }

    int PinsLeft => markers.Count(m => !m.IsDestroyed);

    // A lane's counters: pins this delivery, running score, frame total, first-ball points, later-ball points.
    static (int Pins, int Score, int FrameTotal, int FirstBall, int LaterBall) Counters(ScoringLane lane) =>
        (lane.Pins, lane.Score, lane.FrameTotal, lane.FirstBallPoints, lane.LaterBallPoints);

    [Fact]
    public void A_strike_sets_the_flag_at_the_tenth_pin_without_waiting_and_removes_the_pins_a_second_later()
    {
        CountFirst(9);
        Assert.False(GlobalGameHandler.spike);
        Count(9);

        Assert.Equal((10, 10, 10, 10, 10), Counters(ScoringLane.Main));
        Assert.True(GlobalGameHandler.spike);
        Assert.False(GlobalGameHandler.isLastSpike);
        Assert.Equal(1, GlobalGameHandler.spike_leaderB);

        rt.Run(0.9f);
        Assert.Equal(10, PinsLeft);
        rt.Run(0.2f);
        Assert.Equal(0, PinsLeft);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // the ball is already in the pit, its pins still falling
    public void A_first_ball_after_a_strike_moves_the_flag_to_the_pending_bonus_without_delay(int ballsInPit)
    {
        GlobalGameHandler.spike = true;
        pincount.deliveryBall = 0;
        GlobalGameHandler.ChancePerFrame = ballsInPit;
        CountFirst(3);

        Assert.False(GlobalGameHandler.spike);
        Assert.True(GlobalGameHandler.isLastSpike);
        Assert.Equal(3, GlobalGameHandler.pcount);
        Assert.Equal(0, GlobalGameHandler.spike_leaderB);
    }

    [Fact]
    public void While_a_strike_flag_stands_in_a_second_ball_counts_wait_two_seconds_and_the_batch_arrives_at_once()
    {
        GlobalGameHandler.spike = true;
        pincount.deliveryBall = 1;
        GlobalGameHandler.ChancePerFrame = 1;
        Count(0);
        rt.Run(0.5f);
        Count(1);
        Count(2);
        Assert.Equal(3, pincount.a);
        Assert.Equal(0, GlobalGameHandler.pcount);
        Assert.Equal(3, counter.b);

        // The first delayed add step carries the whole accumulator and clears the strike flag.
        rt.Run(1.6f);
        Assert.Equal(3, GlobalGameHandler.pcount);
        Assert.Equal(0, counter.b);
        Assert.False(GlobalGameHandler.spike);
        Assert.True(GlobalGameHandler.isLastSpike);

        // With the flag clear a later pin is added at once.
        Count(3);
        Assert.Equal(4, GlobalGameHandler.pcount);

        // The later add steps of the batch add nothing more.
        rt.Run(0.6f);
        Assert.Equal(4, GlobalGameHandler.pcount);
        Assert.Equal(4, pincount.total);

        // A delayed pin is removed 3 seconds after its marker entered.
        Assert.False(markers[0].IsDestroyed);
        rt.Run(1.0f);
        Assert.True(markers[0].IsDestroyed);
    }

    [Fact]
    public void The_two_pins_power_up_doubles_points_but_not_the_pin_count()
    {
        GlobalGameHandler.twopins = true;
        CountFirst(7);
        Assert.Equal((7, 14, 14, 14, 14), Counters(ScoringLane.Main));
        Assert.False(GlobalGameHandler.spike);
    }

    [Fact]
    public void A_marker_is_counted_once_and_nothing_counts_during_a_gutter_ball()
    {
        Count(0);
        Count(0);
        Assert.False(markers[0].GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, pincount.a);
        Assert.Equal(1, GlobalGameHandler.pcount);

        GlobalGameHandler.isgutter = true;
        Count(1);
        Count(2);
        Assert.Equal(1, pincount.a);
        Assert.Equal(1, GlobalGameHandler.pcount);
        rt.Run(1.5f);
        // Pins felled by a gutter ball stay, with their markers disabled, and still count as standing.
        Assert.False(markers[1].IsDestroyed);
        Assert.False(markers[1].GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_second_lane_counts_into_its_own_counters_and_keeps_no_strike_tally()
    {
        GlobalGameHandler.OneVsOne = true;
        CountFirst(10);
        Assert.Equal((10, 10, 10, 10, 10), Counters(ScoringLane.Second));
        Assert.True(GlobalGameHandler.spikeOneVsOne);
        Assert.Equal((0, 0, 0, 0, 0), Counters(ScoringLane.Main));
        Assert.False(GlobalGameHandler.spike);
        Assert.Equal(0, GlobalGameHandler.spike_leaderB);
    }

    [Fact]
    public void Hundred_pins_count_one_each_and_stay()
    {
        GlobalGameHandler.hundradPins = true;
        GlobalGameHandler.twopins = true;
        CountFirst(4);
        Count(0);
        Assert.Equal(4, GlobalGameHandler.h_Pins);
        Assert.Equal(0, GlobalGameHandler.pcount);
        rt.Run(2f);
        Assert.Equal(10, PinsLeft);
    }

    [Fact]
    public void A_pin_already_gone_when_its_second_is_up_is_left_alone()
    {
        Count(0);
        rt.Destroy(markers[0].Parent!);
        rt.Run(1.2f);
        Assert.Empty(rt.Errors());
        Assert.Equal(9, PinsLeft);
    }

    // The volume's own look for pins that lean: over its extent, tilted past 30°, not held by the pin-setter.
    [Theory]
    [InlineData(45f, false, 0f, 1)]
    [InlineData(25f, false, 0f, 0)]
    [InlineData(45f, true, 0f, 0)]
    [InlineData(45f, false, 30f, 0)]
    public void A_pin_leaning_past_thirty_degrees_over_the_volume_is_counted_once(float tilt, bool held, float awayX, int counted)
    {
        // Far below the pins: no marker ever reaches it, only the look for leaning pins can count.
        counter.SceneObject.AddComponent(new BoxCollider { Center = new System.Numerics.Vector3(0, -5, 0), Size = new System.Numerics.Vector3(8, 2, 20), IsTrigger = true });
        var pin = markers[0].Parent!;
        pin.Transform.Position = new System.Numerics.Vector3(awayX, 0, 0);
        pin.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, tilt * MathF.PI / 180f);
        pin.AddComponent(new RigidBody { UseGravity = false, IsKinematic = held });
        rt.Run(0.5f);
        Assert.Equal(counted, pincount.a);
        Assert.Equal(counted, GlobalGameHandler.pcount);
    }
}
