namespace Pinvale.Engine;

public sealed partial class Runtime
{
    /// <summary>The listener volume and the sources' requests for the host.</summary>
    public AudioSettings Audio { get; } = new();

    // Sound runs in real time: a paused game (time scale 0) still lets its sounds end.
    void AdvanceAudio()
    {
        float dt = Time.UnscaledDelta;
        foreach (var s in LiveComponents<AudioSource>()) s.Advance(dt);
    }
}
