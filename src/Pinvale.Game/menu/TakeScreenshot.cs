using System.Collections;
using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The screenshot key: F9 writes the window's picture to "screenshot&lt;n&gt;.png" in the data folder, with the first
/// number not taken yet, then says where in the log and, for a moment, on the screen.
/// </summary>
public sealed class TakeScreenshot : Behaviour
{
    /// <summary>The last number tried; a new instance starts again from 1 and skips the names already taken.</summary>
    public int screenshotCount;
    /// <summary>The short notice that tells where the picture went (hidden between screenshots).</summary>
    public Label notice = null!;
    /// <summary>Real seconds the notice stays up.</summary>
    public float noticeSeconds = 3f;

    Sequence? hideNotice;

    protected override void OnCreate() => notice.SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (!Engine.Input.GetKeyDown(Key.F9)) return;
        if (Engine.ScreenCapture is null)
        {
            Log.Info("Screenshot skipped: nothing is drawn in this run.");
            return;
        }
        string path = NextPath(Engine.App.DataFolder);
        StartSequence(Capture(path));
    }

    /// <summary>The next free "screenshot&lt;n&gt;.png" in <paramref name="folder"/>, counting on from <see cref="screenshotCount"/>.</summary>
    public string NextPath(string folder)
    {
        string path;
        do path = Path.Combine(folder, "screenshot" + (++screenshotCount).ToString(CultureInfo.InvariantCulture) + ".png");
        while (File.Exists(path));
        return path;
    }

    // The picture is complete only at the end of the frame; the notice goes up after it, so it is not in the shot.
    IEnumerator Capture(string path)
    {
        yield return Wait.EndOfFrame;
        var shot = Engine.CaptureScreen();
        if (shot is null) yield break;
        try
        {
            // Written aside and moved into place: a crash never leaves half a picture under the final name.
            string temp = path + ".part";
            File.WriteAllBytes(temp, shot.EncodeToPng(withAlpha: false));
            File.Move(temp, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} could not be written: {e.Message}");
            yield break;
        }
        Log.Info($"Screenshot written to {path}");
        notice.Text = "Screenshot saved to " + path;
        notice.SceneObject.SetActive(true);
        StopSequence(hideNotice);
        hideNotice = StartSequence(HideNotice());
    }

    IEnumerator HideNotice()
    {
        yield return Wait.RealSeconds(noticeSeconds);
        notice.SceneObject.SetActive(false);
    }
}
