using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>How the followers find the ball: by the tag every ball clone carries, so no wiring survives a ball.</summary>
static class BallTarget
{
    public const string Tag = "Ball";

    public static Transform? Find(Runtime runtime) => runtime.FindWithTag(Tag)?.Transform;

    /// <summary>Looks the ball up again when the followed one is gone; false while there is no ball (the follower then stays put).</summary>
    public static bool Refresh(Runtime runtime, ref Transform? target)
    {
        if (target is null || target.SceneObject.IsDestroyed || target.SceneObject.Runtime != runtime) target = Find(runtime);
        return target != null;
    }
}
