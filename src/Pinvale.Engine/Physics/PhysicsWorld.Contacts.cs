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

    // As the last sync applied it with the friction (a body's from its first solid collider): contacts begin inside the step.
    static FrictionCombine Combine(JBody j) => j.Tag switch
    {
        ColliderState cs => cs.AppliedCombine,
        BodyState b => b.AppliedCombine,
        _ => FrictionCombine.Maximum,
    };
}
