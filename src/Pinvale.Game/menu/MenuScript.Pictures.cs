using Pinvale.Engine;

namespace Pinvale.Game;

// The picture store: a picture kept in the preference store as the Base64 text of its PNG file.
public sealed partial class MenuScript
{
    /// <summary>Stores <paramref name="texture"/> under <paramref name="key"/> as Base64 PNG text and writes the store to disk at once.</summary>
    public static void SaveTexture(PreferenceStore prefs, string key, Texture2D texture)
    {
        prefs.SetString(key, Convert.ToBase64String(texture.EncodeToPng()));
        prefs.Flush();
    }

    /// <summary>
    /// The picture stored under <paramref name="key"/> (PNG or JPEG), or null when there is none, or its text is not
    /// Base64, or the bytes are not a picture.
    /// </summary>
    public static Texture2D? LoadTexture(PreferenceStore prefs, string key)
    {
        string text = prefs.GetString(key);
        if (text.Length == 0) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
        var texture = new Texture2D(2, 2);
        return texture.LoadImage(bytes, out _) ? texture : null;
    }
}
