using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Orbits its camera around a target (the object tagged "Player" when none is set) while a finger moves on the
/// screen away from the on-screen controls. <see cref="flag"/> switches the orbit's reaction to fingers; the camera
/// keeps its place relative to the target every frame either way.
/// </summary>
public sealed class OrbitCam : Behaviour
{
    /// <summary>The tag of the default target.</summary>
    public const string TargetTag = "Player";

    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    /// <summary>Current heading (yaw), degrees; neither wrapped nor limited.</summary>
    public float x;
    /// <summary>Current pitch, degrees; kept inside the limits.</summary>
    public float y;
    /// <summary>The orbit reacts to fingers.</summary>
    public bool flag = true;

    public void SetCameraBoolTrue() => flag = true;

    public void SetCameraBoolFalse() => flag = false;

    protected override void OnFirstFrame()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        var body = GetComponent<RigidBody>();
        if (body != null) body.FreezeRotation = true;
    }

    protected override void OnFrame()
    {
        if (target is null || target.SceneObject.IsDestroyed) target = FindWithTag(TargetTag)?.Transform;
        if (target is null) return;

        var input = Engine.Input;
        var touches = input.Touches;
        if (touches.Count > 0 && touches[0].Phase == TouchPhase.Moved && flag)
        {
            var d = touches[0].DeltaPosition;
            // The first finger's movement counts once for every finger that is not on a control.
            foreach (var t in touches)
            {
                if (Engine.Events.IsPointerOverWidget(t.FingerId)) continue;
                x += d.X * xSpeed * 0.02f;
                y -= d.Y * ySpeed * 0.02f;
            }
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        var rotation = Transform.FromEuler(new Vector3(y, x, 0f));
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
    }

    /// <summary>Wraps <paramref name="angle"/> once into −360…360 and clamps it to <paramref name="min"/>…<paramref name="max"/> (degrees).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle < min ? min : angle > max ? max : angle;
    }
}
