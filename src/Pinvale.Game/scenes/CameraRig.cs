using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>One lane's cameras: the chase camera and its two start poses, the pin camera, the intro camera and its flights.</summary>
sealed class LaneCameras
{
    public required SceneObject Follow, FollowStart, FollowRelease, PinView, Intro;
}

/// <summary>
/// The cameras of "Scene_1". Every one is tagged "MainCamera"; the match keeps exactly one active at a time, so the
/// active one is the main camera the aim drag converts the pointer with.
/// </summary>
static class CameraRig
{
    public const float FollowHeight = 1.55f;
    /// <summary>How far the lane's follow camera stays behind the ball.</summary>
    public const float FollowDistance = 4f;
    /// <summary>How far the hundred-pins camera stays behind its ball: the block of pins needs the wider view.</summary>
    public const float HundredPinsFollowDistance = 10f;

    public static SceneObject Camera(string name, SceneObject? parent, Vector3 position, Vector3 lookAt, float fov = 55f)
    {
        var o = Node(name, parent, position, tag: Pinvale.Engine.Camera.MainCameraTag);
        o.Transform.LookAt(lookAt);
        o.AddComponent(new Camera { FieldOfView = fov, Near = 0.1f, Far = 400f, ClearFlags = CameraClear.Sky });
        return o;
    }

    static Vector3 Look(Vector3 from, Vector3 to) => Transform.ToEuler(Transform.LookRotation(to - from, Vector3.UnitY));

    static Vector3 Unwrap(Vector3 euler, Vector3 reference)
    {
        static float U(float a, float r) { while (a - r > 180f) a -= 360f; while (a - r < -180f) a += 360f; return a; }
        return new Vector3(U(euler.X, reference.X), U(euler.Y, reference.Y), U(euler.Z, reference.Z));
    }

    /// <summary>Rotation keys that look from each key's position at its target, without spinning the long way round.</summary>
    static (float, Vector3)[] Looks(params (float T, Vector3 From, Vector3 To)[] keys)
    {
        var result = new (float, Vector3)[keys.Length];
        Vector3 prev = Look(keys[0].From, keys[0].To);
        for (int i = 0; i < keys.Length; i++)
        {
            var e = Unwrap(Look(keys[i].From, keys[i].To), prev);
            result[i] = (keys[i].T, e);
            prev = e;
        }
        return result;
    }

    public static readonly Vector3 FollowStartOffset = new(0, 4.1f, BallSpawnZ - 6.2f);
    public static readonly Vector3 FollowReleaseOffset = new(0, BallCentreY + FollowHeight, BallSpawnZ - FollowDistance);

