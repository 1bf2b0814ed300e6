/*
 * Runs the scene through the harness in each mode and checks what is active, where things stand
 * and when they change. The first tests look at the set-up and the intro; the later ones throw
 * balls and follow the pin-setter, the sweep, the hundred-pins cameras and the aim guide. Progress
 * is read from scene objects and from the static fields of GlobalGameHandler, mostly by running
 * until a condition holds within a time limit. Tests that need a predictable roll switch the
 * level's obstacles off before the throw.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>What each mode makes of the one scene "Scene_1", and how a delivery's scene parts move.</summary>
public class SceneModeTests
{
    [Theory]
    [InlineData(MatchMode.Levels, "ball(Clone)", "pin(Clone)", 10, LaneMeasures.MainLaneX)]
    [InlineData(MatchMode.TwoPlayers, "ballOnevsOn(Clone)", "pinOnevsOn(Clone)", 10, LaneMeasures.SecondLaneX)]
    [InlineData(MatchMode.HundredPins, "HundrdPinBall(Clone)", "HundradPin(Clone)", 100, LaneMeasures.MainLaneX)]
    public void Each_mode_sets_up_its_club_layout_ball_pins_cameras_tabs_and_hints(MatchMode mode, string ballName, string pinName, int pinCount, float laneX)
    {
        // The level is a zero-based index here: 6 is expected to switch on c.Levels[6] below.
        var h = GameHarness.Start(mode, level: 6);
        var c = h.Controller;

        Assert.Equal(ballName, h.Ball!.Name);
        Assert.Equal(laneX, h.Ball.Transform.Position.X, 3);
        Assert.Equal(LaneMeasures.BallCentreY, h.Ball.Transform.Position.Y, 3);
        Assert.Equal(pinCount, h.Pins.Count);
        Assert.All(h.Pins, p => Assert.Equal(pinName, p.Name));
        Assert.Equal(pinCount, h.Markers.Count);
        // Every pin stands on the deck of the lane in play.
        Assert.All(h.Pins, p => Assert.InRange(p.Transform.Position.X, laneX - LaneMeasures.LaneWidth / 2f, laneX + LaneMeasures.LaneWidth / 2f));

        int club = Array.FindIndex(c.club, o => o.ActiveSelf);
        // FindIndex gives only the first active club, or -1 for none, so the count is what proves
        // that exactly one is on. In a level match the choice of club is left open.
        Assert.Equal(1, c.club.Count(o => o.ActiveSelf));
        if (mode == MatchMode.TwoPlayers) Assert.Equal(0, club);
        if (mode == MatchMode.HundredPins) Assert.Equal(1, club);

        // ActiveInHierarchy also counts a layout as off when a parent is switched off, which is
        // what matters on screen. Two players get no layout at all.
        var layouts = Enumerable.Range(0, c.Levels.Length).Where(i => c.Levels[i].ActiveInHierarchy).ToArray();
        Assert.Equal(mode == MatchMode.TwoPlayers ? Array.Empty<int>() : new[] { 6 }, layouts);
        Assert.Equal(mode == MatchMode.TwoPlayers, c.OnevsOne.ActiveSelf);

        var liveCameras = h.Rt.LiveComponents<Camera>().Select(k => k.SceneObject.Name).ToArray();
        // Exactly one camera may be live; the next check then names the one that belongs to the
        // mode's intro.
        Assert.Single(liveCameras);
        Assert.Equal(mode switch { MatchMode.TwoPlayers => "AnimCamOneVsOne", MatchMode.HundredPins => "camera", _ => "AnimCam" }, liveCameras[0]);

        Assert.Equal(mode != MatchMode.Levels, c.player1buton.SceneObject.ActiveInHierarchy);
        Assert.Equal(mode == MatchMode.TwoPlayers, c.player2buton.SceneObject.ActiveInHierarchy);
        // A fresh install shows the swipe hint in a level match and in the hundred-pins stage alike.
        Assert.Equal(mode != MatchMode.TwoPlayers, c.swipeAnim.ActiveInHierarchy);
        // The clear panel keeps empty star slots only where stars can be earned.
        var slots = Enumerable.Range(1, 3).Select(i => h.Rt.FindIncludingInactive($"Canvas/StageClearPanel/Card/Star slot {i}")!.ActiveSelf);
        Assert.All(slots, active => Assert.Equal(mode != MatchMode.HundredPins, active));
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(MatchMode.Levels, 5.2f)]
    [InlineData(MatchMode.TwoPlayers, 5.2f)]
    [InlineData(MatchMode.HundredPins, 0.02f)]
    public void The_first_ball_becomes_throwable_after_the_intro_and_the_view_cuts_to_the_chase_camera(MatchMode mode, float intro)
    {
        var h = GameHarness.Start(mode);
        h.WaitUntilThrowable();
        // For an intro of 5.2 s the ball must be ready between 5.15 and 5.3 s. The hundred-pins
        // stage has practically no intro, so only its upper limit of 0.12 s matters.
        Assert.InRange(h.Rt.Time.Now, intro - 0.05, intro + 0.1);
        var cam = h.MainCamera!;
        // The first two modes have left their intro camera by now, while the hundred-pins stage
        // keeps the one it started with.
        Assert.Equal(mode switch { MatchMode.TwoPlayers => "cam1OneVsOne", MatchMode.HundredPins => "camera", _ => "Cam1" }, cam.SceneObject.Name);
        // The ball is in view, low and centred, as a bowler sees it.
        var onScreen = cam.WorldToViewportPoint(h.Ball!.Transform.Position);
        Assert.InRange(onScreen.X, 0.4f, 0.6f);
        Assert.InRange(onScreen.Y, 0.05f, 0.5f);
        // Depth must be positive, since a point behind the camera can also project into the ranges
        // above.
        Assert.True(onScreen.Z > 0);
    }

    [Fact]
    public void After_a_first_ball_the_pin_setter_sets_the_standing_pins_back_where_they_stood()
    {
        var h = GameHarness.Start(MatchMode.Levels);
        foreach (var layout in h.Controller.Levels) layout.SetActive(false);
        // A ball on the right edge of the pocket's far side takes out a few pins and leaves the rest.
        var ball = h.Throw(LaneMeasures.MainLaneX + 1.55f);
        Assert.True(h.RunUntil(() => ball.IsDestroyed || ball.Transform.Position.Z > LaneMeasures.DeckEndZ, 6f));
        // ispin marks the start of the pin pick. The positions are recorded after it but before
        // the pins are lifted, which the wait for a parent further down relies on.
        Assert.True(h.RunUntil(() => GlobalGameHandler.ispin, 5f), "no pin pick after the first ball");
        h.Run(0.3f);
        // An upright limit of 0.95 allows a lean of about 18 degrees, so a pin still rocking a
        // little counts as standing.
        var standing = h.Pins.Where(p => p.Transform.Up.Y > 0.95f).ToDictionary(p => p, p => p.Transform.Position);
        // At least one pin must be left, or the checks on standing pins would pass with nothing to
        // check; all ten would mean the ball had hit none.
        Assert.InRange(standing.Count, 1, 9);

        var setter = h.Rt.Find("Pin setter")!;
        // A pin has a parent only while the pin-setter holds it. The pick-up has to be seen first,
        // because the wait for release would be met at once by pins that were never lifted.
        Assert.True(h.RunUntil(() => standing.Keys.Any(p => p.Transform.Parent != null), 3f), "the pin-setter never picked the pins up");
        Assert.True(h.RunUntil(() => standing.Keys.All(p => p.IsDestroyed || p.Transform.Parent == null), 8f), "the pins were never let go");
        h.WaitUntilThrowable();
        // Time for the released pins to settle and the setter to rise before positions are
        // compared.
        h.Run(4.5f);
        foreach (var (pin, at) in standing)
        {
            Assert.False(pin.IsDestroyed);
            Assert.True(Vector3.Distance(at, pin.Transform.Position) < 0.08f, $"{pin.Name} moved {Vector3.Distance(at, pin.Transform.Position):0.000}");
            // A pin left kinematic would stand in the right place but would not fall when the next
            // ball hits it.
            Assert.False(pin.GetComponent<RigidBody>()!.IsKinematic);
        }
        // The setter must be clear of the pins' tops by more than 1 unit, or it would be in the
        // way of the next ball.
        Assert.True(setter.Transform.Position.Y > LaneMeasures.SurfaceY + LaneMeasures.PinHeight + 1f, "the pin-setter stayed down");
    }

    [Fact]
    public void After_the_second_ball_the_deck_is_swept_and_a_fresh_rack_is_set()
    {
        var h = GameHarness.Start(MatchMode.Levels);
        foreach (var layout in h.Controller.Levels) layout.SetActive(false);
        var first = h.Throw(LaneMeasures.MainLaneX + 1.55f);
        // The second throw must wait for the first delivery to end, so that it counts as the
        // second ball of the same frame.
        Assert.True(h.WaitDeliveryEnd(first));
        var second = h.Throw(LaneMeasures.MainLaneX - 2.1f);
        // The second ball's removal is the signal that the delivery is over; only then is the
        // frame count read.
        Assert.True(h.RunUntil(() => second.IsDestroyed, 25f));
        Assert.Equal(1, GlobalGameHandler.BallFrames);
        h.WaitUntilThrowable();
        h.Run(1f);
        Assert.Equal(10, h.Pins.Count);
        Assert.Equal(10, h.StandingPins);
        var spots = h.Controller.pinStartPos.Select(s => s.Transform.Position).ToArray();
        // Each pin is measured against its nearest spot, so the order of h.Pins does not matter.
        Assert.All(h.Pins, p => Assert.True(spots.Min(s => Vector3.Distance(s, p.Transform.Position)) < 0.05f));
        Assert.Empty(h.Errors);
    }
    [Fact]
    public void The_hundred_pins_ball_changes_camera_at_the_speed_zone_and_its_hits_are_counted_on_the_label()
    {
        var h = GameHarness.Start(MatchMode.HundredPins);
        foreach (var layout in h.Controller.Levels) layout.SetActive(false);
        var ball = h.Throw(LaneMeasures.MainLaneX);
        // The switch has two halves: hundrdcam2 comes on and the starting camera must be off, or
        // two views would be live.
        Assert.True(h.RunUntil(() => h.Controller.hundrdcam2.ActiveSelf, 3f), "no camera change at the speed zone");
        Assert.False(h.Controller.camera.ActiveSelf);
        // The streaks and the count label are checked a little over a second after the camera
        // change, not in the same frame.
        h.Run(1.1f);
        var streaks = h.Rt.FindIncludingInactive("Speed streaks")!;
        Assert.True(streaks.ActiveInHierarchy && h.Controller.hundradPindText.SceneObject.ActiveInHierarchy);
        Assert.True(h.RunUntil(() => ball.IsDestroyed || ball.Transform.Position.Z > LaneMeasures.DeckEndZ, 5f));
        h.Run(2f);
        // The physics decides the exact count, so only a range is asked for: at least 40 felled,
        // and no pin counted beyond the 100 that stand there.
        Assert.InRange(GlobalGameHandler.h_Pins, 40, 100);
        Assert.Equal(GlobalGameHandler.h_Pins.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Controller.hundradPindText.Text);
        // The score chip shows the count too: it is the stage's score.
        Assert.Equal(h.Controller.hundradPindText.Text, h.Controller.PinCountText.Text);
    }
    [Fact]
    public void Gutter_push_volumes_push_towards_their_own_gutter_on_both_lanes()
    {
        var h = GameHarness.Start(MatchMode.TwoPlayers);
        var pushes = h.Rt.LiveComponents<ballgutterdrop>().ToList();
        // Two lanes with a gutter on each side make four volumes.
        Assert.Equal(4, pushes.Count);
        foreach (var push in pushes)
        {
            float x = push.Transform.Position.X;
            // The volume belongs to whichever lane centre is nearer, and its side is then judged
            // against that centre rather than against the hall.
            float lane = MathF.Abs(x - LaneMeasures.MainLaneX) < MathF.Abs(x - LaneMeasures.SecondLaneX) ? LaneMeasures.MainLaneX : LaneMeasures.SecondLaneX;
            // Layer 9 pushes towards world left, layer 10 towards world right: each must sit on that side of its lane.
            Assert.Equal(x < lane ? 9 : 10, push.SceneObject.Layer);
            // The centre must lie at least half a lane width out, less 0.01 for rounding; nearer
            // in, it would push balls still on the boards.
            Assert.True(MathF.Abs(x - lane) > LaneMeasures.LaneWidth / 2f - 0.01f, $"{push} is on the boards");
        }
    }

    [Theory]
    [InlineData(MatchMode.Levels)]
    [InlineData(MatchMode.TwoPlayers)]
    public void The_aim_guide_runs_from_the_waiting_ball_to_the_pins_follows_the_aim_and_fades_once_it_rolls(MatchMode mode)
    {
        var h = GameHarness.Start(mode);
        var guide = h.Rt.Find("Match/Aim guide")!;
        var aim = guide.GetComponent<AimGuide>()!;
        var line = guide.GetComponent<MeshRenderer>()!;
        // The guide starts hidden, since there is no throwable ball yet during set-up.
        Assert.False(line.Enabled);
        var ball = h.WaitUntilThrowable();
        // One full fade plus a margin, so that Shown has reached 1.
        h.Run(AimGuide.FadeSeconds + 0.1f);
        Assert.True(line.Enabled);
        Assert.Equal(1f, aim.Shown, 3);
        float laneX = LaneMeasures.LaneX(mode == MatchMode.TwoPlayers);
        h.DragTo(laneX + 0.8f);
        // The guide follows the ball as time runs, so its bounds are read only after the drag has
        // had 0.1 s to take effect.
        h.Run(0.1f);
        var b = line.WorldBounds;
        Assert.Equal(ball.Transform.Position.X, guide.Transform.Position.X, 3);
        Assert.InRange(b.Min.Z, ball.Transform.Position.Z - 0.2f, ball.Transform.Position.Z + 0.2f);
        Assert.InRange(b.Max.Z, LaneMeasures.HeadPinZ - 0.2f, LaneMeasures.HeadPinZ + 0.2f);

        h.Swipe();
        h.Run(0.2f);
        // Partway through the fade: a guide that vanished at once would read 0 and one that
        // ignored the throw would read 1, and both fail.
        Assert.InRange(aim.Shown, 0.01f, 0.95f);
        // With the 0.2 s already run, more than a whole fade has passed, so the renderer itself
        // must be off and not merely transparent.
        h.Run(AimGuide.FadeSeconds);
        Assert.False(line.Enabled);
    }
}
