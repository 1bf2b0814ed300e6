using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// Reads back the window's picture (the frame being drawn, before it is shown): for the game's own captures and
/// for screenshots written as 24-bit RGB PNG files.
/// </summary>
public sealed unsafe class ScreenCapture : IScreenCapture
{
    readonly Log log;

    public ScreenCapture(Log log) => this.log = log;

    /// <summary>Called before the window is read, to finish a frame whose picture waits to be put together.</summary>
    internal Action? BeforeRead { get; set; }

    public Color32[]? ReadPixels(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        BeforeRead?.Invoke();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)image.Data;
            var pixels = new Color32[width * height];
            // The read-back is top row first; the engine counts rows from the bottom.
            for (int row = 0; row < height; row++)
            {
                int sy = image.Height - 1 - (y + row);
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col;
                    if (sx < 0 || sy < 0 || sx >= image.Width || sy >= image.Height) continue;
                    byte* p = src + 4 * (sy * image.Width + sx);
                    pixels[row * width + col] = new Color32(p[0], p[1], p[2], p[3]);
                }
            }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Writes the window's picture to <paramref name="path"/> as a 24-bit RGB PNG (whole, or not at all).</summary>
    public bool WriteScreenshot(string path)
    {
        BeforeRead?.Invoke();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0)
            {
                log.Error($"Screenshot {path}: the window could not be read.");
                return false;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".part.png";
            if (!Raylib.ExportImage(image, temp))
            {
                log.Error($"Screenshot {path} could not be written.");
                File.Delete(temp);
                return false;
            }
            File.Move(temp, path, overwrite: true);
            log.Info($"Screenshot written to {path} ({image.Width}x{image.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
