/*
 * Checks the camera followers SmoothFollow, FollowTarget and folloplayer by where they leave a
 * camera object after some simulated time. World builds a runtime holding one ball and one
 * follower, the test advances it with Run, and the assertions read the camera's transform. No test
 * hands the ball to the follower, so the tag "Ball" is the link between the two.
 * SmoothFollow.EaseHeading is also tested alone, with plain numbers.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Cameras;

public class FollowCameraTests
{
    // A runtime with one ball (tag "Ball") and one follower built around it.
    static (Runtime rt, SceneObject ball, SceneObject cam) World(Action<SceneObject> addFollower, Vector3 ballAt, float ballYaw = 0f)
    {
        var rt = QuietRuntime.Create();
        SceneObject ball = null!, cam = null!;
        rt.Build(() =>
        {
            ball = rt.CreateObject("ball");
            ball.Tag = "Ball";
            ball.Transform.Position = ballAt;
            ball.Transform.EulerAngles = new Vector3(0, ballYaw, 0);
            cam = rt.CreateObject("cam");
            addFollower(cam);
        });
        return (rt, ball, cam);
    }

    /// <summary>
    /// The result is not wrapped into 0 to 360. From 350 to 10 the short way is +20, and half of it
    /// gives 360; from 10 to 350 it is -20, and half gives 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]   // through 0, not back through 180
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(90f, 0f, 0.25f, 67.5f)]
    [InlineData(0f, 180f, 1f, 180f)]      // a half turn goes forwards
    [InlineData(45f, 45f, 1f, 45f)]
    public void Heading_eases_along_the_shorter_arc(float from, float to, float t, float expected)
    {
        Assert.Equal(expected, SmoothFollow.EaseHeading(from, to, t), 3);
    }

    [Fact]
    public void Chase_camera_without_rotation_damping_keeps_its_heading_and_sits_behind_the_ball()
    {
        // The ball is turned by 30 but the camera must stay at heading 0, so "behind" is straight
        // down z: 100 - 4 = 96. The height settles at 2.2 + 2 = 4.2.
        var (rt, ball, cam) = World(c =>
        {
            c.Transform.EulerAngles = new Vector3(0, 0, 0);
            var f = c.AddComponent<SmoothFollow>();
            f.distance = 4; f.height = 2; f.heightDamping = 1000;
        }, new Vector3(LaneMeasures.MainLaneX, 2.2f, 100f), ballYaw: 30f);

        rt.Run(0.5f);

        var p = cam.Transform.Position;
        Assert.Equal(LaneMeasures.MainLaneX, p.X, 2);
        Assert.Equal(96f, p.Z, 2);
        Assert.Equal(4.2f, p.Y, 2);
        // It looks at the ball: forward points from the camera to the ball.
        var toBall = Vector3.Normalize(ball.Transform.Position - p);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toBall) > 0.999f);
    }

    [Fact]
    public void Chase_camera_with_large_damping_snaps_to_the_ball_heading()
    {
        var (rt, ball, cam) = World(c =>
        {
            var f = c.AddComponent<SmoothFollow>();
            f.distance = 10; f.rotationDamping = 1000; f.heightDamping = 1000;
        }, new Vector3(0, 0, 0), ballYaw: 90f);

        rt.Run(0.1f);

        // Heading 90 puts "behind" at -x.
        Assert.Equal(-10f, cam.Transform.Position.X, 2);
        Assert.Equal(0f, cam.Transform.Position.Z, 2);
    }

    [Fact]
    public void Followers_pick_up_a_replacing_ball_and_stay_put_while_there_is_none()
    {
        // The expected positions lie 7.5 above the ball with the same x and z: 2 + 7.5 = 9.5 here,
        // and 0 + 7.5 for the second ball.
        var (rt, ball, cam) = World(c => c.AddComponent<FollowTarget>(), new Vector3(1, 2, 3));
        rt.Run(0.1f);
        Assert.Equal(new Vector3(1, 9.5f, 3), cam.Transform.Position);

        rt.Destroy(ball);
        rt.Run(0.1f);
        Assert.Equal(new Vector3(1, 9.5f, 3), cam.Transform.Position);

        var next = rt.CreateObject("ball2");
        next.Tag = "Ball";
        next.Transform.Position = new Vector3(5, 0, 50);
        // The new ball has to be found and reached within this 0.05 s, because the comparison is
        // exact.
        rt.Run(0.05f);
        Assert.Equal(new Vector3(5, 7.5f, 50), cam.Transform.Position);
    }

    [Fact]
    public void Side_follower_stays_a_tenth_to_the_side_and_keeps_its_orientation()
    {
        var turned = Transform.FromEuler(20, 10, 0);
        var (rt, ball, cam) = World(c =>
        {
            c.Transform.Rotation = turned;
            var f = c.AddComponent<folloplayer>();
            f.distance = 6; f.height = 3; f.heightDamping = 1000;
        }, new Vector3(30, 2, 90));

        rt.Run(0.2f);
        // Moving the ball after a first run shows that the camera follows it: x is 31 + 0.1, z is
        // 120 - 6 and y is 2 + 3.
        ball.Transform.Position = new Vector3(31, 2, 120);
        rt.Run(0.2f);

        var p = cam.Transform.Position;
        Assert.Equal(31.1f, p.X, 3);
        Assert.Equal(114f, p.Z, 3);
        Assert.Equal(5f, p.Y, 2);
        // Exact equality holds only if the follower leaves the starting rotation alone.
        Assert.Equal(turned, cam.Transform.Rotation);
    }
}
