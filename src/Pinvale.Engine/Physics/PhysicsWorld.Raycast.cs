using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray into the world and reports the nearest collider it meets within <paramref name="maxDistance"/>,
    /// among colliders whose layer is in <paramref name="layerMask"/>; triggers only with <paramref name="hitTriggers"/>.
    /// Colliders added or moved since the last step are seen.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (!JitterMath.IsFinite(ray.Origin) || !JitterMath.IsFinite(ray.Direction) || ray.Direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        Sync(Time.FixedDelta, LastStepLength(Time.FixedDelta), stepping: false);
        var dir = Vector3.Normalize(ray.Direction);
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        bool Pre(IDynamicTreeProxy p) =>
            p is RigidBodyShape s && shapeOwners.TryGetValue(s, out var cs)
            && (hitTriggers || !cs.BuiltTrigger) && ((layerMask >> cs.C.Layer) & 1) != 0;
        if (!world.DynamicTree.RayCast(ray.Origin.ToJ(), dir.ToJ(), max, Pre, null, out var proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var owner)) return false;
        hit = new RaycastHit(owner.C, ray.Origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }
}
