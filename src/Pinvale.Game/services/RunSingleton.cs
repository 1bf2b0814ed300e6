using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The rule of the managers that live for a whole run: the first one created keeps its object across scene loads;
/// one built by a later load of its scene switches its object off at once (so none of its hooks run) and destroys it.
/// </summary>
static class RunSingleton
{
    /// <summary><paramref name="instance"/> when it is live in <paramref name="runtime"/> (one left from another runtime does not count), else null.</summary>
    public static T? Live<T>(T? instance, Runtime runtime) where T : Component =>
        instance is { IsDestroyed: false } m && m.SceneObject.Runtime == runtime ? m : null;

    /// <summary>Tells whether <paramref name="candidate"/> is the one for this run; if not, it is already on its way out.</summary>
    public static bool Claim<T>(T candidate, T? instance, Runtime runtime) where T : Component
    {
        if (Live(instance, runtime) is { } first && first != candidate)
        {
            candidate.SceneObject.SetActive(false);
            runtime.Destroy(candidate.SceneObject);
            return false;
        }
        candidate.SceneObject.SurvivesSceneLoad = true;
        return true;
    }
}
