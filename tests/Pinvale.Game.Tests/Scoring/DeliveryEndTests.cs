using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>The ball's life cycle around the delivery end, in the real scene, with contacts given by hand.</summary>
public sealed class DeliveryEndTests
{
    static Collider Tagged(ScoringMatch m, string tag) => m.Rt.FindWithTag(tag)!.GetComponent<Collider>()!;

    [Fact]
    public void The_first_ball_gets_the_long_intro_later_balls_the_short_one_and_the_counter_comes_on_after_it()
    {
        using var m = new ScoringMatch();
        double start = m.Rt.Time.Now;
        Assert.True(m.WaitForReadyBall());
        double firstReady = m.Rt.Time.Now - start;
        Assert.InRange(firstReady, 5.2, 5.35);
        Assert.False(GlobalGameHandler.Animcam2);
        Assert.True(m.Controller.Cam1.ActiveSelf);
        Assert.False(m.Controller.AnimCam.ActiveSelf);
        Assert.False(m.Controller.twoBalls.Interactable);

        // The counter of the lane in play is switched on 2.5 s after the ball is ready, whatever switched it off.
        m.Controller.pincounter.SetActive(false);
        m.Controller.pincounterOnevsOn.SetActive(true);
        m.Rt.Run(2.4f);
        Assert.False(m.Controller.pincounter.ActiveSelf);
        m.Rt.Run(0.2f);
        Assert.True(m.Controller.pincounter.ActiveSelf);
        Assert.False(m.Controller.pincounterOnevsOn.ActiveSelf);

        // A first ball of 7: the pin-setter may lift, the ball is handed over 3 s after the score, the frame stays.
        var standing = m.StandingMarkers();
        var counter = m.Controller.pincounter.GetComponent<pincount>()!;
        foreach (var marker in standing.Take(7)) counter.StartSequence(counter.CountMarker(marker));
        m.Rt.Run(1.2f);
        var ball = m.Ball!;
        ball.Contact(Tagged(m, "Plane"));
        m.Rt.Run(2.1f);
        Assert.Equal("7", m.Cells(0)[0]);
        Assert.Equal("7", m.Totals()[0]);
        m.Rt.Run(2.8f);
        Assert.False(ball.SceneObject.IsDestroyed);
        Assert.True(m.Rt.RunUntil(() => ball.SceneObject.IsDestroyed, 0.4f));
        start = m.Rt.Time.Now;
        Assert.Equal(0, GlobalGameHandler.BallFrames);
        Assert.Equal(1, GlobalGameHandler.ChancePerFrame);

        // No re-rack after a first ball: the three pins left are the ones that stood.
        m.Rt.Run(1f);
        Assert.True(standing.Skip(7).ToHashSet().SetEquals(m.StandingMarkers()), "the standing pins were replaced");

        Assert.True(m.WaitForReadyBall());
        Assert.InRange(m.Rt.Time.Now - start, 2.2, 2.35);
        Assert.Equal(0, pincount.a);
        Assert.Equal(0, pincount.chanc1_total);
        Assert.Equal(7, pincount.total);
    }

    [Fact]
    public void A_pit_floor_touched_twice_scores_the_ball_once_and_places_one_next_ball()
    {
        using var m = new ScoringMatch();
        Assert.True(m.WaitForReadyBall());
        m.Rt.Run(2.6f);
        var ball = m.Ball!;
        var pit = Tagged(m, "Plane");
        ball.Contact(pit);
        m.Rt.Run(0.5f);
        ball.Contact(pit);
        m.Rt.Run(6f);
        Assert.Equal(1, GlobalGameHandler.ChancePerFrame);
        Assert.True(ball.SceneObject.IsDestroyed);
        Assert.Single(m.Rt.FindAllWithTag("Ball"), b => b.GetComponent<BallCollider>() != null);
    }

    [Fact]
    public void Nothing_of_a_removed_ball_runs_on_once_it_has_asked_for_the_next_one()
    {
        using var m = new ScoringMatch();
        Assert.True(m.WaitForReadyBall());
        var ball = m.Ball!;
        // A gutter contact waits 0.3 s before it pushes the ball and marks the gutter; the ball is reset meanwhile.
        ball.Contact(Tagged(m, "G"));
        ball.reset_ball();
        ball.reset_ball();
        m.Rt.Run(2f);
        Assert.False(GlobalGameHandler.isgutter);
        Assert.True(ball.SceneObject.IsDestroyed);
        Assert.Single(m.Rt.FindAllWithTag("Ball"), b => b.GetComponent<BallCollider>() != null);
        // Contacts that reach a ball after its reset are ignored.
        ball.Contact(Tagged(m, "Plane"));
        Assert.Equal(0, GlobalGameHandler.ChancePerFrame);
        Assert.Empty(m.Rt.Errors());
    }

    [Fact]
    public void A_ball_handed_on_at_once_after_its_score_leaves_the_bar_at_the_running_score()
    {
        using var m = new ScoringMatch();
        Assert.True(m.WaitForReadyBall());
        GlobalGameHandler.pcount = 30;
        var ball = m.Ball!;
        ball.Contact(Tagged(m, "G"));
        m.Rt.Run(1.5f);
        Assert.True(GlobalGameHandler.isgutter);
        ball.Contact(Tagged(m, "Plane"));
        Assert.True(m.Rt.RunUntil(() => ball.SceneObject.IsDestroyed, 3f));
        Assert.Equal("0", m.Cells(0)[0]);
        Assert.Equal(30 * 0.015f, m.Controller.fillScoreImage.FillAmount, 4);
    }

