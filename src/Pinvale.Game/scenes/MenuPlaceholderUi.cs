/*
 * Creates panel, text and button objects as children of a given parent, for screens that need only
 * plain widgets. Each shape starts in Rect, which makes the object and sets its offset and size;
 * the shape then adds its own graphic, and MakeButton calls Text for its caption.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The few widget shapes the placeholder scenes use, centred on their parent.</summary>
static class Ui
{
    public static SceneObject Panel(SceneObject parent, string name, Vector2 at, Vector2 size, Color colour)
    {
        var o = Rect(parent, name, at, size);
        o.AddComponent<Image>().Color = colour;
        return o;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, bool bold = false)
    {
        var o = Rect(parent, name, at, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = Color.White;
        return label;
    }

    /// <summary>
    /// Takes no click action, so a caller has to add its own listener to the returned button.
    /// </summary>
    public static Button MakeButton(SceneObject parent, string name, string caption, Vector2 at, Vector2 size)
    {
        var o = Rect(parent, name, at, size);
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.95f, 0.55f, 0.15f, 1f);
        image.CornerRadius = 12f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // A child of the button at zero offset and the same size, so the caption moves with the
        // button.
        var label = Text(o, "Text", caption, Vector2.Zero, size, 30, bold: true);
        label.Color = Color.White;
        return button;
    }

    static SceneObject Rect(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = at;
        r.SizeDelta = size;
        return o;
    }
}
