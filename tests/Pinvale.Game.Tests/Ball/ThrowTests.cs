using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game;
using Pinvale.Game.Tests.Match;

namespace Pinvale.Game.Tests.Ball;

public class ThrowTests
{
    static (MatchFixture f, SceneObject ball, Swipe swipe) Ready()
    {
        var f = new MatchFixture().Start();
        var ball = f.Ball;
        var swipe = ball.GetComponent<Swipe>()!;
        // The delivery camera sequence makes a ball throwable once its flight has played.
        swipe.isClick = true;
        f.Rt.Run(0.1f);
        return (f, ball, swipe);
    }

    static void SwipeUp(MatchFixture f, float fromY, float toY)
    {
        f.Input.TouchDown(640, fromY);
        f.Rt.Run(0.05f);
        f.Input.TouchMove(640, (fromY + toY) / 2);
        f.Rt.Run(0.05f);
        f.Input.TouchUp(640, toY);
        f.Rt.Run(0.1f);
    }

    [Theory]
    [InlineData(MatchFixture.MinSwipe, false)]          // exactly the threshold does not count
    [InlineData(MatchFixture.MinSwipe + 0.5f, true)]
    [InlineData(600f, true)]
    [InlineData(-600f, false)]                           // downwards never throws, however long
    [InlineData(0f, false)]
    public void Only_an_upward_swipe_longer_than_the_threshold_throws(float dy, bool throws)
    {
        var (f, ball, swipe) = Ready();
        float from = dy >= 0 ? 60f : 680f;
        SwipeUp(f, from, from + dy);
        Assert.Equal(throws, !swipe.isClick);
        Assert.Equal(throws, GlobalGameHandler.Istime);
        Assert.Equal(throws, !ball.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(throws, ball.Transform.Position.Z > MatchFixture.MainSpawn.Z + 0.05f);
    }

    // The keyboard (or a gamepad) alone: the tilt keys move the waiting ball along its line, inside the aim bounds,
    // and the throw key throws it as a swipe would; a ball that is not ready is neither moved nor thrown.
    [Theory]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Space, false)]
    public void The_tilt_keys_aim_the_waiting_ball_and_the_throw_key_throws_it(Key key, bool ready)
    {
        var (f, ball, swipe) = Ready();
        // As the delivery's ready step leaves them: a ball not yet ready may not be steered either.
        swipe.isClick = ready;
        GlobalGameHandler.istilt = ready;
        float x0 = ball.Transform.Position.X;
        f.Input.Tilt(1f);
        f.Rt.Run(0.5f);
        float moved = ball.Transform.Position.X - x0;
        f.Input.Tilt(0f);
        if (ready) Assert.InRange(moved, 0.5f * KeyRotate.AimSpeed * 0.9f, 0.5f * KeyRotate.AimSpeed * 1.1f);
        else Assert.Equal(0f, moved);
        f.Input.Tilt(1f);
        f.Rt.Run(5f);
        f.Input.Tilt(0f);
        Assert.True(ball.Transform.Position.X <= 39.92796f, "the keys aimed the ball past the aim bounds");

        f.Input.PressKey(key);
        f.Rt.Run(0.1f);
        Assert.Equal(ready, GlobalGameHandler.Istime);
        Assert.Equal(ready, !ball.GetComponent<RigidBody>()!.IsKinematic);
    }

    // The desktop's arrow keys tilt and reach the event system too: with nothing focused they must stay the game's,
    // or the first press focused a button of the match and the throw key then pressed it instead of throwing.
    [Fact]
    public void The_arrow_keys_leave_the_focus_alone_so_the_throw_key_still_throws()
    {
        var h = Pinvale.Game.Tests.Support.GameHarness.Start(MatchMode.Levels, before: g => g.Rt.ScreenSize = new Vector2(1280, 720));
        var ball = h.WaitUntilThrowable();
        Assert.NotEmpty(h.Rt.Events.TabOrder()); // the match's buttons are in the keys' reach
        h.Input.PressKey(Key.Left);
        h.Run(0.1f);
        Assert.Null(h.Rt.Events.Focused);
        h.Input.PressKey(Key.Space);
        h.Run(0.1f);
        Assert.True(GlobalGameHandler.Istime);
        Assert.False(ball.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_ball_that_is_not_ready_is_not_thrown()
    {
        var f = new MatchFixture().Start();
        var swipe = f.Ball.GetComponent<Swipe>()!;
        Assert.False(swipe.isClick);
        SwipeUp(f, 100f, 600f);
        Assert.False(GlobalGameHandler.Istime);
        Assert.True(f.Ball.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void Release_pushes_the_ball_straight_down_the_lane_at_eleven_units_per_second_and_hands_over_the_camera()
    {
        var (f, ball, swipe) = Ready();
        var c = f.C;
        c.cam1startpos2.Transform.Position = new Vector3(LaneMeasures.MainLaneX, 4f, 75f);
        var cam1Parent = new SceneObject("cam parent");
        f.Rt.Add(cam1Parent);
        c.Cam1.Transform.SetParent(cam1Parent.Transform);
        // Drag the ball to a line left of the middle first: the throw keeps the line.
        const float line = LaneMeasures.MainLaneX - 0.8f;
        ball.Transform.Position = new Vector3(line, 2.5f, LaneMeasures.BallSpawnZ);
        f.Rt.Run(0.05f);

        SwipeUp(f, 200f, 700f);

        var rb = ball.GetComponent<RigidBody>()!;
        Assert.Equal(11f, rb.Velocity.Z, 1);
        Assert.Equal(0f, rb.Velocity.X, 2);
        Assert.Equal(line, ball.Transform.Position.X, 3);
        Assert.Equal(Swipe.ReleaseHeight, ball.Transform.Position.Y, 2);
        Assert.True(ball.GetComponent<ConstantForce>()!.Enabled);
        var follow = c.Cam1.GetComponent<SmoothFollow>()!;
        Assert.True(follow.Enabled);
        Assert.Equal(4f, follow.distance);
        Assert.Null(c.Cam1.Transform.Parent);
        Assert.True(c.BallPs.ActiveSelf);
        // Fresh install: the tilt hint replaces the swipe hint.
        Assert.True(c.tiltAnim.ActiveSelf);
        Assert.False(c.swipeAnim.ActiveSelf);

        // A second swipe after the release changes nothing.
        var v = rb.Velocity;
        SwipeUp(f, 200f, 700f);
        Assert.Equal(v.Z, rb.Velocity.Z, 2);
    }

    [Fact]
    public void On_the_second_lane_the_release_hands_over_to_that_lane_s_chase_camera()
    {
        var f = new MatchFixture();
        GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
        f.Start();
        var c = f.C;
        c.Cam1OneVsOneStartPos2.Transform.Position = new Vector3(LaneMeasures.SecondLaneX, 4f, 75f);
        var swipe = f.Ball.GetComponent<Swipe>()!;
        swipe.isClick = true;
        f.Rt.Run(0.05f);
        SwipeUp(f, 200f, 700f);

        Assert.True(c.cam1OneVsOne.GetComponent<SmoothFollow>()!.Enabled);
        Assert.False(c.Cam1.GetComponent<SmoothFollow>()!.Enabled);
        Assert.Equal(4f, c.cam1OneVsOne.GetComponent<SmoothFollow>()!.distance);
    }

    public static TheoryData<string, bool, bool, bool, float, float, float> TiltCases => new()
    {
        // what, second lane, thrown, istilt, tilt, start x, expected sign of the x change (0 = none)
        { "main lane, a right tilt steers right", false, true, true, 1f, LaneMeasures.MainLaneX, +1 },
        { "main lane, a left tilt steers left", false, true, true, -1f, LaneMeasures.MainLaneX, -1 },
        { "second lane, the same way", true, true, true, 1f, LaneMeasures.SecondLaneX, +1 },
        { "before the throw nothing moves", false, false, true, 1f, LaneMeasures.MainLaneX, 0 },
        { "while tilting is off nothing moves", false, true, false, 1f, LaneMeasures.MainLaneX, 0 },
        { "outside the lane's x bounds nothing moves", false, true, true, 1f, 41.5f, 0 },
        { "outside the second lane's bounds nothing moves", true, true, true, -1f, 26.2f, 0 },
    };

    [Theory, MemberData(nameof(TiltCases))]
    public void Tilt_steers_the_rolling_ball_inside_the_lane(string what, bool second, bool thrown, bool istilt, float tilt, float x, float sign)
    {
        var f = new MatchFixture();
        GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = second;
        f.Start();
        var ball = f.Ball;
        var swipe = ball.GetComponent<Swipe>()!;
        swipe.isClick = !thrown;
        // Keep the ball where it is: only the tilt may move it sideways.
        ball.GetComponent<RigidBody>()!.IsKinematic = true;
        ball.Transform.Position = new Vector3(x, Swipe.ReleaseHeight, 90f);
        GlobalGameHandler.istilt = istilt;
        f.Input.Tilt(tilt);
        f.Rt.Run(0.5f);

        float dx = ball.Transform.Position.X - x;
        if (sign == 0) Assert.True(MathF.Abs(dx) < 1e-4f, $"{what}: moved {dx}");
        else
        {
            Assert.True(MathF.Sign(dx) == (int)sign, $"{what}: moved {dx}");
            // 3 units/s at full tilt; the device reading is normalised, so a little less here.
            Assert.InRange(MathF.Abs(dx), 0.5f, 1.5f);
        }
    }

    [Fact]
    public void Each_new_ball_stands_the_rack_upright_and_holds_it_still_for_four_seconds()
    {
        var f = new MatchFixture().Start();
        var upright = f.C.pinStartPos[0].Transform.Rotation;
        var pins = f.Pins.ToList();
        pins[3].Transform.Rotation = Transform.FromEuler(80, 0, 0);
        foreach (var b in f.Balls) f.Rt.Destroy(b);
        f.Rt.Frame(1f / 60f);

        f.C.ballReset();
        Assert.All(pins, p => Assert.True(p.GetComponent<RigidBody>()!.IsKinematic));
        Assert.Equal(upright, pins[3].Transform.Rotation);
        // A pin cleared away meanwhile is simply skipped.
        f.Rt.Destroy(pins[0]);
        f.Rt.Run(3.9f);
        Assert.True(pins[5].GetComponent<RigidBody>()!.IsKinematic);
        f.Rt.Run(0.2f);
        Assert.All(pins.Skip(1), p => Assert.False(p.GetComponent<RigidBody>()!.IsKinematic));
        Assert.Empty(f.Errors);
    }
}
