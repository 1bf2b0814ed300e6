namespace Pinvale.Engine;

/// <summary>
/// A collision shape on a scene object. A collider joins the nearest rigid body on its object or its parents
/// (<see cref="AttachedRigidBody"/>); a collider with no rigid body above it is static and follows its
/// transform. Sizes are scaled by the object's world scale. A trigger collider does not collide: it reports
/// overlaps through <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnTriggerExit"/>.
/// Every change (enabled, size, trigger, parent) takes effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.6f;
    float bounciness;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; Changed(); } } }

    /// <summary>The nearest enabled rigid body on this object or its parents, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            // By index: asked for every collider every step, and a foreach over the read-only list makes garbage.
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var components = o.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is RigidBody rb && rb.Enabled && !rb.IsDestroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>The object's layer, 0 to 31 (ray masks select on it).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Friction coefficient, 0 (ice) and up, 0.6 unless set; the higher of two touching surfaces is used (see <see cref="FrictionCombine"/>). A rigid body uses its first solid collider's.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a number.</exception>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Friction), value, "Friction must be a finite number of zero or more.");
            friction = value;
        }
    }

    /// <summary>
    /// How this surface's friction meets another's: by default the higher of the two counts; when either of the two
    /// surfaces asks for <see cref="Engine.FrictionCombine.Minimum"/>, the lower does (a ball that slips off whatever it
    /// hits, however grippy). A rigid body uses its first solid collider's, as for <see cref="Friction"/>.
    /// </summary>
    public FrictionCombine FrictionCombine { get; set; }

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic); the higher of two touching surfaces is used.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside 0..1.</exception>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(Bounciness), value, "Bounciness must be between 0 and 1.");
            bounciness = value;
        }
    }

    /// <summary>Bumped by every change to the shape, so the world rebuilds it at the next step.</summary>
    [NotCloned] internal int Version;

    [NotCloned] internal PhysicsWorld? World;

    /// <summary>The world's bookkeeping for this collider while it is registered.</summary>
    [NotCloned] internal ColliderState? State;

    protected void Changed() => Version++;

    /// <summary>Builds the collider's shape description in its own object's axes, scaled by <paramref name="scale"/>; null when it has no valid shape (logged).</summary>
    internal abstract ShapeSource? Describe(System.Numerics.Vector3 scale);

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
