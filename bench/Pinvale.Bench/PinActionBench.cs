using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Scenes;

namespace Pinvale.Bench;

/// <summary>
/// Pin action in the real "Scene_1" (its lane, ball, pins, counter and match flow, headless, seeded): straight balls
/// at the 1-3 pocket and head-on, each with ±1 board of scatter, and whole level matches of first and second balls
/// thrown across the whole lane (edges included) to check that the pins counted are the pins down. Prints the
/// tables; asserts nothing.
/// Options: --throws N (per line, default 100), --deliveries N (default 500), --seed N, --trace N (print what the
/// first N throws of each line did, pin by pin); the pin's --friction F, --bounciness B, --pin-combine min|max (how
/// its friction meets another surface's), --com F (centre of mass as a fraction of its height), --drag D and
/// --angular-drag D; the ball's --ball-friction F, --ball-combine min|max, --ball-bounciness B and --ball-ccd
/// on|off (continuous collision); --kickback-bounciness B; --deck-friction F (the pin deck's, where the lane has
/// one); --substeps N (physics sub-steps); --substeps-apart N (sub-steps while the ball rolls alone; 0: the full
/// count). Each changes the templates and the objects already in the scene. --path on prints instead where a few
/// straight balls go on their way to the pins (to compare how the ball rolls before and after a change).
/// </summary>
static partial class PinActionBench
{
    const float Frame = 1f / 60f;
    static readonly float Board = LaneMeasures.LaneWidth / 39f;
    static readonly float Cos30 = MathF.Cos(30f * MathF.PI / 180f);

    sealed record Settings(int Throws, int Deliveries, int Seed, float? Friction, int? Substeps, float? Bounciness,
        float? Com = null, float? Drag = null, float? AngularDrag = null, float? DeckFriction = null, int Trace = 0, float? BallFriction = null,
        FrictionCombine? BallCombine = null, FrictionCombine? PinCombine = null, float? BallBounciness = null, bool? BallCcd = null,
        float? KickbackBounciness = null, int? SubstepsApart = null, bool Path = false);

    public static void Run(string[] args)
    {
        var s = Parse(args);
        if (s is null) return;
        if (s.Path) { PrintPaths(s); return; }
        var probe = Lane.Open(s, 0);
        string friction = probe.PinFriction.ToString("0.###", CultureInfo.InvariantCulture);
        string bounce = probe.PinBounciness.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"Pinvale pin action — pin friction {friction}, bounciness {bounce}, {probe.Rt.Physics.Substeps} physics sub-steps ({probe.Rt.Physics.SubstepsApart} apart), seed {s.Seed}, " +
                          $"{s.Throws} throws a line, {s.Deliveries} deliveries for the count (one board = {Board:0.000} units)");
        if (probe.Extras.Length > 0) Console.WriteLine("  also: " + probe.Extras);
        if (s.Trace > 0) Console.WriteLine("  " + Trace.Inertia(probe.ComFraction));

        var rng = new Random(s.Seed);
        var pocket = Line("pocket, board 17.5 ± 1", s, rng, boardsRightOfCentre: 2.5f);
        var headOn = Line("head-on, board 20 ± 1", s, rng, boardsRightOfCentre: 0f);
        Console.WriteLine($"  step cost around impact: {pocket.StepMs:0.000} ms per 0.02 s step (median over the pocket throws)");

        var (right, total, gutters, wrong) = Counting(s, rng);
        Console.WriteLine($"count check: {total} deliveries (first and second balls across the lane, {gutters} gutter balls left out: a gutter ball scores nothing)");
        Console.WriteLine($"  counted = down (tilted over 30° or gone; a pin tipping past 30° within the counter's 0.1 s lean check may be either) in {right} of {total}");
        foreach (var w in wrong.Take(10)) Console.WriteLine($"  miscounted: {w}");

