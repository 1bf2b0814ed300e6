/*
 * Loads the start-up and menu scenes in a test harness and checks what passes between them and a
 * match. State travels through the static fields of GlobalGameHandler and the harness preferences,
 * so a test sets these before a scene loads and reads them again after pressing a button and
 * advancing frames. The level picker counts from zero, while its label counts from one.
 */
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Match;

public class MenuPlaceholderTests
{
    /// <summary>
    /// The callback runs before the scene loads because the menu takes over flags and preferences
    /// as it opens. The one frame afterwards lets its components finish starting before a test
    /// reads them.
    /// </summary>
    static (GameHarness h, MenuPlaceholderScreen menu) Menu(Action<GameHarness>? before = null)
    {
        var h = new GameHarness();
        before?.Invoke(h);
        h.Rt.Scenes.LoadNow("menu");
        h.Rt.Frame(GameHarness.Frame);
        return (h, h.Rt.FindComponent<MenuPlaceholderScreen>()!);
    }

    [Fact]
    public void The_start_up_scene_clears_the_return_flags_and_opens_the_menu_after_three_seconds()
    {
        var h = new GameHarness();
        GlobalGameHandler.isrewardMenu = GlobalGameHandler.nextlevel = true;
        h.Rt.Scenes.LoadNow(h.Rt.Scenes.StartupScene!);
        // The looks fall at 1.05 s, 2.95 s and 3.05 s: flags down at the first, menu still closed
        // at the second, open at the third.
        h.Run(1.05f);
        Assert.False(GlobalGameHandler.isrewardMenu || GlobalGameHandler.nextlevel);
        h.Run(1.9f);
        Assert.NotEqual("menu", h.Rt.Scenes.ActiveScene);
        h.Run(0.1f);
        Assert.Equal("menu", h.Rt.Scenes.ActiveScene);
    }

    [Fact]
    public void The_menu_forgets_the_last_match_s_mode_and_each_button_launches_its_own()
    {
        var (h, menu) = Menu(h =>
        {
            // Leftovers of a match that ended frozen: mode flags up and time stopped, which the
            // menu has to undo.
            GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = GlobalGameHandler.hundradPins = true;
            h.Rt.Time.Scale = 0f;
            h.Rt.Prefs.SetInt("Levels", 3);
            h.Rt.Prefs.SetInt("Coins", 1234);
        });
        Assert.False(GlobalGameHandler.isOvO || GlobalGameHandler.OneVsOne || GlobalGameHandler.hundradPins);
        Assert.Equal(1f, h.Rt.Time.Scale);
        Assert.Equal(1234, GlobalGameHandler.coins);
        Assert.Equal(1, h.Rt.Prefs.GetInt("ballsselected0"));

        // The picker stays within the levels opened so far.
        for (int i = 0; i < 6; i++) menu.ChangeLevel(+1);
        // Six steps go past what is open, so stopping at index 3 proves the limit. PlayLevel then
        // hands that index over as Level_number.
        Assert.Equal(3, menu.selectedLevel);
        Assert.True(h.Rt.Find("Canvas/Panel/PlayLevel")!.GetComponent<Button>()!.Click());
        h.Rt.Frame(GameHarness.Frame);
        Assert.Equal("Scene_1", h.Rt.Scenes.ActiveScene);
        Assert.Equal(3, GlobalGameHandler.Level_number);
        Assert.False(GlobalGameHandler.isOvO);

        (h, menu) = Menu();
        menu.PlayTwoPlayers();
        h.Rt.Frame(GameHarness.Frame);
        Assert.True(GlobalGameHandler.isOvO && GlobalGameHandler.OneVsOne);
        Assert.Equal("ballOnevsOn(Clone)", h.Ball!.Name);

        (h, menu) = Menu();
        menu.PlayHundredPins();
        h.Run(0.05f);
        Assert.True(GlobalGameHandler.hundradPins);
        Assert.Equal(100, h.Pins.Count);
    }

    [Fact]
    public void After_the_next_level_button_the_picker_shows_the_level_just_opened()
    {
        var (h, menu) = Menu(h =>
        {
            // Level_number 4 was the level just played, so index 5 is preselected and the label
            // reads 6.
            GlobalGameHandler.nextlevel = true;
            GlobalGameHandler.Level_number = 4;
            h.Rt.Prefs.SetInt("Levels", 5);
        });
        Assert.Equal(5, menu.selectedLevel);
        Assert.Equal("Level 6", menu.levelLabel!.Text);
    }
}
