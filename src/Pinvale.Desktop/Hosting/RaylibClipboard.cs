/*
 * Backs the engine's clipboard interface with raylib's calls, turning null into empty text both
 * ways.
 */
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Hosting;

/// <summary>The window system's clipboard, through raylib (texts only).</summary>
sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        // Either exception caught here also reads as an empty clipboard.
        try { return Raylib.GetClipboardText_() ?? ""; }
        catch (Exception e) when (e is ArgumentException or NullReferenceException) { return ""; }
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
