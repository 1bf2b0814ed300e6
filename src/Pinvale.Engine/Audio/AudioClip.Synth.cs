namespace Pinvale.Engine;

/// <summary>The wave of a synthesised tone.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

public sealed partial class AudioClip
{
    /// <summary>The sample rate of synthesised clips.</summary>
    public const int SynthRate = 22050;

    static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(Math.Max(seconds, 0f) * SynthRate))];

    // A short fade at both ends, so clips start and stop without a click.
    static void Declick(float[] s, float seconds = 0.004f)
    {
        int n = Math.Min(s.Length / 2, (int)(seconds * SynthRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)Math.Max(1, n);
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
    }

    static float Wave(Waveform w, double phase)
    {
        double f = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Square => f < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f),
            Waveform.Saw => (float)(2 * f - 1),
            _ => (float)Math.Sin(phase * Math.Tau),
        };
    }

    /// <summary>
    /// A tone gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (the same when not given), with
    /// a quick attack and an exponential decay of <paramref name="decay"/> seconds (0 = held at full volume).
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, float? endFrequency = null, float decay = 0f)
    {
        var s = Buffer(seconds);
        double phase = 0;
        float f1 = endFrequency ?? frequency;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SynthRate;
            float k = s.Length > 1 ? i / (float)(s.Length - 1) : 0;
            phase += (frequency + (f1 - frequency) * k) / SynthRate;
            float env = decay > 0 ? MathF.Exp(-t / decay) : 1f;
            s[i] = volume * env * Wave(wave, phase);
        }
        Declick(s);
        return new AudioClip(name, SynthRate, 1, s);
    }

    /// <summary>Several tones one after another (a jingle): each note is (frequency in Hz, seconds); a frequency of 0 is a rest.</summary>
    public static AudioClip Melody(string name, IReadOnlyList<(float Frequency, float Seconds)> notes, float volume = 0.4f, Waveform wave = Waveform.Triangle)
    {
        var parts = new List<float>();
        foreach (var (f, d) in notes)
        {
            if (f <= 0) { parts.AddRange(Buffer(d)); continue; }
            parts.AddRange(Tone("", f, d, volume, wave, decay: d * 0.6f).Samples);
        }
        return new AudioClip(name, SynthRate, 1, parts.Count > 0 ? parts.ToArray() : Buffer(0.01f));
    }

    /// <summary>
    /// A burst of noise with an exponential decay, low-passed by <paramref name="brightness"/> (0 dull .. 1 hissing):
    /// clicks, thuds, whooshes. The same <paramref name="seed"/> gives the same sound.
    /// </summary>
    public static AudioClip NoiseBurst(string name, float seconds, float decay = 0.1f, float volume = 0.6f, float brightness = 0.5f, int seed = 1)
    {
        var s = Buffer(seconds);
        var rng = new Random(seed);
        float a = Math.Clamp(brightness, 0.01f, 1f), y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SynthRate;
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            s[i] = volume * MathF.Exp(-t / MathF.Max(decay, 1e-3f)) * y / MathF.Sqrt(a);
        }
        Normalise(s, volume);
        Declick(s);
        return new AudioClip(name, SynthRate, 1, s);
    }

    /// <summary>
    /// The low rumble of a ball rolling down wood: filtered noise with a slow wobble and a hum at
    /// <paramref name="baseFrequency"/>; meant to loop (its ends join without a click).
    /// </summary>
    public static AudioClip RollingRumble(string name, float seconds = 2f, float baseFrequency = 55f, float volume = 0.5f, int seed = 2)
    {
        var s = Buffer(seconds);
        int fade = Math.Max(1, Math.Min(s.Length / 4, SynthRate / 20));
        // Made a little longer than asked; the extra tail is cross-faded into the head, so the last sample runs on into the first.
        var x = new float[s.Length + fade];
        var rng = new Random(seed);
        float lp1 = 0, lp2 = 0;
        // Whole cycles over the clip, so the hum and the wobble join too.
        float hum = MathF.Max(1, MathF.Round(baseFrequency * s.Length / SynthRate)) * SynthRate / s.Length;
        float wobble = MathF.Max(1, MathF.Round(3f * s.Length / SynthRate)) * SynthRate / s.Length;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)SynthRate;
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp1 += 0.05f * (n - lp1);
            lp2 += 0.05f * (lp1 - lp2);
            float w = 0.75f + 0.25f * MathF.Sin(MathF.Tau * wobble * t);
            x[i] = w * (lp2 * 6f + 0.35f * MathF.Sin(MathF.Tau * hum * t));
        }
        for (int i = 0; i < s.Length; i++)
        {
            float g = i < fade ? i / (float)fade : 1f;
            s[i] = i < fade ? x[i] * g + x[s.Length + i] * (1 - g) : x[i];
        }
        Normalise(s, volume);
        return new AudioClip(name, SynthRate, 1, s);
    }

    /// <summary>
    /// Pins being struck: a sharp knock, then a clatter of wooden hits of many pitches dying away. More
    /// <paramref name="pins"/> make a fuller crash. The same <paramref name="seed"/> gives the same sound.
    /// </summary>
    public static AudioClip PinCrash(string name, int pins = 10, float seconds = 1.2f, float volume = 0.8f, int seed = 3)
    {
        var s = Buffer(seconds);
        var rng = new Random(seed);
        int hits = Math.Clamp(pins, 1, 100) * 3;
        for (int h = 0; h < hits; h++)
        {
            float at = h == 0 ? 0 : (float)Math.Pow(rng.NextDouble(), 2.2) * seconds * 0.8f;
            float f = 380f + (float)rng.NextDouble() * 1500f;
            float d = 0.02f + (float)rng.NextDouble() * 0.06f;
            float g = (h == 0 ? 1f : 0.25f + 0.5f * (float)rng.NextDouble()) * MathF.Exp(-at / (seconds * 0.45f));
            int start = (int)(at * SynthRate);
            int len = Math.Min(s.Length - start, (int)(d * 6 * SynthRate));
            float lp = 0;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)SynthRate;
                float env = MathF.Exp(-t / d);
                lp += 0.5f * ((float)(rng.NextDouble() * 2 - 1) - lp);
                s[start + i] += g * env * (0.6f * MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2.3f * t) + 0.5f * lp);
            }
        }
        Normalise(s, volume);
        Declick(s, 0.002f);
        return new AudioClip(name, SynthRate, 1, s);
    }

    static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>This clip and <paramref name="other"/> played together (mixed, clipped to −1..1), as long as the longer one. Both must share rate and channels.</summary>
    /// <exception cref="ArgumentException">The clips differ in sample rate or channels.</exception>
    public AudioClip Mix(AudioClip other, string? name = null)
    {
        if (other.SampleRate != SampleRate || other.Channels != Channels) throw new ArgumentException("Clips to mix must share sample rate and channels.", nameof(other));
        var s = new float[Math.Max(Samples.Length, other.Samples.Length)];
        for (int i = 0; i < s.Length; i++)
            s[i] = Math.Clamp((i < Samples.Length ? Samples[i] : 0) + (i < other.Samples.Length ? other.Samples[i] : 0), -1f, 1f);
        return new AudioClip(name ?? Name, SampleRate, Channels, s);
    }
}
