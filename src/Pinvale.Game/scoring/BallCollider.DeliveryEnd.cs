using System.Collections;
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game;

public sealed partial class BallCollider
{
    protected override void OnTriggerEnter(Collider other) => Contact(other);

    /// <summary>A contact of the ball's trigger with a lane object (the physics calls it; tests may too).</summary>
    internal void Contact(Collider other)
    {
        // A ball that has asked for its successor is gone: nothing it touches any more may score or reset.
        if (wasExecuted || gpc == null || !IsLive) return;
        StartSequence(DeliveryEnd(other));
    }

    /// <summary>What a contact of the rolling ball leads to: the pit floor ends the delivery, the gutter pushes it on.</summary>
    IEnumerator DeliveryEnd(Collider other)
    {
        var c = Controller;
        var o = other.SceneObject;
        string tag = o.Tag;
        if (tag == "Plane")
        {
            if (pitReached) yield break;
            pitReached = true;
            // The ball has arrived: its roll limit is for balls that never do, and must not cut the delivery end short.
            GlobalGameHandler.Istime = false;
            c.twoBalls.Interactable = false;
            c.BallPs.SetActive(false);
            BallTrigger.Disable(SceneObject);
            var lane = ScoringLane.InPlay;
            lane.ChancePerFrame++;
            yield return Wait.Seconds(LaneTimings.PitSettle);
            yield return LanePath(c, lane);
        }
        else if (tag == "G")
        {
            c.BallPs.SetActive(false);
            if (TutorialOpen)
            {
                c.tiltAnim.SetActive(false);
                c.swipeAnim.SetActive(false);
            }
            var lane = ScoringLane.InPlay;
            SetFollowEnabled(lane.Follow(c), false);
            lane.Spike = false;
            yield return Wait.Seconds(0.3f);
            (rib ?? GetComponent<RigidBody>())?.AddForce(Vector3.UnitZ * 500f);
            ScoringLane.InPlay.Gutter = true;
            yield return Wait.Seconds(1f);
        }
        TailChecks(c, o);
    }

    void TailChecks(GamePlayeController c, SceneObject other)
    {
        if (other.CompareTag("tstop"))
        {
            if (c.ballSizeUP) MakeHeavier();
            if (TutorialOpen)
            {
                c.tiltAnim.SetActive(false);
                c.swipeAnim.SetActive(false);
            }
            GlobalGameHandler.istilt = false;
            var lane = ScoringLane.InPlay;
            lane.FollowCam(c).SetActive(false);
            SetFollowEnabled(lane.Follow(c), false);
            lane.PinCam(c).SetActive(true);
        }
        else if (other.CompareTag("Pin") && ispindropplay)
        {
            var lane = ScoringLane.InPlay;
            if (!(lane.ChancePerFrame == 2 && lane.BallFrames != 3)) c.pindrop.Play();
            ispindropplay = false;
        }
    }

    // The big ball arrives heavier (mass × mass), so it carries more pins. Its drag stays: drag is what balances
    // the push at the rolling speed, and squared (3.2 to 10.24) it stopped the ball short of the pins. The push
    // grows with the mass, so the heavier ball keeps the rolling speed of any other ball.
    void MakeHeavier()
    {
        if (madeHeavier) return;
        var body = rib ?? GetComponent<RigidBody>();
        if (body == null) return;
        madeHeavier = true;
        float gain = body.Mass;
        body.Mass *= gain;
        body.AngularDrag *= body.AngularDrag;
        var push = GetComponent<ConstantForce>();
        if (push != null) push.Force *= gain;
    }

    // After the pins have settled: score the ball, then sweep, re-rack, advance the frame and place the next ball
    // as the ball's number in the frame, a strike and the pins left standing ask.
    IEnumerator LanePath(GamePlayeController c, ScoringLane lane)
    {
        var t = lane.Timings;
        UpdateScore(lane);

        if (lane.Gutter)
        {
            lane.PinCounter(c).SetActive(false);
            if (lane.ChancePerFrame == 2)
            {
                lane.FrameAdvance();
                if (GlobalGameHandler.isemptyPins)
                {
                    if (t.EmptyDeckPause > 0f) yield return Wait.Seconds(t.EmptyDeckPause);
                }
                else
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(LaneTimings.Sweep);
                    yield return Wait.Seconds(t.AfterSecondBallSweep);
                }
                c.pinRest();
                lane.Spike = false;
            }
            if (lane.ChancePerFrame == 3)
            {
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(LaneTimings.Sweep);
                }
                GameEnd(c, lane);
                yield break;
            }
            SetFollowDistance(lane.Follow(c), CameraRig.FollowDistance);
            reset_ball();
            yield break;
        }

        switch (lane.ChancePerFrame)
        {
            case 1 when lane.Spike && lane.Pins >= 10:
                lane.PinCounter(c).SetActive(false);
                if (GlobalGameHandler.isemptyPins) yield return Wait.Seconds(LaneTimings.EmptyDeckStrike);
                else
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(LaneTimings.Sweep);
                    yield return Wait.Seconds(LaneTimings.AfterStrikeSweep);
                }
                lane.FrameAdvance();
                c.pinRest();
                reset_ball();
                break;

            case 1:
                lane.PinPick = true;
                yield return Wait.Seconds(LaneTimings.LateStrikeLook);
                // Late counts may have completed a strike meanwhile.
                if (lane.Spike && lane.Pins >= 10)
                {
                    yield return Wait.Seconds(LaneTimings.LateStrikeSettle);
                    lane.FrameAdvance();
                    if (t.LateStrikePause > 0f) yield return Wait.Seconds(t.LateStrikePause);
                    c.pinRest();
                    reset_ball();
                }
                else
                {
                    if (t.NoStrikeHandoverPause > 0f) yield return Wait.Seconds(t.NoStrikeHandoverPause);
                    Handover();
                }
                break;

            case 2:
                lane.FrameAdvance();
                if (GlobalGameHandler.isemptyPins && !lane.SweepsEmptyDeck) yield return Wait.Seconds(t.EmptyDeckPause);
                else
                {
                    if (!GlobalGameHandler.isemptyPins) lane.PinClean(c).SetActive(true);
                    lane.SetClean(c, true);
                    lane.PinCounter(c).SetActive(false);
                    yield return Wait.Seconds(LaneTimings.Sweep);
                    yield return Wait.Seconds(t.AfterSecondBallSweep);
                }
                c.pinRest();
                Handover();
                break;

            case 3:
                // The last sweep must not push the pins left standing into the counter: they would score.
                lane.PinCounter(c).SetActive(false);
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(LaneTimings.Sweep);
                }
                GameEnd(c, lane);
                break;

            default:
                Handover();
                break;
        }
    }

    // The lane's last frame is over. The main lane's end is the match's; the second lane hands the turn on.
    void GameEnd(GamePlayeController c, ScoringLane lane)
    {
        lane.EndGameCounters();
        if (!lane.HandsOnAtGameEnd) return;
        c.pinRest();
        reset_ball();
    }

    // The ball's part is over: no more push, and the next ball of the frame (or of the next frame) is placed.
    void Handover()
    {
        var push = GetComponent<ConstantForce>();
        if (push != null) push.Enabled = false;
        var swipe = GetComponent<Swipe>();
        if (swipe != null) swipe.isClick = true;
        reset_ball();
    }

    static void SetFollowEnabled(SmoothFollow? follow, bool enabled)
    {
        if (follow != null) follow.Enabled = enabled;
    }

    static void SetFollowDistance(SmoothFollow? follow, float distance)
    {
        if (follow != null) follow.distance = distance;
    }
}
