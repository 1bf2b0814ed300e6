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
}
