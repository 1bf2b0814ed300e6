namespace Pinvale.Engine;

/// <summary>The host's read-back of the picture in the window.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// The pixels of the area at (<paramref name="x"/>, <paramref name="y"/>) — pixels, origin bottom-left, y up — of
    /// what the window shows now, bottom row first; null when nothing can be read. Call it at the end of a frame
    /// (after <c>Wait.EndOfFrame</c>), when the frame's picture is complete.
    /// </summary>
    Color32[]? ReadPixels(int x, int y, int width, int height);
}

public sealed partial class Runtime
{
    /// <summary>The host's screen read-back, or null when nothing is drawn (headless runs and tests).</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>
    /// The whole screen (origin 0,0, <see cref="ScreenSize"/>) as a new opaque texture, or null when there is no
    /// picture: an information entry where nothing draws (a headless run is no fault), an error entry where the read
    /// failed. <c>EncodeToPng(withAlpha: false)</c> gives a 24-bit RGB file.
    /// </summary>
    public Texture2D? CaptureScreen()
    {
        int w = (int)ScreenSize.X, h = (int)ScreenSize.Y;
        Color32[]? pixels = null;
        if (w > 0 && h > 0 && ScreenCapture is { } capture)
        {
            try { pixels = capture.ReadPixels(0, 0, w, h); }
            catch (Exception e) { Log.Error($"Reading the screen failed: {e.Message}"); }
        }
        if (pixels is null || pixels.Length != w * h)
        {
            if (ScreenCapture is null) Log.Info("There is no screen to capture: nothing draws this game (a headless run).");
            else Log.Error("The screen could not be read.");
            return null;
        }
        for (int i = 0; i < pixels.Length; i++) pixels[i] = pixels[i] with { A = 255 };
        return new Texture2D(w, h, pixels) { Name = "Screen capture" };
    }
}
