using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game.Tests.Support;

/// <summary>
/// The real game, headless: a runtime with the real physics, an in-memory store and scripted input, the game's
/// scenes registered, the global state of a fresh process, and "Scene_1" loaded in the chosen mode. Steps read as a
/// player's: wait until the ball can be thrown, drag it, swipe, wait for the delivery to end, read what happened.
/// Frames are the fixed 1/60 s of every headless run, so the same steps give the same result.
/// </summary>
public sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    public ScriptedInputSource Input { get; } = new();
    public Runtime Rt { get; }

    public GameHarness(int seed = 7)
    {
        MatchStatics.Reset();
        GameRandom.Seed(seed);
        Rt = QuietRuntime.Create(Input);
        GameSetup.Register(Rt);
    }

    /// <summary>Sets the mode fields as the menu would and loads "Scene_1"; runs its first frame.</summary>
    public static GameHarness Start(MatchMode mode = MatchMode.Levels, int level = 0, Action<GameHarness>? before = null, int seed = 7)
    {
        var h = new GameHarness(seed);
        MatchSetup.Fresh(mode, level);
        GlobalGameHandler.issound = true;
        before?.Invoke(h);
        h.Rt.Scenes.LoadNow(SceneNames.Gameplay);
        h.Rt.Frame(Frame);
        return h;
    }

    // ---- reading the scene ------------------------------------------------------------------------

    public GamePlayeController Controller => GamePlayeController.InScene(Rt) ?? throw new InvalidOperationException("No controller in the scene.");
    public SceneObject? Ball => Rt.FindWithTag("Ball");
    public Swipe? BallSwipe => Ball?.GetComponent<Swipe>();
    public IReadOnlyList<SceneObject> Pins => Rt.FindAllWithTag("Pin");
    public IReadOnlyList<SceneObject> Markers => Rt.FindAllWithTag("pcount");
    public IEnumerable<string> Errors => Rt.Errors();
    public Camera? MainCamera => Camera.Main(Rt);

    /// <summary>Pins counted as fallen in the current delivery.</summary>
    public int FallenThisDelivery => GlobalGameHandler.OneVsOne ? pincount.aOneVsOne : pincount.a;

    /// <summary>Pins that stand: upright within 20° and still on the deck.</summary>
    public int StandingPins => Pins.Count(p => Vector3.Dot(p.Transform.Up, Vector3.UnitY) > MathF.Cos(20f * MathF.PI / 180f) && p.Transform.Position.Y > LaneMeasures.SurfaceY - 0.1f);

    public string Text(string path) => (Rt.FindIncludingInactive(path)?.GetComponent<Label>() ?? throw new ArgumentException($"No label at '{path}'.")).Text;

    // ---- running ----------------------------------------------------------------------------------

    public void Run(float seconds) => Rt.Run(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float timeout) => Rt.RunUntil(condition, timeout, Frame);

    /// <summary>Waits until the ball in play is ready to be thrown (its intro flight has played).</summary>
    public SceneObject WaitUntilThrowable(float timeout = 12f)
    {
        if (!RunUntil(() => BallSwipe is { isClick: true } && Ball!.GetComponent<RigidBody>() is { IsKinematic: true }, timeout))
            throw new TimeoutException($"No throwable ball within {timeout} s (time {Rt.Time.Now:0.00}).");
        return Ball!;
    }

    /// <summary>Moves the waiting ball sideways to world x by dragging it with the finger, as a player would.</summary>
    public void DragTo(float worldX)
    {
        var ball = Ball ?? throw new InvalidOperationException("No ball to drag.");
        var cam = MainCamera ?? throw new InvalidOperationException("No main camera.");
        var from = cam.WorldToScreenPoint(ball.Transform.Position);
        var to = cam.WorldToScreenPoint(ball.Transform.Position with { X = worldX });
        Input.TouchDown(from.X, from.Y);
        Rt.Frame(Frame);
        const int steps = 8;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), i / (float)steps);
            Input.TouchMove(p.X, p.Y);
            Rt.Frame(Frame);
        }
        Input.TouchUp(to.X, to.Y);
        Rt.Frame(Frame);
    }

    /// <summary>A swipe from (x, y1) to (x, y2) over <paramref name="seconds"/>, away from the ball so it does not drag it.</summary>
    public void Swipe(float y1 = 120f, float y2 = 420f, float seconds = 0.15f, float x = 120f)
    {
        Input.TouchDown(x, y1);
        Rt.Frame(Frame);
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 1; i <= frames; i++)
        {
            Input.TouchMove(x, y1 + (y2 - y1) * i / frames);
            Rt.Frame(Frame);
        }
        Input.TouchUp(x, y2);
        Rt.Frame(Frame);
    }

    /// <summary>
    /// The ball in play is placed at world x (on its spawn line, as the aim drag would leave it) and thrown with an
    /// upward swipe. Setting x directly keeps physics tests independent of the camera; <see cref="DragTo"/> is the
    /// player's way.
    /// </summary>
    public SceneObject Throw(float? worldX = null)
    {
        var ball = WaitUntilThrowable();
        if (worldX is { } x) ball.Transform.Position = ball.Transform.Position with { X = x };
        Swipe();
        if (BallSwipe is { isClick: true }) throw new InvalidOperationException("The swipe did not throw the ball.");
        return ball;
    }

    /// <summary>Runs until the thrown ball has been removed (its delivery is over) or the timeout passes; tells which.</summary>
    public bool WaitDeliveryEnd(SceneObject ball, float timeout = 25f) => RunUntil(() => ball.IsDestroyed, timeout);

    /// <summary>
    /// Throws and waits for the pins to settle: until <paramref name="settle"/> seconds after the ball reached the
    /// pit (or its limit). Gives the pins counted for this ball.
    /// </summary>
    public int ThrowAndCount(float? worldX = null, float settle = 1.9f)
    {
        var ball = Throw(worldX);
        RunUntil(() => ball.IsDestroyed || ball.Transform.Position.Z > LaneMeasures.DeckEndZ + 0.5f, 10f);
        Run(settle);
        return FallenThisDelivery;
    }
}
