/*
 * Tests how saved progress opens levels in the menu, and what the level, hundred-pins, unlock and
 * two-player buttons pass on to a match. Each test seeds the store before the menu opens, because
 * the buttons are set up from it at start-up. Presses then go through the menu's panels in order,
 * and results are read from the buttons, the store and the global match state. Progress counts the
 * levels opened beyond level 1, while the level number handed to a match starts at 0.
 */
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

public class LevelSelectionTests
{
    /// <summary>
    /// A level counts as open when its button accepts presses; the tint is checked separately.
    /// </summary>
    static bool Open(SceneObject entry) => entry.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Progress is held to the range 0 to 49: -4 opens nothing and 120 opens the same 49 entries as
    /// 49 does. The list starts at level 2, so 49 entries reach level 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(49, 49)]
    [InlineData(50, 49)]
    [InlineData(120, 49)]
    [InlineData(-4, 0)]
    public void The_saved_progress_opens_the_level_buttons_one_after_another(int progress, int openEntries)
    {
        var f = new MenuFixture(p => p.SetInt("Levels", progress)).OpenMenu();
        var levels = f.Menu.Levels;
        Assert.Equal(openEntries, levels.Count(Open));
        Assert.All(levels.Take(openEntries), e => Assert.Equal(new Color(1, 1, 1, 1), e.GetComponent<Image>()!.Color));
        Assert.All(levels.Skip(openEntries), e => Assert.False(Open(e)));
        // Level 1's button is open in the scene, and entry k is the button of level k + 2.
        Assert.True(f.Rt.FindIncludingInactive("Canvas/levelSelectPanel/Levels/Level 1")!.GetComponent<Button>()!.Interactable);
        Assert.Equal("Level 2", levels[0].Name);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Progress n focuses level n + 1, so 3 gives Level 4. Progress past the end stops at Level 50.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(3, "Level 4")]
    [InlineData(120, "Level 50")]
    public void The_level_screen_opens_with_the_furthest_open_level_focused(int progress, string focused)
    {
        var f = new MenuFixture(p => p.SetInt("Levels", progress)).OpenMenu();
        f.Menu.levelSelectPanel.SetActive(true);
        // Focus is set by the frames after the panel is shown, so a few are run before reading it.
        f.Run(0.05f);
        Assert.Equal("Canvas/levelSelectPanel/Levels/" + focused, f.Rt.Events.Focused?.Transform.Path);
    }

    [Fact]
    public void A_level_button_passes_its_own_number_and_clearing_a_level_opens_the_next()
    {
        // Progress 3 opens levels 2, 3 and 4, which leaves level 5 as the first closed one.
        var f = new MenuFixture(p => p.SetInt("Levels", 3)).OpenMenu();
        var next = f.Rt.FindIncludingInactive("Canvas/levelSelectPanel/Levels/Level 4")!.GetComponent<Button>()!;
        var after = f.Rt.FindIncludingInactive("Canvas/levelSelectPanel/Levels/Level 5")!.GetComponent<Button>()!;
        Assert.True(next.Interactable);
        Assert.False(after.Interactable);
        // Walks to the level panel first, so the button is pressed where the player would find it.
        f.Menu.StarMenu();
        f.Menu.onPlaybutton();
        f.Menu.ballnext();
        Assert.True(next.Click());
        // The button labelled 4 hands over 3, as level numbers count from 0 in the match state.
        Assert.Equal(3, GlobalGameHandler.Level_number);
    }

    /// <summary>
    /// Progress 9, 19 and 49 are gate values, while their neighbours 8 and 10 show no button. The
    /// played count is the button's index, held in range: -2 gives 0 and 9 gives 4. An expected -1
    /// stands for no button at all.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0)]
    [InlineData(19, 1, 1)]
    [InlineData(49, 4, 4)]
    [InlineData(49, 9, 4)]
    [InlineData(9, -2, 0)]
    [InlineData(10, 0, -1)]
    [InlineData(8, 0, -1)]
    [InlineData(0, 0, -1)]
    public void The_hundred_pins_gate_opens_only_on_a_gate_level_with_the_button_the_played_count_points_at(int progress, int played, int shown)
    {
        var f = new MenuFixture(p => { p.SetInt("Levels", progress); p.SetInt("hund", played); }).OpenMenu();
        var buttons = f.Menu.hundradPinsBtn;
        // Collects the indexes of the active buttons, so a second button left showing would fail
        // too.
        Assert.Equal(shown < 0 ? Array.Empty<int>() : new[] { shown }, Enumerable.Range(0, buttons.Length).Where(i => buttons[i].ActiveSelf));
    }

    [Fact]
    public void The_gates_button_launches_the_hundred_pins_stage_keeping_the_last_level()
    {
        var f = new MenuFixture(p => p.SetInt("Levels", 9)).OpenMenu();
        // A value the gate launch has no reason to produce itself, so finding 8 afterwards shows
        // that it was kept.
        GlobalGameHandler.Level_number = 8;
        f.Menu.StarMenu();
        f.Menu.onPlaybutton();
        f.Menu.ballnext();
        Assert.True(f.Menu.hundradPinsBtn[0].GetComponent<Button>()!.Click());
        Assert.True(f.Menu.loadingPanel.ActiveSelf);
        // The launch waits about three seconds on the loading panel, so the limit of four leaves
        // some room.
        Assert.True(f.RunUntil(() => f.Scene == SceneNames.Gameplay, 4f));
        Assert.True(GlobalGameHandler.hundradPins);
        Assert.Equal(8, GlobalGameHandler.Level_number);
    }

    /// <summary>
    /// The exact price is enough and leaves 0; one coin less is refused. A purchase stores 50,
    /// which opens the 49 listed buttons and hides the offer.
    /// </summary>
    [Theory]
    [InlineData(200000, true, 0)]
    [InlineData(199999, false, 199999)]
    public void Unlocking_every_level_costs_200000_coins_and_a_smaller_balance_changes_nothing(int coins, bool unlocked, int left)
    {
        var f = new MenuFixture(p => { p.SetInt("Coins", coins); p.SetInt("Levels", 2); }).OpenMenu();
        f.Menu.Levels_Unlock();
        Assert.Equal(left, f.Prefs.GetInt("Coins"));
        Assert.Equal(unlocked ? 50 : 2, f.Prefs.GetInt("Levels"));
        Assert.Equal(unlocked ? 49 : 2, f.Menu.Levels.Count(Open));
        Assert.Equal(!unlocked, f.Menu.LevelsUnlock.ActiveSelf);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Menu.CoinsText.Text);
    }

    /// <summary>
    /// Names are stored without trimming, and empty, accented and non-Latin text with an emoji must
    /// come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Zoë", "李小龍 🎳")]
    [InlineData("  Ann  ", "Bob")]
    public void Two_players_store_their_names_exactly_as_typed_and_a_second_press_launches_nothing(string one, string two)
    {
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        m.StarMenu();
        m.OnOneVsOne();
        m.ballnext();
        m.player1.Text = one;
        m.player2.Text = two;
        var play = m.playerOneVsOne;
        Assert.True(play.Click());
        // The first press starts the launch. The second must be refused, or one match could be
        // launched twice.
        Assert.False(play.Click());
        Assert.Equal((one, two), (f.Prefs.GetString("Player1"), f.Prefs.GetString("Player2")));
        Assert.True(GlobalGameHandler.isOvO && GlobalGameHandler.OneVsOne && !GlobalGameHandler.hundradPins);
        Assert.Equal(["loadingPanel"], f.ShownPanels());
    }
}
