using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The 3D picture drawn smaller than the window and stretched over it (the software profile draws a fraction of the
/// pixels that way): the cameras that draw to the screen draw into it instead, and it goes on the screen, filtered,
/// before the canvases and the GUI, which stay at the window's full size and sharpness.
/// </summary>
sealed class ScenePicture : IDisposable
{
    RenderTexture2D target;
    bool made, drawn;

    /// <param name="scale">The picture's size as a share of the window's, each way; 1 draws straight to the screen.</param>
    public ScenePicture(float scale) => Scale = scale;

    /// <summary>The picture's size as a share of the window's, each way (1: no separate picture).</summary>
    public float Scale { get; }

    /// <summary>The picture's size in pixels (valid after <see cref="Begin"/>).</summary>
    public (int Width, int Height) Size => (target.Texture.Width, target.Texture.Height);

    /// <summary>
    /// Makes the picture the target of drawing, the first time in a frame cleared to black as the screen is; false
    /// (nothing changed) when there is no separate picture. The caller ends it with raylib's EndTextureMode.
    /// </summary>
    public bool Begin()
    {
        if (Scale >= 1f) return false;
        int w = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * Scale));
        int h = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * Scale));
        if (!made || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (made) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            made = true;
        }
        Raylib.BeginTextureMode(target);
        if (!drawn)
        {
            Raylib.ClearBackground(Color.Black);
            drawn = true;
        }
        return true;
    }

    /// <summary>Whether a camera drew into the picture this frame, so that <see cref="Present"/> covers the whole window with it.</summary>
    public bool Drawn => drawn;

    /// <summary>
    /// Stretches this frame's picture over the whole window, if a camera drew into it; with <paramref name="hud"/>,
    /// the HUD's kept picture goes over it in the same pass.
    /// </summary>
    public void Present(HudPicture? hud = null)
    {
        if (!drawn) return;
        drawn = false;
        Rlgl.DrawRenderBatchActive();
        // Copied as it is: see-through surfaces leave alpha below one in the picture, which must not let the black show.
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var onScreen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (hud is not null) hud.DrawOver(target.Texture, source, onScreen);
        else Raylib.DrawTexturePro(target.Texture, source, onScreen, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (made) Raylib.UnloadRenderTexture(target);
        made = false;
    }
}
