/*
 * Measures scene changes in game time on the real scenes: start-up to menu, menu to match, and
 * match back to menu or restarted. The shared helper runs frames until a named scene is active,
 * returns the time taken and then runs that scene's first frame. Tests that have already let time
 * pass add it to this result before checking the range. Global match flags are set or read around
 * the load, because they carry the choices from one scene to the next.
 */
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

/// <summary>Every change of scene the game makes, with its delay, through the real scenes.</summary>
public class SceneChangeTests
{
    /// <summary>Runs until the scene is <paramref name="scene"/>; gives the game time that took.</summary>
    static double TimeUntil(MenuFixture f, string scene, float timeout = 10f)
    {
        // Uses the runtime's own time, so the result does not depend on how fast the test machine
        // is. It is taken before the extra frame, which is therefore not counted.
        double start = f.Rt.Time.Now;
        Assert.True(f.RunUntil(() => f.Scene == scene, timeout), $"'{scene}' did not load within {timeout} s (still '{f.Scene}').");
        double took = f.Rt.Time.Now - start;
        f.Rt.Frame(MenuFixture.Frame); // the new scene's first frame: its start-up
        return took;
    }

    [Fact]
    public void The_start_up_scene_clears_the_match_flags_after_a_second_and_opens_the_menu_after_three()
    {
        var f = new MenuFixture();
        // Set after the fixture has reset the statics, so there is something for the start-up
        // scene to clear.
        GlobalGameHandler.isrewardMenu = GlobalGameHandler.nextlevel = true;
        f.Rt.Scenes.LoadNow(SceneNames.Startup);
        // Stops just short of one second and then just past it, to pin the moment of clearing. The
        // 1.05 s already run are added to the wait for the menu below.
        f.Run(0.95f);
        Assert.True(GlobalGameHandler.isrewardMenu);
        f.Run(0.1f);
        Assert.False(GlobalGameHandler.isrewardMenu || GlobalGameHandler.nextlevel);
        Assert.Equal(SceneNames.Startup, f.Scene);
        Assert.InRange(TimeUntil(f, SceneNames.Menu) + 1.05, 2.95, 3.1);
        // The start-up's preparation had finished by then: its bar is full.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_start_up_bar_moves_with_the_preparation_steps()
    {
        var f = new MenuFixture();
        f.Rt.Scenes.LoadNow(SceneNames.Startup);
        var l = f.Rt.FindComponent<loading>()!;
        var fills = new List<float>();
        // Runs two frames more than there are steps, leaving some slack for the bar to become
        // full.
        for (int i = 0; i < l.steps.Length + 2; i++)
        {
            f.Rt.Frame(MenuFixture.Frame);
            fills.Add(l.bar.FillAmount);
        }
        Assert.True(l.steps.Length > 1);
        // Equal to its own sorted copy means the bar did not move backwards. The check for more
        // than one step above keeps this from passing on a trivial list.
        Assert.Equal(fills.OrderBy(x => x), fills);
        Assert.True(fills[0] < 0.5f);
        Assert.Equal(1f, fills[^1]);
        Assert.Equal(l.steps.Length, l.StepsDone);
    }

    [Fact]
    public void A_launch_shows_the_loading_screen_at_once_and_loads_the_match_three_seconds_later_at_time_scale_1()
    {
        var f = new MenuFixture().OpenMenu();
        f.Menu.StarMenu();
        f.Menu.onPlaybutton();
        f.Menu.ballnext();
        // A launch must reset this slowed scale, or its three-second wait would stretch.
        f.Rt.Time.Scale = 0.5f;
        f.Menu.onlevelSelbtn(7);
        Assert.Equal(1f, f.Rt.Time.Scale);
        Assert.Equal(["loadingPanel"], f.ShownPanels());
        f.Run(1.5f);
        float half = f.Menu.loadingBar.FillAmount;
        // Halfway through the three seconds the bar should be about half full; the range allows
        // for frame steps.
        Assert.InRange(half, 0.4f, 0.6f);
        Assert.InRange(TimeUntil(f, SceneNames.Gameplay) + 1.5, 2.95, 3.1);
        // Button 7 stores 6, the zero-based number.
        Assert.Equal(6, GlobalGameHandler.Level_number);
    }

    [Fact]
    public void Two_launches_within_the_wait_load_the_match_with_the_later_choices()
    {
        var f = new MenuFixture().OpenMenu();
        // The hundred-pins launch is still waiting when level 3 is chosen a second later. The
        // match must see the flag cleared and level number 2.
        f.Menu.hundradspinclick();
        f.Run(1f);
        f.Menu.onlevelSelbtn(3);
        TimeUntil(f, SceneNames.Gameplay);
        Assert.False(GlobalGameHandler.hundradPins);
        Assert.Equal(2, GlobalGameHandler.Level_number);
    }

    /// <summary>
    /// The upper limit of 0.05 s is three frames, so an immediate change may still take a frame or
    /// so to happen.
    /// </summary>
    [Theory]
    [InlineData("quit", 0.0, SceneNames.Menu)]
    [InlineData("next", 0.0, SceneNames.Menu)]
    [InlineData("restart", 2.5, SceneNames.Gameplay)]
    public void The_match_leaves_for_the_menu_at_once_and_restarts_itself_after_two_and_a_half_seconds(string how, double delay, string loads)
    {
        var f = new MenuFixture().OpenMenu();
        f.Menu.onlevelSelbtn(1);
        TimeUntil(f, SceneNames.Gameplay);
        f.Run(0.5f);
        var c = GamePlayeController.InScene(f.Rt)!;
        int loadsBefore = 0;
        // Counts loads from here on. A restart loads the scene that is already active, so waiting
        // for its name would end at once.
        f.Rt.Scenes.Loaded += _ => loadsBefore++;
        double start = f.Rt.Time.Now;
        switch (how)
        {
            case "quit": c.OnQuit(); break;
            case "next": c.OnNextLEvel(); break;
            default: c.OnRestart(); break;
        }
        Assert.True(f.RunUntil(() => loadsBefore > 0, 5f));
        Assert.Equal(loads, f.Scene);
        Assert.InRange(f.Rt.Time.Now - start, delay, delay + 0.05);
        f.Rt.Frame(MenuFixture.Frame);
        if (how == "next") Assert.Equal(["ballSelectionPanel"], f.ShownPanels());
        if (how == "quit") Assert.Equal(["MainMenuPanel"], f.ShownPanels());
    }

    /// <summary>
    /// The audioon object is the one visible while the sound is off, and pressing it turns the
    /// sound on.
    /// </summary>
    [Fact]
    public void Sound_off_in_the_menu_stays_off_through_a_match_while_the_menu_says_sound_is_on_again()
    {
        var f = new MenuFixture().OpenMenu();
        var m = f.Menu;
        m.StarMenu();
        m.OnAudiooff();
        Assert.Equal((false, 0f), (GlobalGameHandler.issound, f.Rt.Audio.ListenerVolume));
        Assert.Equal((true, false), (m.audioon.ActiveSelf, m.audiooff.ActiveSelf));
        m.onlevelSelbtn(1);
        TimeUntil(f, SceneNames.Gameplay);
        f.Run(0.5f);
        Assert.Equal(0f, f.Rt.Audio.ListenerVolume);
        GamePlayeController.InScene(f.Rt)!.OnQuit();
        TimeUntil(f, SceneNames.Menu);
        // The flag is true again after the return while the volume is still 0. The two can differ,
        // which is why the switch has to follow the volume.
        Assert.True(GlobalGameHandler.issound);
        Assert.Equal(0f, f.Rt.Audio.ListenerVolume);
        // The switch shows what is heard: the player can turn the sound back on.
        Assert.Equal((true, false), (f.Menu.audioon.ActiveSelf, f.Menu.audiooff.ActiveSelf));
        // Turning the sound on brings the flag and the volume back into agreement.
        f.Menu.OnAudioon();
        Assert.Equal((true, 1f), (GlobalGameHandler.issound, f.Rt.Audio.ListenerVolume));
    }
}
