using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Steers the rolling ball sideways from the device's tilt, inside the lane's bounds: tilted right, the ball
/// drifts right, at up to 3 units per second, on either lane.
/// </summary>
public sealed class KeyRotate : Behaviour
{
    /// <summary>Sideways speed at full tilt, in units per second.</summary>
    public const float SteerSpeed = 3f;

    protected override void OnFrame()
    {
        var swipe = GetComponent<Swipe>();
        if (swipe is null || swipe.isClick || !GlobalGameHandler.istilt) return;

        var acc = Engine.Input.Acceleration;
        float a = acc.Length() <= 0.00001f ? 0f : Vector3.Normalize(acc).X;
        // Both lanes' balls roll towards +z here, so one sign serves both, and the step is along the world's x:
        // the ball's own axes tumble as it rolls and would tip the step into the lane.
        if (LaneBounds.TiltAllows(GlobalGameHandler.OneVsOne, Transform.Position))
            Transform.Translate(new Vector3(SteerSpeed * a * Time.FrameDelta, 0f, 0f), inWorldSpace: true);
    }
}
