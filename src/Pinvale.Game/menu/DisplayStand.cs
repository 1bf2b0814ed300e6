using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The stand of a display carried in front of the orbit camera: while it is shown the orbit ignores fingers (a
/// drag turns what is on the stand, not the hall), and it stays level whatever the camera's pitch, so what turns
/// on it about the vertical turns flat.
/// </summary>
public sealed class DisplayStand : Behaviour
{
    public OrbitCam orbit = null!;

    protected override void OnEnable()
    {
        orbit.SetCameraBoolFalse();
        Level();
    }

    protected override void OnDisable() => orbit.SetCameraBoolTrue();

    protected override void OnAfterFrame() => Level();

    void Level()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        float heading = parent.EulerAngles.Y * MathF.PI / 180f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }
}
