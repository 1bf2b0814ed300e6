using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A machine's motor (the sweep bar, the pin-setter): its loop plays while the object moves and fades when it stops.</summary>
public sealed class MovementSound : Behaviour
{
    /// <summary>Loudness while moving, 0..1.</summary>
    public float volume = 0.5f;

    /// <summary>Speed (units a second) below which the machine counts as standing still.</summary>
    public float still = 0.05f;

    System.Numerics.Vector3 last;
    bool seen;
    float level;

    protected override void OnAfterFrame()
    {
        if (GetComponent<AudioSource>() is not { } source) return;
        var p = Transform.Position;
        float dt = Time.FrameDelta;
        bool moving = seen && dt > 0 && (p - last).Length() / dt > still;
        last = p;
        seen = true;
        level = Math.Clamp(level + (moving ? dt * 8f : -dt * 4f), 0f, 1f);
        if (level > 0 && !source.IsPlaying) { source.Loop = true; source.Play(); }
        source.Volume = volume * level;
        if (level == 0 && source.IsPlaying) source.Stop();
    }
}
