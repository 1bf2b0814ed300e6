using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

public sealed partial class BallCollider
{
    /// <summary>
    /// The main lane's ball-ready sequence: the intro flight (the long one once per scene), then the cut to the
    /// follow camera, and the ball becomes throwable. It is also where every delivery's counters start from zero.
    /// </summary>
    public IEnumerator AnimCamCorutine()
    {
        var c = Controller;
        yield return Wait.Seconds(0.01f);
        var intro = c.AnimCam.GetComponent<Animator>();
        if (GlobalGameHandler.Animcam2)
        {
            intro?.SetTrigger("cam2");
            yield return Wait.Seconds(3f);
            GlobalGameHandler.Animcam2 = false;
        }
        // The intro after a strike shows its effect child.
        if (GlobalGameHandler.spike) FirstChild(c.AnimCam)?.SetActive(true);
        SetAnimatorEnabled(c.Gutter2, false);
        SetAnimatorEnabled(c.Gutter1, true);
        c.AnimCam.SetActive(true);
        intro = c.AnimCam.GetComponent<Animator>();
        intro?.SetTrigger("cam");
        c.Cam2.SetActive(false);
        c.Cam1.SetActive(false);
        yield return Wait.Seconds(2.2f);

        BallReady(c, ScoringLane.Main);
        if (!GlobalGameHandler.Animcam2)
            foreach (var figure in c.character) figure.SetActive(false);
        if (TutorialOpen)
        {
            c.swipeAnim.SetActive(true);
            c.tiltAnim.SetActive(false);
        }
    }

    /// <summary>The second lane's ball-ready sequence: the same flight and cut on that lane's cameras, without the tutorial hints.</summary>
    public IEnumerator AnimCamCorutineOneVsOne()
    {
        var c = Controller;
        yield return Wait.Seconds(0.01f);
        var intro = c.AnimCamOneVsOne.GetComponent<Animator>();
        if (GlobalGameHandler.Animcam2)
        {
            intro?.SetTrigger("cam2");
            yield return Wait.Seconds(3f);
            GlobalGameHandler.Animcam2 = false;
        }
        if (GlobalGameHandler.spikeOneVsOne) FirstChild(c.AnimCamOneVsOne)?.SetActive(true);
        SetAnimatorEnabled(c.Gutter2, true);
        SetAnimatorEnabled(c.Gutter1, false);
        c.AnimCamOneVsOne.SetActive(true);
        intro = c.AnimCamOneVsOne.GetComponent<Animator>();
        intro?.SetTrigger("cam");
        c.cam2OneVsOne.SetActive(false);
        c.cam1OneVsOne.SetActive(false);
        yield return Wait.Seconds(2.2f);

        BallReady(c, ScoringLane.Second);
        if (GlobalGameHandler.Animcam2) yield break;
        foreach (var figure in c.character) figure.SetActive(false);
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
        if (follow != null) follow.distance = 4f;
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
