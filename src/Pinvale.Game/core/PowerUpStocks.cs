using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The five power-ups whose stock is saved.</summary>
public enum PowerUp { NoGutter, BallSizeUp, TwoPins, GhostBall, TwoBalls }

/// <summary>
/// The saved stock of the five power-ups and its in-memory copy in <see cref="GlobalGameHandler"/>: loaded at
/// every menu start-up and match start, saved after a purchase, a use in a match or a daily prize.
/// </summary>
public static class PowerUpStocks
{
    /// <summary>Every power-up in the order its table is written.</summary>
    public static readonly PowerUp[] All = [PowerUp.NoGutter, PowerUp.BallSizeUp, PowerUp.TwoPins, PowerUp.GhostBall, PowerUp.TwoBalls];

    /// <summary>The preference key of a power-up's saved stock.</summary>
    public static string KeyOf(PowerUp p) => p switch
    {
        PowerUp.NoGutter => SavedKeys.NoGutter,
        PowerUp.BallSizeUp => SavedKeys.BallSizeUp,
        PowerUp.TwoPins => SavedKeys.TwoPins,
        PowerUp.GhostBall => SavedKeys.GhostBall,
        PowerUp.TwoBalls => SavedKeys.TwoBalls,
        _ => throw new ArgumentOutOfRangeException(nameof(p), p, "Not a power-up."),
    };

    /// <summary>The in-memory stock of a power-up.</summary>
    public static int Get(PowerUp p) => p switch
    {
        PowerUp.NoGutter => GlobalGameHandler.NoGutter,
        PowerUp.BallSizeUp => GlobalGameHandler.ballsize_Double,
        PowerUp.TwoPins => GlobalGameHandler.two_pins,
        PowerUp.GhostBall => GlobalGameHandler.Ghoost_Ball,
        PowerUp.TwoBalls => GlobalGameHandler.two_balls,
        _ => throw new ArgumentOutOfRangeException(nameof(p), p, "Not a power-up."),
    };

    static void Set(PowerUp p, int value)
    {
        switch (p)
        {
            case PowerUp.NoGutter: GlobalGameHandler.NoGutter = value; break;
            case PowerUp.BallSizeUp: GlobalGameHandler.ballsize_Double = value; break;
            case PowerUp.TwoPins: GlobalGameHandler.two_pins = value; break;
            case PowerUp.GhostBall: GlobalGameHandler.Ghoost_Ball = value; break;
            case PowerUp.TwoBalls: GlobalGameHandler.two_balls = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(p), p, "Not a power-up.");
        }
    }

    /// <summary>Reads all five saved stocks into <see cref="GlobalGameHandler"/> (missing keys read as 0).</summary>
    public static void Load(PreferenceStore prefs)
    {
        foreach (var p in All) Set(p, prefs.GetInt(KeyOf(p)));
    }

    /// <summary>Reads one saved stock into its global field and returns it.</summary>
    public static int Load(PreferenceStore prefs, PowerUp p)
    {
        int stock = prefs.GetInt(KeyOf(p));
        Set(p, stock);
        return stock;
    }

    /// <summary>Writes the in-memory stock of one power-up to its key.</summary>
    public static void Save(PreferenceStore prefs, PowerUp p) => prefs.SetInt(KeyOf(p), Get(p));

    /// <summary>Takes one use of a power-up in a match: the in-memory stock goes down by one and is saved.</summary>
    public static void UseOne(PreferenceStore prefs, PowerUp p)
    {
        Set(p, Get(p) - 1);
        Save(prefs, p);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the saved stock (a purchase adds 3, a daily prize its amount), saturating
    /// rather than wrapping, and loads the result into the global field. Returns the new stock.
    /// </summary>
    public static int Add(PreferenceStore prefs, PowerUp p, int amount)
    {
        int stock = Sum(prefs.GetInt(KeyOf(p)), amount);
        prefs.SetInt(KeyOf(p), stock);
        Set(p, stock);
        return stock;
    }

    /// <summary>A stock plus <paramref name="amount"/>, saturating at 0 and at <see cref="int.MaxValue"/> rather than wrapping.</summary>
    public static int Sum(int stock, int amount) => (int)Math.Clamp((long)stock + amount, 0L, int.MaxValue);
}
