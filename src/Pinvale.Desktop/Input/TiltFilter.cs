namespace Pinvale.Desktop.Input;

/// <summary>
/// Turns the tilt keys and a gamepad stick into what a phone's accelerometer would report: x in −1..1 that
/// follows the player's hand with a short lag instead of jumping, as a device being tilted does.
/// </summary>
public sealed class TiltFilter
{
    /// <summary>How far a held tilt key leans the "device": about 45°.</summary>
    public const float KeyTilt = 0.7f;

    /// <summary>Seconds for the reading to cover about two thirds of the way to a new lean.</summary>
    public const float Lag = 0.12f;

    /// <summary>Stick travel ignored around the centre, so a worn stick does not steer.</summary>
    public const float StickDeadZone = 0.15f;

    public float X { get; private set; }

    /// <summary>Advances the reading by <paramref name="seconds"/> toward the lean the inputs ask for.</summary>
    /// <param name="left">A tilt-left key is held.</param>
    /// <param name="right">A tilt-right key is held.</param>
    /// <param name="stick">The gamepad's left stick x (−1..1), or 0 without a gamepad.</param>
    public float Update(float seconds, bool left, bool right, float stick)
    {
        float target = (right ? KeyTilt : 0f) - (left ? KeyTilt : 0f);
        if (!float.IsFinite(stick)) stick = 0f;
        if (MathF.Abs(stick) > StickDeadZone)
            target += MathF.Sign(stick) * (MathF.Abs(stick) - StickDeadZone) / (1f - StickDeadZone);
        target = Math.Clamp(target, -1f, 1f);
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return X;
        X += (target - X) * (1f - MathF.Exp(-seconds / Lag));
        if (MathF.Abs(X - target) < 1e-4f) X = target;
        return X;
    }

    public void Reset() => X = 0f;
}
