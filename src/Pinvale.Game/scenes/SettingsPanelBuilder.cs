/*
 * Builds a dimmed full-screen layer with a card of controls on it and wires them to one
 * SettingsPanel component. That component is created first, because the buttons take its methods
 * as handlers and the check boxes, volume bar and volume text are stored in its fields. The
 * finished layer is switched off before the component is returned to the caller.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.MenuKit;

namespace Pinvale.Game.Scenes;

/// <summary>The settings panel, the same in the menu and behind the pause panel: a card of switches over a dimmed screen.</summary>
static class SettingsPanelBuilder
{
    /// <summary>Builds the panel, hidden, under <paramref name="root"/>; <paramref name="setSound"/> is the scene's sound switch.</summary>
    public static SettingsPanel Build(SceneObject root, Action<bool> setSound)
    {
        var screen = Screen(root, "SettingsPanel", new Color(0.02f, 0.03f, 0.08f, 0.8f));
        var panel = screen.AddComponent(new SettingsPanel { setSound = setSound }) as SettingsPanel ?? throw new InvalidOperationException();
        var card = Card(screen, "Card", 0, 0, 620, 520, color: MenuStyle.Solid).SceneObject;
        At(Text(card, "Title", "SETTINGS", 36, MenuStyle.Gold, bold: true), UiRect.Top, 0, -22, 560, 48);

        // Attaches no handler: the caller must store the returned box in a panel field, which is
        // how the component reaches it.
        CheckBox Switch(string name, string text, float y)
        {
            var box = At(Ui.CheckBox(card, name, text, false, 24), UiRect.TopLeft, 70, y, 44, 44);
            box.Rect.Pivot = new Vector2(0, 1);
            return box;
        }
        panel.sound = Switch("Sound", "Sound", -96);

        At(Text(card, "Volume caption", "Volume", 24, align: TextAlign.MiddleLeft), UiRect.TopLeft, 70, -168, 140, 44).Rect.Pivot = new Vector2(0, 1);
        At(Btn(card, "VolumeDown", "−", panel.VolumeDown, MenuStyle.Light, 28), UiRect.TopLeft, 210, -168, 56, 44).Rect.Pivot = new Vector2(0, 1);
        // Centred on the 44-high buttons beside it: they span -168 to -212 and the 12-high track
        // -184 to -196, both with their middle at -190.
        var track = At(Ui.Image(card, "Volume track", MenuStyle.Faint), UiRect.TopLeft, 280, -184, 150, 12);
        track.Rect.Pivot = new Vector2(0, 1);
        track.CornerRadius = 6f;
        var bar = Ui.Image(track.SceneObject, "Volume bar", MenuStyle.Gold);
        // Stretched over the track, the bar shows the level through its fill and not its width, so
        // half volume would cover 75 of the 150 units.
        bar.Rect.Stretch();
        bar.Fill = FillMethod.Horizontal;
        bar.CornerRadius = 6f;
        panel.volumeBar = bar;
        At(Btn(card, "VolumeUp", "+", panel.VolumeUp, MenuStyle.Light, 28), UiRect.TopLeft, 444, -168, 56, 44).Rect.Pivot = new Vector2(0, 1);
        panel.volumeText = At(Text(card, "Volume value", "100%", 22, bold: true, align: TextAlign.MiddleLeft), UiRect.TopLeft, 510, -168, 90, 44);
        panel.volumeText.Rect.Pivot = new Vector2(0, 1);

        panel.fullscreen = Switch("Fullscreen", "Fullscreen (F11)", -238);
        panel.vsync = Switch("VSync", "Wait for the display (vsync)", -308);
        panel.frameRate = Switch("FrameRate", "Show the frame rate", -378);

        var close = At(Btn(card, "Close", "DONE", panel.Close, MenuStyle.Accent, 26), UiRect.Bottom, 0, 22, 240, 58);
        close.Rect.Pivot = new Vector2(0.5f, 0);
        screen.SetActive(false);
        return panel;
    }
}
