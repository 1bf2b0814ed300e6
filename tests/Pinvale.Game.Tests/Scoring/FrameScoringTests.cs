using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>
/// Whole four-frame level games, ball by ball, through the real scene's counter, score board and delivery end:
/// the pins each ball fells go in, the cells, frame totals, running score, balls played and end panel come out.
/// A cell given as null must keep the text the score board started with.
/// </summary>
public sealed class FrameScoringTests
{
    public sealed record Game(string Name, int[] Balls, string?[][] Cells, string[] Totals, int Score, int Strikes, int Spares)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Game> Games() => new()
    {
        // A spare is paid by the next first ball only; 39 falls one short of the pass mark.
        new("open, spare, open, open", [7, 2, 6, 4, 5, 3, 3, 4],
            [["7", "2"], ["6", "/"], ["5", "3"], ["3", "4", null]],
            ["9", "15", "8", "7"], 39, 0, 1),
        // A strike pays the next two balls; strikes in a row pay the two frames before, whatever they were.
        new("open, strike, strike, open", [3, 4, 10, 10, 2, 1],
            [["3", "4"], ["X", null], ["X", null], ["2", "1", null]],
            ["27", "20", "13", "3"], 63, 2, 0),
        // The second ball after a last-frame strike is counted 2 s late (the strike flag still stands), yet it is
        // still that ball's: it pays the pending bonus; no third ball without a spare.
        new("strike, open, strike, strike and six", [10, 3, 4, 10, 10, 6],
            [["X", null], ["3", "4"], ["X", null], ["X", "6", null]],
            ["27", "27", "26", "16"], 96, 3, 0),
        // A spare in the last frame earns a third ball, whose pins go into the third cell only.
        new("misses, then a last-frame spare", [0, 0, 0, 0, 0, 0, 6, 4, 5],
            [["0", "0"], ["0", "0"], ["0", "0"], ["6", "/", "5"]],
            ["0", "0", "0", "15"], 15, 0, 1),
        // A last-frame strike and a miss make ten: "/" replaces the "0" and a third ball follows.
        new("last-frame strike then a miss", [1, 1, 1, 1, 1, 1, 10, 0, 3],
            [["1", "1"], ["1", "1"], ["1", "1"], ["X", "/", "3"]],
            ["2", "12", "12", "13"], 39, 1, 1),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_of_given_balls_ends_with_these_cells_and_totals(Game game)
    {
        using var m = new ScoringMatch();
        var defaults = Enumerable.Range(0, 4).Select(f => m.Cells(f)).ToArray();

        int played = 0;
        foreach (int pins in game.Balls)
        {
            Assert.True(m.Bowl(pins), $"{game.Name}: the match ended before ball {played + 1}.");
            played++;
        }
        Assert.True(m.RunToEnd(), $"{game.Name}: no end panel after the last ball.");
        Assert.Equal(game.Balls.Length, m.LanesPlayed.Count);

        for (int f = 0; f < 4; f++)
        {
            var expected = game.Cells[f].Select((t, i) => t ?? defaults[f][i]).ToArray();
            Assert.Equal(expected, m.Cells(f).Take(expected.Length).ToArray());
        }
        Assert.Equal(game.Totals, m.Totals());
        Assert.Equal(game.Score, GlobalGameHandler.pcount);
        Assert.Equal(game.Score.ToString(), m.Controller.PinCountText.Text);
        Assert.Equal(game.Strikes, m.Rt.Prefs.GetInt("spike"));
        Assert.Equal(game.Spares, m.Rt.Prefs.GetInt("slash"));
        bool cleared = game.Score >= 40;
        Assert.Equal(cleared, m.Controller.StageClearPanel.ActiveSelf);
        Assert.Equal(!cleared, m.Controller.levelfailPanel.ActiveSelf);
        Assert.Equal(cleared ? 10 * game.Score : 0, m.Rt.Prefs.GetInt("Coins"));
        Assert.Equal(cleared ? game.Score : 0, m.Rt.Prefs.GetInt("bestScore"));
        Assert.Equal(cleared ? 1 : 0, m.Rt.Prefs.GetInt("Levels"));
        Assert.Empty(m.H.Errors);
    }
}
