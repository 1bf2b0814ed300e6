/*
 * Checks what the menu's shop charges, grants, saves and displays, and that a bought ball reaches
 * the match. Menu seeds the preference store, opens the menu and enters ball selection; Act turns
 * a short text into a call on MenuScript, so that purchases can be written as table rows. Results
 * are read from the store, from the labels and from the static GlobalGameHandler, which carries
 * the chosen ball into the next scene. The calendar tests open the menu without the helper, since
 * they need the daily rewards kept.
 */
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Menu;

public sealed class ShopTests
{
    /// <summary>
    /// The saved text holds key=value pairs parted by semicolons, such as
    /// "ballsselected3=1;ballthree=1". An empty text seeds the coins alone.
    /// </summary>
    static MenuFixture Menu(int coins, string saved = "")
    {
        var f = new MenuFixture(p =>
        {
            p.SetInt(SavedKeys.Coins, coins);
            foreach (var pair in saved.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                p.SetInt(kv[0], int.Parse(kv[1]));
            }
        }).OpenMenu();
        f.Menu.OnballSelection();
        return f;
    }

    /// <summary>
    /// The text is split at spaces and matched as a list, so "ball 3" calls onBallbuybtn(3).
    /// Rewards are matched by their exact number, and an unlisted one such as "reward 2" throws
    /// instead of letting a mistyped row pass.
    /// </summary>
    static void Act(MenuScript m, string action)
    {
        switch (action.Split(' '))
        {
            case ["ball", var n]: m.onBallbuybtn(int.Parse(n)); break;
            // The pack's method is found by reflection, so the name in the row must match a public
            // method of MenuScript. Renaming that method breaks the row at run time, not at
            // compile time.
            case ["pack", var name]: typeof(MenuScript).GetMethod(name)!.Invoke(m, null); break;
            case ["removeads"]: m.Ads_remove(); break;
            case ["reward", "10"]: m.Coins_Updated(); break;
            case ["reward", "1"]: m.BalloneDone(); break;
            case ["reward", "3"]: m.BallthreeDone(); break;
            case ["reward", "4"]: m.BallfourDone(); break;
            default: throw new ArgumentException(action);
        }
    }

    // (case, coins before, saved keys before, action, coins after, saved keys after, ball of the next match)
    public static TheoryData<string, int, string, string, int, string, int> Purchases() => new()
    {
        { "ball 1 with exactly its price", 2000, "", "ball 1", 0, "ballsselected1=1", 1 },
        { "ball 4 with more than its price", 12345, "", "ball 4", 2345, "ballsselected4=1", 4 },
        { "ball 2 one coin short: nothing bought, not played either", 3999, "", "ball 2", 3999, "ballsselected2=0", 0 },
        { "an owned ball is selected for free", 10, "ballsselected3=1", "ball 3", 10, "ballsselected3=1", 3 },
        { "bigger ball pack", 24000, "BallSizeUp=2", "pack sizeUpBall", 0, "BallSizeUp=5", 0 },
        { "no gutter pack", 30001, "", "pack NoGutter", 1, "NoGutter=3", 0 },
        { "double pins pack", 42000, "", "pack twinPinPoints", 0, "twoPins=3", 0 },
        { "second ball pack", 48000, "", "pack twinBall", 0, "TwoBalls=3", 0 },
        { "ghost ball pack", 54000, "", "pack GhostBall", 0, "GhostBall=3", 0 },
        { "ghost ball pack one coin short", 53999, "", "pack GhostBall", 53999, "GhostBall=0", 0 },
        { "remove ads", 100000, "", "removeads", 0, "RemoveAds=1", 0 },
        { "remove ads already owned: never charged again", 250000, "RemoveAds=1", "removeads", 250000, "RemoveAds=1", 0 },
        { "remove ads one coin short", 99999, "", "removeads", 99999, "RemoveAds=0", 0 },
        { "free coins ad", 0, "", "reward 10", 500, "", 0 },
        { "ball 3 ad pays for ball 3", 0, "", "reward 3", 0, "ballsselected3=1;ballthree=1", 3 },
        { "ball 1 ad on top of savings", 700, "", "reward 1", 700, "ballsselected1=1;ballone=1", 1 },
        { "ball 4 ad pays for ball 4", 0, "", "reward 4", 0, "ballsselected4=1;ballfour=1", 4 },
        { "ball 3 ad when ball 3 is owned keeps the coins", 0, "ballsselected3=1", "reward 3", 6000, "ballsselected3=1;ballthree=1", 3 },
        { "an ad on a full purse saturates", int.MaxValue - 100, "", "reward 10", int.MaxValue, "", 0 },
    };

