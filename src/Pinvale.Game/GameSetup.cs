using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The game's one entry point for a host (the desktop program, tests): registers the game's scenes with the
/// runtime and names the scene the game starts in (<see cref="SceneManager.StartupScene"/>).
/// A host that finds no start-up scene named here starts its own demo scene instead.
/// </summary>
public static class GameSetup
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The game's scenes ("menu", "Scene_1" and the start-up scene) are registered here as they are built.
    }
}
