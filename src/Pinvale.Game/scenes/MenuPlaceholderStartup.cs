using System.Collections;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The start-up scene: a short loading card, then the menu.</summary>
public static class MenuPlaceholderStartup
{
    public static void Build(Runtime runtime)
    {
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.12f, 1f);

        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Ui.Text(canvas, "Title", "PINVALE", new Vector2(0, 40), new Vector2(800, 120), 80, bold: true);
        Ui.Text(canvas, "Loading", "Loading...", new Vector2(0, -60), new Vector2(600, 50), 28);
        canvas.AddComponent<StartupLoader>();
    }
}

/// <summary>Clears the two flags that tell the menu a match was just played, then opens the menu.</summary>
public sealed class StartupLoader : Behaviour
{
    protected override void OnCreate() => StartSequence(Load());

    IEnumerator Load()
    {
        yield return Wait.Seconds(1f);
        GlobalGameHandler.isrewardMenu = false;
        GlobalGameHandler.nextlevel = false;
        yield return Wait.Seconds(2f);
        Engine.Scenes.Load(SceneNames.Menu);
    }
}
