using Pinvale.Engine;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>Every scene the game registers is built with all its behaviours' references wired.</summary>
public class SceneWiringTests : IDisposable
{
    public void Dispose() => MatchStatics.Reset();

    [Theory]
    [InlineData(SceneNames.Startup, MatchMode.Levels)]
    [InlineData(SceneNames.Menu, MatchMode.Levels)]
    [InlineData(SceneNames.Gameplay, MatchMode.Levels)]
    [InlineData(SceneNames.Gameplay, MatchMode.TwoPlayers)]
    [InlineData(SceneNames.Gameplay, MatchMode.HundredPins)]
    public void The_scene_has_no_unwired_reference(string scene, MatchMode mode)
    {
        MatchSetup.Fresh(mode, level: 0);
        var rt = QuietRuntime.Create();
        GameSetup.Register(rt);
        Assert.Contains(scene, rt.Scenes.Names);

        rt.Scenes.LoadNow(scene);

        Assert.Equal(0, WiringCheck.Report(rt, scene));
        Assert.DoesNotContain(rt.Errors(), e => e.Contains("not wired"));
    }

    // The menu's calendar survives scene loads; the copy the menu builds on a later visit switches itself off and goes,
    // and must not be reported as half-built on its way out.
    [Fact]
    public void Coming_back_to_the_menu_after_a_match_reports_no_unwired_reference()
    {
        MatchSetup.Fresh(MatchMode.Levels, level: 0);
        var rt = QuietRuntime.Create();
        GameSetup.Register(rt);

        foreach (var scene in new[] { SceneNames.Menu, SceneNames.Gameplay, SceneNames.Menu })
        {
            rt.Scenes.LoadNow(scene);
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
        }

        Assert.DoesNotContain(rt.Errors(), e => e.Contains("not wired"));
        Assert.Equal(SceneNames.Menu, rt.Scenes.ActiveScene);
        Assert.Single(rt.Roots, r => r.Name == "DailyRewards");
    }
}
