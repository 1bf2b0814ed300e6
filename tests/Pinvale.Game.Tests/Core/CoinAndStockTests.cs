/*
 * Covers the saved coin balance, the power-up stocks and the reset of the static match state. Each
 * balance or stock test works on its own in-memory PreferenceStore, and compares what a call
 * returns or puts in the statics with what it saved. GlobalGameHandler and pincount are static and
 * outlive a test, so MatchStatics.Reset brackets the stock test.
 */
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Core;

public class CoinAndStockTests
{
    /// <summary>
    /// 2147483000 + 1000 would pass int.MaxValue (2147483647), so it stops there; 300 - 500 stops
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(2147483000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(300, -500, 0)]
    public void Adding_coins_saturates_instead_of_wrapping(int start, int add, int expected)
    {
        using var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Coins", start);
        Assert.Equal(expected, CoinBalance.Add(prefs, add));
        Assert.Equal(expected, prefs.GetInt("Coins"));
    }

    /// <summary>
    /// A price equal to the balance is still covered and leaves 0; one coin short changes nothing.
    /// </summary>
    [Theory]
    [InlineData(24000, 24000, true, 0)]
    [InlineData(23999, 24000, false, 23999)]
    public void Spending_takes_the_price_only_when_the_balance_covers_it(int start, int price, bool spent, int left)
    {
        using var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Coins", start);
        Assert.Equal(spent, CoinBalance.TrySpend(prefs, price));
        Assert.Equal(left, prefs.GetInt("Coins"));
    }

    [Fact]
    public void Stocks_load_into_the_global_state_and_a_use_saves_the_one_left()
    {
        MatchStatics.Reset();
        using var prefs = PreferenceStore.InMemory();
        string[] keys = ["NoGutter", "BallSizeUp", "twoPins", "GhostBall", "TwoBalls"];
        // The stocks get 1 to 5, all different, so a key loaded into the wrong field shows up.
        for (int i = 0; i < keys.Length; i++) prefs.SetInt(keys[i], i + 1);
        PowerUpStocks.Load(prefs);
        Assert.Equal((1, 2, 3, 4, 5), (GlobalGameHandler.NoGutter, GlobalGameHandler.ballsize_Double, GlobalGameHandler.two_pins,
            GlobalGameHandler.Ghoost_Ball, GlobalGameHandler.two_balls));

        // TwoPins was loaded as 3, so one use leaves 2; GhostBall goes from 4 to 6. Both the
        // static field and the saved value must change.
        PowerUpStocks.UseOne(prefs, PowerUp.TwoPins);
        Assert.Equal((2, 2), (GlobalGameHandler.two_pins, prefs.GetInt("twoPins")));
        Assert.Equal(6, PowerUpStocks.Add(prefs, PowerUp.GhostBall, 2));
        Assert.Equal((6, 6), (GlobalGameHandler.Ghoost_Ball, prefs.GetInt("GhostBall")));
        MatchStatics.Reset();
    }

    [Fact]
    public void The_statics_reset_clears_the_global_state_and_the_pin_counters()
    {
        GlobalGameHandler.pcount = 77;
        GlobalGameHandler.isOvO = true;
        pincount.total = 9;
        pincount.deliveryBallOneVsOne = 2;
        MatchStatics.Reset();
        Assert.Equal((0, false, 0, 0), (GlobalGameHandler.pcount, GlobalGameHandler.isOvO, pincount.total, pincount.deliveryBallOneVsOne));
    }
}
