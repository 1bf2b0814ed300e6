using System.Globalization;
using System.Text;

namespace Pinvale.Game;

/// <summary>How a typed player name is shown in the match's banner, tabs and winner line. The store keeps the name as typed.</summary>
public static class PlayerNames
{
    /// <summary>The most characters (as a reader counts them: an accented letter or an emoji is one) a shown name has.</summary>
    public const int MaxShown = 16;

    /// <summary>
    /// The name as shown: line breaks and other control characters as spaces, cut to <see cref="MaxShown"/>
    /// characters with an ellipsis; an empty name shows <paramref name="fallback"/>.
    /// </summary>
    public static string Shown(string typed, string fallback)
    {
        if (typed.Length == 0) return fallback;
        var clean = new StringBuilder(typed.Length);
        foreach (char c in typed) clean.Append(char.IsControl(c) ? ' ' : c);
        string name = clean.ToString();
        var info = new StringInfo(name);
        if (info.LengthInTextElements <= MaxShown) return name;
        return info.SubstringByTextElements(0, MaxShown - 1).TrimEnd() + "…";
    }
}
