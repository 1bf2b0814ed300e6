using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The game's one entry point for a host (the desktop program, tests): registers the game's scenes with the
/// runtime and names the scene the game starts in (<see cref="SceneManager.StartupScene"/>).
/// </summary>
public static class GameSetup
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(SceneNames.Startup, Scenes.StartupBuilder.Build);
        runtime.Scenes.Register(SceneNames.Menu, Scenes.MenuBuilder.Build);
        runtime.Scenes.Register(SceneNames.Gameplay, Scenes.Scene1Builder.Build);
        runtime.Scenes.StartupScene = SceneNames.Startup;
        Scenes.UtilityLayer.Add(runtime);
        GameSettings.Restore(runtime);
    }
}
