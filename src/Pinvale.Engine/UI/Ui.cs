using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Shorthands for scene builders: each makes a new child object of the given parent (a detached
/// template, or an object already in a scene) carrying the usual widgets, with its rectangle centred at a
/// default size. Place them afterwards through the returned widget's <see cref="Widget.Rect"/>.
/// </summary>
public static class Ui
{
    /// <summary>A detached root object with a canvas (add it to the scene, or build under it first).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if (referenceResolution is { } r) c.ReferenceResolution = r;
        o.AddComponent<UiRect>().Stretch();
        return c;
    }

    /// <summary>A rectangle that fills its parent, showing <paramref name="color"/> (clear: an invisible group that does not block the pointer).</summary>
    public static Image Panel(SceneObject parent, string name, Color color)
    {
        var img = Image(parent, name, color);
        img.Rect.Stretch();
        if (color.A <= 0) img.RaycastTarget = false;
        return img;
    }

    public static Image Image(SceneObject parent, string name, Color color, Texture? picture = null)
    {
        var img = new SceneObject(name, parent).AddComponent<Image>();
        img.Color = color;
        img.Picture = picture;
        return img;
    }

    public static Label Label(SceneObject parent, string name, string text, float fontSize = 24, Color? color = null, TextAlign alignment = TextAlign.Center)
    {
        var label = new SceneObject(name, parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Rect.SizeDelta = new Vector2(300, fontSize * 1.6f);
        return label;
    }

    /// <summary>A button: a rounded image that its state tints, with a child label "Text" filling it.</summary>
    public static Button Button(SceneObject parent, string name, string text = "", Action? onClick = null, Color? color = null, Color? textColor = null, float fontSize = 26)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.CornerRadius = 10;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Rect.SizeDelta = new Vector2(220, 64);
        if (onClick != null) button.AddListener(onClick);
        var label = Label(o, "Text", text, fontSize, textColor ?? new Color(0.12f, 0.12f, 0.16f));
        label.Rect.Stretch(4);
        return button;
    }

    /// <summary>A text field on a light box, with its placeholder.</summary>
    public static TextField TextField(SceneObject parent, string name, string placeholder = "", int characterLimit = 0)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.CornerRadius = 6;
        var field = o.AddComponent<TextField>();
        field.TargetGraphic = img;
        field.Placeholder = placeholder;
        field.CharacterLimit = characterLimit;
        field.Rect.SizeDelta = new Vector2(360, 56);
        return field;
    }

    /// <summary>A check box: a box image with a child tick mark "Checkmark", and a child label "Label" to its right.</summary>
    public static CheckBox CheckBox(SceneObject parent, string name, string text = "", bool isOn = false, float fontSize = 24)
    {
        var o = new SceneObject(name, parent);
        var box = o.AddComponent<Image>();
        box.CornerRadius = 4;
        var check = o.AddComponent<CheckBox>();
        check.TargetGraphic = box;
        check.Rect.SizeDelta = new Vector2(40, 40);
        var mark = Image(o, "Checkmark", new Color(0.1f, 0.6f, 0.2f));
        mark.RaycastTarget = false;
        mark.CornerRadius = 3;
        mark.Rect.Stretch(7);
        check.SetIsOnWithoutNotify(isOn);
        check.Checkmark = mark;
        if (text.Length > 0)
        {
            var label = Label(o, "Label", text, fontSize, Color.White, TextAlign.MiddleLeft);
            label.Rect.Anchor(UiRect.Right, new Vector2(500, 40), new Vector2(12, 0));
            label.Rect.Pivot = new Vector2(0, 0.5f);
        }
        return check;
    }

    /// <summary>
    /// A vertical scroll view on a background image, with a child "Content" anchored to its top, full width, whose height grows with a
    /// grid of <paramref name="cellSize"/> cells; add the cells as children of the returned view's <see cref="ScrollView.Content"/>.
    /// </summary>
    public static ScrollView ScrollView(SceneObject parent, string name, Vector2 cellSize, Vector2 spacing = default, int columns = 0, Color? background = null)
    {
        var o = new SceneObject(name, parent);
        var back = o.AddComponent<Image>();
        back.Color = background ?? new Color(0, 0, 0, 0.25f);
        var view = o.AddComponent<ScrollView>();
        view.Color = Color.Clear;
        view.Rect.SizeDelta = new Vector2(600, 400);
        var content = new SceneObject("Content", o).AddComponent<UiRect>();
        content.StretchBetween(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Columns = columns;
        grid.Padding = spacing;
        grid.FitContentHeight = true;
        view.Content = content;
        return view;
    }
}
