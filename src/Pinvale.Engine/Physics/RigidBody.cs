using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and on its children (down to the next
/// rigid body) are its shape. A dynamic body is moved by the physics and writes its pose to its transform
/// after each step; a kinematic body follows its transform (set by code or an animator) and pushes dynamic
/// bodies out of its way. Velocities are in world space, angular velocity in radians per second.
/// Every change takes effect at the next physics step; forces added between steps act in the next one.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    Vector3 velocity;
    Vector3 angularVelocity;

    /// <summary>Mass; the body's inertia follows its shapes scaled to this mass.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a finite number above zero.</exception>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a finite number above zero.");
            mass = value;
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls as e^(−drag·t), whatever the step length.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a number.</exception>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Drag), value, "Drag must be a finite number of zero or more.");
            drag = value;
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/> for the spin.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a number.</exception>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, "Angular drag must be a finite number of zero or more.");
            angularDrag = value;
        }
    }

    /// <summary>
    /// Moved by its transform instead of by forces; pushes dynamic bodies and is not pushed. Switched back to dynamic,
    /// the body starts from rest (the motion its transform gave it is dropped) unless <see cref="Velocity"/> is set after the switch.
    /// </summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>No rotation from contacts, torques or spin: the body only slides.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>The centre of mass as an offset from the object's origin in its own (scaled) axes; null puts it at the centre of the solid colliders.</summary>
    public Vector3? CenterOfMass { get; set; }

    /// <summary>Continuous (speculative) contacts, so a fast body does not pass through thin things. For the ball.</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>
    /// World-space velocity in units per second. Setting it on a kinematic body does nothing (it follows its transform);
    /// reading it there gives the speed its transform moved it at in the last step.
    /// </summary>
    public Vector3 Velocity
    {
        get => State?.Velocity ?? velocity;
        set
        {
            velocity = value;
            State?.SetVelocity(value);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => State?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            State?.SetAngularVelocity(value);
        }
    }

    /// <summary>True while the physics has put the body to rest (it wakes when touched or pushed).</summary>
    public bool IsSleeping => State?.IsSleeping ?? false;

    public void WakeUp() => State?.SetAwake(true);

    public void Sleep() => State?.SetAwake(false);

    /// <summary>Adds a world-space force for the next step (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a world-space torque for the next step (see <see cref="ForceMode"/>; the modes that ignore mass ignore inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
    }

    /// <summary>Adds a torque about the body's own axes (a spin on the ball).</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Moves the body to a world position: a kinematic body sweeps there in the next step, pushing what is in the way; a dynamic one is put there.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to a world rotation, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = Quaternion.Normalize(rotation);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- state the world reads ----------------------------------------------------------------------

    [NotCloned] internal Vector3 pendingForce, pendingAcceleration, pendingVelocityChange;
    [NotCloned] internal Vector3 pendingTorque, pendingAngularAcceleration, pendingAngularImpulse, pendingAngularVelocityChange;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal BodyState? State;

    internal Vector3 InitialVelocity => velocity;
    internal Vector3 InitialAngularVelocity => angularVelocity;

    internal void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
    }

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
