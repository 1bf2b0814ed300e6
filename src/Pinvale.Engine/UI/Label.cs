namespace Pinvale.Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, Center, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text drawn in its rectangle. It does not take the pointer unless <see cref="Widget.RaycastTarget"/> is set.</summary>
public sealed class Label : Widget
{
    string text = "";

    public Label() => RaycastTarget = false;

    /// <summary>The text shown; null reads as the empty text.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Font size in reference pixels (the host multiplies by <see cref="Widget.Scale"/>).</summary>
    public float FontSize = 24;

    public TextAlign Alignment = TextAlign.Center;

    public bool Bold;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; otherwise lines run past its edges.</summary>
    public bool WordWrap = true;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float Outline;

    /// <summary>The font size in screen pixels.</summary>
    public float ScaledFontSize => FontSize * Scale;
}
