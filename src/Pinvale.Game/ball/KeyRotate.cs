using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Steers the rolling ball sideways from the device's tilt, inside the lane's bounds: tilted right, the ball
/// drifts right, at up to 3 units per second, on either lane. Before the throw the same tilt (A / D, the arrows,
/// a gamepad's stick) moves the waiting ball along its line, inside the aim drag's bounds, so the keyboard or a
/// gamepad alone can aim.
/// </summary>
public sealed class KeyRotate : Behaviour
{
    /// <summary>Sideways speed at full tilt, in units per second.</summary>
    public const float SteerSpeed = 3f;

    /// <summary>Sideways speed of the waiting ball at full tilt, in units per second: the lane's width in about three seconds.</summary>
    public const float AimSpeed = 1.5f;

    protected override void OnFrame()
    {
        var swipe = GetComponent<Swipe>();
        if (swipe is null || !GlobalGameHandler.istilt) return;

        var acc = Engine.Input.Acceleration;
        float a = acc.Length() <= 0.00001f ? 0f : Vector3.Normalize(acc).X;
        if (swipe.isClick)
        {
            if (a == 0f) return;
            var to = Transform.Position + new Vector3(AimSpeed * a * Time.FrameDelta, 0f, 0f);
            if (LaneBounds.DragAllows(GlobalGameHandler.OneVsOne, to)) Transform.Position = to;
            return;
        }
        // Both lanes' balls roll towards +z here, so one sign serves both, and the step is along the world's x:
        // the ball's own axes tumble as it rolls and would tip the step into the lane.
        if (LaneBounds.TiltAllows(GlobalGameHandler.OneVsOne, Transform.Position))
            Transform.Translate(new Vector3(SteerSpeed * a * Time.FrameDelta, 0f, 0f), inWorldSpace: true);
    }
}
