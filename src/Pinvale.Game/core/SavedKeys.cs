namespace Pinvale.Game;

/// <summary>
/// Every preference-store key the game's own code reads or writes. Integer keys read as 0 when missing,
/// string keys as the empty text. The daily-rewards calendar's own three keys are listed last.
/// </summary>
public static class SavedKeys
{
    // economy and progress
    /// <summary>int: coin balance, never below 0.</summary>
    public const string Coins = "Coins";
    /// <summary>int: one more than the highest zero-based level index cleared, 0 to 50.</summary>
    public const string Levels = "Levels";

    // ownership
    /// <summary>int per ball index 0..4: 1 when the ball is owned.</summary>
    public static string BallSelected(int index) => "ballsselected" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>int: 1 once balls 1..4 were unlocked through a rewarded ad.</summary>
    public const string BallOne = "ballone", BallTwo = "balltwo", BallThree = "ballthree", BallFour = "ballfour";

    // power-up stock
    public const string NoGutter = "NoGutter";
    public const string BallSizeUp = "BallSizeUp";
    public const string TwoPins = "twoPins";
    public const string GhostBall = "GhostBall";
    public const string TwoBalls = "TwoBalls";

    // match results
    /// <summary>int: best main-lane total of any cleared stage.</summary>
    public const string BestScore = "bestScore";
    /// <summary>int: strikes of the last finished match.</summary>
    public const string Spike = "spike";
    /// <summary>int: spares of the last finished match.</summary>
    public const string Slash = "slash";
    /// <summary>int: hundred-pins matches finished; also the index of the hundred-pins button at a gate.</summary>
    public const string Hund = "hund";

    // menu and consent state
    /// <summary>string: names typed for the two-player mode; empty shows the defaults.</summary>
    public const string Player1 = "Player1", Player2 = "Player2";
    /// <summary>int: mode picked on the main menu: 1 levels, 2 two players, 0 never picked.</summary>
    public const string ModePanel = "modepnl";
    /// <summary>int: 1 once the ball has passed the tutorial trigger.</summary>
    public const string Tutorial = "tutorial";
    /// <summary>int: reward code of the rewarded ad about to be shown.</summary>
    public const string RewardAds = "rewardads";
    public const string RemoveAds = "RemoveAds";
    public const string Gdpr = "gdpr";
    public const string RateUs = "rateus";
    public const string MyRewardKey = "MY_REWARD_KEY";

    // daily-rewards calendar
    public const string LastReward = "LastReward";
    public const string LastRewardTime = "LastRewardTime";
    public const string DebugTime = "DebugTime";

    // desktop settings (remembered between runs)
    /// <summary>int 0..100: master volume in percent; missing means 100.</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>int: 1 when the game runs fullscreen.</summary>
    public const string Fullscreen = "Fullscreen";
    /// <summary>int: 1 when frames wait for the display's refresh; missing means on.</summary>
    public const string VSync = "VSync";
    /// <summary>int: 1 when the frame rate is shown in a corner of the screen.</summary>
    public const string ShowFrameRate = "ShowFrameRate";
    /// <summary>int: the window's size in pixels when it was last windowed; missing means the default size.</summary>
    public const string WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";

    /// <summary>The names shown when a player left the name empty.</summary>
    public const string DefaultPlayer1 = "Player 1", DefaultPlayer2 = "Player 2";
}
