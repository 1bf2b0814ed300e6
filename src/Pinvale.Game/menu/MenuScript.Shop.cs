using System.Collections;
using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

// The ball shop and the coin economy: ball ownership and selection, the power-up packs, the remove-ads purchase,
// the rewarded-ad requests and their pay-outs. Every purchase is one store transaction (coins and item together),
// and no purchase takes the balance below 0.
public sealed partial class MenuScript
{
    /// <summary>The buy/select labels of owned balls: the one to be played, and the others.</summary>
    public const string SelectedLabel = " Selected ", OpenLabel = " Open ";

    public const int RemoveAdsPrice = 100000;

    /// <summary>The uses a power-up pack adds to the stock.</summary>
    public const int PowerUpPackSize = 3;

    /// <summary>The reward code of the free-coins ad, and what it pays.</summary>
    public const int FreeCoinsRewardCode = 10, FreeCoinsReward = 500;

    /// <summary>What the rewarded ad of ball n (1 to 4) pays before it buys that ball.</summary>
    public static readonly int[] BallRewardCoins = [0, 2000, 4000, 6000, 10000];

    /// <summary>The five power-up packs and their prices, in the shop's order.</summary>
    public static readonly (PowerUp PowerUp, int Price)[] PowerUpPrices =
    [
        (PowerUp.BallSizeUp, 24000),
        (PowerUp.NoGutter, 30000),
        (PowerUp.TwoPins, 42000),
        (PowerUp.TwoBalls, 48000),
        (PowerUp.GhostBall, 54000),
    ];

    partial void ShopStartUp()
    {
        balls_Lock(0);
        // Bought once, owned for good: the button says so and can never charge again.
        if (Engine.Prefs.GetInt(SavedKeys.RemoveAds) == 1) ShowAdsRemoved();
    }

    partial void ShopBallSelectionOpened() => BuyButtonTextFunction();

    // ---- balls ----------------------------------------------------------------------------------

    /// <summary>The price trigger in front of the ball display.</summary>
    ballprice PriceTrigger => pricecollider.GetComponent<ballprice>() ?? ballcollider.GetComponent<ballprice>()!;

    SceneObject LockOverlay(int ball) => balls[ball].Transform.GetChild(0).SceneObject;

    SceneObject PriceTag(int ball) => PriceTrigger.price[ball].SceneObject;

    /// <summary>Shows the lock overlay and price tag of every ball not owned and hides those of owned ones (the argument is ignored).</summary>
    public void balls_Lock(int number)
    {
        for (int i = 0; i < balls.Length; i++)
        {
            if (isball[i] == 0)
            {
                Show(LockOverlay(i));
                Show(PriceTag(i));
            }
            else if (isball[i] == 1)
            {
                Hide(LockOverlay(i));
                Hide(PriceTag(i));
            }
        }
    }

    static Label LabelOf(SceneObject o) => o.GetComponent<Label>()!;

    void BuyButtonTextFunction()
    {
        for (int i = 0; i < BuyButtonText.Length; i++)
            if (isball[i] == 1) LabelOf(BuyButtonText[i]).Text = OpenLabel;
        // Only an owned ball is marked as the one to play: the presented ball may not be bought yet.
        int marked = Owns(GlobalGameHandler.ball_open) ? GlobalGameHandler.ball_open : GlobalGameHandler.ball_number;
        if (marked >= 0 && marked < BuyButtonText.Length && Owns(marked)) LabelOf(BuyButtonText[marked]).Text = SelectedLabel;
        Show(next_balls);
    }

    bool Owns(int ball) => ball >= 0 && ball < isball.Length && isball[ball] == 1;

    /// <summary>Makes the presented ball the ball of the next match, if the player owns it.</summary>
    public void onBallsetectbtn()
    {
        if (Owns(GlobalGameHandler.ball_open)) GlobalGameHandler.ball_number = GlobalGameHandler.ball_open;
        SetText(CoinsText, CoinBalance.Read(Engine.Prefs));
        StartSequence(RefreshPriceLabelsSoon());
    }

    IEnumerator RefreshPriceLabelsSoon()
    {
        yield return Wait.Seconds(2f);
        Remot_settings();
    }

    /// <summary>The buy/select button of ball <paramref name="ballNo"/>: selects an owned ball, buys one the balance covers.</summary>
    public void onBallbuybtn(int ballNo)
    {
        if (ballNo < 0 || ballNo >= balls.Length)
        {
            Log.Error($"There is no ball {ballNo} to buy or select.");
            return;
        }
        var prefs = Engine.Prefs;
        GlobalGameHandler.ball_open = ballNo;
        string label = LabelOf(BuyButtonText[ballNo]).Text;
        if (label == SelectedLabel || label == OpenLabel)
        {
            prefs.SetInt(SavedKeys.BallSelected(ballNo), isball[ballNo]);
            BuyButtonTextFunction();
        }
        else if (CoinBalance.TrySpend(prefs, price[ballNo], (SavedKeys.BallSelected(ballNo), 1)))
        {
            isball[ballNo] = 1;
            Hide(LockOverlay(ballNo));
            Hide(PriceTag(ballNo));
            GlobalGameHandler.coins = CoinBalance.Read(prefs);
            SetText(CoinsText, GlobalGameHandler.coins);
            BuyButtonTextFunction();
        }
        onBallsetectbtn();
    }

