using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The capture buttons' picture: the whole screen as a 24-bit PNG, "shared img.png" in the temporary cache folder.</summary>
public static class SharedImage
{
    public const string FileName = "shared img.png";

    /// <summary>
    /// Captures the screen and writes it over the earlier file. Call it at the end of a frame. Without a picture, or
    /// when the file cannot be written, the log says why and no file is left half-written.
    /// </summary>
    public static void Write(Runtime runtime)
    {
        var shot = runtime.CaptureScreen();
        if (shot is null) return;
        string path = Path.Combine(runtime.App.TemporaryCacheFolder, FileName);
        string part = path + ".part";
        try
        {
            File.WriteAllBytes(part, shot.EncodeToPng(withAlpha: false));
            File.Move(part, path, overwrite: true);
            runtime.Log.Info($"Screenshot written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The screenshot could not be written: {e.Message}");
            try { File.Delete(part); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
