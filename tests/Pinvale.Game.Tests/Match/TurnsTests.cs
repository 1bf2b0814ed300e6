/*
 * Checks whose turn it is and what is set up for it: the next ball, the pins, the mirrors, the
 * score tabs and the delivery camera. The lane in play comes from the static flag OneVsOne, true
 * for the second lane and false for the main one. It is read when a step runs, so tests set it
 * just before a call or change it between the call and its delayed effect. The last frame has
 * number 3, and a counter of 4 means that the lane is finished.
 */
using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Match;

public class TurnsTests
{
    /// <summary>
    /// The flags are set after the fixture is made and before it starts, so the match begins as a
    /// two-player one with the second lane in play.
    /// </summary>
    static MatchFixture TwoPlayers()
    {
        var f = new MatchFixture();
        GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
        return f.Start();
    }

    /// <summary>
    /// The last four values are the outcome, and a null name means that the lane stays empty. When
    /// the second lane is done, its counter goes from 3 to 4, OneVsOne drops to false, and the main
    /// lane gets a ball with its own counter still at 3.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, string?, int, int, bool> BallResets => new()
    {
        // what, OneVsOne, hundred, final main, final second → ball placed, BallFrames, BallFramesOneVsOne, OneVsOne after
        // (both lanes are in their last frame, 3, before the call)
        { "level match: the next ball", false, false, false, false, "ball(Clone)", 3, 3, false },
        { "level match, last frame done: no ball, frame counted", false, false, true, false, null, 4, 3, false },
        { "second lane: its next ball", true, false, false, false, "ballOnevsOn(Clone)", 3, 3, true },
        { "second lane done: main lane's last frame", true, false, false, true, "ball(Clone)", 3, 4, false },
        { "hundred pins ignores the final-frame flag", false, true, true, false, "HundrdPinBall(Clone)", 3, 3, false },
    };

    [Theory, MemberData(nameof(BallResets))]
    public void Next_ball(string what, bool second, bool hundred, bool finalMain, bool finalSecond, string? placed, int frames, int framesSecond, bool secondAfter)
    {
        var f = new MatchFixture().Start();
        // Starting the match places a ball of its own. It is removed, and a frame lets the removal
        // take effect, so a ball found later is the one that ballReset placed.
        foreach (var b in f.Balls) f.Rt.Destroy(b);
        f.Rt.Frame(1f / 60f);
        GlobalGameHandler.OneVsOne = second;
        GlobalGameHandler.hundradPins = hundred;
        GlobalGameHandler.isFrameUpDateInstently = finalMain;
        GlobalGameHandler.isFrameUpDateInstentlyOvO = finalSecond;
        GlobalGameHandler.BallFrames = 3;
        GlobalGameHandler.BallFramesOneVsOne = 3;

        f.C.ballReset();

        // SingleOrDefault gives null for no ball and throws for two, so a duplicate ball fails the
        // test as well.
        Assert.Equal(placed, f.Balls.SingleOrDefault()?.Name);
        Assert.True((frames, framesSecond, secondAfter) == (GlobalGameHandler.BallFrames, GlobalGameHandler.BallFramesOneVsOne, GlobalGameHandler.OneVsOne), what);
    }

