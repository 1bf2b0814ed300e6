using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The sounds of the game, synthesised once: the ball's roll, the pins' crash and a single pin's clack, the sweep
/// bar's and the pin-setter's motors, the ready chime, the clear fanfare, the fail tune and the button click.
/// </summary>
static class SceneSounds
{
    static AudioClip? rolling, crash, clack, sweep, setter, ready, fanfare, fail, click;

    public static AudioClip Rolling => rolling ??= AudioClip.RollingRumble("Ball rolling", 2f, 52f, 0.45f);
    public static AudioClip PinCrash => crash ??= AudioClip.PinCrash("Pins falling", 10, 1.4f, 0.85f);
    public static AudioClip PinClack => clack ??= AudioClip.PinCrash("Pin clack", 1, 0.25f, 0.7f, seed: 17);
    // A low motor hum under a little grinding noise: loops while the machine moves.
    public static AudioClip Sweep => sweep ??= AudioClip.RollingRumble("Sweep motor", 1.5f, 96f, 0.35f, seed: 23);
    public static AudioClip Setter => setter ??= AudioClip.RollingRumble("Pin-setter motor", 1.5f, 70f, 0.35f, seed: 29)
        .Mix(AudioClip.Tone("Pin-setter whine", 220f, 1.5f, 0.06f, Waveform.Saw));
    public static AudioClip Ready => ready ??= AudioClip.Melody("Ball ready", new (float, float)[] { (659.3f, 0.09f), (987.8f, 0.16f) }, 0.3f, Waveform.Sine);
    public static AudioClip Fanfare => fanfare ??= AudioClip.Melody("Stage clear", new (float, float)[]
    {
        (523.3f, 0.12f), (659.3f, 0.12f), (784f, 0.12f), (1046.5f, 0.3f), (0f, 0.06f), (784f, 0.12f), (1046.5f, 0.5f),
    }, 0.35f, Waveform.Triangle);
    public static AudioClip Fail => fail ??= AudioClip.Melody("Stage failed", new (float, float)[]
    {
        (392f, 0.16f), (370f, 0.16f), (349.2f, 0.16f), (0f, 0.05f), (293.7f, 0.55f),
    }, 0.3f, Waveform.Triangle);
    public static AudioClip Click => click ??= AudioClip.Tone("Click", 1400f, 0.05f, 0.25f, Waveform.Sine, endFrequency: 900f, decay: 0.012f);
}
