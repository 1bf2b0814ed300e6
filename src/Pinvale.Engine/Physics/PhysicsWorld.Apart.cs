using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    // How far apart (beyond what they can cover in the step) two bodies must stay for a step at the longer length.
    const float ApartMargin = 0.5f;

    /// <summary>
    /// Whether every body that moves in this step is clear of what it could meet: a moving dynamic body (it must
    /// have continuous collision) of every solid shape but the walls a still ball leans on, a moving kinematic body of
    /// every body that is not static (it passes through the static world and other kinematic bodies). Clear means the
    /// box of the body's shapes (where the game last put them, or Jitter), grown by what it and the other can cover
    /// in <paramref name="seconds"/> (with what this step's push adds) and a margin, does not touch the other's box. A
    /// ball rolling on the lane is never apart: its roll along the lane is what the longer steps would change.
    /// </summary>
    bool MovingApart(List<BodyForces> forces, float seconds)
    {
        foreach (var f in forces)
        {
            f.Body.Pushed = true;
            // An impulse counts from the start of the step, a steady push gains its speed over it: half on average.
            f.Body.PushSpeed = f.DeltaV.Length() + f.LinearAcceleration.Length() * seconds / 2f;
            f.Body.PushSpin = f.DeltaW.Length() + f.AngularAcceleration.Length() * seconds / 2f;
        }
        bool apart = true;
        foreach (var b in bodies)
        {
            if (!(b.J.IsActive || b.WakeRequested || b.Pushed)) continue;
            if (!b.Kinematic && !b.J.EnableCcd) { apart = false; break; }
            if (!Reach(b, seconds, out var lo, out var hi)) continue;
            if (!b.Kinematic && TouchesSolid(b, lo, hi)) { apart = false; break; }
            foreach (var other in bodies)
            {
                if (other == b || (b.Kinematic && other.Kinematic) || !Reach(other, seconds, out var olo, out var ohi)) continue;
                if (lo.X <= ohi.X && olo.X <= hi.X && lo.Y <= ohi.Y && olo.Y <= hi.Y && lo.Z <= ohi.Z && olo.Z <= hi.Z) { apart = false; break; }
            }
            if (!apart) break;
        }
        foreach (var f in forces)
        {
            f.Body.Pushed = false;
            f.Body.PushSpeed = f.Body.PushSpin = 0f;
        }
        return apart;
    }

    readonly List<IDynamicTreeProxy> nearby = new();

    /// <summary>
    /// Whether a solid shape of anything else, static ones included, lies in the box; a static body that a still round
    /// body leans on does not count.
    /// </summary>
    bool TouchesSolid(BodyState b, Vector3 lo, Vector3 hi)
    {
        nearby.Clear();
        world.DynamicTree.Query(nearby, new JBoundingBox(lo.ToJ(), hi.ToJ()));
        foreach (var proxy in nearby)
            if (proxy is RigidBodyShape s && s.RigidBody != b.J && shapeOwners.TryGetValue(s, out var cs) && !cs.BuiltTrigger
                && !(b.Round && LeansOn(b, s.RigidBody))) return true;
        return false;
    }

    // Slower than this (units/s, its surface's turn included), a body against a wall only leans on it.
    const float StillSpeed = 1f;

    /// <summary>
    /// Whether a round body lies all but still against a static body it touched in the last step (a ball come to rest
    /// at the pit's curtain, pressed on by its push, for the second before it is dropped out of sight): it leans there
    /// alike at any step length, and nothing meets it anew. A rolling ball still asks for full steps: its roll down
    /// the lane is what the longer steps would change.
    /// </summary>
    bool LeansOn(BodyState b, JBody other)
    {
        if (other.MotionType != MotionType.Static) return false;
        // A round body is all balls centred on its centre of mass (its box grows with speed; the ball does not).
        float radius = 0f;
        foreach (var s in b.Shapes) radius = MathF.Max(radius, ((SphereShape)s).Radius);
        if (b.J.Velocity.Length() + b.J.AngularVelocity.Length() * radius >= StillSpeed) return false;
        foreach (var arbiter in b.J.Contacts)
        {
            if (arbiter.Body1 != other && arbiter.Body2 != other) continue;
            // Bits 4-7: contacts used in the last solve. A contact that drifted off its point (its bit 0-3 cleared)
            // is found anew in the next step, so the last solve is what counts.
            if ((arbiter.Handle.Data.UsageMask & 0xF0u) != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// The box of a body's shapes grown by the distance its surface can travel in <paramref name="seconds"/> (at the
    /// speed it has plus what this step's push can add), and the margin.
    /// </summary>
    static bool Reach(BodyState b, float seconds, out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(float.PositiveInfinity);
        hi = new Vector3(float.NegativeInfinity);
        if (b.Shapes.Count == 0) return false;
        foreach (var s in b.Shapes)
        {
            var box = s.WorldBoundingBox;
            lo = Vector3.Min(lo, box.Min.ToV());
            hi = Vector3.Max(hi, box.Max.ToV());
        }
        float radius = (hi - lo).Length() / 2f;
        float speed = b.J.Velocity.ToV().Length() + b.PushSpeed;
        float spin = b.J.AngularVelocity.ToV().Length() + b.PushSpin;
        float grow = (speed + spin * radius) * seconds + ApartMargin;
        lo -= new Vector3(grow);
        hi += new Vector3(grow);
        return true;
    }

    /// <summary>
    /// Jitter prepared each body's gravity for a step of the last length: scales it for steps of
    /// <paramref name="h"/>. A body Jitter prepared nothing for (one just let go by the game) keeps nothing, as it
    /// would at the full count.
    /// </summary>
    void RestartGravity(float h)
    {
        float scale = h / lastStepLength;
        lastStepLength = h;
        foreach (var b in bodies)
            if (!b.Kinematic) b.J.Data.DeltaVelocity *= scale;
    }
}
