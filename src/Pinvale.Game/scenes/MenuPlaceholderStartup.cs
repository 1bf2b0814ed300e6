using System.Collections;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The start-up scene: a short loading card, then the menu.</summary>
public static class MenuPlaceholderStartup
{
    public static void Build(Runtime runtime)
    {
        MenuPlaceholder.AddCamera(runtime, new Color(0.05f, 0.06f, 0.12f));
        var canvas = Ui.Canvas("Canvas");
        runtime.Add(canvas.SceneObject);
        MenuPlaceholder.Place(Ui.Label(canvas.SceneObject, "Title", "PINVALE", 80), 0, 40, 800, 120).Bold = true;
        MenuPlaceholder.Place(Ui.Label(canvas.SceneObject, "Loading", "Loading...", 28), 0, -60, 600, 50);
        canvas.SceneObject.AddComponent<StartupLoader>();
        Scenes.ServicesBuilder.Place(runtime);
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
