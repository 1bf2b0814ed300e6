namespace Pinvale.Game;

/// <summary>The names under which the game's scenes are registered and loaded.</summary>
public static class SceneNames
{
    public const string Menu = "menu";
    public const string Gameplay = "Scene_1";
    /// <summary>The start-up scene; no code loads it by name.</summary>
    public const string Startup = "startup";
}