    public static LaneCameras BuildLane(string suffix, float x, SceneObject parent, Material sparkleMaterial)
    {
        bool second = suffix.Length > 0;
        var rig = Node("Cameras" + suffix, parent);
        var lookAhead = new Vector3(x, SurfaceY + 0.5f, BallSpawnZ + 14f);

        var startPos = Node(second ? "Cam1OneVsOneStartPos" : "Cam1StartPos", rig, new Vector3(x, 0, 0) + FollowStartOffset);
        startPos.Transform.LookAt(lookAhead);
        var releasePos = Node(second ? "Cam1OneVsOneStartPos2" : "cam1startpos2", rig, new Vector3(x, 0, 0) + FollowReleaseOffset);
        releasePos.Transform.LookAt(new Vector3(x, BallCentreY, BallSpawnZ + 8f));

        // The chase camera hangs under a holder until the throw detaches it.
        var holder = Node(second ? "Cam1 holder 2" : "Cam1 holder", rig);
        var follow = Camera(second ? "cam1OneVsOne" : "Cam1", holder, startPos.Transform.Position, lookAhead);
        follow.AddComponent(new SmoothFollow { distance = FollowDistance, height = FollowHeight, rotationDamping = 0f, heightDamping = 2.5f }).Enabled = false;

        var pinView = Camera(second ? "cam2OneVsOne" : "Cam2", rig, new Vector3(x, SurfaceY + 3.3f, TiltStopZ + 2.5f), new Vector3(x, SurfaceY + 0.7f, HeadPinZ + 2.4f), 50f);

        var intro = Camera(second ? "AnimCamOneVsOne" : "AnimCam", rig, startPos.Transform.Position, lookAhead);
        // First child: the sparkle shown during the intro after a strike.
        var sparkle = Node("Strike sparkle", intro, new Vector3(0, 0.2f, 3.2f));
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.Tau * i / 14f;
            var dot = Node($"Spark {i + 1}", sparkle, new Vector3(MathF.Cos(a) * 1.1f, MathF.Sin(a) * 0.6f, 0.3f * MathF.Sin(3 * a)));
            Draw(dot, Mesh.Sphere(0.05f + 0.03f * (i % 3), 6, 8), sparkleMaterial, shadows: false);
        }
        var twinkle = new AnimationClip("Twinkle");
        twinkle.AddRotation("", (0f, Vector3.Zero), (1.2f, new Vector3(0, 0, 180f)), (2.4f, new Vector3(0, 0, 360f)));
        twinkle.AddScale("", (0f, Vector3.One * 0.7f), (0.6f, Vector3.One * 1.15f), (1.2f, Vector3.One * 0.7f));
        Looping(sparkle, twinkle);
        sparkle.SetActive(false);
        intro.AddComponent(new Animator { Controller = IntroFlights(x, startPos.Transform.Position, lookAhead) });
        return new LaneCameras { Follow = follow, FollowStart = startPos, FollowRelease = releasePos, PinView = pinView, Intro = intro };
    }

    /// <summary>
    /// The intro camera's flights. "cam2" is the long one, once per scene: a sweep over the hall down to the pins.
    /// "cam" is the short one before every ball: a look at the rack, then back behind the ball, ending on the chase
    /// camera's waiting pose so the cut to it does not jump.
    /// </summary>
    static AnimatorController IntroFlights(float x, Vector3 waitPose, Vector3 waitLook)
    {
        var rack = new Vector3(x, SurfaceY + 0.9f, HeadPinZ + 2f);
        var c = new AnimatorController("Intro camera").AddTrigger("cam").AddTrigger("cam2");

        var hold = new AnimationClip("Hold");
        hold.AddPosition("", (0f, waitPose));
        hold.AddRotation("", Looks((0f, waitPose, waitLook)));

        var longFlight = new AnimationClip("Hall sweep");
        var l0 = new Vector3(x + 22f, 15f, BallSpawnZ - 14f);
        var l1 = new Vector3(x + 10f, 10f, 120f);
        var l2 = new Vector3(x + 2f, 6.5f, 160f);
        var l3 = new Vector3(x, SurfaceY + 3.2f, HeadPinZ - 8f);
        longFlight.AddPosition("", (0f, l0), (1.1f, l1), (2.2f, l2), (3f, l3)).Smooth();
        longFlight.AddRotation("", Looks(
            (0f, l0, new Vector3(x - 4f, 0f, 130f)), (1.1f, l1, new Vector3(x, 1f, 170f)), (2.2f, l2, rack), (3f, l3, rack)));

        var shortFlight = new AnimationClip("Rack and back");
        var s0 = new Vector3(x, SurfaceY + 3.1f, HeadPinZ - 8.5f);
        var s1 = new Vector3(x, SurfaceY + 2.2f, HeadPinZ - 5.5f);
        var s2 = new Vector3(x + 0.6f, 7.5f, BallSpawnZ - 14f);
        shortFlight.AddPosition("", (0f, s0), (1.05f, s1), (1.1f, s2), (2.2f, waitPose));
        shortFlight.AddRotation("", Looks((0f, s0, rack), (1.05f, s1, rack), (1.1f, s2, waitLook), (2.2f, waitPose, waitLook)));

        c.AddState("Hold", hold);
        c.AddState("Long", longFlight);
        c.AddState("Short", shortFlight);
        c.AddAnyStateTransition("Long", AnimatorCondition.If("cam2")).CanTransitionToSelf = true;
        c.AddAnyStateTransition("Short", AnimatorCondition.If("cam")).CanTransitionToSelf = true;
        return c;
    }

    /// <summary>The hundred-pins stage's chase camera (higher and further back) and its fixed view over the block.</summary>
    public static (SceneObject Follow, SceneObject Overview) BuildHundredPins(SceneObject parent)
    {
        float x = MainLaneX;
        var follow = Camera("camera", parent, new Vector3(x, 6.2f, BallSpawnZ - 9f), new Vector3(x, SurfaceY, BallSpawnZ + 20f), 58f);
        follow.AddComponent(new SmoothFollow { distance = HundredPinsFollowDistance, height = 3.6f, rotationDamping = 0f, heightDamping = 2f }).Enabled = false;
        var overview = Camera("hundrdcam2", parent, new Vector3(x + 4.5f, 8.5f, HeadPinZ - 14f), new Vector3(x, SurfaceY, HeadPinZ + 1.5f), 50f);
        return (follow, overview);
    }
}
