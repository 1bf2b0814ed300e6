using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The sounds of the game, synthesised once: the ball's roll, the pins' crash and a single pin's clack, the sweep
/// bar's and the pin-setter's motors, the ready chime, the clear fanfare, the fail tune and the button click.
/// Each is made on first use, on whichever thread asks first (<see cref="GeneratedAssets"/> asks early, off the main thread).
/// </summary>
static class SceneSounds
{
    static readonly Lazy<AudioClip> rolling = new(() => AudioClip.RollingRumble("Ball rolling", 2f, 52f, 0.45f));
    static readonly Lazy<AudioClip> crash = new(() => AudioClip.PinCrash("Pins falling", 10, 1.4f, 0.85f));
    static readonly Lazy<AudioClip> clack = new(() => AudioClip.PinCrash("Pin clack", 1, 0.25f, 0.7f, seed: 17));
    // A low motor hum under a little grinding noise: loops while the machine moves.
    static readonly Lazy<AudioClip> sweep = new(() => AudioClip.RollingRumble("Sweep motor", 1.5f, 96f, 0.35f, seed: 23));
    static readonly Lazy<AudioClip> setter = new(() => AudioClip.RollingRumble("Pin-setter motor", 1.5f, 70f, 0.35f, seed: 29)
        .Mix(AudioClip.Tone("Pin-setter whine", 220f, 1.5f, 0.06f, Waveform.Saw)));
    static readonly Lazy<AudioClip> ready = new(() => AudioClip.Melody("Ball ready", new (float, float)[] { (659.3f, 0.09f), (987.8f, 0.16f) }, 0.3f, Waveform.Sine));
    static readonly Lazy<AudioClip> fanfare = new(() => AudioClip.Melody("Stage clear", new (float, float)[]
    {
        (523.3f, 0.12f), (659.3f, 0.12f), (784f, 0.12f), (1046.5f, 0.3f), (0f, 0.06f), (784f, 0.12f), (1046.5f, 0.5f),
    }, 0.35f, Waveform.Triangle));
    static readonly Lazy<AudioClip> fail = new(() => AudioClip.Melody("Stage failed", new (float, float)[]
    {
        (392f, 0.16f), (370f, 0.16f), (349.2f, 0.16f), (0f, 0.05f), (293.7f, 0.55f),
    }, 0.3f, Waveform.Triangle));
    static readonly Lazy<AudioClip> click = new(() => AudioClip.Tone("Click", 1400f, 0.05f, 0.25f, Waveform.Sine, endFrequency: 900f, decay: 0.012f));

    public static AudioClip Rolling => rolling.Value;
    public static AudioClip PinCrash => crash.Value;
    public static AudioClip PinClack => clack.Value;
    public static AudioClip Sweep => sweep.Value;
    public static AudioClip Setter => setter.Value;
    public static AudioClip Ready => ready.Value;
    public static AudioClip Fanfare => fanfare.Value;
    public static AudioClip Fail => fail.Value;
    public static AudioClip Click => click.Value;
}
