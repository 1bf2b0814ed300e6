using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>Colours of the menu's panels, in the match overlay's family so both scenes look like one game.</summary>
static class MenuStyle
{
    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.09f, 0.72f);
    public static readonly Color Card = OverlayStyle.Card;
    /// <summary>The card of a notice or question drawn over other panels: nearly opaque, so nothing behind reads through.</summary>
    public static readonly Color Solid = new(0.07f, 0.08f, 0.14f, 0.98f);
    public static readonly Color Edge = OverlayStyle.CardEdge;
    public static readonly Color Gold = OverlayStyle.Gold;
    public static readonly Color Accent = OverlayStyle.Accent;
    public static readonly Color Teal = OverlayStyle.Teal;
    public static readonly Color Ink = OverlayStyle.Ink;
    public static readonly Color Light = new(0.93f, 0.94f, 0.97f, 1f);
    public static readonly Color Locked = new(0.42f, 0.44f, 0.52f, 1f);
    public static readonly Color Faint = OverlayStyle.Faint;
}

/// <summary>Placing and styling the menu's widgets, in reference pixels of a 1280 × 720 screen.</summary>
static class MenuKit
{
    public static T At<T>(T w, Vector2 anchor, float x, float y, float width, float height) where T : Widget
    {
        w.Rect.Anchor(anchor, new Vector2(width, height), new Vector2(x, y));
        return w;
    }

    public static T Mid<T>(T w, float x, float y, float width, float height) where T : Widget => At(w, UiRect.Middle, x, y, width, height);

    /// <summary>A full-screen panel (its own object), dimmed so the hall shows through, or clear.</summary>
    public static SceneObject Screen(SceneObject parent, string name, Color? color = null) =>
        Ui.Panel(parent, name, color ?? MenuStyle.Backdrop).SceneObject;

    public static Image Card(SceneObject parent, string name, float x, float y, float w, float h, Vector2? anchor = null, Color? color = null)
    {
        var card = At(Ui.Image(parent, name, color ?? MenuStyle.Card), anchor ?? UiRect.Middle, x, y, w, h);
        card.CornerRadius = 16f;
        return card;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var l = Ui.Label(parent, name, text, size, color ?? Color.White, align);
        l.Bold = bold;
        l.Outline = bold ? 1.5f : 0f;
        l.OutlineColor = new Color(0, 0, 0, 0.6f);
        return l;
    }

    public static Button Btn(SceneObject parent, string name, string text, Action? onClick, Color? color = null, float fontSize = 24, Color? textColor = null)
    {
        var b = Ui.Button(parent, name, text, onClick, color ?? MenuStyle.Accent, textColor ?? MenuStyle.Ink, fontSize);
        b.SceneObject.GetComponent<Image>()!.CornerRadius = 12f;
        b.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Bold = true;
        return b;
    }

    /// <summary>The label of a button made with <see cref="Btn"/>.</summary>
    public static Label Caption(Button b) => b.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;

    /// <summary>A title line at the top of a screen.</summary>
    public static Label Title(SceneObject screen, string text) =>
        At(Text(screen, "Title", text, 44, MenuStyle.Gold, bold: true), UiRect.Top, 0, -28, 900, 60);

    /// <summary>A back button in the top-left corner.</summary>
    public static Button Back(SceneObject screen, Action onClick) =>
        At(Btn(screen, "Back", "← BACK", onClick, MenuStyle.Light, 22), UiRect.TopLeft, 24, -24, 150, 52);
}
