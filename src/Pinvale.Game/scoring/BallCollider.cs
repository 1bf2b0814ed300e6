using System.Collections;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game;

/// <summary>
/// The lane ball's life cycle. When a ball is created it puts the cameras, sweep bars and power-up buttons back
/// for a new delivery; when it is enabled it runs the intro flight and becomes throwable; its trigger contacts run
/// the delivery end (scoring, sweep, re-rack, next frame); at the end it asks once for the next ball and removes
/// itself. Every timed sequence here belongs to the ball and ends with it.
/// </summary>
public sealed partial class BallCollider : Behaviour
{
    /// <summary>The ball has already asked for the next ball.</summary>
    public bool wasExecuted;

    public RigidBody? rib;

    public GamePlayeController? gpc;

    /// <summary>The pin-fall sound may still play for this ball (once, at the first pin contact).</summary>
    public bool ispindropplay;

    /// <summary>The counting markers still standing at the last score update; only their number matters.</summary>
    public SceneObject[] ahmed = [];

    // The pit floor scores a ball once, even if the ball touches the floor again.
    bool pitReached;

    // The big ball is made heavier once, however many of its colliders meet the tilt stop.
    bool madeHeavier;

    GamePlayeController Controller => gpc ?? throw new InvalidOperationException("The ball found no object tagged \"GamePlayController\".");

    protected override void OnCreate()
    {
        gpc = GamePlayeController.InScene(Engine);
        if (gpc == null)
        {
            Log.Error($"{SceneObject.Name}: no object tagged \"GamePlayController\"; the ball cannot be scored.");
            return;
        }
        var c = gpc;
        c.BallPs.SetActive(false);
        c.pinClean.SetActive(false);
        c.pinCleanOnevsOn.SetActive(false);
        GlobalGameHandler.istilt = false;
        c.NoGutter.SetActive(false);
        c.scoreboradup();
        // Power-ups act on one ball only: the big ball ends here.
        c.ballSizeUP = false;
        PlaceFollowCamerasAtStart(c);
        FirstChild(c.AnimCam)?.SetActive(false);
        FirstChild(c.AnimCamOneVsOne)?.SetActive(false);
        c.cam2OneVsOne.SetActive(false);
        c.Cam2.SetActive(false);
        c.Cam1.SetActive(false);
        c.cam1OneVsOne.SetActive(false);
        c.AnimCam.SetActive(false);
        c.AnimCamOneVsOne.SetActive(false);
        if (GlobalGameHandler.OneVsOne) c.AnimCamOneVsOne.SetActive(true);
        else c.AnimCam.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        rib = GetComponent<RigidBody>();
        if (gpc != null) PlaceFollowCamerasAtStart(gpc);
    }

    protected override void OnEnable()
    {
        if (gpc == null) return;
        StartSequence(BallReadySequence(ScoringLane.InPlay));
        IAP_Products();
    }

    /// <summary>Sets which in-match power-up buttons can be pressed for this ball, then switches the lane colliders on.</summary>
    public void IAP_Products()
    {
        var c = Controller;
        GlobalGameHandler.twopins = false;
        GlobalGameHandler.twoballs = false;
        c.twoBalls.Interactable = false;
        // The second lane never gets power-ups.
        bool mainLane = !GlobalGameHandler.OneVsOne;
        c.NOGutter.Interactable = GlobalGameHandler.NoGutter != 0 && mainLane;
        c.BalSizeUp.Interactable = GlobalGameHandler.ballsize_Double != 0 && mainLane;
        c.twoPins.Interactable = GlobalGameHandler.two_pins != 0 && mainLane;
        c.ghoost_Ball.Interactable = GlobalGameHandler.Ghoost_Ball != 0 && mainLane;
        // The second-ball button waits for the ball to pass its volume (BallForTwoBalls).
        CollidersOn();
    }

    /// <summary>Switches the obstacle colliders back on (a ghost ball switches them off for one ball).</summary>
    public void CollidersOn() => ObstacleTags.SetColliders(Engine, true);

    /// <summary>
    /// Asks for the next ball (once per ball, however many sequences get here) and removes this one.
    /// The ball's waiting sequences stop here, so nothing of this ball runs on after the next one is placed.
    /// </summary>
    public void reset_ball()
    {
        if (!wasExecuted)
        {
            wasExecuted = true;
            Controller.ballReset();
            if (GlobalGameHandler.ChancePerFrame == 0) Controller.levlsReArrange();
        }
        FinishFill();
        StopAllSequences();
        Destroy(SceneObject);
    }

    /// <summary>Switches the pin counter of the lane in play on, 2.5 seconds after the ball became ready.</summary>
    public IEnumerator wiat()
    {
        yield return Wait.Seconds(2.5f);
        var c = Controller;
        bool second = GlobalGameHandler.OneVsOne;
        c.pincounterOnevsOn.SetActive(second);
        c.pincounter.SetActive(!second);
    }

    static void PlaceFollowCamerasAtStart(GamePlayeController c)
    {
        c.cam1OneVsOne.Transform.Position = c.Cam1OneVsOneStartPos.Transform.Position;
        c.cam1OneVsOne.Transform.Rotation = c.Cam1OneVsOneStartPos.Transform.Rotation;
        c.Cam1.Transform.Position = c.Cam1StartPos.Transform.Position;
        c.Cam1.Transform.Rotation = c.Cam1StartPos.Transform.Rotation;
    }

    static SceneObject? FirstChild(SceneObject o) => o.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject : null;

    bool TutorialOpen => Engine.Prefs.GetInt(SavedKeys.Tutorial) == 0;
}
