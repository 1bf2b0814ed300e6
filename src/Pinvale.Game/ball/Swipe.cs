using System.Collections;
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game;

/// <summary>
/// Holds the ball still until the player swipes upwards, then releases it with a fixed push and spin, hands the
/// view to the follow camera and gives the roll a 15-second limit. The swipe only has to count: its length,
/// direction and speed never change the throw; aim comes from the drag before it and the tilt after it.
/// </summary>
public sealed class Swipe : Behaviour
{
    /// <summary>How long a ball may roll before it is taken off the lane.</summary>
    public const float RollLimitSeconds = 15f;

    /// <summary>The height of a released ball.</summary>
    public const float ReleaseHeight = 2.19f;

    /// <summary>Screen position (pixels) where the current touch began.</summary>
    public Vector2 startPos;
    /// <summary>The ball may be dragged and thrown.</summary>
    public bool isClick;
    public RigidBody? rib;
    /// <summary>Seconds the ball has rolled since its release.</summary>
    public float Timeer;
    public GamePlayeController? gpc;
    /// <summary>Vertical travel, in pixels, that an accepted swipe must exceed.</summary>
    public float minSwipeDistY = 80f;

    protected override void OnCreate() => gpc = GamePlayeController.InScene(Engine);

    protected override void OnFirstFrame()
    {
        GlobalGameHandler.Istime = false;
        rib = GetComponent<RigidBody>();
        if (rib != null) rib.IsKinematic = true;
        GlobalGameHandler.isemptyPins = false;
    }

    protected override void OnEnable() => StartSequence(SettlePins());

    // Every new ball stands the rack upright the same way and holds it still for a moment.
    IEnumerator SettlePins()
    {
        var pins = FindAllWithTag("Pin").Select(p => p.GetComponent<RigidBody>()).OfType<RigidBody>().ToList();
        var upright = gpc != null && gpc.pinStartPos.Length > 0 ? gpc.pinStartPos[0].Transform.Rotation : Quaternion.Identity;
        foreach (var body in pins)
        {
            body.IsKinematic = true;
            body.Transform.Rotation = upright;
        }
        yield return Wait.Seconds(4f);
        foreach (var body in pins)
            if (!body.IsDestroyed) body.IsKinematic = false;
    }

    protected override void OnPhysicsStep()
    {
        if (GlobalGameHandler.Istime)
        {
            float dt = Time.Delta;
            Transform.Rotate(new Vector3(700f * dt, 0f, 0f), inWorldSpace: true);
            Timeer += dt;
            if (Timeer >= RollLimitSeconds)
            {
                GlobalGameHandler.Istime = false;
                isClick = true;
                RollLimitReached();
                return;
            }
        }

        // Only the first finger counts. A step may hold several of its phases (those of frames without a
        // step come along), so each is looked at in order and a release is never lost behind a filler.
        // The throw key (Space, or Enter, which a gamepad's A sends) throws like a swipe, unless the overlay took the key.
        if (isClick && !Engine.Events.KeysTaken && (Engine.Input.GetKeyDown(Key.Space) || Engine.Input.GetKeyDown(Key.Enter)))
        {
            Release();
            return;
        }
        var touches = Engine.Input.Touches;
        if (touches.Count == 0) return;
        int finger = touches[0].FingerId;
        foreach (var touch in touches)
        {
            if (touch.FingerId != finger) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    startPos = touch.Position;
                    break;
                case TouchPhase.Ended:
                    float dy = touch.Position.Y - startPos.Y;
                    if (MathF.Abs(dy) > minSwipeDistY && dy >= 0f && isClick) Release();
                    break;
            }
        }
    }

    // A lane ball is handed on to the next ball; the bonus-stage ball ends its stage as a pit contact would,
    // since that stage has no other way out for a ball that stops short.
    void RollLimitReached()
    {
        var collider = GetComponent<BallCollider>();
        if (collider != null) collider.reset_ball();
        else GetComponent<HundradPinsBall>()?.OnRollLimit();
    }

    /// <summary>Throws the ball straight down the lane with spin and switches the follow camera on.</summary>
    void Release()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, ReleaseHeight, p.Z);

        var lane = ScoringLane.InPlay;
        // The bonus stage has one camera of its own; a two-player match never plays it.
        bool hundred = GlobalGameHandler.hundradPins && !lane.IsSecond;
        var followCam = gpc == null ? null : hundred ? gpc.camera : lane.FollowCam(gpc);
        var follow = followCam?.GetComponent<SmoothFollow>();
        if (follow != null) follow.Enabled = true;

        GlobalGameHandler.Istime = true;
        if (rib != null)
        {
            rib.IsKinematic = false;
            rib.AddForce(new Vector3(0f, 0f, 1000f * 1.1f), ForceMode.Force);
        }
        GetComponent<AudioSource>()?.Play();
        rib?.AddRelativeTorque(new Vector3(5f, 0f, 10f), ForceMode.Force);
        var push = GetComponent<ConstantForce>();
        if (push != null) push.Enabled = true;
        isClick = false;
        gpc?.BallPs.SetActive(true);

        if (hundred)
        {
            if (follow != null) follow.distance = CameraRig.HundredPinsFollowDistance;
        }
        else
        {
            if (follow != null) follow.distance = CameraRig.FollowDistance;
            if (gpc != null) PlaceAtRelease(lane.FollowCam(gpc), lane.ReleaseCamMarker(gpc), lift: lane.LiftsReleaseCameraForBigBall && gpc.ballSizeUP);
        }

        if (Engine.Prefs.GetInt(SavedKeys.Tutorial) == 0)
        {
            gpc?.tiltAnim.SetActive(true);
            gpc?.swipeAnim.SetActive(false);
        }
    }

    static void PlaceAtRelease(SceneObject cam, SceneObject marker, bool lift)
    {
        cam.Transform.Position = marker.Transform.Position;
        cam.Transform.SetParent(null, keepWorldPose: true);
        if (lift) cam.Transform.Position += new Vector3(0f, LaneMeasures.BigBallLift, 0f);
    }
}
