using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// What each way into a match writes into <see cref="GlobalGameHandler"/> (and, for two players, the store)
/// before the gameplay scene loads. Every launch writes all the mode fields, so when two launches follow each
/// other before the scene changes the later one's choices are the ones that hold.
/// </summary>
public static class MatchLaunch
{
    /// <summary>How many numbered levels there are.</summary>
    public const int LevelCount = 50;

    /// <summary>A level match of level <paramref name="levelNumber"/> (1-based, as its button shows it).</summary>
    public static void Level(int levelNumber)
    {
        GlobalGameHandler.Level_number = levelNumber - 1;
        GlobalGameHandler.hundradPins = false;
        GlobalGameHandler.isOvO = false;
        GlobalGameHandler.OneVsOne = false;
    }

    /// <summary>The hundred-pins stage; the last chosen level number is kept.</summary>
    public static void HundredPins()
    {
        GlobalGameHandler.hundradPins = true;
        GlobalGameHandler.isOvO = false;
        GlobalGameHandler.OneVsOne = false;
    }

    /// <summary>A two-player match: the names are stored exactly as typed (empty stays empty); the last level number is kept.</summary>
    public static void TwoPlayers(PreferenceStore prefs, string player1, string player2)
    {
        prefs.SetString(SavedKeys.Player1, player1 ?? "");
        prefs.SetString(SavedKeys.Player2, player2 ?? "");
        GlobalGameHandler.hundradPins = false;
        GlobalGameHandler.isOvO = true;
        GlobalGameHandler.OneVsOne = true;
    }
}
