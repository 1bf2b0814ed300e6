using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib: each frame it carries out the sources' play and stop
/// requests and keeps every voice at the source's volume × the listener volume. Without a sound device (a
/// server, CI) it only empties the request queue: no sound is not an error.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    sealed class Voice
    {
        public required Sound Sound;
        public required AudioSource Source;
        public required float Volume;
        public bool Loop;
        public bool Main;
    }

    readonly Log log;
    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new();
    readonly bool ready;

    public AudioPlayer(Log log)
    {
        this.log = log;
        if (NoSoundHardware())
        {
            log.Info("No sound card and no sound server: the game plays silently.");
            return;
        }
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        log.Info(ready ? "Sound device ready." : "No sound device: the game plays silently.");
    }

    public bool IsReady => ready;

    // On Linux a machine without cards or a sound server (CI, containers) is known before the device is tried,
    // which spares the log a page of driver complaints.
    static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return false;
            string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (runtimeDir is not null && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
                return false;
            return !File.Exists("/proc/asound/cards") || File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return false; }
    }

    /// <summary>Carries out this frame's requests and follows volume, mute and looping. Call once per frame.</summary>
    public void Update(Runtime runtime)
    {
        var requests = runtime.Audio.TakeRequests();
        if (!ready) return;
        foreach (var r in requests)
        {
            switch (r.Kind)
            {
                case AudioRequestKind.Stop:
                    foreach (var v in voices.Where(v => v.Source == r.Source).ToArray()) Release(v);
                    break;
                case AudioRequestKind.Play when r.Clip is { } clip:
                    foreach (var v in voices.Where(v => v.Source == r.Source && v.Main).ToArray()) Release(v);
                    Start(r.Source, clip, 1f, r.Pitch, r.Loop, main: true); // the source's volume is applied every frame
                    break;
                case AudioRequestKind.OneShot when r.Clip is { } clip:
                    Start(r.Source, clip, r.Volume / MathF.Max(r.Source.Volume, 1e-6f), r.Pitch, loop: false, main: false);
                    break;
            }
        }

        float listener = runtime.Audio.ListenerVolume * runtime.Audio.MasterVolume;
        foreach (var v in voices.ToArray())
        {
            var s = v.Source;
            if (s.IsDestroyed || !s.IsLive) { Release(v); continue; }
            Raylib.SetSoundVolume(v.Sound, s.Mute ? 0f : Math.Clamp(s.Volume * v.Volume * listener, 0f, 1f));
            Raylib.SetSoundPitch(v.Sound, s.Pitch);
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // raylib's sounds play once: a looping source starts its clip again; anything else is done.
                if (v.Loop && v.Main && s.Loop) Raylib.PlaySound(v.Sound);
                else Release(v);
            }
        }
    }

    /// <summary>Holds every voice where it is while the window is in the background, and lets them go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (!ready) return;
        foreach (var v in voices)
            if (paused) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
    }

    void Start(AudioSource source, AudioClip clip, float volume, float pitch, bool loop, bool main)
    {
        var sound = Load(clip);
        if (sound is not { } s) return;
        var alias = Raylib.LoadSoundAlias(s);
        var voice = new Voice { Sound = alias, Source = source, Volume = Math.Clamp(volume, 0f, 1f), Loop = loop, Main = main };
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        voices.Add(voice);
    }

    Sound? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        if (clip.Samples.Length == 0 || clip.Channels is < 1 or > 2 || clip.SampleRate <= 0)
        {
            log.Error($"{clip} cannot be played.");
            return null;
        }
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = sound;
        return sound;
    }

    void Release(Voice v)
    {
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        voices.Remove(v);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.ToArray()) Release(v);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
