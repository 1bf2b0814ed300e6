using System.Numerics;

namespace Pinvale.Engine;

/// <summary>Rays from a camera through the screen.</summary>
public static class ScreenRaycast
{
    /// <summary>
    /// The first collider under screen pixel <paramref name="screenPoint"/> (origin bottom-left) seen from
    /// <paramref name="camera"/>: within its far plane and on the layers it draws; triggers only with <paramref name="hitTriggers"/>.
    /// </summary>
    public static bool RaycastFromScreen(this PhysicsWorld world, Camera camera, Vector2 screenPoint, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        return world.Raycast(ray, out hit, camera.Far, camera.CullingMask, hitTriggers);
    }
}
