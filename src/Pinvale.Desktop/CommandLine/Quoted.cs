using System.Globalization;
using System.Text;

namespace Pinvale.Desktop.CommandLine;

/// <summary>
/// Shows a word of outside input (a script token, a command-line argument) inside a message: in single quotes, with
/// control characters escaped, so no terminal escape sequence reaches the console or the log, and cut short when
/// long, so one wrong token never makes a huge log line.
/// </summary>
public static class Quoted
{
    /// <summary>How many characters of a long word are shown.</summary>
    public const int MaxShown = 60;

    public static string Of(string? text)
    {
        text ??= "";
        var sb = new StringBuilder("'");
        int shown = Math.Min(text.Length, MaxShown);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (c == '\\') sb.Append(@"\\");
            else if (c < 0x100 && char.IsControl(c)) sb.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                     || char.IsSurrogate(c) && !(i + 1 < shown && char.IsSurrogatePair(c, text[i + 1])) && !(i > 0 && char.IsSurrogatePair(text[i - 1], c)))
                sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('\'');
        if (text.Length > shown) sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        return sb.ToString();
    }
}