    [Fact]
    public void A_pin_swept_into_the_pit_is_gone_before_the_counter_comes_back_on()
    {
        using var m = new ScoringMatch();
        Assert.True(m.WaitForReadyBall());
        m.Rt.Run(0.5f);
        // While the counter is off for a sweep, a pin lands upright on the pit floor, as swept pins sometimes do.
        m.Controller.pincounter.SetActive(false);
        var pin = m.StandingMarkers()[0].Parent!;
        var body = pin.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        float pitZ = (LaneMeasures.DeckEndZ + LaneMeasures.PitEndZ) / 2f;
        pin.Transform.Position = new Vector3(LaneMeasures.MainLaneX, LaneMeasures.PitFloorY + 0.02f, pitZ);
        pin.Transform.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        m.Rt.Run(1.5f);
        m.Controller.pincounter.SetActive(true);
        m.Rt.Run(1.5f);
        Assert.True(pin.IsDestroyed, "a pin standing in the pit stayed");
        Assert.Equal(0, pincount.a);
        Assert.Equal(0, GlobalGameHandler.pcount);
    }

    [Fact]
    public void At_the_tilt_stop_steering_ends_the_pin_camera_takes_over_and_a_big_ball_gets_heavier()
    {
        using var m = new ScoringMatch();
        Assert.True(m.WaitForReadyBall());
        var c = m.Controller;
        c.ballSizeUP = true;
        var body = m.Ball!.GetComponent<RigidBody>()!;
        var push = m.Ball!.GetComponent<ConstantForce>()!;
        float mass = body.Mass, drag = body.Drag;
        var force = push.Force;
        // Both of the ball's spheres meet the stop: the second contact must not make it heavier again.
        m.Ball!.Contact(Tagged(m, "tstop"));
        m.Ball!.Contact(Tagged(m, "tstop"));
        m.Rt.Run(0.1f);
        Assert.Equal(mass * mass, body.Mass, 4);
        // Same drag, and a push grown with the mass: it keeps its rolling speed into the pins.
        Assert.Equal(drag, body.Drag, 4);
        Assert.Equal(force.Z * mass, push.Force.Z, 3);
        Assert.False(GlobalGameHandler.istilt);
        Assert.False(c.Cam1.ActiveSelf);
        Assert.True(c.Cam2.ActiveSelf);
    }

    [Fact]
    public void Pins_still_falling_when_the_ball_after_a_strike_reaches_the_pit_are_scored_for_that_ball()
    {
        using var m = new ScoringMatch();
        Assert.True(m.Bowl(10));
        Assert.True(m.WaitForReadyBall());
        m.Rt.Run(2.6f);
        var counter = m.Controller.pincounter.GetComponent<pincount>()!;
        var standing = m.StandingMarkers();
        m.Ball!.Contact(Tagged(m, "Plane"));
        m.Rt.Run(0.3f);
        foreach (var marker in standing.Take(9)) counter.StartSequence(counter.CountMarker(marker));
        m.Rt.Run(2f);
        Assert.Equal("9", m.Cells(1)[0]);
        Assert.Equal("19", m.Totals()[0]);
        Assert.Equal(28, GlobalGameHandler.pcount);
    }

    [Fact]
    public void A_fallen_pin_removed_from_the_gutter_is_counted_before_it_goes()
    {
        using var m = new ScoringMatch();
        Assert.True(m.WaitForReadyBall());
        Assert.True(m.Rt.RunUntil(() => m.Controller.pincounter.ActiveInHierarchy, 4f));
        // Knocked back along the gutter, out of the counting volume's reach: only its removal can count it.
        var pin = m.StandingMarkers()[0].Parent!;
        var body = pin.GetComponent<RigidBody>()!;
        pin.Transform.Position = new Vector3(LaneMeasures.MainLaneX + LaneMeasures.LaneWidth / 2f + LaneMeasures.GutterWidth / 2f,
            LaneMeasures.SurfaceY - 0.35f, LaneMeasures.HeadPinZ - 12f);
        pin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        body.Velocity = Vector3.Zero;
        m.Rt.Run(1.6f);
        Assert.True(pin.IsDestroyed, "the pin in the gutter stayed");
        Assert.Equal(1, pincount.a);
        Assert.Equal(1, GlobalGameHandler.pcount);
    }

    [Fact]
    public void A_first_ball_pin_that_falls_after_its_score_still_makes_the_frame_a_spare()
    {
        using var m = new ScoringMatch();
        Assert.True(m.Bowl(8));
        m.Rt.Run(2.2f);
        Assert.Equal("8", m.Cells(0)[0]);
        // One more pin of that ball topples late, after its cell was written.
        var counter = m.Controller.pincounter.GetComponent<pincount>()!;
        counter.StartSequence(counter.CountMarker(m.StandingMarkers()[0]));
        Assert.True(m.Bowl(1));
        m.Rt.Run(2.2f);
        Assert.Equal(["8", "/"], m.Cells(0).Take(2));
        Assert.Equal(1, GlobalGameHandler.slesh_leaderB);
        Assert.True(m.Bowl(5));
        m.Rt.Run(2.2f);
        Assert.Equal("15", m.Totals()[0]);
    }
}
