/*
 * Checks audio sources without a sound device, by stepping the runtime and then reading the
 * requests it queued for the host. Scene builds a hall with one speaker and registers an empty
 * scene to unload into. The tests compare two views of the same playback: the source's own state
 * (IsPlaying, Time) and the ordered list from TakeRequests, which is emptied by reading. The last
 * test looks only at the sample data of synthesised clips.
 */
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The setUp callback runs inside Build, before the enable hooks, so a flag such as
    /// PlayOnEnable is already set when the source first goes live. The source is assigned by the
    /// scene's builder, which is why LoadNow must run before the tuple is returned.
    /// </summary>
    static (Runtime rt, AudioSource source) Scene(Action<AudioSource>? setUp = null)
    {
        var rt = QuietRuntime.Create();
        AudioSource s = null!;
        rt.Scenes.Register("hall", r => r.Build(() =>
        {
            s = r.CreateObject("speaker").AddComponent<AudioSource>();
            s.Clip = AudioClip.Tone("beep", 440, 0.5f);
            setUp?.Invoke(s);
        }));
        rt.Scenes.Register("empty", _ => { });
        rt.Scenes.LoadNow("hall");
        return (rt, s);
    }

    [Fact]
    public void A_clip_plays_in_real_time_and_ends_even_while_the_game_is_paused()
    {
        var (rt, s) = Scene();
        s.Play();
        Assert.True(s.IsPlaying);
        rt.Time.Scale = 0;
        rt.Run(0.25f);
        Assert.InRange(s.Time, 0.24f, 0.26f);
        // 0.25 s and 0.3 s make 0.55 s, past the end of the 0.5 s clip, so the source stops and
        // its time returns to 0.
        rt.Run(0.3f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        var requests = rt.Audio.TakeRequests();
        // A clip that runs out by itself queues no Stop; the Play is the only request.
        var play = Assert.Single(requests);
        Assert.Equal(AudioRequestKind.Play, play.Kind);
        Assert.Same(s.Clip, play.Clip);
        Assert.Empty(rt.Audio.TakeRequests()); // taken once
    }

    [Fact]
    public void Looping_one_shots_and_stopping_are_handed_to_the_host_in_order()
    {
        var (rt, s) = Scene(x => { x.Loop = true; x.Volume = 0.8f; });
        var crash = AudioClip.PinCrash("crash", seconds: 1f);
        s.Play();
        s.PlayOneShot(crash, 0.5f);
        // Two seconds take the 0.5 s loop round several times and outlast the 1 s crash, so only
        // the loop can keep IsPlaying true.
        rt.Run(2f);
        Assert.True(s.IsPlaying);                 // the loop goes round
        Assert.InRange(s.Time, 0f, 0.5f);
        s.Stop();
        Assert.False(s.IsPlaying);
        s.PlayOneShot(crash);
        rt.Run(0.5f);
        Assert.True(s.IsPlaying);                 // a one-shot alone counts as playing
        rt.Run(0.6f);
        Assert.False(s.IsPlaying);

        var kinds = rt.Audio.TakeRequests().Select(r => (r.Kind, r.Volume)).ToArray();
        // A one-shot's volume is the source's volume times its own scale: 0.8 * 0.5 = 0.4, and 0.8
        // when no scale is given. Stop carries 0.
        Assert.Equal(new[] { (AudioRequestKind.Play, 0.8f), (AudioRequestKind.OneShot, 0.4f), (AudioRequestKind.Stop, 0f), (AudioRequestKind.OneShot, 0.8f) }, kinds);
    }

    [Fact]
    public void Hiding_disabling_or_unloading_a_source_stops_it_and_play_on_enable_starts_it()
    {
        var (rt, s) = Scene(x => x.PlayOnEnable = true);
        Assert.True(s.IsPlaying);                  // started as the scene was built
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play();                                  // not live: ignored
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        rt.Audio.ListenerVolume = 0.3f;
        rt.Scenes.LoadNow("empty");
        Assert.False(s.IsPlaying);
        Assert.Equal(0.3f, rt.Audio.ListenerVolume);
        // The Play call on the hidden source leaves no request; the second Play comes from showing
        // the object again, and the last Stop from unloading the scene.
        Assert.Equal(
            new[] { AudioRequestKind.Play, AudioRequestKind.Stop, AudioRequestKind.Play, AudioRequestKind.Stop },
            rt.Audio.TakeRequests().Select(r => r.Kind));
    }

    [Fact]
    public void Synthesised_clips_have_their_length_stay_in_range_and_loops_join_smoothly()
    {
        var clips = new[]
        {
            AudioClip.Tone("tone", 660, 0.3f, 0.9f, Waveform.Square, endFrequency: 880, decay: 0.1f),
            AudioClip.NoiseBurst("thud", 0.4f, brightness: 0.1f),
            AudioClip.RollingRumble("roll", 2f),
            AudioClip.PinCrash("crash", 10, 1.2f),
            AudioClip.Melody("jingle", [(523.25f, 0.15f), (0, 0.05f), (659.25f, 0.15f), (783.99f, 0.3f)]),
        };
        // The melody's length is the sum of its notes, the silent one included: 0.15 + 0.05 + 0.15
        // + 0.3 = 0.65.
        float[] lengths = [0.3f, 0.4f, 2f, 1.2f, 0.65f];
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            Assert.Equal(lengths[i], c.Length, 2);
            Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(c.Samples.Max(MathF.Abs) > 0.1f, $"{c.Name} is silent");
        }
        // The rumble loops: the jump from its last sample to its first is like an ordinary step, not a click.
        var roll = clips[2].Samples;
        float meanStep = Enumerable.Range(1, roll.Length - 1).Average(i => MathF.Abs(roll[i] - roll[i - 1]));
        float seam = MathF.Abs(roll[0] - roll[^1]);
        Assert.True(seam <= 3 * meanStep, $"loop seam jumps {seam}, steps are {meanStep} on average");
        // Equal seeds must give equal samples, whatever the clip is called.
        Assert.Equal(AudioClip.PinCrash("a", seed: 4).Samples, AudioClip.PinCrash("b", seed: 4).Samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", 44100, 3, new float[6]));
    }
}
