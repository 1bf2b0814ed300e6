using System.Collections;
using System.Numerics;
using Pinvale.Engine;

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
            if (!GlobalGameHandler.OneVsOne)
            {
                GlobalGameHandler.ChancePerFrame++;
                yield return Wait.Seconds(2f);
                yield return MainLanePath(c);
            }
            else
            {
                GlobalGameHandler.ChancePerFrameOneVsOne++;
                yield return Wait.Seconds(2f);
                yield return SecondLanePath(c);
            }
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
            var body = rib ?? GetComponent<RigidBody>();
            if (c.ballSizeUP && body != null)
            {
                // The big ball arrives heavier, so it carries more pins.
                body.Mass *= body.Mass;
                body.Drag *= body.Drag;
                body.AngularDrag *= body.AngularDrag;
            }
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

    IEnumerator MainLanePath(GamePlayeController c)
    {
        var lane = ScoringLane.Main;
        ScoreUpdate();

        if (GlobalGameHandler.isgutter)
        {
            c.pincounter.SetActive(false);
            if (GlobalGameHandler.ChancePerFrame == 2)
            {
                lane.FrameAdvance();
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                    yield return Wait.Seconds(1.5f);
                }
                c.pinRest();
                GlobalGameHandler.spike = false;
            }
            if (GlobalGameHandler.ChancePerFrame == 3)
            {
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                }
                lane.EndGameCounters();
                yield break;
            }
            SetFollowDistance(lane.Follow(c), 4f);
            reset_ball();
            yield break;
        }

        switch (GlobalGameHandler.ChancePerFrame)
        {
            case 1 when GlobalGameHandler.spike && pincount.a >= 10:
                c.pincounter.SetActive(false);
                if (GlobalGameHandler.isemptyPins) yield return Wait.Seconds(2f);
                else
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                    yield return Wait.Seconds(2f);
                }
                lane.FrameAdvance();
                c.pinRest();
                reset_ball();
                break;

            case 1:
                GlobalGameHandler.ispin = true;
                yield return Wait.Seconds(2f);
                // Late counts may have completed a strike meanwhile.
                if (GlobalGameHandler.spike && pincount.a >= 10)
                {
                    yield return Wait.Seconds(3f);
                    lane.FrameAdvance();
                    c.pinRest();
                    reset_ball();
                }
                else
                {
                    yield return Wait.Seconds(1f);
                    Handover();
                }
                break;

            case 2:
                lane.FrameAdvance();
                if (!GlobalGameHandler.isemptyPins) c.pinClean.SetActive(true);
                lane.SetClean(c, true);
                c.pincounter.SetActive(false);
                yield return Wait.Seconds(3f);
                yield return Wait.Seconds(1.5f);
                c.pinRest();
                Handover();
                break;

            case 3:
                // The last sweep must not push the pins left standing into the counter: they would score.
                c.pincounter.SetActive(false);
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                }
                lane.EndGameCounters();
                break;

            default:
                Handover();
                break;
        }
    }

    IEnumerator SecondLanePath(GamePlayeController c)
    {
        var lane = ScoringLane.Second;
        ScoreUpdateOneVsOne();

        if (GlobalGameHandler.isgutterOneVsOne)
        {
            c.pincounterOnevsOn.SetActive(false);
            if (GlobalGameHandler.ChancePerFrameOneVsOne == 2)
            {
                lane.FrameAdvance();
                if (GlobalGameHandler.isemptyPins) yield return Wait.Seconds(2f);
                else
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                    yield return Wait.Seconds(2f);
                }
                c.pinRest();
                GlobalGameHandler.spikeOneVsOne = false;
            }
            if (GlobalGameHandler.ChancePerFrameOneVsOne == 3)
            {
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                }
                SecondLaneGameEnd(c, lane);
                yield break;
            }
            SetFollowDistance(lane.Follow(c), 4f);
            reset_ball();
            yield break;
        }

        switch (GlobalGameHandler.ChancePerFrameOneVsOne)
        {
            case 1 when GlobalGameHandler.spikeOneVsOne && pincount.aOneVsOne >= 10:
                c.pincounterOnevsOn.SetActive(false);
                if (GlobalGameHandler.isemptyPins) yield return Wait.Seconds(2f);
                else
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                    yield return Wait.Seconds(2f);
                }
                lane.FrameAdvance();
                c.pinRest();
                reset_ball();
                break;

            case 1:
                GlobalGameHandler.ispinOneVsOne = true;
                yield return Wait.Seconds(2f);
                if (GlobalGameHandler.spikeOneVsOne && pincount.aOneVsOne >= 10)
                {
                    yield return Wait.Seconds(3f);
                    lane.FrameAdvance();
                    yield return Wait.Seconds(1f);
                    c.pinRest();
                    reset_ball();
                }
                else Handover();
                break;

            case 2:
                lane.FrameAdvance();
                if (GlobalGameHandler.isemptyPins) yield return Wait.Seconds(2f);
                else
                {
                    lane.Sweep(c);
                    c.pincounterOnevsOn.SetActive(false);
                    yield return Wait.Seconds(3f);
                    yield return Wait.Seconds(2f);
                }
                c.pinRest();
                Handover();
                break;

            case 3:
                c.pincounterOnevsOn.SetActive(false);
                if (!GlobalGameHandler.isemptyPins)
                {
                    lane.Sweep(c);
                    yield return Wait.Seconds(3f);
                }
                SecondLaneGameEnd(c, lane);
                break;

            default:
                Handover();
                break;
        }
    }

    // The second lane's last frame hands the turn to the main lane, which then plays its own last frame.
    void SecondLaneGameEnd(GamePlayeController c, ScoringLane lane)
    {
        lane.EndGameCounters();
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
