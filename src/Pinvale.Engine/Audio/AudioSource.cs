namespace Pinvale.Engine;

/// <summary>
/// Plays clips. The engine keeps the playing state (<see cref="IsPlaying"/>, <see cref="Time"/>, advanced in real
/// time, so a paused game's sounds still end) and queues each start and stop on <see cref="Runtime.Audio"/>, where the
/// host takes them every frame and plays them through the device at <see cref="Volume"/> × the listener volume.
/// A source that stops being live (disabled, its object hidden or destroyed, a scene load) stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;
    [NotCloned] bool playing;
    [NotCloned] float time;
    [NotCloned] List<float>? oneShots;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; the host reads it every frame, so a change affects the sound playing.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); }

    /// <summary>Playback speed (and so pitch), 0.1..3.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.1f, 3f); }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes live.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether the clip, or a one-shot, is still sounding.</summary>
    public bool IsPlaying => playing || oneShots is { Count: > 0 };

    /// <summary>Seconds into <see cref="Clip"/> of the current playback (0 when stopped).</summary>
    public float Time => time;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it plays). Does nothing without a clip or while the source is not live.</summary>
    public void Play()
    {
        if (Clip is null || !IsLive || Runtime is not { } rt) return;
        playing = true;
        time = 0;
        rt.Audio.Queue(new AudioRequest(AudioRequestKind.Play, this, Clip, volume, pitch, Loop));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        bool was = IsPlaying;
        playing = false;
        time = 0;
        oneShots?.Clear();
        if (was) Runtime?.Audio.Queue(new AudioRequest(AudioRequestKind.Stop, this, null, 0, 1, false));
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsLive || Runtime is not { } rt) return;
        (oneShots ??= new()).Add(clip.Length / pitch);
        rt.Audio.Queue(new AudioRequest(AudioRequestKind.OneShot, this, clip, Math.Clamp(volumeScale, 0f, 1f) * volume, pitch, false));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void Advance(float realSeconds)
    {
        if (playing && Clip is { } clip)
        {
            time += realSeconds * pitch;
            if (time >= clip.Length)
            {
                if (Loop && clip.Length > 0) time %= clip.Length;
                else { playing = false; time = 0; }
            }
        }
        else playing = false;
        if (oneShots is { Count: > 0 })
        {
            for (int i = 0; i < oneShots.Count; i++) oneShots[i] -= realSeconds;
            oneShots.RemoveAll(left => left <= 0);
        }
    }
}
