using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Steers the rolling ball sideways from the device's tilt, inside the lane's bounds.</summary>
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
        var p = Transform.Position;
        float dt = Time.FrameDelta;
        if (GlobalGameHandler.OneVsOne)
        {
            if (LaneBounds.TiltAllows(second: true, p)) Transform.Translate(new Vector3(SteerSpeed * a * dt, 0f, 0f));
        }
        else if (LaneBounds.TiltAllows(second: false, p))
            Transform.Translate(new Vector3(-SteerSpeed * a * dt, 0f, 0f));
    }
}
