/*
 * Tests the menu from its start-up on: what it reads from the store and the global flags, which
 * panel it opens with, and where each button leads. A test fills the store through the fixture's
 * constructor, sets global flags after it, and then opens the menu. Most checks compare the full
 * list of shown panels, so a panel left open is caught as well. Navigation tests call the handlers
 * in sequence on one menu, and each step depends on the panel and mode left by the steps before
 * it.
 */
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

public class MenuStartupTests
{
    [Fact]
    public void A_fresh_install_shows_no_coins_and_no_stock_owns_ball_0_and_opens_on_the_splash()
    {
        var f = new MenuFixture();
        // What a match leaves behind must not leak into the menu.
        GlobalGameHandler.hundradPins = GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
        // A match can end while paused. The menu must set the scale back to 1, or its timed
        // actions would stand still.
        f.Rt.Time.Scale = 0f;
        f.OpenMenu();
        var m = f.Menu;

        Assert.Equal("0", m.CoinsText.Text);
        Assert.Equal("0", m.CoinsOnMain.Text);
        Assert.All(new[] { m.ballsize, m.twopins, m.ghostbal, m.nogutter, m.twinball }, l => Assert.Equal("0", l.Text));
        // Start-up writes ownership of ball 0 to the store itself, since nothing was saved here;
        // the array below is the same fact in memory.
        Assert.Equal(1, f.Prefs.GetInt("ballsselected0"));
        Assert.Equal([1, 0, 0, 0, 0], m.isball);
        Assert.Equal(["first_pnael"], f.ShownPanels());
        Assert.Equal(1f, f.Rt.Time.Scale);
        Assert.False(GlobalGameHandler.hundradPins || GlobalGameHandler.isOvO || GlobalGameHandler.OneVsOne);
        Assert.True(GlobalGameHandler.issound);
        // The static instance must point to the menu of this scene and not to one left by an
        // earlier load.
        Assert.Same(m, MenuScript.instance);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_stocks_and_the_balance_are_read_into_the_global_state_and_the_labels()
    {
        // Each stock gets a different number, so two keys or labels that were swapped would show
        // up.
        var f = new MenuFixture(p =>
        {
            p.SetInt("Coins", 1234); p.SetInt("NoGutter", 1); p.SetInt("BallSizeUp", 2);
            p.SetInt("twoPins", 3); p.SetInt("GhostBall", 4); p.SetInt("TwoBalls", 5); p.SetInt("ballsselected3", 1);
        }).OpenMenu();
        var m = f.Menu;
        Assert.Equal((1234, 1, 2, 3, 4, 5), (GlobalGameHandler.coins, GlobalGameHandler.NoGutter, GlobalGameHandler.ballsize_Double,
            GlobalGameHandler.two_pins, GlobalGameHandler.Ghoost_Ball, GlobalGameHandler.two_balls));
        Assert.Equal(["1234", "1234", "1", "2", "3", "4", "5"], new[] { m.CoinsText, m.CoinsOnMain, m.nogutter, m.ballsize, m.twopins, m.ghostbal, m.twinball }.Select(l => l.Text));
        // Ball 0 is owned without having been saved, next to the stored ball 3.
        Assert.Equal([1, 0, 0, 1, 0], m.isball);
    }

    /// <summary>
    /// Each key hides the button in its own position, in the order one, two, three, four. The null
    /// case stores nothing and shows that all four are visible by default.
    /// </summary>
    [Theory]
    [InlineData("ballthree", new[] { true, true, false, true })]
    [InlineData("ballone", new[] { false, true, true, true })]
    [InlineData(null, new[] { true, true, true, true })]
    public void Only_the_reward_buttons_of_balls_unlocked_by_an_ad_are_hidden(string? key, bool[] shown)
    {
        var f = new MenuFixture(p => { if (key != null) p.SetInt(key, 1); }).OpenMenu();
        var m = f.Menu;
        Assert.Equal(shown, new[] { m.ballone, m.balltwo, m.ballthree, m.balllfour }.Select(b => b.ActiveSelf));
    }

    /// <summary>
    /// The limit is 50, one more than the 49 that already opens every listed button, so the offer
    /// is still shown at 49.
    /// </summary>
    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    [InlineData(73, false)]
    public void The_unlock_all_button_goes_once_every_level_is_open(int levels, bool shown)
    {
        var f = new MenuFixture(p => p.SetInt("Levels", levels)).OpenMenu();
        Assert.Equal(shown, f.Menu.LevelsUnlock.ActiveSelf);
    }

    [Fact]
    public void Back_from_a_match_the_reward_card_stays_hidden_and_the_next_level_button_opens_the_ball_selection()
    {
        var f = new MenuFixture();
        // Set after the constructor, because building a fixture resets the match statics and would
        // wipe them.
        GlobalGameHandler.isrewardMenu = true;
        GlobalGameHandler.nextlevel = true;
        f.OpenMenu();
        Assert.False(f.Menu.RewardMenu.ActiveSelf);
        Assert.Equal(["ballSelectionPanel"], f.ShownPanels());
        Assert.Equal(MenuScript.ModeLevels, f.Prefs.GetInt("modepnl"));

        // The new fixture has cleared nextlevel, so the reward flag alone is set here. That
        // combination leads to the main menu instead of the ball selection.
        var quit = new MenuFixture();
        GlobalGameHandler.isrewardMenu = true;
        quit.OpenMenu();
        Assert.Equal(["MainMenuPanel"], quit.ShownPanels());
    }

    /// <summary>
    /// The order of steps matters. The same NEXT handler opens the name panel after the two-player
    /// button and the level panel after the play button, and the ball view reached from the shop
    /// adds the price and the turning display.
    /// </summary>
    [Fact]
    public void The_panel_graph_leads_from_the_splash_through_every_panel_and_back()
    {
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        (Action Do, string[] Shown)[] steps =
        [
            (m.StarMenu, ["MainMenuPanel"]),
            (m.OnOneVsOne, ["ballSelectionPanel"]),
            (m.ballnext, ["OneVsOnePanel"]),
            (m.backinOneVsOne, ["MainMenuPanel"]),
            (m.onPlaybutton, ["ballSelectionPanel"]),
            (m.ballnext, ["levelSelectPanel"]),
            (m.backinLEvelSelection, ["MainMenuPanel"]),
            (m.OnShopClick, ["shopUIPanel"]),
            (m.OnballSelection, ["ballSelectionPanel", "ballsPrice", "ball display"]),
            (m.backinLEvelSelection, ["MainMenuPanel"]),
        ];
        foreach (var (act, shown) in steps)
        {
            act();
            // Checked without running a frame, so the handlers must switch panels at once.
            Assert.Equal(shown, f.ShownPanels());
        }
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Down)]
    public void On_the_ball_cards_with_nothing_focused_the_first_arrow_lands_on_the_first_card(Key arrow)
    {
        // The accepted terms are saved so that the terms panel does not open over the menu and
        // take the arrow keys.
        var f = new MenuFixture(p => p.SetInt(SavedKeys.Gdpr, 1)).OpenMenu();
        f.Menu.StarMenu();
        f.Menu.onPlaybutton();
        f.Run(0.1f);
        // A click elsewhere drops the focus the panel gave NEXT.
        f.Rt.Events.Focus(null);
        f.Input.PressKey(arrow);
        f.Run(0.05f);
        // Either arrow must find a starting point without any focus to move from. The following
        // Right press then shows that normal movement carries on from there.
        Assert.Equal("Canvas/ballSelectionPanel/Cards/Ball 1/Buy", f.Rt.Events.Focused?.Transform.Path);
        f.Input.PressKey(Key.Right);
        f.Run(0.05f);
        Assert.Equal("Canvas/ballSelectionPanel/Cards/Ball 2/Buy", f.Rt.Events.Focused?.Transform.Path);
    }