    /// <summary>
    /// An ad for a ball credits coins and then buys. From 0 coins the ball 3 ad ends at 0 with the
    /// ball owned, but at 6000 if it was owned before, as nothing is charged. A pack adds three, so
    /// a stock of 2 becomes 5. The 500 coins of the free ad on top of int.MaxValue - 100 stop at
    /// int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchases_and_rewards(string what, int coins, string saved, string action, int coinsAfter, string savedAfter, int ballNumber)
    {
        var f = Menu(coins, saved);
        var m = f.Menu;
        Act(m, action);
        var prefs = f.Prefs;
        // Assert.True with a message is used in place of Assert.Equal so that a failure names the
        // case and the key with the value found.
        Assert.True(coinsAfter == prefs.GetInt(SavedKeys.Coins), $"{what}: coins {prefs.GetInt(SavedKeys.Coins)}");
        foreach (var pair in savedAfter.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            Assert.True(int.Parse(kv[1]) == prefs.GetInt(kv[0]), $"{what}: {kv[0]} = {prefs.GetInt(kv[0])}");
        }
        Assert.True(ballNumber == GlobalGameHandler.ball_number, $"{what}: ball of the next match {GlobalGameHandler.ball_number}");
        // What the labels show is what the store holds.
        Assert.Equal(prefs.GetInt(SavedKeys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), m.CoinsText.Text);
        // Each stock label is compared with the stored count under its own key, so two labels
        // swapped in the menu would show up whenever their stocks differ.
        foreach (var (p, label) in new[] { (PowerUp.BallSizeUp, m.ballsize), (PowerUp.NoGutter, m.nogutter), (PowerUp.TwoPins, m.twopins), (PowerUp.TwoBalls, m.twinball), (PowerUp.GhostBall, m.ghostbal) })
            Assert.Equal(prefs.GetInt(PowerUpStocks.KeyOf(p)).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Empty(f.Errors);
    }

    static string Label(MenuScript m, int ball) => m.BuyButtonText[ball].GetComponent<Label>()!.Text;

    [Fact]
    public void The_labels_mark_the_ball_to_be_played_and_the_other_owned_balls()
    {
        // 2500 coins pay for ball 1 at 2000 and leave 500, which is too little for ball 2 further
        // down.
        var f = Menu(2500);
        var m = f.Menu;
        Assert.Equal(MenuScript.SelectedLabel, Label(m, 0));
        m.onBallbuybtn(1);
        Assert.Equal((MenuScript.OpenLabel, MenuScript.SelectedLabel), (Label(m, 0), Label(m, 1)));
        Assert.False(m.balls[1].Transform.GetChild(0).SceneObject.ActiveSelf, "the bought ball still wears its lock");
        // Ball 0 is owned from the start, so going back to it only swaps the two labels and costs
        // nothing.
        m.onBallbuybtn(0);
        Assert.Equal((MenuScript.SelectedLabel, MenuScript.OpenLabel), (Label(m, 0), Label(m, 1)));
        Assert.Equal(0, GlobalGameHandler.ball_number);

        // An unaffordable ball leaves the labels alone and is never marked as the one to play.
        string before = Label(m, 2);
        // The selection page is opened again after the refused purchase, because rebuilding the
        // labels must not mark ball 2 either.
        m.onBallbuybtn(2);
        m.OnballSelection();
        Assert.Equal((MenuScript.SelectedLabel, before), (Label(m, 0), Label(m, 2)));
        Assert.True(m.balls[2].Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Remove_ads_shows_the_notice_when_short_and_stays_bought_on_the_next_visit()
    {
        // One coin below the price of 100000, the closest amount that must still be refused.
        var f = Menu(99999);
        f.Menu.Ads_remove();
        Assert.True(f.Menu.notEnoughCoins_pael.ActiveSelf);
        // The notice takes itself down; nothing is pressed during these 2.1 seconds.
        f.Run(2.1f);
        Assert.False(f.Menu.notEnoughCoins_pael.ActiveSelf);

        // The coins are raised in the store behind the menu's back, so the second attempt succeeds
        // only if the purchase works from the stored balance.
        f.Prefs.SetInt(SavedKeys.Coins, 100000);
        f.Menu.Ads_remove();
        Assert.False(f.Menu.ads_removebtn.GetComponent<Button>()!.Interactable);
        // Loading the menu scene again sets the button up anew, so it can only be disabled now if
        // the purchase was read back from the store.
        f.Rt.Scenes.LoadNow(SceneNames.Menu);
        f.Rt.Frame(MenuFixture.Frame);
        Assert.False(f.Menu.ads_removebtn.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_ball_bought_in_the_shop_rolls_in_the_next_match()
    {
        var f = Menu(2000);
        f.Menu.onBallbuybtn(1);
        f.Menu.onlevelSelbtn(0);
        // The level opens after a delay, so frames are run until the gameplay scene is there, for
        // 6 seconds at most.
        Assert.True(f.RunUntil(() => f.Scene == SceneNames.Gameplay, 6f));
        f.Run(0.1f);
        var match = GamePlayeController.InScene(f.Rt)!;
        var ball = f.Rt.FindWithTag("Ball")!;
        Assert.Equal(match.balmaterial[1].Name, ball.GetComponent<MeshRenderer>()!.Material!.Name);
        // Without this check the comparison above would prove nothing: if both materials had the
        // same name, the default ball would pass too.
        Assert.NotEqual(match.balmaterial[0].Name, match.balmaterial[1].Name);
    }

    [Fact]
    public void The_calendar_opens_over_a_fresh_menu_and_its_prize_shows_on_the_menu_at_once()
    {
        // The terms were agreed on an earlier start, so nothing comes before the calendar.
        var f = new MenuFixture(p => p.SetInt(SavedKeys.Gdpr, 1)).OpenMenu(keepDailyRewards: true);
        f.Run(0.1f);
        var screen = DailyRewards.In(f.Rt)!.GetComponent<DailyRewardsInterface>()!;
        Assert.True(screen.canvas.ActiveInHierarchy);
        screen.buttonClaim.Click();
        f.Run(0.1f);
        // The prize must appear on the main menu and in the shop without a reload, and the static
        // coin count below must agree with both.
        Assert.Equal(("500", "500"), (f.Menu.CoinsOnMain.Text, f.Menu.CoinsText.Text));
        Assert.Equal(500, GlobalGameHandler.coins);
    }

    [Fact]
    public void Turning_a_ball_into_the_price_trigger_presents_it_and_pops_its_price_up()
    {
        var f = Menu(0);
        var m = f.Menu;
        var trigger = m.ballcollider.GetComponent<ballprice>()!;
        // The balls hang under one parent, so turning that parent carries them round together and
        // moves another ball into the trigger.
        var turntable = m.balls[1].Parent!;
        // The trigger's position marks the front, and the better direction is the one that leaves
        // balls[1] nearer to it.
        var front = m.ballcollider.Transform.Position;
        // A fifth of a turn, whichever way brings ball 2 to the front.
        var turn = new[] { 72f, -72f }.Select(d => System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, d * MathF.PI / 180f))
            .OrderBy(q => { turntable.Transform.Rotation = q; return System.Numerics.Vector3.Distance(m.balls[1].Transform.Position, front); }).First();
        // Sorting has the side effect of leaving the turntable at the last angle tried, so the
        // chosen rotation has to be set again before frames run.
        turntable.Transform.Rotation = turn;
        f.Run(0.3f);
        // The index counts from zero: 1 is the second ball on the turntable.
        Assert.Equal(1, GlobalGameHandler.ball_open);
        Assert.True(trigger.price[1].SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(trigger.price[1].GetBool("text"));

        // Turning back takes the ball out of the trigger, which must both hide its price and reset
        // the animator flag, or the price would not pop up afresh next time.
        turntable.Transform.Rotation = System.Numerics.Quaternion.Identity;
        f.Run(0.3f);
        Assert.False(trigger.price[1].SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(trigger.price[1].GetBool("text"));
    }

    [Fact]
    public void The_calendar_takes_the_keyboard_while_open()
    {
        // The terms were agreed on an earlier start, so nothing comes before the calendar.
        var f = new MenuFixture(p => p.SetInt(SavedKeys.Gdpr, 1)).OpenMenu(keepDailyRewards: true);
        f.Run(0.1f);
        var screen = DailyRewards.In(f.Rt)!.GetComponent<DailyRewardsInterface>()!;
        // No Tab comes first: the calendar must already hold the focus on its claim button, so
        // that Enter alone collects the 500 coins.
        f.Input.PressKey(Key.Enter);
        f.Run(0.1f);
        Assert.Equal(500, f.Prefs.GetInt(SavedKeys.Coins));
        Assert.True(screen.panelReward.ActiveSelf);
        // A single Escape closes the whole calendar, even with the reward panel still showing.
        f.Input.PressKey(Key.Escape);
        f.Run(0.1f);
        Assert.False(screen.canvas.ActiveInHierarchy);
        // The menu underneath heard neither key.
        Assert.False(f.Menu.quitPanel.ActiveSelf);
        Assert.True(f.Menu.first_pnael.ActiveSelf);
    }
}
