using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>Breaks a text into lines that fit a width and places them in a box by an alignment.</summary>
static class TextLayout
{
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// The lines of <paramref name="text"/>: its own line breaks, plus word wrapping at <paramref name="maxWidth"/> when
    /// asked. With <paramref name="widths"/>, each line's advance is put there too (cleared first), so that placing the
    /// lines and finding where they reach need not measure them again.
    /// </summary>
    public static List<string> Lines(Font font, string text, float size, float maxWidth, bool wrap, List<float>? widths = null)
    {
        var lines = new List<string>();
        widths?.Clear();
        void Add(string line, float width = float.NaN)
        {
            lines.Add(line);
            widths?.Add(float.IsNaN(width) ? Measure(font, line, size) : width);
        }
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0)
            {
                Add(paragraph);
                continue;
            }
            float whole = Measure(font, paragraph, size);
            if (whole <= maxWidth)
            {
                Add(paragraph, whole);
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
                        Add(current[..cut]);
                        current = current[cut..];
                    }
                }
                else
                {
                    Add(current);
                    current = word;
                }
            }
            Add(current);
        }
        return lines;
    }

    public static float Measure(Font font, string text, float size) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(font, text, size, 0f).X;

    /// <summary>
    /// The top-left corner of each line in a box given in top-left screen coordinates, for lines already measured:
    /// <paramref name="widths"/>[i] is line i's advance (as <see cref="Lines"/> gives them).
    /// </summary>
    public static IEnumerable<(string Line, Vector2 At)> Place(IReadOnlyList<string> lines, IReadOnlyList<float> widths, float size, Rectangle box, Pinvale.Engine.TextAlign align)
    {
        float lineHeight = size * LineSpacing;
        float top = Top(lines.Count, size, box, align);
        for (int i = 0; i < lines.Count; i++)
        {
            float x = Left(widths[i], box, align);
            yield return (lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)));
        }
    }

    /// <summary>
    /// The rectangle (top-left screen coordinates) the lines' advances and line heights cover where <see cref="Place"/>
    /// puts them, which may reach outside the box (glyphs and outlines may still overhang it by a little), for lines
    /// whose widest advance is <paramref name="widest"/>.
    /// </summary>
    public static Rectangle Extent(float widest, int lineCount, float size, Rectangle box, Pinvale.Engine.TextAlign align)
    {
        float lineHeight = size * LineSpacing;
        return new Rectangle(Left(widest, box, align), Top(lineCount, size, box, align), widest, MathF.Max(0f, lineCount * lineHeight - (lineHeight - size)));
    }

    static float Top(int lineCount, float size, Rectangle box, Pinvale.Engine.TextAlign align)
    {
        float lineHeight = size * LineSpacing;
        float total = lineCount * lineHeight - (lineHeight - size);
        return ((int)align / 3) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2,
            _ => box.Y + box.Height - total,
        };
    }

    static float Left(float width, Rectangle box, Pinvale.Engine.TextAlign align) => ((int)align % 3) switch
    {
        0 => box.X,
        1 => box.X + (box.Width - width) / 2,
        _ => box.X + box.Width - width,
    };
}
