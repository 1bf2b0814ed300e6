namespace Pinvale.Engine;

public enum GuiCommandKind { Box, Label, Button }

/// <summary>How an immediate-mode button looks this pass.</summary>
public enum GuiControlState { Normal, Hovered, Pressed }

/// <summary>
/// One thing the immediate-mode GUI asks the host to draw, in the order given. <see cref="Rect"/> and
/// <see cref="Clip"/> are screen pixels with the origin at the TOP-LEFT corner, y down; draw only inside the clip.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, RectF Rect, string Text, float FontSize, Color Color, RectF Clip, GuiControlState State);
