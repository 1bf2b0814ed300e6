using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>Throws through the real scene and the real physics: the lane, the ball and the pins behave like bowling.</summary>
public class LanePhysicsTests(ITestOutputHelper output)
{
    const float Centre = LaneMeasures.MainLaneX;




    // The physics of the lane itself is under test, so the level's obstacles are taken off it.
    static GameHarness OpenLane(int seed = 7)
    {
        var h = GameHarness.Start(MatchMode.Levels, level: 0, seed: seed);
        foreach (var layout in h.Controller.Levels) layout.SetActive(false);
        return h;
    }

    [Fact]
    public void A_straight_throw_down_the_middle_reaches_the_head_pin_in_bowling_time_and_knocks_it_down()
    {
        var h = OpenLane();
        var headSpot = h.Controller.pinStartPos[0].Transform.Position;
        var headPin = h.Pins.OrderBy(p => Vector3.Distance(p.Transform.Position, headSpot)).First();
        var ball = h.Throw(Centre);
        double released = h.Rt.Time.Now;

        float fastest = 0f;
        Assert.True(h.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, ball.GetComponent<RigidBody>()!.Velocity.Z);
            return ball.Transform.Position.Z + LaneMeasures.BallRadius >= headSpot.Z - 0.34f;
        }, 5f), "the ball never reached the head pin");
        double travel = h.Rt.Time.Now - released;
        output.WriteLine($"reached the head pin {travel:0.00} s after release, fastest {fastest:0.0} units/s");
        Assert.InRange(travel, 2.3, 3.0);
        Assert.InRange(fastest, 38f, 47f);

        h.Run(2.5f);
        Assert.True(headPin.IsDestroyed || Vector3.Distance(headPin.Transform.Position, headSpot) > 0.5f, "the head pin is still on its spot");
        Assert.True(h.FallenThisDelivery >= 1);
    }

    [Fact]
    public void Throws_on_the_pocket_line_strike_often_and_fell_most_of_the_rack()
    {
        var rng = new Random(2024);
        var results = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            // The 1-3 pocket of a straight ball, give or take what a steady hand gives.
            float x = Centre + 0.45f + ((float)rng.NextDouble() * 2f - 1f) * 0.15f;
            var h = OpenLane(seed: i);
            results.Add(h.ThrowAndCount(x));
        }
        double average = results.Average();
        double strikes = results.Count(r => r >= 10) / (double)results.Count;
        output.WriteLine($"pins: {string.Join(", ", results)}; average {average:0.00}, strikes {strikes:P0}");
        Assert.True(average >= 8.5, $"average {average:0.00} pins");
        Assert.True(strikes >= 0.4, $"strike rate {strikes:P0}");
    }

    [Fact]
    public void Head_on_balls_often_leave_splits()
    {
        // Dead on the head pin, give or take a board: the ball drives the head pin back into the 5 and glances off
        // the 2 and 3 pins, which fly out wide of the 4 and 6, so pins are often left on both sides of a gap
        // (4-6, 7-10, 4-6-7-10). With the 1 and 5 pins down, a pin standing on each side is a split.
        float board = LaneMeasures.LaneWidth / 39f;
        var spots = LaneMeasures.PinSpots(Centre);
        var rng = new Random(2024);
        var leaves = new List<string>();
        int splits = 0;
        for (int i = 0; i < 20; i++)
        {
            var h = OpenLane(seed: i);
            h.ThrowAndCount(Centre + ((float)rng.NextDouble() * 2f - 1f) * board);
            var standing = Enumerable.Range(0, 10).Where(k => h.Pins.Any(p =>
                Vector3.Dot(p.Transform.Up, Vector3.UnitY) > MathF.Cos(30f * MathF.PI / 180f)
                && Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(spots[k].X, spots[k].Z)) < 0.5f)).ToList();
            leaves.Add(standing.Count == 0 ? "X" : string.Join("-", standing.Select(k => k + 1)));
            bool split = !standing.Contains(0) && !standing.Contains(4)
                && standing.Any(k => spots[k].X < Centre - 0.1f) && standing.Any(k => spots[k].X > Centre + 0.1f);
            if (split) splits++;
        }
        output.WriteLine($"leaves: {string.Join(", ", leaves)}; splits {splits} of 20");
        Assert.True(splits >= 5, $"{splits} splits in 20 head-on balls: {string.Join(", ", leaves)}");
    }

    [Fact]
    public void A_ball_steered_off_the_edge_drops_into_the_gutter_and_fells_nothing()
    {
        var h = OpenLane();
        var ball = h.WaitUntilThrowable();
        h.DragTo(36.2f);
        Assert.InRange(ball.Transform.Position.X, LaneBounds.MainDragMinX, 36.6f);
        h.Swipe();
        // Steered left until it is over the gutter, then let go.
        h.Input.Tilt(-1f);
        Assert.True(h.RunUntil(() => ball.Transform.Position.X < LaneMeasures.MainLaneX - LaneMeasures.LaneWidth / 2f - 0.3f, 3f), "the ball never left the lane");
        h.Input.Tilt(0f);
        Assert.True(h.RunUntil(() => GlobalGameHandler.isgutter, 2f), "the ball never went into the gutter");
        Assert.True(ball.Transform.Position.Y < LaneMeasures.BallCentreY - 0.2f, "a gutter ball rolls below the lane's surface");
        Assert.True(h.RunUntil(() => GlobalGameHandler.ChancePerFrame == 1, 6f), "the gutter ball did not reach the pit floor");
        h.Run(2f);
        Assert.Equal(0, pincount.a);
        Assert.Equal(10, h.StandingPins);
    }

    // A ball rolling on the boards next to either edge is still on the lane: nothing may call it a gutter ball
    // before it leaves the lane.
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_ball_rolling_close_to_the_edge_stays_on_the_lane_and_is_no_gutter_ball(int side)
    {
        var h = OpenLane();
        // The ball on the outermost board: its edge a tenth of a board (a 39th of the lane's width) inside the lane's edge.
        float x = Centre + side * (LaneMeasures.LaneWidth / 2f - LaneMeasures.BallRadius - 0.1f * LaneMeasures.LaneWidth / 39f);
        var ball = h.Throw(x);
        Assert.True(h.RunUntil(() => GlobalGameHandler.isgutter || ball.Transform.Position.Z > LaneMeasures.TiltStopZ, 5f));
        Assert.False(GlobalGameHandler.isgutter, $"flagged as a gutter ball at z {ball.Transform.Position.Z:0.0}");
        Assert.InRange(ball.Transform.Position.Y, LaneMeasures.BallCentreY - 0.05f, LaneMeasures.BallCentreY + 0.1f);
    }

    [Fact]
    public void A_standing_rack_stays_put_and_uncounted_while_a_toppled_pin_is_counted_and_cleared()
    {
        var h = OpenLane();
        h.WaitUntilThrowable();
        h.Run(4f);   // the counter is live 2.5 s after the ball is ready
        Assert.True(h.Controller.pincounter.ActiveInHierarchy);
        var spots = h.Controller.pinStartPos.Select(s => s.Transform.Position).ToArray();
        float drift = h.Pins.Max(p => spots.Min(s => Vector3.Distance(s, p.Transform.Position)));
        Assert.True(drift < 0.02f, $"a standing pin drifted {drift:0.000}");
        Assert.Equal(0, pincount.a);

        // Pin 8, in the back row, tipped over backwards: it falls onto the deck's edge touching no other pin.
        var pin = h.Pins.OrderBy(p => Vector3.Distance(p.Transform.Position, spots[7])).First();
        var rb = pin.GetComponent<RigidBody>()!;
        rb.AddForce(new Vector3(0, 0, 1.5f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(12f, 0, 0), ForceMode.VelocityChange);
        Assert.True(h.RunUntil(() => pincount.a == 1, 3f), "the toppled pin was not counted");
        Assert.True(h.RunUntil(() => pin.IsDestroyed, 2f), "the counted pin was not cleared");
        h.Run(2f);
        Assert.Equal(1, pincount.a);
        Assert.Equal(9, h.Pins.Count);
    }
}
