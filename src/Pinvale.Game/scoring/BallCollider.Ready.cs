using System.Collections;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game;

public sealed partial class BallCollider
{
    /// <summary>
    /// The main lane's ball-ready sequence: the intro flight (the long one once per scene), then the cut to the
    /// follow camera, and the ball becomes throwable. It is also where every delivery's counters start from zero.
    /// </summary>
    public IEnumerator AnimCamCorutine() => BallReadySequence(ScoringLane.Main);

    /// <summary>The second lane's ball-ready sequence: the same flight and cut on that lane's cameras, without the tutorial hints.</summary>
    public IEnumerator AnimCamCorutineOneVsOne() => BallReadySequence(ScoringLane.Second);

    IEnumerator BallReadySequence(ScoringLane lane)
    {
        var c = Controller;
        var introCam = lane.IntroCam(c);
        yield return Wait.Seconds(LaneTimings.BeforeIntro);
        if (GlobalGameHandler.Animcam2)
        {
            introCam.GetComponent<Animator>()?.SetTrigger("cam2");
            yield return Wait.Seconds(LaneTimings.LongIntro);
            GlobalGameHandler.Animcam2 = false;
        }
        // The intro after a strike shows its effect child.
        if (lane.Spike) FirstChild(introCam)?.SetActive(true);
        // Only the lane in play has its gutter running.
        SetAnimatorEnabled(c.Gutter2, lane.IsSecond);
        SetAnimatorEnabled(c.Gutter1, !lane.IsSecond);
        introCam.SetActive(true);
        introCam.GetComponent<Animator>()?.SetTrigger("cam");
        lane.PinCam(c).SetActive(false);
        lane.FollowCam(c).SetActive(false);
        yield return Wait.Seconds(LaneTimings.Intro);

        BallReady(c, lane);
        if (!GlobalGameHandler.Animcam2)
            foreach (var figure in c.character) figure.SetActive(false);
        if (lane.ShowsTutorialHints && TutorialOpen)
        {
            c.swipeAnim.SetActive(true);
            c.tiltAnim.SetActive(false);
        }
    }

    // The cut to the follow camera and the start of a delivery: the ball may be thrown and the counters restart.
    void BallReady(GamePlayeController c, ScoringLane lane)
    {
        var swipe = GetComponent<Swipe>();
        if (swipe != null) swipe.isClick = true;
        GlobalGameHandler.istilt = true;
        c.startsound.Play();
        lane.IntroCam(c).SetActive(false);
        lane.PinCam(c).SetActive(false);
        lane.FollowCam(c).SetActive(true);
        rib = GetComponent<RigidBody>();
        if (rib != null) rib.IsKinematic = true;
        ispindropplay = true;
        FirstChild(lane.IntroCam(c))?.SetActive(false);
        lane.Pins = 0;
        lane.DeliveryBall = lane.ChancePerFrame;
        StartSequence(wiat());
        lane.SetClean(c, false);
        lane.Gutter = false;
        lane.PinClean(c).SetActive(false);
        var follow = lane.Follow(c);
        if (follow != null) follow.distance = CameraRig.FollowDistance;
        // Within a frame, pins counted since the last score (late fallers) belong to this ball.
        if (lane.ChancePerFrame == 0)
        {
            lane.FirstBallPoints = 0;
            lane.LaterBallPoints = 0;
        }
    }

    static void SetAnimatorEnabled(SceneObject o, bool enabled)
    {
        var animator = o.GetComponent<Animator>();
        if (animator != null) animator.Enabled = enabled;
    }
}
