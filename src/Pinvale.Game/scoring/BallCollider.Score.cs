using System.Collections;
using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

public sealed partial class BallCollider
{
    /// <summary>Writes the main lane's ball just scored into its score board and pays pending strike and spare bonuses.</summary>
    public void ScoreUpdate() => UpdateScore(ScoringLane.Main);

    /// <summary>The same for the second lane of a two-player match.</summary>
    public void ScoreUpdateOneVsOne() => UpdateScore(ScoringLane.Second);

    // A four-frame game with its own bonus bookkeeping: a strike or spare is remembered in flags, and the pins of
    // later balls are added ball by ball to the total cells of the earlier frames. Bonuses use the pins of the
    // ball just scored, never the frame's total.
    void UpdateScore(ScoringLane lane)
    {
        var c = Controller;
        c.scoreboraddrop();
        if (lane.IsSecond) c.OnPlayer2CLick();
        else if (GlobalGameHandler.isOvO) c.OnPlayer1CLick();

        int f = lane.BallFrames;
        int k = lane.ChancePerFrame;
        int p1 = lane.FirstBallPoints;
        int p2 = lane.LaterBallPoints;

        if (f is >= 0 and <= 3 && k == 1)
        {
            var row = lane.Row(c, f);
            Write(row[0], p1);
            lane.Chance1 = p1;
            if (p1 == 10) row[0].Text = "X";
            if (f >= 1) PayFirstBallBonus(c, lane, f, p1);
        }
        else if (f is 0 && k == 2)
        {
            Write(lane.Row(c, 0)[1], p2);
            lane.Chance2 = p2;
            SpareTest(c, lane, 0);
        }
        else if (f is 1 or 2 && k == 2)
        {
            Write(lane.Row(c, f)[1], p2);
            lane.Chance2 = p2;
            SpareTest(c, lane, f);
            if (lane.LastSpike)
            {
                Pay(c, lane, f - 1, p2);
                lane.LastSpike = false;
            }
        }
        else if (f == 3 && k == 2)
        {
            Write(lane.Row(c, 3)[1], p2);
            lane.Chance2 = p2;
            // In the last frame the strike bonus is paid before the spare test.
            if (lane.LastSpike)
            {
                Pay(c, lane, 2, p2);
                lane.LastSpike = false;
            }
            SpareTest(c, lane, 3);
            Log.Debug($"last frame: chance1 {lane.Chance1} chance2 {lane.Chance2} slash {lane.Slash} spike {lane.Spike} lastSpike {lane.LastSpike}");
            // Without a spare the last frame gets no third ball.
            if (!lane.Slash) lane.FrameUpdateInstantly = true;
        }
        else if (f == 3 && k == 3)
        {
            Write(lane.Row(c, 3)[2], p2);
        }

        // What is written is spent: a pin of this ball that topples after its score counts from zero toward the
        // frame's next ball (its cell and its spare test), instead of being lost when that ball starts.
        lane.FirstBallPoints = 0;
        lane.LaterBallPoints = 0;

        if (f is >= 0 and <= 3) Write(lane.Totals(c)[f], lane.FrameTotal);
        Write(lane.RunningScoreLabel(c), lane.Score);
        fillRun = StartSequence(fillImageCo());

        ahmed = FindAllWithTag("pcount").ToArray();
        if (ahmed.Length == 0) GlobalGameHandler.isemptyPins = true;
    }

    // Frame 1 pays the frame before; frames 2 and 3 pay a strike to the two frames before, whatever they were.
    void PayFirstBallBonus(GamePlayeController c, ScoringLane lane, int f, int p1)
    {
        if (f == 1)
        {
            if (lane.Spike || lane.LastSpike) Pay(c, lane, 0, p1);
            else if (lane.Slash)
            {
                Pay(c, lane, 0, p1);
                lane.Slash = false;
            }
            return;
        }
        if (lane.Spike)
        {
            Pay(c, lane, f - 1, p1);
            Pay(c, lane, f - 2, p1);
        }
        else if (lane.LastSpike) Pay(c, lane, f - 1, p1);
        else if (lane.Slash)
        {
            Pay(c, lane, f - 1, p1);
            lane.Slash = false;
        }
    }

    void SpareTest(GamePlayeController c, ScoringLane lane, int f)
    {
        if (lane.Chance1 + lane.Chance2 != 10) return;
        lane.Row(c, f)[1].Text = "/";
        lane.Chance1 = 0;
        lane.Chance2 = 0;
        lane.Slash = true;
        // Only the main lane keeps a spare count (it is saved at the stage end).
        if (!lane.IsSecond) GlobalGameHandler.slesh_leaderB++;
    }

    // Earlier frames' totals live only in their cells' text: read it, add, write it back, and raise the running score.
    void Pay(GamePlayeController c, ScoringLane lane, int frame, int amount)
    {
        var cell = lane.Totals(c)[frame];
        if (!int.TryParse(cell.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sum))
        {
            Log.Error($"The total cell of frame {frame + 1} held \"{cell.Text}\", not a number; the bonus of {amount} is added to 0.");
            sum = 0;
        }
        Write(cell, unchecked(sum + amount));
        lane.Score += amount;
    }

    static void Write(Label label, int value) => label.Text = value.ToString(CultureInfo.InvariantCulture);

    Sequence? fillRun;
    Image? fillBar;
    ScoringLane? fillLane;

    /// <summary>Grows the running-score bar by 0.015 every 0.02 seconds up to the running score (re-read at every step).</summary>
    public IEnumerator fillImageCo()
    {
        var c = Controller;
        var lane = ScoringLane.InPlay;
        var bar = lane.FillBar(c);
        fillBar = bar;
        fillLane = lane;
        for (int i = 0; i <= lane.Score; i++)
        {
            bar.FillAmount = i * 0.015f;
            yield return Wait.Seconds(0.02f);
        }
    }

    // A ball handed on right after its score (a gutter first ball) must not leave the bar where its growth stopped.
    void FinishFill()
    {
        if (fillRun is { IsDone: false } && fillBar != null && fillLane != null)
            fillBar.FillAmount = fillLane.Score * 0.015f;
    }
}
