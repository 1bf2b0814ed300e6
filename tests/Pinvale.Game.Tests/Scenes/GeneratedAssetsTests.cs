using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>The generated pictures, layouts and sounds, started early on worker threads while scenes may already ask for them.</summary>
public class GeneratedAssetsTests
{
    [Fact]
    public void Made_early_on_other_threads_each_is_made_once_and_every_asker_gets_that_one()
    {
        GeneratedAssets.StartMaking();
        GeneratedAssets.StartMaking(); // a second call starts nothing more

        // Askers racing the workers (and each other), as a scene built at once after the start would.
        object[] Everything() =>
        [
            .. Enumerable.Range(0, BallLooks.Balls.Count).Select(i => (object)BallLooks.Texture(i)),
            BoardTexture.Texture, ClubEffects.BeamTexture, LevelLayouts.All,
            SceneSounds.Rolling, SceneSounds.PinCrash, SceneSounds.PinClack, SceneSounds.Sweep, SceneSounds.Setter,
            SceneSounds.Ready, SceneSounds.Fanfare, SceneSounds.Fail, SceneSounds.Click,
        ];
        using var go = new ManualResetEventSlim();
        var askers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => { go.Wait(); return Everything(); })).ToArray();
        go.Set();
        var seen = askers.Select(t => t.Result).Append(Everything()).ToArray();

        for (int k = 0; k < seen[0].Length; k++)
            Assert.All(seen, s => Assert.Same(seen[0][k], s[k]));
    }
}
