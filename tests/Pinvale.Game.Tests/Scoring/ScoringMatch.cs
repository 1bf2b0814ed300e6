using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Scoring;

/// <summary>
/// A match in the real "Scene_1", played ball by ball for the scoring tests. Bookkeeping balls skip the roll:
/// the chosen number of standing pins of the lane in play have their markers counted by the lane's real
/// counter, and the ball is given its pit contact. Everything after that (scoring, sweep, re-rack, next
/// ball, stage end) is the game's own flow in game time.
/// </summary>
internal sealed class ScoringMatch : IDisposable
{
    public readonly GameHarness H;
    readonly List<string> lanesPlayed = new();
    SceneObject? lastBall;

    public ScoringMatch(Action<GameHarness>? mode = null)
    {
        H = GameHarness.Start(MatchMode.Levels, level: 0, before: mode);
    }

    public Runtime Rt => H.Rt;

    public void Dispose() => MatchStatics.Reset();

    public GamePlayeController Controller => GamePlayeController.InScene(Rt) ?? throw new InvalidOperationException("No controller in the scene.");

    /// <summary>The lane ball now in play (not yet handed on), or null.</summary>
    public BallCollider? Ball => Rt.FindAllWithTag("Ball").Select(b => b.GetComponent<BallCollider>()).FirstOrDefault(b => b != null && !b.wasExecuted);

    /// <summary>Lanes of the balls placed so far, "main" or "second", in order.</summary>
    public IReadOnlyList<string> LanesPlayed => lanesPlayed;

    public bool Ended => Controller.StageClearPanel.ActiveSelf || Controller.levelfailPanel.ActiveSelf;

    /// <summary>Waits until a new ball is ready to throw; false when the match ended instead.</summary>
    public bool WaitForReadyBall(float timeout = 15f)
    {
        bool ok = Rt.RunUntil(() => Ended || (Ball is { } b && b.SceneObject != lastBall && b.GetComponent<Swipe>()!.isClick), timeout);
        if (!ok) throw new TimeoutException($"No ready ball after {timeout} s (frames {GlobalGameHandler.BallFrames}/{GlobalGameHandler.BallFramesOneVsOne}).");
        if (Ended) return false;
        lastBall = Ball!.SceneObject;
        lanesPlayed.Add(GlobalGameHandler.OneVsOne ? "second" : "main");
        return true;
    }

    /// <summary>The counting markers of the lane in play that have not been counted yet.</summary>
    public List<SceneObject> StandingMarkers()
    {
        float laneX = GlobalGameHandler.OneVsOne ? Pinvale.Game.Scenes.LaneMeasures.SecondLaneX : Pinvale.Game.Scenes.LaneMeasures.MainLaneX;
        return Rt.FindAllWithTag("pcount")
            .Where(m => m.GetComponent<BoxCollider>() is { Enabled: true } && MathF.Abs(m.Transform.Position.X - laneX) < 4f)
            .ToList();
    }

    /// <summary>Plays one bookkeeping ball that fells <paramref name="pins"/> pins; false when the match had already ended.</summary>
    public bool Bowl(int pins)
    {
        if (!WaitForReadyBall()) return false;
        var ball = Ball!;
        var counterObject = GlobalGameHandler.OneVsOne ? Controller.pincounterOnevsOn : Controller.pincounter;
        if (!Rt.RunUntil(() => counterObject.ActiveInHierarchy, 4f))
            throw new TimeoutException("The lane's pin counter never came on.");
        var counter = counterObject.GetComponent<pincount>()!;
        var standing = StandingMarkers();
        if (standing.Count < pins) throw new InvalidOperationException($"Only {standing.Count} pins stand, {pins} asked for.");
        foreach (var marker in standing.Take(pins)) counter.StartSequence(counter.CountMarker(marker));
        Rt.Run(1.2f);
        var pit = Rt.FindWithTag("Plane")!.GetComponent<Collider>()!;
        ball.Contact(pit);
        return true;
    }

    /// <summary>Runs until the stage end panel shows (or the time runs out).</summary>
    public bool RunToEnd(float timeout = 20f) => Rt.RunUntil(() => Ended, timeout);

    public string[] Cells(int frame, bool second = false)
    {
        var c = Controller;
        var row = (frame, second) switch
        {
            (0, false) => c.p_text1, (1, false) => c.p_text2, (2, false) => c.p_text3, (3, false) => c.p_text4,
            (0, true) => c.p_text1OnevsOn, (1, true) => c.p_text2OnevsOn, (2, true) => c.p_text3OnevsOn, _ => c.p_text4OnevsOn,
        };
        return row.Select(l => l.Text).ToArray();
    }

    public string[] Totals(bool second = false) => (second ? Controller.p_totalOnevsOn : Controller.p_total).Take(4).Select(l => l.Text).ToArray();
}
