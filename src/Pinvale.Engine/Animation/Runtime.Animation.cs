namespace Pinvale.Engine;

public sealed partial class Runtime
{
    // Animators in game time, or in real time when their update mode says so.
    void AdvanceAnimators()
    {
        foreach (var a in LiveComponents<Animator>())
        {
            float dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDelta : Time.FrameDelta;
            Call(a, "Animator", dt, static (x, d) => x.Advance(d));
        }
    }

    // Particles move with the animations, in game time.
    void AdvanceParticles()
    {
        foreach (var p in LiveComponents<ParticleSystem>())
            Call(p, "Particles", Time.FrameDelta, static (x, d) => x.Advance(d));
    }
}
