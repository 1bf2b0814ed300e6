/*
 * Paints the frame's queued GUI commands in list order, so later ones land on top of earlier ones.
 * DrawGui opens a scissor for each command, draws its plate if it has one, and hands the caption
 * to GuiText, which wraps and aligns it before the scissor closes.
 */
using System.Numerics;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // The immediate-mode GUI over everything; its rectangles already measure from the top-left.
    void DrawGui(Runtime runtime)
    {
        foreach (var cmd in runtime.Gui.Commands)
        {
            // Skipping here, before the scissor opens, keeps each Scissor call paired with the
            // EndScissor below.
            if (cmd.Clip.Width <= 0 || cmd.Clip.Height <= 0) continue;
            // The size rounds up, so a clip 0.4 wide still gets one pixel instead of none.
            draws.Scissor((int)cmd.Clip.X, (int)cmd.Clip.Y, (int)MathF.Ceiling(cmd.Clip.Width), (int)MathF.Ceiling(cmd.Clip.Height));
            var box = new Rectangle(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height);
            var tint = cmd.Color;
            // A font size of zero or less means unset and falls back to 18.
            float size = cmd.FontSize > 0 ? cmd.FontSize : 18f;
            switch (cmd.Kind)
            {
                case GuiCommandKind.Box:
                    draws.Rounded(box, 0.08f, 6, ToRl(new Pinvale.Engine.Color(0.1f, 0.1f, 0.12f, 0.75f) * tint));
                    // The caption is inset 4 on each side: a box 100 wide wraps its text at 92.
                    GuiText(cmd.Text, size, new Rectangle(box.X + 4, box.Y + 4, box.Width - 8, box.Height - 8), TextAlign.UpperCenter, tint);
                    break;
                case GuiCommandKind.Label:
                    GuiText(cmd.Text, size, box, TextAlign.UpperLeft, tint);
                    break;
                case GuiCommandKind.Button:
                    var plate = cmd.State switch
                    {
                        GuiControlState.Pressed => new Pinvale.Engine.Color(0.16f, 0.2f, 0.3f, 0.95f),
                        GuiControlState.Hovered => new Pinvale.Engine.Color(0.32f, 0.38f, 0.52f, 0.95f),
                        _ => new Pinvale.Engine.Color(0.22f, 0.26f, 0.36f, 0.9f),
                    };
                    // Multiplying by the tint lets a command's alpha fade plate, outline and
                    // caption together.
                    draws.Rounded(box, 0.2f, 6, ToRl(plate * tint));
                    draws.RoundedLines(box, 0.2f, 6, 1f, ToRl(new Pinvale.Engine.Color(0.8f, 0.85f, 1f, 0.6f) * tint));
                    GuiText(cmd.Text, size, box, TextAlign.Center, tint);
                    break;
            }
            draws.EndScissor();
        }
    }

    void GuiText(string text, float size, Rectangle box, TextAlign align, Pinvale.Engine.Color tint)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = fonts.Get(size, bold: false, text);
        var color = ToRl(tint);
        // lineWidths carries the measurements from Lines to Place, so nothing may lay out other
        // text between the two calls.
        var lines = TextLayout.Lines(font, text, size, box.Width, wrap: true, lineWidths);
        foreach (var (line, at) in TextLayout.Place(lines, lineWidths, size, box, align))
            draws.Text(font, line, at, size, color);
    }
}
