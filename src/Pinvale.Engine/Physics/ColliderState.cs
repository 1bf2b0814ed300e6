using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pinvale.Engine;

/// <summary>The world's side of one <see cref="Collider"/>: the body it joined, its Jitter shapes, and what they were built from.</summary>
internal sealed class ColliderState
{
    public readonly Collider C;
    public readonly int Id;
    public BodyState? Owner;

    /// <summary>The collider's own static body, when no rigid body owns it.</summary>
    public JBody? Static;
    public Vector3 StaticPosition;
    public Quaternion StaticRotation;
    public FrictionCombine AppliedCombine;

    public readonly List<RigidBodyShape> Shapes = new();

    public bool Built;
    public int BuiltVersion;
    public Vector3 BuiltScale;
    public Vector3 BuiltRelPosition;
    public Quaternion BuiltRelRotation;
    public bool BuiltTrigger;

    /// <summary>The transform's <see cref="Transform.WorldStamp"/> when the collider was last resolved, and when its static body was last posed.</summary>
    public long ResolvedStamp, StaticStamp;
    public string? LastError;

    /// <summary>Built or moved by the game since the last trigger pass, so its overlaps must be tested afresh.</summary>
    public bool Fresh = true;

    /// <summary>Whether its shapes may have moved in this step.</summary>
    public bool Moving => Fresh || (Owner != null && Owner.Moving);

    public ColliderState(Collider c, int id)
    {
        C = c;
        Id = id;
    }
}
