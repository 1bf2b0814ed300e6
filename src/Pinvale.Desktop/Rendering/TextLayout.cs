using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>Breaks a text into lines that fit a width and places them in a box by an alignment.</summary>
static class TextLayout
{
    public const float LineSpacing = 1.2f;

    /// <summary>The lines of <paramref name="text"/>: its own line breaks, plus word wrapping at <paramref name="maxWidth"/> when asked.</summary>
    public static List<string> Lines(Font font, string text, float size, float maxWidth, bool wrap)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || Measure(font, paragraph, size) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (Measure(font, attempt, size) <= maxWidth || current.Length == 0)
                {
                    current = attempt;
                    // A single word wider than the box is broken where it overflows.
                    while (Measure(font, current, size) > maxWidth && current.Length > 1)
                    {
                        int cut = current.Length - 1;
                        while (cut > 1 && Measure(font, current[..cut], size) > maxWidth) cut--;
                        lines.Add(current[..cut]);
                        current = current[cut..];
                    }
                }
                else
                {
                    lines.Add(current);
                    current = word;
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    public static float Measure(Font font, string text, float size) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(font, text, size, 0f).X;

    /// <summary>The top-left corner of each line in a box given in top-left screen coordinates.</summary>
    public static IEnumerable<(string Line, Vector2 At)> Place(Font font, IReadOnlyList<string> lines, float size, Rectangle box, Pinvale.Engine.TextAlign align)
    {
        float lineHeight = size * LineSpacing;
        float total = lines.Count * lineHeight - (lineHeight - size);
        int column = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2,
            _ => box.Y + box.Height - total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Measure(font, lines[i], size);
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) / 2,
                _ => box.X + box.Width - w,
            };
            yield return (lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)));
        }
    }
}
