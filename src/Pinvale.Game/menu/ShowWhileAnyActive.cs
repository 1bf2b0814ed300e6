using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Keeps <see cref="target"/> shown exactly while at least one of <see cref="watched"/> is active in the scene.</summary>
public sealed class ShowWhileAnyActive : Behaviour
{
    public SceneObject target = null!;
    public SceneObject[] watched = [];

    protected override void OnFirstFrame() => Apply();

    protected override void OnAfterFrame() => Apply();

    void Apply()
    {
        bool any = false;
        foreach (var w in watched) any |= w.ActiveInHierarchy;
        if (target.ActiveSelf != any) target.SetActive(any);
    }
}
