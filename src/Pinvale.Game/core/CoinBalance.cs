using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The coin balance under "Coins": the one place that adds to it and spends from it, for the menu, the shop, the
/// match's stage end and its reward. The balance never wraps past the largest integer and never goes below 0.
/// </summary>
public static class CoinBalance
{
    /// <summary>The stored balance (0 when never written).</summary>
    public static int Read(PreferenceStore prefs) => prefs.GetInt(SavedKeys.Coins);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative takes away) and stores the result, saturating at
    /// <see cref="int.MaxValue"/> and at 0 so a large prize cannot wrap into a negative balance. Returns the new balance.
    /// </summary>
    public static int Add(PreferenceStore prefs, int amount)
    {
        long sum = (long)Read(prefs) + amount;
        int balance = (int)Math.Clamp(sum, 0L, int.MaxValue);
        prefs.SetInt(SavedKeys.Coins, balance);
        return balance;
    }

    /// <summary>
    /// Takes <paramref name="price"/> when the balance covers it (exactly the price is enough) and tells whether it did;
    /// a balance below the price is left as it is. What the coins buy (<paramref name="goods"/>: keys and the values
    /// they get) is written in the same store transaction as the new balance, so a purchase is never half saved.
    /// </summary>
    public static bool TrySpend(PreferenceStore prefs, int price, params (string Key, int Value)[] goods)
    {
        int balance = Read(prefs);
        if (price < 0 || balance < price) return false;
        prefs.SetInts([(SavedKeys.Coins, balance - price), .. goods]);
        return true;
    }
}
