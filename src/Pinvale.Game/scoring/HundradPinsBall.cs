using System.Collections;
using System.Globalization;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game;

/// <summary>
/// The ball of the hundred-pins stage: throwable from its first frame, it switches to the fixed pin view at the
/// "speed" volume and ends the stage three seconds after it reaches the pit floor. A ball that stops short ends
/// the stage the same way when its roll limit runs out, so the stage never hangs.
/// </summary>
public sealed class HundradPinsBall : Behaviour
{
    public GamePlayeController? gpc;

    // The stage ends once, whether the pit floor or the roll limit comes first.
    bool stageEnding;

    protected override void OnCreate()
    {
        gpc = GamePlayeController.InScene(Engine);
        if (gpc == null) Log.Error($"{SceneObject.Name}: no object tagged \"GamePlayController\"; the stage cannot end.");
    }

    protected override void OnFirstFrame()
    {
        var swipe = GetComponent<Swipe>();
        if (swipe != null) swipe.isClick = true;
        GlobalGameHandler.istilt = true;
        var follow = gpc?.camera.GetComponent<SmoothFollow>();
        if (follow != null) follow.distance = CameraRig.HundredPinsFollowDistance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (gpc == null) return;
        if (other.SceneObject.CompareTag("speed")) StartSequence(SpeedZone(other.SceneObject));
        else if (other.SceneObject.CompareTag("Plane")) EndStage();
    }

    /// <summary>The roll limit ran out before the ball reached the pit: the stage ends as if it had, with the pins counted so far.</summary>
    public void OnRollLimit()
    {
        if (gpc != null) EndStage();
    }

    void EndStage()
    {
        if (stageEnding) return;
        stageEnding = true;
        StartSequence(PitFloor());
    }

    IEnumerator SpeedZone(SceneObject zone)
    {
        var c = gpc!;
        Log.Debug("in speed");
        c.hundrdcam2.SetActive(true);
        c.camera.SetActive(false);
        yield return Wait.Seconds(1f);
        if (zone.Transform.ChildCount > 0) zone.Transform.GetChild(0).SceneObject.SetActive(true);
        c.hundradPindText.SceneObject.SetActive(true);
    }

    IEnumerator PitFloor()
    {
        var c = gpc!;
        BallTrigger.Disable(SceneObject);
        yield return Wait.Seconds(2f);
        Log.Debug("in speed");
        yield return Wait.Seconds(1f);
        c.hundradPindText.SceneObject.SetActive(false);
        c.stageClear();
        var prefs = Engine.Prefs;
        prefs.SetInt("hund", prefs.GetInt("hund") + 1);
        Log.Info($"hundred-pins stage over: {GlobalGameHandler.h_Pins.ToString(CultureInfo.InvariantCulture)} pins");
    }
}
