using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pinvale.Engine;

/// <summary>The world's side of one <see cref="RigidBody"/>: its Jitter body, its colliders and what was last applied.</summary>
internal sealed class BodyState
{
    public readonly RigidBody Rb;
    public JBody J;
    public readonly List<ColliderState> Colliders = new();
    public readonly List<RigidBodyShape> Shapes = new();
    public bool ShapesDirty = true;

    /// <summary>Centre of mass in the object's axes (scaled units): the Jitter body's position is the object's origin plus this, rotated.</summary>
    public Vector3 Com;

    /// <summary>Mass and inertia about the centre of mass of the solid shapes at unit density.</summary>
    public float UnitMass;
    public Matrix4x4 UnitInertia = Matrix4x4.Identity;

    /// <summary>Inverse inertia in the body's own axes at the applied mass (zero when rotation is frozen).</summary>
    public Matrix4x4 InverseInertia = Matrix4x4.Identity;

    /// <summary>Awake when the step began, or put somewhere by the game since the last trigger pass.</summary>
    public bool ActiveAtStart, Teleported;

    /// <summary>
    /// Pushed by a force in the step being prepared, and what that push adds to its speed and spin over the step on
    /// average (set and cleared while the step is chosen).
    /// </summary>
    public bool Pushed;
    public float PushSpeed, PushSpin;

    public bool Moving => ActiveAtStart || Teleported || J.IsActive;

    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN, AppliedDragStep = float.NaN;
    public bool AppliedKinematic;
    public bool AppliedFreeze;
    public FrictionCombine AppliedCombine;
    public Vector3? AppliedCom;

    /// <summary>The transform's pose as read back after the last write, to tell the physics' moves from the game's teleports.</summary>
    public Vector3 WrittenPosition = new(float.NaN);
    public Quaternion WrittenRotation;

    public BodyState(RigidBody rb, JBody j)
    {
        Rb = rb;
        J = j;
    }

    public bool Kinematic => J.MotionType != Jitter2.Dynamics.MotionType.Dynamic;

    /// <summary>Velocities set on a body that was just switched from kinematic to dynamic, for the switch at the next step.</summary>
    public Vector3? PendingVelocity, PendingAngularVelocity;

    public Vector3 Velocity => PendingVelocity ?? J.Velocity.ToV();

    public Vector3 AngularVelocity => PendingAngularVelocity ?? J.AngularVelocity.ToV();

    public bool IsSleeping => !J.IsActive;

    /// <summary>The game set a velocity or woke or sent the body to sleep since the last step: that step is not quiet.</summary>
    public bool WakeRequested;

    public void SetVelocity(Vector3 v)
    {
        if (Rb.IsKinematic || !JitterMath.IsFinite(v)) return;
        WakeRequested = true;
        if (Kinematic) { PendingVelocity = v; return; }
        J.Velocity = v.ToJ();
        if (v != Vector3.Zero) J.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Rb.IsKinematic || !JitterMath.IsFinite(w)) return;
        WakeRequested = true;
        if (Rb.FreezeRotation) w = Vector3.Zero;
        if (Kinematic) { PendingAngularVelocity = w; return; }
        J.AngularVelocity = w.ToJ();
        if (w != Vector3.Zero) J.SetActivationState(true);
    }

    public void SetAwake(bool awake)
    {
        WakeRequested = true;
        J.SetActivationState(awake);
    }

    /// <summary>World-space inverse inertia times a world-space torque.</summary>
    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (torque == Vector3.Zero) return Vector3.Zero;
        var q = J.Orientation.ToQ();
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        return Vector3.Transform(JitterMath.Mul3(InverseInertia, local), q);
    }
}
