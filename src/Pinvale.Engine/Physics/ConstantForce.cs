using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Pushes the rigid body on its own object (or the nearest parent's) every physics step while it is live.
/// <see cref="Force"/> and <see cref="Torque"/> are in world space, the relative ones in the body's own axes;
/// all four act as <see cref="ForceMode.Force"/> (mass counts).
/// </summary>
public sealed class ConstantForce : Component
{
    public Vector3 Force;
    public Vector3 RelativeForce;
    public Vector3 Torque;
    public Vector3 RelativeTorque;

    [NotCloned] internal PhysicsWorld? World;

    protected internal override void OnEnable()
    {
        World = Runtime?.Physics;
        World?.Register(this);
    }

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
        World = null;
    }
}
