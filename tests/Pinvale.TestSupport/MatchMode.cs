using Pinvale.Game;

namespace Pinvale.TestSupport;

/// <summary>The three ways a match is launched.</summary>
public enum MatchMode { Levels, TwoPlayers, HundredPins }

/// <summary>Setting up a match as the menu does before it loads the gameplay scene.</summary>
public static class MatchSetup
{
    /// <summary>
    /// Puts the match statics back to a fresh process's (<see cref="MatchStatics.Reset"/>), then sets the mode and
    /// level fields the menu sets for <paramref name="mode"/>.
    /// </summary>
    public static void Fresh(MatchMode mode = MatchMode.Levels, int level = 0)
    {
        MatchStatics.Reset();
        GlobalGameHandler.Level_number = level;
        if (mode == MatchMode.TwoPlayers) GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
        if (mode == MatchMode.HundredPins) GlobalGameHandler.hundradPins = true;
    }
}
