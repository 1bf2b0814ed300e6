using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Makes a lamp flicker: its intensity is three times the mean of the last random samples, so it wavers smoothly between 0 and 3.</summary>
public sealed class Flickering_Light : Behaviour
{
    public Light? flickerLight;

    /// <summary>The last samples, newest last.</summary>
    public float[] smoothing = new float[40];

    protected override void OnFirstFrame() => Array.Clear(smoothing);

    protected override void OnFrame()
    {
        // An empty buffer has no mean; the light is left as it is rather than set to NaN.
        int n = smoothing.Length;
        if (n == 0 || flickerLight is null) return;
        float sum = 0;
        for (int i = 1; i < n; i++)
        {
            smoothing[i - 1] = smoothing[i];
            sum += smoothing[i - 1];
        }
        smoothing[n - 1] = (float)GameRandom.Looks.NextDouble();
        sum += smoothing[n - 1];
        flickerLight.Intensity = 3f * sum / n;
    }
}
