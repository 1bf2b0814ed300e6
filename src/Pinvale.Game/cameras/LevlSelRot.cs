using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Turns its object about the world's vertical axis, through its own position, while the pointer drags on it.</summary>
public sealed class LevlSelRot : Behaviour
{
    /// <summary>Degrees per second per unit of the "Mouse X" axis.</summary>
    public float rotSpeed = 70f;

    protected override void OnPointerDrag()
    {
        float degrees = -(Engine.Input.GetAxis("Mouse X") * rotSpeed * Time.Delta);
        if (degrees == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
