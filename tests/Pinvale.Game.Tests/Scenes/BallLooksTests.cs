/*
 * Checks the textures and materials BallLooks makes, first as bare pixels and then on the ball of
 * a started match. The pixel test reduces each texture to a mean colour and compares colours by
 * their summed channel differences. The match test sets the ball number in the harness's before
 * hook, then reads the material off the ball the scene built.
 */
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>The five shop balls: each a look of its own, with no seam round the shell, and the one the match rolls.</summary>
public class BallLooksTests
{
    static Color Mean(Texture2D t)
    {
        var px = t.GetPixels();
        float r = 0, g = 0, b = 0;
        foreach (var c in px) { r += c.R; g += c.G; b += c.B; }
        return new Color(r / px.Length, g / px.Length, b / px.Length);
    }

    [Fact]
    public void Every_shell_wraps_without_a_seam_and_no_two_balls_look_alike()
    {
        var means = new List<Color>();
        for (int i = 0; i < BallLooks.Balls.Count; i++)
        {
            var t = BallLooks.Texture(i);
            // The first and last columns meet on the ball: they must differ no more than neighbouring columns do.
            float wrap = 0, inside = 0;
            for (int y = 0; y < t.Height; y++)
            {
                wrap += Diff(t.GetPixel(0, y), t.GetPixel(t.Width - 1, y));
                inside += Diff(t.GetPixel(t.Width / 2, y), t.GetPixel(t.Width / 2 + 1, y));
            }
            // Both sums run over the full height, so the limit follows the texture's own detail:
            // with 2 inside, the wrap may reach 5.5. The added 0.5 gives a nearly plain texture,
            // whose inside sum is close to 0, some room.
            Assert.True(wrap <= 2.5f * inside + 0.5f, $"{BallLooks.Balls[i].Name}: seam {wrap} against {inside} between neighbours");
            means.Add(Mean(t));
        }
        for (int a = 0; a < means.Count; a++)
            for (int b = a + 1; b < means.Count; b++)
                Assert.True(Diff(means[a], means[b]) > 0.08f, $"{BallLooks.Balls[a].Name} and {BallLooks.Balls[b].Name} look alike");

        static float Diff(Color x, Color y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_match_rolls_the_chosen_ball_in_its_shop_look(int ball)
    {
        var h = GameHarness.Start(MatchMode.Levels, before: _ => GlobalGameHandler.ball_number = ball);
        var material = h.Ball!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Compares the instance, not the pixels: a second texture with equal content would fail.
        Assert.Same(BallLooks.Texture(ball), material.MainTexture);
        Assert.Equal("Ball " + BallLooks.Balls[ball].Name, material.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void There_is_no_sixth_ball()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BallLooks.CreateMaterial(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => BallLooks.Texture(-1));
    }
}
