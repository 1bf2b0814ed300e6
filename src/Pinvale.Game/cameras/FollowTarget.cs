/*
 * Re-places its object after each frame, looking the ball up again once the followed one is
 * destroyed.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Keeps a fixed offset from the ball; orientation unchanged.</summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 7.5f, 0f);

    protected override void OnFirstFrame() => target = BallTarget.Find(Engine);

    protected override void OnAfterFrame()
    {
        if (!BallTarget.Refresh(Engine, ref target)) return;
        // Added along world axes, so the rolling ball's spin never swings the offset; by default,
        // ball height 2 gives 9.5.
        Transform.Position = target!.Position + offset;
    }
}