    // ---- power-ups ------------------------------------------------------------------------------

    public void sizeUpBall() => BuyPowerUp(0);
    public void NoGutter() => BuyPowerUp(1);
    public void twinPinPoints() => BuyPowerUp(2);
    public void twinBall() => BuyPowerUp(3);
    public void GhostBall() => BuyPowerUp(4);

    // A balance below the price changes nothing and shows nothing.
    void BuyPowerUp(int offer)
    {
        var stockLabel = StockLabels[offer];
        var (powerUp, cost) = PowerUpPrices[offer];
        var prefs = Engine.Prefs;
        var key = PowerUpStocks.KeyOf(powerUp);
        if (!CoinBalance.TrySpend(prefs, cost, (key, PowerUpStocks.Sum(prefs.GetInt(key), PowerUpPackSize)))) return;
        SetText(CoinsText, CoinBalance.Read(prefs));
        SetText(stockLabel, PowerUpStocks.Load(prefs, powerUp));
    }

    // ---- remove ads -----------------------------------------------------------------------------

    public void Ads_remove()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(SavedKeys.RemoveAds) == 1)
        {
            ShowAdsRemoved();
            return;
        }
        if (CoinBalance.TrySpend(prefs, RemoveAdsPrice, (SavedKeys.RemoveAds, 1)))
        {
            ShowAdsRemoved();
            SetText(CoinsText, CoinBalance.Read(prefs));
        }
        else StartSequence(notenoght_coinsss());
    }

    void ShowAdsRemoved()
    {
        ads_removebtn.GetComponent<Button>()!.Interactable = false;
        if (ads_removebtn.GetComponentInChildren<Label>() is { } text) text.Text = "ADS REMOVED";
    }

    IEnumerator notenoght_coinsss()
    {
        Show(notEnoughCoins_pael);
        yield return Wait.Seconds(2f);
        Hide(notEnoughCoins_pael);
    }

    // ---- coins and rewarded ads -----------------------------------------------------------------

    public void RefreshCoinsFunc() => SetText(CoinsText, CoinBalance.Read(Engine.Prefs));

    /// <summary>Reads the saved balance and stocks again and shows them (a daily prize credited them while the menu was open).</summary>
    public void RefreshEconomyLabels()
    {
        var prefs = Engine.Prefs;
        GlobalGameHandler.coins = CoinBalance.Read(prefs);
        SetText(CoinsText, GlobalGameHandler.coins);
        SetText(CoinsOnMain, GlobalGameHandler.coins);
        var labels = StockLabels;
        for (int i = 0; i < PowerUpPrices.Length; i++) SetText(labels[i], PowerUpStocks.Load(prefs, PowerUpPrices[i].PowerUp));
    }

    /// <summary>The stock labels in the order of <see cref="PowerUpPrices"/>.</summary>
    Label[] StockLabels => [ballsize, nogutter, twopins, twinball, ghostbal];

    /// <summary>Asks for the free-coins rewarded ad.</summary>
    public void Coins_rewarded() => AskForRewardedAd(FreeCoinsRewardCode);

    /// <summary>Asks for a rewarded ad worth reward code <paramref name="value"/> (1 to 4: the ball rewards).</summary>
    public void ballfunc(int value) => AskForRewardedAd(value);

    void AskForRewardedAd(int code)
    {
        Engine.Prefs.SetInt(SavedKeys.RewardAds, code);
        bool asked = false;
        ShowRewardedAd(ref asked);
        if (!asked) Log.Info($"Rewarded ad for reward code {code}: there is no ad manager in this run.");
    }

    /// <summary>Hands the request to the ad manager, where the menu meets it; sets <paramref name="asked"/>.</summary>
    partial void ShowRewardedAd(ref bool asked);

    /// <summary>The free-coins ad paid out.</summary>
    public void Coins_Updated() => SetText(CoinsText, CoinBalance.Add(Engine.Prefs, FreeCoinsReward));

    public void BalloneDone() => BallRewardDone(1, SavedKeys.BallOne, ballone);
    public void BalltwoDone() => BallRewardDone(2, SavedKeys.BallTwo, balltwo);
    public void BallthreeDone() => BallRewardDone(3, SavedKeys.BallThree, ballthree);
    public void BallfourDone() => BallRewardDone(4, SavedKeys.BallFour, balllfour);

    // The ad's coins arrive first, then the ball is bought with them if they cover it (and selected in any case).
    void BallRewardDone(int ball, string doneKey, SceneObject rewardButton)
    {
        var prefs = Engine.Prefs;
        int balance = CoinBalance.Add(prefs, BallRewardCoins[ball]);
        SetText(CoinsText, balance);
        GlobalGameHandler.coins = balance;
        onBallbuybtn(ball);
        prefs.SetInt(doneKey, 1);
        Hide(rewardButton);
    }
}