    [Fact]
    public void The_hint_to_drag_the_balls_shows_only_with_the_turning_display()
    {
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        // Looked up including inactive objects, because the hint is hidden at this point.
        var hint = f.Rt.FindIncludingInactive("Canvas/ballSelectionPanel/Hint")!;
        (Action Do, bool Hint)[] steps = [(m.onPlaybutton, false), (m.backinLEvelSelection, false), (m.OnShopClick, false), (m.OnballSelection, true), (m.backinLEvelSelection, false)];
        foreach (var (act, shown) in steps)
        {
            act();
            // One frame runs before the check, as the hint may be switched during the update
            // rather than by the handler.
            f.Run(MenuFixture.Frame);
            Assert.Equal(shown, hint.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Leaving_the_shops_ball_view_before_any_mode_was_chosen_returns_to_the_main_menu()
    {
        // The store is empty and neither play button was pressed, so NEXT has no mode to continue
        // with and falls back to the main menu.
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        m.StarMenu();
        m.OnShopClick();
        m.OnballSelection();
        m.ballnext();
        Assert.Equal(["MainMenuPanel"], f.ShownPanels());
    }

    [Fact]
    public void The_shop_tabs_switch_pages_and_the_tab_buttons()
    {
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        m.OnShopClick();
        (Action Do, bool Coins, bool Balls, bool Iap, bool CoinsBtn, bool IapBtn)[] steps =
        [
            (() => { }, true, false, false, false, true),
            (m.IAPpanelCLick, false, false, true, true, false),
            (m.bALLpanelCLick, false, true, false, true, false),
            (m.coinspanelCLick, true, false, false, false, true),
        ];
        foreach (var s in steps)
        {
            s.Do();
            Assert.Equal((s.Coins, s.Balls, s.Iap, s.CoinsBtn, s.IapBtn),
                (m.coinspanel.ActiveSelf, m.ballpanel.ActiveSelf, m.IAPPanel.ActiveSelf, m.coinsBtn.Interactable, m.IAPBtn.Interactable));
        }
    }
}