        double strikes = 100.0 * pocket.Strikes / pocket.Count, splits = 100.0 * headOn.Splits / headOn.Count;
        double counted = total == 0 ? 0 : 100.0 * right / total;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pin action: pocket strikes {strikes:0}%, head-on splits {splits:0}%, counted right {counted:0.#}%"));
    }

    static Settings? Parse(string[] args)
    {
        int throws = 100, deliveries = 500, seed = 2026, trace = 0;
        float? friction = null, bounciness = null, com = null, drag = null, angularDrag = null, deckFriction = null, ballFriction = null, ballBounciness = null;
        bool? ballCcd = null;
        float? kickbackBounciness = null;
        FrictionCombine? ballCombine = null, pinCombine = null;
        static bool Combine(string v, out FrictionCombine? c) { c = v switch { "min" => FrictionCombine.Minimum, "max" => FrictionCombine.Maximum, _ => null }; return c != null; }
        int? substeps = null;
        int? substepsApart = null;
        bool path = false;
        static bool Number(string v, out float f) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && f >= 0 && float.IsFinite(f);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            bool ok = args[i] switch
            {
                "--throws" => int.TryParse(v, out throws),
                "--deliveries" => int.TryParse(v, out deliveries),
                "--seed" => int.TryParse(v, out seed),
                "--trace" => int.TryParse(v, out trace) && trace >= 0,
                "--friction" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && (friction = f) >= 0,
                "--bounciness" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float b) && (bounciness = b) >= 0,
                "--substeps" => int.TryParse(v, out int n) && (substeps = n) >= 1,
                "--substeps-apart" => int.TryParse(v, out int n) && (substepsApart = n) >= 0,
                "--com" => Number(v, out float c) && c > 0 && c < 1 && (com = c) > 0,
                "--drag" => Number(v, out float d) && (drag = d) >= 0,
                "--angular-drag" => Number(v, out float a) && (angularDrag = a) >= 0,
                "--deck-friction" => Number(v, out float k) && (deckFriction = k) >= 0,
                "--ball-friction" => Number(v, out float bf) && (ballFriction = bf) >= 0,
                "--ball-combine" => Combine(v, out ballCombine),
                "--kickback-bounciness" => Number(v, out float kb) && kb <= 1 && (kickbackBounciness = kb) >= 0,
                "--ball-ccd" => v is "on" or "off" && (ballCcd = v == "on") is not null,
                "--ball-bounciness" => Number(v, out float bb) && bb <= 1 && (ballBounciness = bb) >= 0,
                "--pin-combine" => Combine(v, out pinCombine),
                "--path" => v is "on" or "off" && (path = v == "on") is var _,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"pinaction: cannot use {args[i]} {v}; options are --throws N --deliveries N --seed N --friction F --bounciness B --substeps N --substeps-apart N --com F --drag D --angular-drag D --deck-friction F --ball-friction F --ball-combine min|max --ball-bounciness B --ball-ccd on|off --kickback-bounciness B --pin-combine min|max --trace N --path on|off");
                return null;
            }
        }
        if (args.Length % 2 == 1) { Console.Error.WriteLine($"pinaction: {args[^1]} needs a value"); return null; }
        return new Settings(throws, deliveries, seed, friction, substeps, bounciness, com, drag, angularDrag, deckFriction, trace, ballFriction, ballCombine, pinCombine, ballBounciness, ballCcd, kickbackBounciness, substepsApart, path);
    }

    // ---- the two lines -------------------------------------------------------------------------

    sealed record LineResult(int Count, int Strikes, int Splits, double StepMs);

    static LineResult Line(string title, Settings s, Random rng, float boardsRightOfCentre)
    {
        var pins = new List<int>();
        var leaves = new Dictionary<string, int>();
        var stepMs = new List<double>();
        int strikes = 0, splits = 0;
        for (int i = 0; i < s.Throws; i++)
        {
            var lane = Lane.Open(s, rng.Next());
            float x = LaneMeasures.MainLaneX + (boardsRightOfCentre + ((float)rng.NextDouble() * 2f - 1f)) * Board;
            var trace = i < s.Trace ? new Trace() : null;
            var standing = lane.FirstBall(x, stepMs, trace);
            pins.Add(10 - standing.Count);
            if (standing.Count == 0) strikes++;
            if (IsSplit(standing)) splits++;
            string leave = standing.Count == 0 ? "strike" : string.Join("-", standing.Select(p => p + 1));
            leaves[leave] = leaves.GetValueOrDefault(leave) + 1;
            if (trace != null) Console.WriteLine($"  throw {i + 1} at board {20f - (x - LaneMeasures.MainLaneX) / Board:0.0}, left {leave}: {trace}");
        }
        stepMs.Sort();
        Console.WriteLine($"{title}: {s.Throws} throws, {pins.Average():0.00} pins on average, strikes {100.0 * strikes / s.Throws:0}%, splits {100.0 * splits / s.Throws:0}%");
        Console.WriteLine("  leaves: " + string.Join(", ", leaves.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).Take(12).Select(kv => $"{kv.Key} ×{kv.Value}")));
        return new LineResult(s.Throws, strikes, splits, stepMs.Count > 0 ? stepMs[stepMs.Count / 2] : 0);
    }

    // Pins by number - 1, as LaneMeasures.PinSpots lays them: row, and place in the row.
    static (int Row, int K) Spot(int pin) => pin switch
    {
        0 => (0, 0), 1 => (1, 0), 2 => (1, 1), 3 => (2, 0), 4 => (2, 1), 5 => (2, 2),
        _ => (3, pin - 6),
    };

    /// <summary>
    /// A split as the rules of the game define it: the head pin down, and a pin down between two standing pins, or
    /// immediately ahead of and between them (the 5-6). Pins touch when they are diagonal neighbours, or one stands
    /// right behind the other (a sleeper, 2-8), or they are row neighbours with the pin ahead between them standing.
    /// </summary>
    internal static bool IsSplit(IReadOnlyCollection<int> standing)
    {
        if (standing.Count < 2 || standing.Contains(0)) return false;
        var list = standing.ToList();
        // Positions in half-spacings across, rows along.
        (int Row, int X) At(int pin) { var (r, k) = Spot(pin); return (r, 2 * k - r); }
        bool Touch(int a, int b)
        {
            var (ra, xa) = At(a);
            var (rb, xb) = At(b);
            if (Math.Abs(ra - rb) == 1 && Math.Abs(xa - xb) == 1) return true;
            if (Math.Abs(ra - rb) == 2 && xa == xb) return true;
            if (ra == rb && Math.Abs(xa - xb) == 2)
            {
                int ahead = list.Count; // find the pin of the row ahead between them
                for (int p = 0; p < 10; p++)
                    if (At(p) == (ra - 1, (xa + xb) / 2)) ahead = p;
                return ahead < 10 && standing.Contains(ahead);
            }
            return false;
        }
        var seen = new HashSet<int> { list[0] };
        var todo = new Stack<int>([list[0]]);
        while (todo.Count > 0)
        {
            int a = todo.Pop();
            foreach (int b in list)
                if (!seen.Contains(b) && Touch(a, b)) { seen.Add(b); todo.Push(b); }
        }
        return seen.Count < list.Count;
    }

    // ---- the counting check --------------------------------------------------------------------

    static (int Right, int Total, int Gutters, List<string> Wrong) Counting(Settings s, Random rng)
    {
        int right = 0, total = 0, gutters = 0, match = 0;
        var wrong = new List<string>();
        while (total < s.Deliveries)
        {
            var lane = Lane.Open(s, rng.Next());
            match++;
            int ball = 0;
            while (total < s.Deliveries && lane.NextDelivery(AnyLine(rng), out var outcome))
            {
                ball++;
                if (outcome.Gutter) { gutters++; continue; }
                total++;
                if (outcome.Right) right++;
                else wrong.Add($"match {match} ball {ball} at board {outcome.Board:0.0}: {outcome.Counted} counted, {outcome.DownBefore} down 0.12 s before, {outcome.Down} down; the pins down: {outcome.Detail}");
            }
        }
        return (right, total, gutters, wrong);
    }

    // Any straight line a player might take: a third near the pocket, a third across the lane, a third on the outer
    // four boards of either side (the edge hits that clip the 7 or the 10 pin, or nothing).
    static float AnyLine(Random rng)
    {
        float edge = LaneMeasures.LaneWidth / 2f - LaneMeasures.BallRadius;
        double r = rng.NextDouble();
        float offset = r < 1 / 3.0 ? (2.5f + (float)(rng.NextDouble() * 4 - 2)) * Board
            : r < 2 / 3.0 ? (float)(rng.NextDouble() * 2 - 1) * edge
            : (rng.Next(2) == 0 ? -1 : 1) * (edge - (float)rng.NextDouble() * 4 * Board);
        return LaneMeasures.MainLaneX + offset;
    }

    /// <summary>One delivery: the pins the game counted, and the pins down 0.12 s before and at the moment it was read.</summary>
    readonly record struct Outcome(int Counted, int DownBefore, int Down, bool Gutter, float Board, string Detail = "")
    {
        public bool Right => Counted >= DownBefore && Counted <= Down;
    }

    /// <summary>One level match on an open lane (the level's obstacles taken off), driven ball by ball.</summary>
    sealed partial class Lane
    {
        public readonly Runtime Rt = new();
        readonly ScriptedInputSource input = new();
        public float PinFriction { get; private set; }
        public float PinBounciness { get; private set; }
        public string Extras { get; private set; } = "";
        public float ComFraction { get; private set; }

        public static Lane Open(Settings s, int seed)
        {
            var lane = new Lane();
            var rt = lane.Rt;
            MatchStatics.Reset();
            GameRandom.Seed(seed);
            rt.Log.EchoToConsole = false;
            rt.Input.Source = lane.input;
            GameSetup.Register(rt);
            // The tutorial's hints are over; the match is the thing.
            rt.Prefs.SetInt(SavedKeys.Tutorial, 1);
            rt.Scenes.LoadNow(SceneNames.Gameplay);
            // After the scene's own set-up, which names the game's sub-steps.
            if (s.Substeps is { } n) rt.Physics.Substeps = n;
            if (s.SubstepsApart is { } apart) rt.Physics.SubstepsApart = apart;
            var c = GamePlayeController.InScene(rt)!;
            foreach (var template in new[] { c.pin, c.pinOnevsOn }.Concat(rt.FindAllWithTag("Pin")))
            {
                var hull = template.GetComponents<Collider>().First(k => !k.IsTrigger);
                if (s.Friction is { } f) hull.Friction = f;
                if (s.Bounciness is { } b) hull.Bounciness = b;
                if (s.PinCombine is { } pc) hull.FrictionCombine = pc;
                lane.PinBounciness = hull.Bounciness;
                lane.PinFriction = hull.Friction;
                var body = template.GetComponent<RigidBody>()!;
                if (s.Com is { } com) body.CenterOfMass = new Vector3(0, LaneMeasures.PinHeight * com, 0);
                if (s.Drag is { } d) body.Drag = d;
                if (s.AngularDrag is { } a) body.AngularDrag = a;
                lane.ComFraction = body.CenterOfMass!.Value.Y / LaneMeasures.PinHeight;
                lane.Extras = string.Create(CultureInfo.InvariantCulture,
                    $"pin centre of mass at {body.CenterOfMass!.Value.Y / LaneMeasures.PinHeight:0.###} of its height, drag {body.Drag:0.###}, angular drag {body.AngularDrag:0.###}");
            }
            // The first ball is cloned while the scene loads, before these changes: change it too.
            foreach (var template in new[] { c.ball, c.ballOnevsOn }.Concat(rt.FindAllWithTag("Ball")))
            {
                var sphere = template.GetComponents<Collider>().First(k => !k.IsTrigger);
                if (s.BallFriction is { } bf) sphere.Friction = bf;
                if (s.BallCombine is { } bc) sphere.FrictionCombine = bc;
                if (s.BallBounciness is { } bb) sphere.Bounciness = bb;
                if (s.BallCcd is { } ccd) template.GetComponent<RigidBody>()!.ContinuousCollision = ccd;
            }
            lane.Extras += string.Create(CultureInfo.InvariantCulture, $", ball friction {Solid(c.ball).Friction:0.###} ({Solid(c.ball).FrictionCombine}), ball bounciness {Solid(c.ball).Bounciness:0.###}, ball continuous collision {(c.ball.GetComponent<RigidBody>()!.ContinuousCollision ? "on" : "off")}, pin friction combine {Solid(c.pin).FrictionCombine}");
            foreach (var side in new[] { "Kickback left", "Kickback right" })
            {
                var kickback = (rt.Find("Lane")?.FindChild(side) ?? throw new InvalidOperationException($"no \"{side}\" in the lane")).GetComponent<BoxCollider>()!;
                if (s.KickbackBounciness is { } kb) kickback.Bounciness = kb;
                if (side == "Kickback left") lane.Extras += string.Create(CultureInfo.InvariantCulture, $", kickback bounciness {kickback.Bounciness:0.###}");
            }
            // The dry end of the lane under the pins, where the lane has one.
            var deck = rt.Find("Lane")?.FindChild("Pin deck")?.GetComponent<BoxCollider>();
            if (deck is null && s.DeckFriction is not null) throw new InvalidOperationException("--deck-friction: this lane has no \"Pin deck\"");
            if (deck != null)
            {
                if (s.DeckFriction is { } k) deck.Friction = k;
                lane.Extras += string.Create(CultureInfo.InvariantCulture, $", pin deck friction {deck.Friction:0.###}");
            }
            // The long opening camera flight is for a player's first look; the bench goes straight to the ball.
            GlobalGameHandler.Animcam2 = false;
            rt.Frame(Frame);
            foreach (var layout in c.Levels) layout.SetActive(false);
            return lane;
        }

        static Collider Solid(SceneObject o) => o.GetComponents<Collider>().First(k => !k.IsTrigger);

        GamePlayeController C => GamePlayeController.InScene(Rt)!;

        SceneObject? ReadyBall()
        {
            var b = Rt.FindWithTag("Ball");
            return b != null && b.GetComponent<Swipe>() is { isClick: true } && b.GetComponent<RigidBody>() is { IsKinematic: true } ? b : null;
        }

        bool Ended => C.StageClearPanel.ActiveSelf || C.levelfailPanel.ActiveSelf || GlobalGameHandler.stageClear;

        bool RunUntil(Func<bool> condition, float seconds)
        {
            for (float t = 0; t < seconds; t += Frame)
            {
                if (condition()) return true;
                Rt.Frame(Frame);
            }
            return condition();
        }

        void Throw(SceneObject ball, float x)
        {
            ball.Transform.Position = ball.Transform.Position with { X = x };
            input.TouchDown(120, 120);
            Rt.Frame(Frame);
            for (int i = 1; i <= 9; i++)
            {
                input.TouchMove(120, 120 + 300 * i / 9f);
                Rt.Frame(Frame);
            }
            input.TouchUp(120, 420);
            Rt.Frame(Frame);
        }

        // The lane's pins by number - 1, matched to the spot each stood on when the ball became ready.
        Dictionary<int, SceneObject> Rack()
        {
            var spots = C.pinStartPos.Select(p => p.Transform.Position).ToArray();
            var rack = new Dictionary<int, SceneObject>();
            foreach (var pin in Rt.FindAllWithTag("Pin"))
            {
                if (!Standing(pin)) continue;
                var at = pin.Transform.Position;
                int best = Enumerable.Range(0, 10).MinBy(i => Vector2.Distance(new(at.X, at.Z), new(spots[i].X, spots[i].Z)));
                if (Vector2.Distance(new(at.X, at.Z), new(spots[best].X, spots[best].Z)) < 0.5f) rack[best] = pin;
            }
            return rack;
        }

        static bool Standing(SceneObject pin) =>
            !pin.IsDestroyed && Vector3.Dot(pin.Transform.Up, Vector3.UnitY) >= Cos30
            && pin.Transform.Position.Y > LaneMeasures.SurfaceY - 0.1f
            && MathF.Abs(pin.Transform.Position.X - LaneMeasures.MainLaneX) <= LaneMeasures.LaneWidth / 2f;

        /// <summary>Throws the first ball of a fresh rack at <paramref name="x"/>; the pins left standing once they have settled.</summary>
        public List<int> FirstBall(float x, List<double> stepMs, Trace? trace = null)
        {
            if (!RunUntil(() => ReadyBall() != null, 15f)) throw new TimeoutException("no ball became ready");
            var ball = ReadyBall()!;
            var rack = Rack();
            Throw(ball, x);
            RunUntil(() =>
            {
                if (trace != null && !ball.IsDestroyed && ball.Transform.Position.Z > LaneMeasures.HeadPinZ - 8f) trace.Frame(-1, ball, rack);
                return ball.IsDestroyed || ball.Transform.Position.Z > LaneMeasures.HeadPinZ - 2f;
            }, 6f);
            // The frames from the impact to the pit: where the pins cost the most.
            var sw = new Stopwatch();
            for (int i = 0; i < 60; i++)
            {
                sw.Restart();
                Rt.Frame(Frame);
                trace?.Frame(i, ball, rack);
                stepMs.Add(sw.Elapsed.TotalMilliseconds * 50 * Frame); // a 1/60 s frame is 0.833 of a 0.02 s step on average
            }
            RunUntil(() => false, 2f);
            return rack.Where(kv => Standing(kv.Value)).Select(kv => kv.Key).Order().ToList();
        }

        /// <summary>Plays the next ball of the match at <paramref name="x"/>; false once the match is over.</summary>
        public bool NextDelivery(float x, out Outcome outcome)
        {
            outcome = default;
            if (!RunUntil(() => Ended || ReadyBall() != null, 20f) || Ended) return false;
            var ball = ReadyBall()!;
            var rack = Rack();
            Throw(ball, x);
            var trigger = ball.GetComponents<Collider>().First(k => k.IsTrigger);
            // The ball's trigger goes off at the pit floor; the score is written 2 s later, and the sweep after that.
            if (!RunUntil(() => ball.IsDestroyed || !trigger.Enabled, 20f)) throw new TimeoutException("the ball never reached the pit");
            // Pins are looked at twice, a lean check of the counter apart (it looks for leaning pins every 0.1 s): a pin
            // that tips past 30° between the two looks may or may not have been counted yet; any other is judged.
            RunUntil(() => false, 1.83f);
            int downBefore = rack.Count(kv => !Standing(kv.Value));
            RunUntil(() => false, 0.12f);
            int down = rack.Count(kv => !Standing(kv.Value));
            // Where each pin down is, should the count disagree: gone, or its tilt and place off the deck's middle.
            string detail = string.Join(", ", rack.Where(kv => !Standing(kv.Value)).Select(kv => kv.Value.IsDestroyed ? $"{kv.Key + 1} gone"
                : string.Create(CultureInfo.InvariantCulture, $"{kv.Key + 1} tilted {MathF.Acos(Math.Clamp(Vector3.Dot(kv.Value.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI:0}° at x {kv.Value.Transform.Position.X - LaneMeasures.MainLaneX:+0.00;-0.00}, y {kv.Value.Transform.Position.Y - LaneMeasures.SurfaceY:+0.00;-0.00}, z {kv.Value.Transform.Position.Z - LaneMeasures.HeadPinZ:+0.00;-0.00}")));
            outcome = new Outcome(pincount.a, downBefore, down, GlobalGameHandler.isgutter, 20f - (x - LaneMeasures.MainLaneX) / Board, detail);
            return true;
        }
    }
}
