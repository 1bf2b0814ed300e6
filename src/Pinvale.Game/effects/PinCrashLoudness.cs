using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Makes the pins sound as hard as they are hit. While the crash plays, its loudness follows how fast the pins are
/// moving (a glancing hit on two pins is quiet, a pocket hit loud); and every pin that is knocked hard — by the ball,
/// another pin, a kickback — clacks once from this object's own <see cref="AudioSource"/>, louder for a harder knock.
/// </summary>
public sealed class PinCrashLoudness : Behaviour
{
    /// <summary>The crash, played by the match when the ball reaches the pins.</summary>
    public AudioSource? crash;

    /// <summary>One pin knocking against something.</summary>
    public AudioClip? clack;

    /// <summary>Sum of the pins' speeds at which the crash is at full loudness.</summary>
    public float fullMotion = 60f;

    /// <summary>Change of a pin's speed in one step that makes a clack, and the change for a full-loudness clack.</summary>
    public float clackFrom = 4f, clackFull = 20f;

    /// <summary>At most this many clacks a step, so a hundred pins falling do not pile up a roar.</summary>
    public int clacksPerStep = 3;

    float crashVolume = -1f;
    readonly Dictionary<RigidBody, float> lastSpeed = new();
    readonly List<float> knocks = new();

    /// <summary>How loud the crash was set last (0..1).</summary>
    public float CrashVolume => crash?.Volume ?? 0f;

    protected override void OnPhysicsStep()
    {
        if (crash is null) return;
        if (crashVolume < 0) crashVolume = crash.Volume;
        float motion = 0;
        knocks.Clear();
        foreach (var pin in Engine.LiveComponents<PinCollider>())
        {
            if (pin.GetComponent<RigidBody>() is not { } body || body.IsKinematic) continue;
            float speed = body.Velocity.Length();
            motion += speed;
            if (lastSpeed.TryGetValue(body, out float before) && MathF.Abs(speed - before) >= clackFrom) knocks.Add(MathF.Abs(speed - before));
            lastSpeed[body] = speed;
        }
        if (lastSpeed.Count > 200) lastSpeed.Clear();
        if (crash.IsPlaying) crash.Volume = crashVolume * Math.Clamp(0.25f + motion / fullMotion, 0f, 1f);
        if (knocks.Count == 0 || GetComponent<AudioSource>() is not { } own) return;
        knocks.Sort(static (a, b) => b.CompareTo(a));
        for (int i = 0; i < Math.Min(clacksPerStep, knocks.Count); i++)
            own.PlayOneShot(clack, Math.Clamp(knocks[i] / clackFull, 0.15f, 1f));
    }
}
