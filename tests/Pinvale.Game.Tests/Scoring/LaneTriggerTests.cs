/*
 * Checks that a gutter volume's layer alone decides which way it pushes, by overlapping a ball
 * with it and reading the sideways velocity after a short run.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>The gutter push volume, on a small physics fixture: a weightless ball placed inside the volume.</summary>
public sealed class LaneTriggerTests
{
    [Theory]
    [InlineData(9, -1)]
    [InlineData(10, 1)]
    [InlineData(11, 0)]
    public void A_gutter_push_volume_pushes_by_its_layer(int layer, int direction)
    {
        var rt = QuietRuntime.Create();
        var volume = new SceneObject("push") { Layer = layer };
        volume.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        volume.AddComponent<ballgutterdrop>();
        rt.Add(volume);
        var ball = new SceneObject("ball") { Tag = "Ball" };
        ball.Transform.Position = new Vector3(0, 0, 0.5f);
        // With no gravity and no starting velocity, any sideways speed read below comes from the
        // push.
        ball.AddComponent(new RigidBody { Mass = 2f, UseGravity = false });
        ball.AddComponent(new SphereCollider { Radius = 0.6f });
        rt.Add(ball);

        rt.Run(0.2f);

        float vx = ball.GetComponent<RigidBody>()!.Velocity.X;
        if (direction == 0) Assert.Equal(0f, vx, 3);
        else Assert.True(MathF.Sign(vx) == direction && MathF.Abs(vx) > 1f, $"velocity x {vx}");
        // One entry in 0.2 s shows the volume acts once, not on each step; layer 11 logs it too,
        // though the ball gains no speed.
        Assert.Single(rt.Log.Entries, e => e.Text == "Ad forece");
    }
}
