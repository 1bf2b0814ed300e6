using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Spawns an effect under this object on its first frame; with a positive <see cref="DeadTime"/> each instance is
/// removed that long after it appeared and a fresh one replaces it, so a one-shot effect repeats.
/// </summary>
public sealed class csPrefebMake : Behaviour
{
    /// <summary>The effect's template.</summary>
    public SceneObject? MakePrefeb;

    /// <summary>The instance now shown.</summary>
    public Transform? _MakePrefeb;

    /// <summary>Lifetime of each instance in seconds; 0 or less spawns once and keeps it.</summary>
    public float DeadTime;

    protected override void OnFirstFrame() => Spawn();

    protected override void OnFrame()
    {
        if (DeadTime <= 0f) return;
        if (_MakePrefeb is { SceneObject.IsDestroyed: false } shown) Engine.Destroy(shown.SceneObject, DeadTime);
        else Spawn();
    }

    void Spawn()
    {
        if (MakePrefeb is null) return;
        _MakePrefeb = Engine.Clone(MakePrefeb, Transform.Position, Quaternion.Identity, Transform).Transform;
    }
}
