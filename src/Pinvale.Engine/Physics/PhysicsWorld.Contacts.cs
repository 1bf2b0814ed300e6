using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A new contact pair: Jitter gives it the higher of the two bodies' friction; where either surface asks for the
    /// lower (<see cref="FrictionCombine.Minimum"/>), the contact gets that instead, for as long as it lasts.
    /// </summary>
    static void CombineFriction(Arbiter arbiter)
    {
        JBody a = arbiter.Body1, b = arbiter.Body2;
        if (Combine(a) != FrictionCombine.Minimum && Combine(b) != FrictionCombine.Minimum) return;
        arbiter.Handle.Data.Friction = MathF.Min(a.Friction, b.Friction);
    }

    static FrictionCombine Combine(JBody j) => j.Tag switch
    {
        ColliderState cs => cs.C.FrictionCombine,
        BodyState b => b.Colliders.Find(c => !c.C.IsTrigger)?.C.FrictionCombine ?? FrictionCombine.Maximum,
        _ => FrictionCombine.Maximum,
    };
}
