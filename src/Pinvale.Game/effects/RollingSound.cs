using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The ball's roll on the boards: the rolling loop on the ball's <see cref="AudioSource"/> gets louder and higher as
/// the ball speeds up, and fades out once the ball leaves the boards (down into a gutter or over the pit's edge).
/// The loop itself is started by the throw; this only shapes it, after every frame's movement.
/// </summary>
public sealed class RollingSound : Behaviour
{
    /// <summary>The speed at which the roll is at full loudness (a normal throw's steady pace).</summary>
    public float fullSpeed = 44f;

    /// <summary>Loudness at full speed, 0..1.</summary>
    public float volume = 0.6f;

    /// <summary>Pitch at rest and at full speed.</summary>
    public float slowPitch = 0.7f, fastPitch = 1.15f;

    /// <summary>The height of the ball's centre when it rolls on the boards.</summary>
    public float rollingHeight;

    /// <summary>How far the boards run along the lane (the ball's z beyond which it is over the pit).</summary>
    public float boardsEndZ = float.MaxValue;

    /// <summary>Seconds the roll takes to fade out off the boards.</summary>
    public float fade = 0.35f;

    float onBoards = 1f;

    protected override void OnAfterFrame()
    {
        if (GetComponent<AudioSource>() is not { } source || GetComponent<RigidBody>() is not { } body) return;
        var p = Transform.Position;
        bool rolling = !body.IsKinematic && p.Y > rollingHeight - 0.25f && p.Y < rollingHeight + 0.5f && p.Z < boardsEndZ;
        float step = Time.FrameDelta / MathF.Max(fade, 1e-3f);
        onBoards = Math.Clamp(onBoards + (rolling ? step : -step), 0f, 1f);
        float speed = Math.Clamp(body.Velocity.Length() / fullSpeed, 0f, 1f);
        source.Volume = volume * MathF.Sqrt(speed) * onBoards;
        source.Pitch = slowPitch + (fastPitch - slowPitch) * speed;
    }
}
