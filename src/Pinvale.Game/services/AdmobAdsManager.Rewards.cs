using Pinvale.Engine;

namespace Pinvale.Game;

// The reward routing: the code the offer stored under "rewardads" picks what an earned reward credits.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// Credits an earned rewarded ad by the stored reward code (the menu's ball offers 1 to 4, its free coins 10,
    /// the match's free coins 11), then sends the ads event whatever the code. When the scene of the offer is gone by
    /// the time the reward arrives, the reward's coins go straight to the store, so an earned reward is never lost
    /// (a ball offer then pays its coins; the ball is the player's to buy with them).
    /// </summary>
    public void LevelUnlockReward()
    {
        var prefs = Engine.Prefs;
        int code = prefs.GetInt(SavedKeys.RewardAds);
        var menu = MenuScript.Live(Engine);
        switch (code)
        {
            case 1: Credit(menu, m => m.BalloneDone(), MenuScript.BallRewardCoins[1]); break;
            case 2: Credit(menu, m => m.BalltwoDone(), MenuScript.BallRewardCoins[2]); break;
            case 3: Credit(menu, m => m.BallthreeDone(), MenuScript.BallRewardCoins[3]); break;
            case 4: Credit(menu, m => m.BallfourDone(), MenuScript.BallRewardCoins[4]); break;
            case MenuScript.FreeCoinsRewardCode: Credit(menu, m => m.Coins_Updated(), MenuScript.FreeCoinsReward); break;
            case GamePlayeController.GameplayRewardCode:
                Credit(GamePlayeController.InScene(Engine), c => c.Coins_Updated(), GamePlayeController.RewardedAdCoins);
                break;
        }
        SendAdsEvent();
    }

    void Credit<T>(T? handler, Action<T> pay, int coins) where T : class
    {
        if (handler != null)
        {
            pay(handler);
            return;
        }
        CoinBalance.Add(Engine.Prefs, coins);
        Log.Info($"Rewarded ad: the scene that offered it had closed; its {coins} coins went to the store.");
    }
}
