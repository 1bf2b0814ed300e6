/*
 * Starts the real game scene through GameHarness and checks which of the controller's two lane
 * mirrors are on and drawing. The first test looks at each match mode once a ball can be thrown;
 * the second flips GlobalGameHandler.OneVsOne by hand and calls pinRest, which applies the turn to
 * the mirrors.
 */
using Pinvale.Engine;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Effects;

/// <summary>The lanes' mirrors in the real scene: which are on in each mode and turn, and that the lane in play reflects.</summary>
public class LaneMirrorTests
{
    static MirrorReflection Mirror(SceneObject o) => o.GetComponent<MirrorReflection>()!;

    static void AssertReflects(GameHarness h, MirrorReflection m)
    {
        var texture = m.m_ReflectionTexture;
        Assert.NotNull(texture);
        // A texture alone could be empty; the count shows that a pass has drawn into it.
        Assert.True(texture.RenderCount > 0);
        // Lane and deck share the picture; the lanes of the hall nobody plays on are not mirrors.
        Assert.All(m.GetComponent<MeshRenderer>()!.SharedMaterials, mat => Assert.Same(texture, mat.GetTexture(Material.ReflectionTexProperty)));
    }

    [Theory]
    [InlineData(MatchMode.Levels, true, false)]
    [InlineData(MatchMode.HundredPins, true, false)]
    [InlineData(MatchMode.TwoPlayers, true, true)]
    public void Each_mode_switches_on_the_mirrors_of_its_lanes(MatchMode mode, bool main, bool second)
    {
        var h = GameHarness.Start(mode);
        h.WaitUntilThrowable();
        var c = h.Controller;
        Assert.Equal(main, Mirror(c.MirrorReflect1).Enabled);
        Assert.Equal(second, Mirror(c.MirrorReflect2).Enabled);
        // With two players both mirrors are on, but only the second lane's picture is checked
        // here.
        AssertReflects(h, Mirror(mode == MatchMode.TwoPlayers ? c.MirrorReflect2 : c.MirrorReflect1));
        if (!second) Assert.Null(Mirror(c.MirrorReflect2).m_ReflectionTexture);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void In_a_two_player_match_only_the_lane_whose_turn_it_is_keeps_its_mirror()
    {
        var h = GameHarness.Start(MatchMode.TwoPlayers);
        h.WaitUntilThrowable();
        var c = h.Controller;
        var first = Mirror(c.MirrorReflect1);
        var second = Mirror(c.MirrorReflect2);

        GlobalGameHandler.OneVsOne = false;
        // Keeps hold of the texture, because the mirror drops its own reference when it is
        // switched off. No frame runs before the checks, so the release must happen inside
        // pinRest.
        var secondTexture = second.m_ReflectionTexture;
        c.pinRest();
        Assert.True(first.Enabled);
        Assert.False(second.Enabled);
        Assert.True(secondTexture!.IsDestroyed);
        // Gives the first mirror a frame in which to draw, so that the next change of turn can
        // have something to free.
        h.Rt.Frame(GameHarness.Frame);

        GlobalGameHandler.OneVsOne = true;
        c.pinRest();
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
        Assert.Null(first.m_ReflectionTexture);
        Assert.Empty(first.m_ReflectionCameras);
        Assert.Empty(h.Errors);
    }
}
