using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Fades a light out: it keeps its intensity for <see cref="Delay"/> seconds, then loses <see cref="Down"/> a second down to 0.</summary>
public sealed class csLightIntancityControl : Behaviour
{
    public Light? _light;

    /// <summary>Seconds since the behaviour started counting.</summary>
    public float _time;

    public float Delay = 0.5f;
    public float Down = 1.0f;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        _time += dt;
        if (_time <= Delay || _light is null) return;
        if (_light.Intensity > 0f) _light.Intensity -= dt * Down;
        if (_light.Intensity <= 0f) _light.Intensity = 0f;
    }
}
