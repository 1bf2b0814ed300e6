#pragma warning disable CS8981 // the class keeps the name the scenes and scripts know it by
using System.Collections;
using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The frame-rate display: every <see cref="frequency"/> seconds of real time it shows the frames per second
/// measured over that span, while the "show frame rate" setting is on; otherwise its label stays hidden.
/// </summary>
public sealed class fpsshow : Behaviour
{
    /// <summary>Seconds between samples.</summary>
    public float frequency = 1.0f;
    /// <summary>The last text shown.</summary>
    public string fps = "";
    public Label fpsText = null!;

    protected override void OnFirstFrame() => StartSequence(FPS());

    IEnumerator FPS()
    {
        while (true)
        {
            long frames = Time.FrameCount;
            double since = Time.RealSinceStartup;
            // Real seconds: the display keeps counting while the game is paused.
            yield return Wait.RealSeconds(frequency);
            double span = Time.RealSinceStartup - since;
            bool shown = Engine.Prefs.GetInt(SavedKeys.ShowFrameRate) == 1;
            fpsText.SceneObject.SetActive(shown);
            if (span <= 0) continue;
            fps = Format((Time.FrameCount - frames) / span);
            fpsText.Text = fps;
        }
    }

    /// <summary>"FPS: n" with the rate rounded to the nearest integer, halves to the even neighbour.</summary>
    public static string Format(double rate) =>
        string.Format(CultureInfo.InvariantCulture, "FPS: {0}", (int)Math.Round(rate, MidpointRounding.ToEven));
}
