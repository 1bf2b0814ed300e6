using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The ball's trigger, which meets the lane's volumes: a sphere as round as the ball, so however the ball spins it
/// never reaches below the boards (a box turning with the ball dipped its corners into the gutter volumes).
/// </summary>
internal static class BallTrigger
{
    /// <summary>Switches the trigger off; the ball's solid sphere stays.</summary>
    public static void Disable(SceneObject ball)
    {
        foreach (var c in ball.GetComponents<Collider>())
            if (c.IsTrigger) c.Enabled = false;
    }

    /// <summary>The ball's solid sphere, the one that rolls on the lane.</summary>
    public static SphereCollider? Solid(SceneObject ball) =>
        ball.GetComponents<SphereCollider>().FirstOrDefault(c => !c.IsTrigger);
}
