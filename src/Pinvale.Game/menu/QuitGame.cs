using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>An on-screen "Quit" button, drawn with the immediate-mode GUI, that goes back to the menu.</summary>
public sealed class QuitGame : Behaviour
{
    /// <summary>The button's rectangle in pixels (origin top-left) on a screen of that size.</summary>
    public static RectF ButtonRect(System.Numerics.Vector2 screen)
    {
        int w = (int)screen.X, h = (int)screen.Y;
        return new RectF(w / 2.5f, h / 1.1f, w / 5, h / 12);
    }

    protected override void OnGui(Gui gui)
    {
        if (gui.Button(ButtonRect(Engine.ScreenSize), "Quit")) Engine.Scenes.Load(SceneNames.Menu);
    }
}
