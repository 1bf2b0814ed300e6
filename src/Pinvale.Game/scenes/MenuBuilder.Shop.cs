using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

// The ball shop's side of the menu scene: its handlers on the shop's buttons, the price trigger, and the
// daily-rewards calendar with the button that opens it.
static partial class MenuBuilder
{
    static partial void WireShop(MenuScript menu, MenuShopParts shop)
    {
        for (int i = 0; i < shop.BallButtons.Length; i++)
        {
            int ball = i;
            shop.BallButtons[i].AddListener(() => menu.onBallbuybtn(ball));
        }
        for (int i = 0; i < shop.BallRewards.Length; i++)
        {
            int code = i + 1;
            shop.BallRewards[i].AddListener(() => menu.ballfunc(code));
        }
        Action[] packs = [menu.sizeUpBall, menu.NoGutter, menu.twinPinPoints, menu.twinBall, menu.GhostBall];
        for (int i = 0; i < packs.Length; i++) shop.PowerUpButtons[i].AddListener(packs[i]);
        shop.RemoveAds.AddListener(menu.Ads_remove);
        shop.FreeCoins.AddListener(menu.Coins_rewarded);

        shop.PriceTrigger.AddComponent(new ballprice { price = shop.PriceTags, menu = menu });

        var runtime = menu.SceneObject.Runtime ?? throw new InvalidOperationException("The menu controller must be in the scene before the shop is wired.");
        DailyRewardsScreen.Add(runtime);
        shop.DailyRewards.AddListener(() => DailyRewards.In(runtime)?.GetComponent<DailyRewardsInterface>()?.Open());
    }
}
