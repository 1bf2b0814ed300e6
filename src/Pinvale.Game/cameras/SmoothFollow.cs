using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The chase camera: sits <see cref="distance"/> behind the ball along an eased heading, eases its height
/// towards the ball's plus <see cref="height"/>, and looks at the ball. Runs after every frame's updates, so it
/// sees where the ball is in the frame just simulated.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    /// <summary>Heading easing rate per second.</summary>
    public float rotationDamping;
    /// <summary>Height easing rate per second.</summary>
    public float heightDamping;

    protected override void OnEnable() => target = BallTarget.Find(Engine);

    protected override void OnAfterFrame()
    {
        if (!BallTarget.Refresh(Engine, ref target)) return;
        float dt = Time.FrameDelta;
        var t = target!;

        float wantedYaw = t.EulerAngles.Y;
        float wantedHeight = t.Position.Y + height;
        float yaw = Transform.EulerAngles.Y;
        float y = Transform.Position.Y;

        yaw = EaseHeading(yaw, wantedYaw, Math.Clamp(rotationDamping * dt, 0f, 1f));
        y += (wantedHeight - y) * Math.Clamp(heightDamping * dt, 0f, 1f);

        var behind = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(0f, yaw, 0f));
        var pos = t.Position - distance * behind;
        Transform.Position = new Vector3(pos.X, y, pos.Z);
        Transform.LookAt(t.Position);
    }

    /// <summary>Moves a heading <paramref name="t"/> of the way towards another along the shorter arc (degrees).</summary>
    public static float EaseHeading(float yaw, float wantedYaw, float t)
    {
        float d = (wantedYaw - yaw) - 360f * MathF.Floor((wantedYaw - yaw) / 360f);
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f) d -= 360f;
        return yaw + d * t;
    }
}
