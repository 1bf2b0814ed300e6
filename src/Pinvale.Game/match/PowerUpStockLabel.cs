using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The count on a power-up button in the match: how many uses of it the player has left.</summary>
public sealed class PowerUpStockLabel : Behaviour
{
    public PowerUp powerUp;
    public Label label = null!;

    int shown = -1;

    protected override void OnFrame()
    {
        int stock = PowerUpStocks.Get(powerUp);
        if (stock == shown) return;
        shown = stock;
        label.Text = stock.ToString(CultureInfo.InvariantCulture);
    }
}
