/*
 * Checks that player preferences pass correctly between the store, the runtime and the menu. The
 * storage tests drive GameSettings against a bare Runtime, with a database file where a restart
 * has to be imitated. The others build a MenuFixture, open the menu, press keys or click buttons,
 * and run frames before reading panels, focus and saved keys. GlobalGameHandler is static, so its
 * values are not tied to one fixture.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

public class SettingsTests
{
    /// <summary>
    /// Two runtimes that share nothing but the database file stand for two starts of the game, so
    /// whatever the second one knows must have come from disk.
    /// </summary>
    [Fact]
    public void Settings_and_the_window_survive_a_restart_and_a_fresh_store_gets_the_defaults()
    {
        string dir = Directory.CreateTempSubdirectory("pinvale-settings-").FullName;
        string file = Path.Combine(dir, "prefs.db");
        try
        {
            var first = new Runtime();
            first.Log.EchoToConsole = false;
            first.Prefs = PreferenceStore.Open(file, first.Log);
            GameSettings.Restore(first);
            // A fresh store gives full volume, windowed mode, vertical sync on and no remembered
            // window size; null means that no size has been saved yet.
            Assert.Equal((1f, false, true, null), (first.Audio.MasterVolume, first.Display.Fullscreen, first.Display.VSync, first.Display.WindowSize));
            Assert.False(GameSettings.ShowFrameRate(first));

            // The volume is set in percent and read back as a fraction, so 40 here becomes 0.4f in
            // the second runtime.
            GameSettings.SetMasterVolume(first, 40);
            first.Display.Fullscreen = true;
            first.Display.VSync = false;
            first.Display.WindowSize = new Vector2(1024, 640); // as the window reports a resize
            GameSettings.SetShowFrameRate(first, true);
            // The first store is closed before the same file is opened again, so the second
            // runtime reads what was written and not a live connection's state.
            first.Prefs.Dispose();

            var second = new Runtime();
            second.Log.EchoToConsole = false;
            second.Prefs = PreferenceStore.Open(file, second.Log);
            GameSettings.Restore(second);
            Assert.Equal((0.4f, true, false, new Vector2(1024, 640)), (second.Audio.MasterVolume, second.Display.Fullscreen, second.Display.VSync, second.Display.WindowSize));
            Assert.True(GameSettings.ShowFrameRate(second));
            second.Prefs.Dispose();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The value is written straight to the store, past the setter, so the limit has to be applied
    /// on reading: 250 comes back as 100 and -30 as 0.
    /// </summary>
    [Theory]
    [InlineData(250, 100)]
    [InlineData(-30, 0)]
    public void A_damaged_volume_in_the_store_reads_inside_its_range(int stored, int percent)
    {
        var rt = new Runtime();
        rt.Prefs.SetInt("MasterVolume", stored);
        GameSettings.Restore(rt);
        Assert.Equal(percent, GameSettings.MasterVolumePercent(rt));
    }

    [Fact]
    public void The_menus_settings_panel_switches_sound_volume_window_and_frame_rate()
    {
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        m.StarMenu();
        m.OnSettingsClick();
        f.Run(0.1f);
        var s = m.settingsPanel;
        Assert.True(s.sound.IsOn);

        // Switching the sound off silences the listener and leaves the master volume alone, which
        // is why the steps below can still change and save it.
        s.sound.Toggle();
        Assert.Equal((false, 0f), (GlobalGameHandler.issound, f.Rt.Audio.ListenerVolume));
        Assert.True(m.audioon.ActiveSelf);
        // Three steps down from the full volume of a fresh store give 70, so one step is 10
        // points.
        for (int i = 0; i < 3; i++) s.VolumeDown();
        Assert.Equal("70%", s.volumeText.Text);
        Assert.Equal(70, f.Prefs.GetInt("MasterVolume"));
        s.fullscreen.Toggle();
        s.vsync.Toggle();
        s.frameRate.Toggle();
        Assert.Equal((true, false, 1), (f.Rt.Display.Fullscreen, f.Rt.Display.VSync, f.Prefs.GetInt("ShowFrameRate")));
        Assert.Equal((1, 0), (f.Prefs.GetInt("Fullscreen"), f.Prefs.GetInt("VSync")));

        f.Input.PressKey(Key.Escape);
        f.Run(0.05f);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Equal(["MainMenuPanel"], f.ShownPanels());
    }

    [Fact]
    public void Escape_backs_out_one_step_and_on_the_main_menu_asks_before_quitting()
    {
        // With the terms already accepted in the store, their panel does not stand in front of the
        // menu and take the first Escape.
        var f = new MenuFixture(p => p.SetInt("gdpr", 1)).OpenMenu();
        var m = f.Menu;
        int quits = 0;
        f.Rt.App.QuitRequested += () => quits++;
        // A key press is only queued input until frames run, so each press is followed by a short
        // run before anything is asserted.
        void Escape() { f.Input.PressKey(Key.Escape); f.Run(0.05f); }

        m.StarMenu();
        m.onPlaybutton();
        m.ballnext();
        Escape();
        Assert.Equal(["MainMenuPanel"], f.ShownPanels());
        Escape();
        Assert.True(m.quitPanel.ActiveSelf);
        // Escape on the open question cancels it. Quitting takes a click on the Quit button, so
        // the counter must still be 0 here.
        Escape();
        Assert.False(m.quitPanel.ActiveSelf);
        Assert.Equal(0, quits);
        m.OnQuitAsk();
        f.Rt.FindIncludingInactive("Canvas/QuitPanel/Card/Quit")!.GetComponent<Button>()!.Click();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void The_keyboard_alone_leads_from_the_splash_to_a_level()
    {
        // The daily calendar is kept, because this walk has to get past it with the keyboard as a
        // player would.
        var f = new MenuFixture().OpenMenu(keepDailyRewards: true);
        void Press(Key k) { f.Input.PressKey(k); f.Run(0.05f); }
        var events = f.Rt.Events;
        string Focused() => events.Focused?.Transform.Path ?? "";
        // Focus is tested before each press, so a control that already has it costs no Tab. The
        // limit of 40 stops an unreachable control from looping forever, and the assert then
        // reports where focus ended up.
        void TabTo(string end)
        {
            for (int i = 0; i < 40 && !Focused().EndsWith(end); i++) Press(Key.Tab);
            Assert.EndsWith(end, Focused());
        }

        // A first start asks for the terms: tick the box and agree; then the day's prize is offered: close it.
        TabTo("Agree to the terms");
        Press(Key.Space);
        Press(Key.Down);
        Assert.EndsWith("Agreebtn", Focused());
        Press(Key.Enter);
        Assert.False(f.Menu.gdprPanel.ActiveSelf);
        TabTo("CloseWindow");
        Press(Key.Enter);
        Assert.False(f.Rt.FindIncludingInactive("DailyRewards/Canvas")!.ActiveInHierarchy);

        Press(Key.Down);
        Assert.EndsWith("first_pnael/Start", Focused());
        Press(Key.Enter);
        Press(Key.Down);
        Assert.EndsWith("Buttons/Play", Focused());
        Press(Key.Enter);
        Assert.Equal(["ballSelectionPanel"], f.ShownPanels());
        // The cards open with NEXT focused, and the levels with the furthest open one, so Enter goes straight on.
        Assert.EndsWith("next_balls", Focused());
        Press(Key.Enter);
        Assert.EndsWith("Levels/Level 1", Focused());
        Press(Key.Enter);
        Assert.Equal(["loadingPanel"], f.ShownPanels());
        // Level numbers count from zero, so the button named Level 1 stores 0.
        Assert.Equal(0, GlobalGameHandler.Level_number);
    }

    // A machine without a browser (xdg-open missing) used to log an error and show the player nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_no_browser_opens_is_named_on_screen_and_one_that_opens_shows_nothing(bool browser)
    {
        var f = new MenuFixture().OpenMenu();
        // The replacement opener records the address and returns whether a browser took it; that
        // result alone decides if the notice appears.
        f.Rt.App.UrlOpener = url => { f.Opened.Add(url); return browser; };
        var share = f.Menu.GetComponent<ShareAndRate>()!;
        foreach (string path in new[] { "Canvas/gdprPanel/Card/ReadTerms", "Canvas/GamePanel/Rate", "Canvas/GamePanel/MoreGames" })
        {
            f.Rt.FindIncludingInactive(path)!.GetComponent<Button>()!.Click();
            f.Rt.Frame(MenuFixture.Frame);
            Assert.Equal(!browser, share.pageNotice.ActiveInHierarchy);
            // The notice must end with the address just requested, so a text left over from the
            // previous button would fail here.
            if (!browser) Assert.EndsWith(f.Opened[^1], share.pageNoticeText.Text);
        }
        // Three distinct addresses show that no two buttons lead to the same page.
        Assert.Equal(3, f.Opened.Distinct().Count());
        f.Run(ShareAndRate.PageNoticeSeconds + 0.1f);
        Assert.False(share.pageNotice.ActiveInHierarchy);
    }
}