    [Fact]
    public void Re_rack_waits_half_a_second_and_takes_the_lane_in_play_at_that_moment()
    {
        var f = TwoPlayers();
        foreach (var p in f.Pins) f.Rt.Destroy(p);
        f.Rt.Frame(1f / 60f);
        // The probes give pinRest a behaviour to switch on each mirror, and their Enabled state
        // shows which lane it chose.
        var mirror1 = f.C.MirrorReflect1.AddComponent<MirrorProbe>();
        var mirror2 = f.C.MirrorReflect2.AddComponent<MirrorProbe>();

        GlobalGameHandler.OneVsOne = true;
        f.C.pinRest();
        // The mirrors follow the flag as it is at the call...
        Assert.False(mirror1.Enabled);
        Assert.True(mirror2.Enabled);
        // ...the rack follows it as it is half a second later.
        GlobalGameHandler.OneVsOne = false;
        // Looks at 0.4 s and 0.6 s after the call, either side of the half second.
        f.Rt.Run(0.4f);
        Assert.Empty(f.Pins);
        f.Rt.Run(0.2f);
        Assert.Equal(10, f.Pins.Count);
        Assert.All(f.Pins, p => Assert.Equal("pin(Clone)", p.Name));
        Assert.True(GlobalGameHandler.issmily);
        // And the banner announces the main lane with the second player's name.
        f.Rt.Run(0.5f);
        Assert.Equal("Player 2", f.C.PlayerNameShow.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Re_rack_does_nothing_when_the_main_lane_has_finished()
    {
        var f = new MatchFixture().Start();
        foreach (var p in f.Pins) f.Rt.Destroy(p);
        f.Rt.Frame(1f / 60f);
        GlobalGameHandler.isFrameUpDateInstently = true;
        f.C.pinRest();
        // One second is twice the racking delay, so an empty lane means that no rack is coming,
        // not that it is late.
        f.Rt.Run(1f);
        Assert.Empty(f.Pins);
        Assert.False(GlobalGameHandler.issmily);
    }

    [Fact]
    public void Score_board_drops_and_rises_with_its_two_buttons()
    {
        var f = new MatchFixture().Start();
        var c = f.C;
        var animator = c.scoreboardPanel.GetComponent<Animator>()!;
        c.scoreboraddrop();
        // Only the button for the opposite move is on show, so the board cannot be dropped twice
        // in a row.
        Assert.Equal((true, false, true), (animator.GetBool("sdrop"), c.scoreboardDrop.ActiveSelf, c.scoreboardup.ActiveSelf));
        c.scoreboradup();
        Assert.Equal((false, true, false), (animator.GetBool("sdrop"), c.scoreboardDrop.ActiveSelf, c.scoreboardup.ActiveSelf));
    }

    [Fact]
    public void Score_page_tabs_swap_and_the_tab_on_show_cannot_be_pressed()
    {
        // The handlers are attached to the buttons here, so that the clicks below run through the
        // same path as a player's press.
        var f = new MatchFixture { Configure = c =>
        {
            c.player1buton.AddListener(c.OnPlayer1CLick);
            c.player2buton.AddListener(c.OnPlayer2CLick);
        } };
        GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
        f.Start();
        var c = f.C;
        // The overlay's own green, as the rest of the match's buttons are drawn from its palette.
        var green = Pinvale.Game.Scenes.OverlayStyle.TabGreen;
        Assert.True(green.G > green.R && green.G > green.B);

        c.OnPlayer2CLick();
        Assert.Equal((true, false), (c.player2PAnel.ActiveSelf, c.player1PAnel.ActiveSelf));
        // The tab on show is white and disabled, while the other is green and can be pressed.
        Assert.Equal((green, Color.White), (c.player1buton.TargetGraphic!.Color, c.player2buton.TargetGraphic!.Color));
        Assert.Equal((true, false), (c.player1buton.Interactable, c.player2buton.Interactable));

        // A click on the disabled tab reports false, and its page stays on show.
        Assert.False(c.player2buton.Click());
        Assert.True(c.player2PAnel.ActiveSelf);

        Assert.True(c.player1buton.Click());
        Assert.Equal((true, false), (c.player1PAnel.ActiveSelf, c.player2PAnel.ActiveSelf));
        Assert.Equal((Color.White, green), (c.player1buton.TargetGraphic!.Color, c.player2buton.TargetGraphic!.Color));
        Assert.Equal((false, true), (c.player1buton.Interactable, c.player2buton.Interactable));
    }

    [Fact]
    public void Delivery_camera_child_of_the_lane_in_play_is_shown()
    {
        var f = TwoPlayers();
        var child2 = f.C.AnimCamOneVsOne.Transform.GetChild(0).SceneObject;
        var child1 = f.C.AnimCam.Transform.GetChild(0).SceneObject;
        // Both children start hidden, so the one that appears was shown by camchildon.
        child1.SetActive(false);
        child2.SetActive(false);
        f.C.camchildon();
        Assert.Equal((false, true), (child1.ActiveSelf, child2.ActiveSelf));
        GlobalGameHandler.OneVsOne = false;
        f.C.camchildon();
        Assert.True(child1.ActiveSelf);
    }

    /// <summary>Stands in for the reflection behaviour that the mirror objects carry.</summary>
    sealed class MirrorProbe : Behaviour;
}
