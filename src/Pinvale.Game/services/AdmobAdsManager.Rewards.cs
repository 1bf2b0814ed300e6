using Pinvale.Engine;

namespace Pinvale.Game;

// The reward routing: the code the offer stored under "rewardads" picks what an earned reward credits.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// Credits an earned rewarded ad by the stored reward code, then sends the ads event whatever the code. The
    /// match's coin offer (code 11) pays the match's coin reward; when the scene of the offer is gone by the time
    /// the reward arrives, its coins go straight to the store, so an earned reward is never lost.
    /// </summary>
    public void LevelUnlockReward()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(SavedKeys.RewardAds) == GamePlayeController.GameplayRewardCode)
        {
            if (GamePlayeController.InScene(Engine) is { } match) match.Coins_Updated();
            else
            {
                CoinBalance.Add(prefs, GamePlayeController.RewardedAdCoins);
                Log.Info($"Rewarded ad: the match had closed; its {GamePlayeController.RewardedAdCoins} coins went to the store.");
            }
        }
        SendAdsEvent();
    }
}
