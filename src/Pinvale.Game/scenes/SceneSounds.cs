using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>The sounds of the match, synthesised once: the ball's roll, the pins' crash, the ready chime, the clear fanfare.</summary>
static class SceneSounds
{
    static AudioClip? rolling, crash, ready, fanfare;

    public static AudioClip Rolling => rolling ??= AudioClip.RollingRumble("Ball rolling", 2f, 52f, 0.45f);
    public static AudioClip PinCrash => crash ??= AudioClip.PinCrash("Pins falling", 10, 1.4f, 0.85f);
    public static AudioClip Ready => ready ??= AudioClip.Melody("Ball ready", new (float, float)[] { (659.3f, 0.09f), (987.8f, 0.16f) }, 0.3f, Waveform.Sine);
    public static AudioClip Fanfare => fanfare ??= AudioClip.Melody("Stage clear", new (float, float)[]
    {
        (523.3f, 0.12f), (659.3f, 0.12f), (784f, 0.12f), (1046.5f, 0.3f), (0f, 0.06f), (784f, 0.12f), (1046.5f, 0.5f),
    }, 0.35f, Waveform.Triangle);
}
