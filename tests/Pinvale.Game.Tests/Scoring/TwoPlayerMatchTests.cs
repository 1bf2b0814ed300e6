using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>A whole two-player match through the real scene: lanes alternate frame by frame, second lane first, and the match ends once.</summary>
public sealed class TwoPlayerMatchTests
{
    [Fact]
    public void Lanes_alternate_by_frame_each_keeps_its_own_board_and_the_match_ends_once()
    {
        using var m = new ScoringMatch(h =>
        {
            GlobalGameHandler.isOvO = GlobalGameHandler.OneVsOne = true;
            // One no-gutter power-up in stock: usable on the main lane only.
            GlobalGameHandler.NoGutter = 1;
            h.Rt.Prefs.SetInt("NoGutter", 1);
        });
        var noGutterUsable = new List<(string Lane, bool Usable)>();

        // Second lane: 3 then 4 in every frame; main lane: 4 then 4.
        for (int frame = 0; frame < 4; frame++)
        {
            foreach (int pins in new[] { 3, 4 })
            {
                Assert.True(m.Bowl(pins));
                noGutterUsable.Add((m.LanesPlayed[^1], m.Controller.NOGutter.Interactable));
            }
            foreach (int pins in new[] { 4, 4 })
            {
                Assert.True(m.Bowl(pins));
                noGutterUsable.Add((m.LanesPlayed[^1], m.Controller.NOGutter.Interactable));
            }
        }
        Assert.True(m.RunToEnd());
        m.Rt.Run(3f);

        var expectedLanes = Enumerable.Range(0, 4).SelectMany(_ => new[] { "second", "second", "main", "main" });
        Assert.Equal(expectedLanes, m.LanesPlayed);
        Assert.All(noGutterUsable, x => Assert.Equal(x.Lane == "main", x.Usable));

        for (int f = 0; f < 4; f++)
        {
            Assert.Equal(["3", "4"], m.Cells(f, second: true).Take(2));
            Assert.Equal(["4", "4"], m.Cells(f).Take(2));
        }
        Assert.Equal(["7", "7", "7", "7"], m.Totals(second: true));
        Assert.Equal(["8", "8", "8", "8"], m.Totals());
        Assert.Equal(28, GlobalGameHandler.pcountOneVsOne);
        Assert.Equal(32, GlobalGameHandler.pcount);

        // A two-player match always clears, credits the main lane's total once, and opens no level.
        Assert.True(m.Controller.StageClearPanel.ActiveSelf);
        Assert.Equal(320, m.Rt.Prefs.GetInt("Coins"));
        Assert.Equal(0, m.Rt.Prefs.GetInt("Levels"));
        Assert.Equal(4, GlobalGameHandler.BallFramesOneVsOne);
        Assert.Null(m.Ball);
        Assert.Empty(m.H.Errors);
    }
}
