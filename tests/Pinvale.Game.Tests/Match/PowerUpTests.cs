/*
 * Plays deliveries with stocked power-ups and checks what each button does to the ball, the lane,
 * the stock and the following ball. A typical test starts a match, waits until the ball can be
 * thrown, clicks a button on the controller, throws, and waits for the delivery to end. Stock is
 * held twice, in a GlobalGameHandler field and in the preferences, and a click has to lower both.
 * Effects belong to one ball, so several tests wait for the next one and look for the normal state
 * again.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Match;

public class PowerUpTests
{
    // The first ball sets its buttons up before the match start reloads the stock, from what the menu loaded.
    static void Stock(GameHarness h, string key, int n)
    {
        h.Rt.Prefs.SetInt(key, n);
        // The field names differ from the preference keys, so each key is mapped by hand. A key
        // without a case changes the preference alone.
        switch (key)
        {
            case "NoGutter": GlobalGameHandler.NoGutter = n; break;
            case "BallSizeUp": GlobalGameHandler.ballsize_Double = n; break;
            case "twoPins": GlobalGameHandler.two_pins = n; break;
            case "GhostBall": GlobalGameHandler.Ghoost_Ball = n; break;
            case "TwoBalls": GlobalGameHandler.two_balls = n; break;
        }
    }

    /// <summary>
    /// All five kinds get the same amount, and this happens before the match starts so that the
    /// buttons see it when the first ball sets them up.
    /// </summary>
    static GameHarness Stocked(int stock, MatchMode mode = MatchMode.Levels, int level = 0) =>
        GameHarness.Start(mode, level, before: h =>
        {
            foreach (var key in new[] { "NoGutter", "BallSizeUp", "twoPins", "GhostBall", "TwoBalls" }) Stock(h, key, stock);
        });

    [Fact]
    public void Bigger_ball_with_the_last_one_in_stock_scales_and_lifts_the_ball_and_saves_the_empty_stock()
    {
        var h = Stocked(1);
        var ball = h.WaitUntilThrowable();
        var c = h.Controller;
        // The lift is measured from the position before the click, so the check does not depend on
        // where the ball rests.
        var before = ball.Transform.Position;
        Assert.True(c.BalSizeUp.Click());

        Assert.Equal(new Vector3(1.1f), ball.Transform.LocalScale);
        Assert.Equal(before.Y + 0.424f, ball.Transform.Position.Y, 3);
        Assert.True(c.ballSizeUP);
        // Stock goes from 1 to 0 in both places. With none left, the button also stays off for the
        // next ball.
        Assert.Equal((0, 0), (GlobalGameHandler.ballsize_Double, h.Rt.Prefs.GetInt("BallSizeUp")));
        Assert.False(c.BalSizeUp.Interactable);

        h.WaitDeliveryEnd(h.Throw());
        h.WaitUntilThrowable();
        Assert.False(c.BalSizeUp.Interactable);
        Assert.False(c.ballSizeUP);
        Assert.Equal(Vector3.One, h.Ball!.Transform.LocalScale);
    }

    [Fact]
    public void Bigger_ball_rolls_on_into_the_pins_at_the_usual_speed_heavier_and_its_delivery_ends()
    {
        var h = Stocked(1);
        h.WaitUntilThrowable();
        Assert.True(h.Controller.BalSizeUp.Click());
        var ball = h.Throw(LaneMeasures.MainLaneX);
        var body = ball.GetComponent<RigidBody>()!;
        // Taken right after the throw, as the start of the delivery time measured further down.
        double released = h.Rt.Time.Now;

        // Past the tilt stop, where it is made heavier, it must still reach the head pin at a rolling speed.
        Assert.True(h.RunUntil(() => ball.Transform.Position.Z > LaneMeasures.TiltStopZ + 2f, 4f), "the ball never passed the tilt stop");
        // The expected mass is the normal mass multiplied by itself, while the drag stays normal,
        // so the extra weight should not slow the ball.
        Assert.Equal(LaneMeasures.BallMass * LaneMeasures.BallMass, body.Mass, 3);
        Assert.Equal(LaneMeasures.BallDrag, body.Drag, 3);
        Assert.True(h.RunUntil(() => ball.Transform.Position.Z > LaneMeasures.HeadPinZ - 1.5f, 1f),
            $"the big ball stalled at z {ball.Transform.Position.Z:0.0} before the pins");
        // The speed may differ from the steady speed by a tenth either way, which rules out both a
        // stall and a sudden push.
        Assert.InRange(body.Velocity.Z, 0.9f * LaneMeasures.BallSteadySpeed, 1.1f * LaneMeasures.BallSteadySpeed);

        // Scored as a delivery of its own, long before the roll limit would take it off the lane.
        Assert.True(h.WaitDeliveryEnd(ball, 10f), "the big ball's delivery never ended");
        Assert.True(h.Rt.Time.Now - released < Swipe.RollLimitSeconds - 3f);
        // A strike moves on to the next frame; anything else leaves the frame's second ball to come. Either way pins fell.
        bool strike = GlobalGameHandler.BallFrames == 1;
        // After a strike the frame counter is 1 and the chance counter 0; otherwise the frame
        // stays 0 and one chance is used. The physics decides which, so the test accepts both.
        Assert.Equal(strike ? (1, 0) : (0, 1), (GlobalGameHandler.BallFrames, GlobalGameHandler.ChancePerFrame));
        string cell = h.Controller.p_text1[0].Text;
        // A cell must hold X or a number from 1 to 9, so a delivery that knocks nothing down fails
        // here.
        Assert.True(strike ? cell == "X" : int.TryParse(cell, out int fell) && fell is >= 1 and <= 9, $"first cell \"{cell}\"");

        var next = h.WaitUntilThrowable();
        Assert.NotSame(ball, next);
        Assert.Equal((LaneMeasures.BallMass, LaneMeasures.BallDrag), (next.GetComponent<RigidBody>()!.Mass, next.GetComponent<RigidBody>()!.Drag));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Double_points_uses_its_own_stock_only()
    {
        // Different amounts for the two similar keys make a mix-up visible: 3 drops to 2 while 5
        // stays.
        var h = GameHarness.Start(before: h => { Stock(h, "twoPins", 3); Stock(h, "TwoBalls", 5); });
        h.WaitUntilThrowable();
        Assert.True(h.Controller.twoPins.Click());
        Assert.True(GlobalGameHandler.twopins);
        Assert.Equal((2, 5), (h.Rt.Prefs.GetInt("twoPins"), h.Rt.Prefs.GetInt("TwoBalls")));
    }

    [Fact]
    public void Second_ball_fires_only_after_the_ball_has_passed_its_gate()
    {
        var h = Stocked(2);
        var ball = h.WaitUntilThrowable();
        var c = h.Controller;
        // Called directly and not through Click, so the refusal comes from the handler itself and
        // not from a disabled button: no second ball, and the stock is still 2.
        c.On2BallClick();
        Assert.Null(h.Rt.Find("ball_for_two_Balls(Clone)"));
        Assert.Equal(2, GlobalGameHandler.two_balls);

        h.Throw();
        // The twoballs flag rises while the first ball rolls. Only then is the button usable, and
        // one shot turns it off again although one is left in stock.
        Assert.True(h.RunUntil(() => GlobalGameHandler.twoballs, 3f));
        Assert.True(c.twoBalls.Interactable);
        Assert.True(c.twoBalls.Click());
        var second = h.Rt.Find("ball_for_two_Balls(Clone)");
        Assert.NotNull(second);
        Assert.Equal((1, 1), (GlobalGameHandler.two_balls, h.Rt.Prefs.GetInt("TwoBalls")));
        Assert.False(c.twoBalls.Interactable);
        // Fired from the rolling ball, straight on down the lane.
        Assert.Equal(ball.Transform.Position.X, second!.Transform.Position.X, 1);
        float z = second.Transform.Position.Z;
        h.Run(0.2f);
        // More than 2 units in 0.2 s means the second ball travels faster than 10 units per
        // second.
        Assert.True(second.Transform.Position.Z > z + 2f);
    }

    [Fact]
    public void Ghost_ball_switches_the_obstacles_off_for_one_ball()
    {
        // Level 49 is the hardest layout: it has obstacles of several kinds.
        var h = Stocked(1, level: 49);
        h.WaitUntilThrowable();
        // Collected once before the click and kept in a list, so the very same colliders can be
        // checked again when the next ball brings them back.
        var colliders = ObstacleTags.All
            .SelectMany(t => h.Rt.FindAllWithTag(t.Tag))
            .SelectMany(o => o.GetComponents<Collider>()).ToList();
        // Assert.All passes on an empty list, so without this line the checks below could succeed
        // with no obstacle at all.
        Assert.NotEmpty(colliders);
        Assert.True(h.Controller.ghoost_Ball.Click());
        Assert.All(colliders, col => Assert.False(col.Enabled));
        Assert.Equal(0, h.Rt.Prefs.GetInt("GhostBall"));

        h.WaitDeliveryEnd(h.Throw());
        h.WaitUntilThrowable();
        Assert.All(colliders, col => Assert.True(col.Enabled));
    }

    [Fact]
    public void No_gutter_raises_the_blockers_for_this_ball_and_the_next_ball_takes_them_away()
    {
        var h = Stocked(1);
        h.WaitUntilThrowable();
        var c = h.Controller;
        Assert.True(c.NOGutter.Click());
        Assert.True(c.NoGutter.ActiveSelf);
        Assert.False(c.Gutter1.GetComponent<Animator>()!.Enabled);
        Assert.Equal(0, h.Rt.Prefs.GetInt("NoGutter"));
        h.WaitDeliveryEnd(h.Throw());
        h.WaitUntilThrowable();
        Assert.False(c.NoGutter.ActiveSelf);
    }

    [Fact]
    public void The_second_lane_never_gets_power_ups()
    {
        // A stock of 3 rules out an empty stock as the reason. A two-player match opens on the
        // second lane, so the buttons are off because of the lane.
        var h = Stocked(3, MatchMode.TwoPlayers);
        h.WaitUntilThrowable();
        var c = h.Controller;
        Assert.All(new[] { c.NOGutter, c.BalSizeUp, c.twoPins, c.ghoost_Ball, c.twoBalls }, b => Assert.False(b.Interactable));
    }
}
