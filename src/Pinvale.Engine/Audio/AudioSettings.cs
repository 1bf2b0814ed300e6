namespace Pinvale.Engine;

/// <summary>What the host is asked to do with a source.</summary>
public enum AudioRequestKind
{
    /// <summary>Start <see cref="AudioRequest.Clip"/> as the source's sound (replacing what it played).</summary>
    Play,
    /// <summary>Silence the source, one-shots included.</summary>
    Stop,
    /// <summary>Play <see cref="AudioRequest.Clip"/> once on top of the source's sound.</summary>
    OneShot,
}

/// <summary>One start or stop for the host to carry out; volumes are the source's, before the listener volume.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioSource Source, AudioClip? Clip, float Volume, float Pitch, bool Loop);

/// <summary>
/// The listener's side of audio (<see cref="Runtime.Audio"/>): the global volume, which lasts across scene loads,
/// and the queue of requests the sources make. The host calls <see cref="TakeRequests"/> once a frame.
/// </summary>
public sealed class AudioSettings
{
    // When no host drains the queue (headless runs), only the newest requests are kept.
    const int MaxQueued = 256;
    readonly List<AudioRequest> queue = new();
    float listenerVolume = 1f;
    float masterVolume = 1f;

    /// <summary>The player's overall volume setting (0..1), on top of <see cref="ListenerVolume"/>: what is heard is their product.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); }

    /// <summary>The volume every sound is multiplied by, 0..1 (0 mutes the game).</summary>
    public float ListenerVolume { get => listenerVolume; set => listenerVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); }

    /// <summary>The requests made since the last call, oldest first; the queue is empty afterwards.</summary>
    public IReadOnlyList<AudioRequest> TakeRequests()
    {
        var taken = queue.ToArray();
        queue.Clear();
        return taken;
    }

    /// <summary>How many requests wait for the host.</summary>
    public int PendingRequests => queue.Count;

    internal void Queue(AudioRequest request)
    {
        if (queue.Count >= MaxQueued) queue.RemoveAt(0);
        queue.Add(request);
    }
}
