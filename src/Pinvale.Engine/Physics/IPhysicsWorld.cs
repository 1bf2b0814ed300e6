namespace Pinvale.Engine;

/// <summary>The physics world as the loop sees it: one step of the behaviours' length, and a fresh start on scene loads.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the world by <paramref name="seconds"/> of game time (sub-stepping inside as it needs), then raises trigger events.</summary>
    void Step(float seconds);

    /// <summary>Forgets every body (a scene load).</summary>
    void Clear();

    /// <summary>The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>; triggers only with <paramref name="hitTriggers"/>.</summary>
    bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false);
}

/// <summary>A world with nothing in it, for runtimes that need no physics.</summary>
public sealed class EmptyPhysicsWorld : IPhysicsWorld
{
    public void Step(float seconds) { }
    public void Clear() { }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }
}
