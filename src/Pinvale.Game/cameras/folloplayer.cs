using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

#pragma warning disable CS8981 // the lower-case name is the one the scenes look up

/// <summary>
/// A follower without rotation: <see cref="distance"/> behind the ball along the world's forward axis and
/// 0.1 to the side, easing only its height. Its orientation stays as the scene gave it.
/// </summary>
public sealed class folloplayer : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping;

    protected override void OnEnable() => target = BallTarget.Find(Engine);

    protected override void OnAfterFrame()
    {
        if (!BallTarget.Refresh(Engine, ref target)) return;
        var t = target!;
        float wantedHeight = t.Position.Y + height;
        float y = Transform.Position.Y;
        float k = Math.Clamp(heightDamping * Time.FrameDelta, 0f, 1f);
        var pos = t.Position - distance * Vector3.UnitZ;
        Transform.Position = new Vector3(pos.X + 0.1f, y + (wantedHeight - y) * k, pos.Z);
    }
}
