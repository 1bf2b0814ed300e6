using System.Globalization;
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Bench;

static partial class PinActionBench
{
    /// <summary>
    /// Where straight balls on three lines go on their way to the pins, every 20 units down the lane: how far off
    /// their line (boards), their speed and spin, then when they reach the head pin and at what angle. The physics
    /// must give the same figures before and after a change that should not change how the ball rolls.
    /// </summary>
    static void PrintPaths(Settings s)
    {
        Console.WriteLine($"Pinvale ball paths — seed {s.Seed}; off = boards right of the line thrown, + to the right");
        foreach (var (title, boards) in new[] { ("pocket, board 17.5", 2.5f), ("head-on, board 20", 0f), ("board 10", 10f) })
        {
            var lane = Lane.Open(s, s.Seed);
            float x = LaneMeasures.MainLaneX + boards * Board;
            var path = lane.Path(x);
            Console.WriteLine($"{title}:");
            // Each mark is where the ball first passed it, read between the two physics poses either side.
            float nextZ = LaneMeasures.FoulLineZ;
            (float T, Vector3 P, Vector3 V, Vector3 W) last = path[0], before = path[0];
            foreach (var p in path)
            {
                if (p.P != last.P) before = last;
                last = p;
                while (p.P.Z >= nextZ && before.P.Z < nextZ)
                {
                    float k = (nextZ - before.P.Z) / (p.P.Z - before.P.Z);
                    float t = before.T + (p.T - before.T) * k;
                    var at = Vector3.Lerp(before.P, p.P, k);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {nextZ - LaneMeasures.FoulLineZ,5:0} past the foul line at {t,6:0.000} s: off {Signed((at.X - x) / Board),6}, height {Signed(at.Y - LaneMeasures.BallCentreY),6}, speed {p.V.Length(),6:0.00}, spin {p.W.X,5:0.0} {p.W.Y,4:0.0} {p.W.Z,4:0.0} rad/s"));
                    nextZ += 20f;
                }
            }
            double entry = Math.Atan2(last.V.X, last.V.Z) * 180 / Math.PI;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  at the head pin after {last.T:0.000} s: off {Signed((last.P.X - x) / Board)} boards, entry angle {Signed((float)entry)}°, speed {last.V.Length():0.00}"));
        }
    }

    // A value rounded to three places with its sign, and no sign on a zero.
    static string Signed(float v) => MathF.Round(v, 3) == 0 ? "0.000" : v.ToString("+0.000;-0.000", CultureInfo.InvariantCulture);

    sealed partial class Lane
    {
        /// <summary>Throws the first ball at <paramref name="x"/> and records it frame by frame until it reaches the head pin.</summary>
        public List<(float T, Vector3 P, Vector3 V, Vector3 W)> Path(float x)
        {
            if (!RunUntil(() => ReadyBall() != null, 15f)) throw new TimeoutException("no ball became ready");
            var ball = ReadyBall()!;
            var body = ball.GetComponent<RigidBody>()!;
            Throw(ball, x);
            var path = new List<(float, Vector3, Vector3, Vector3)>();
            float t = 0;
            RunUntil(() =>
            {
                if (ball.IsDestroyed) return true;
                path.Add((t, ball.Transform.Position, body.Velocity, body.AngularVelocity));
                t += Frame;
                return ball.Transform.Position.Z >= LaneMeasures.HeadPinZ - LaneMeasures.BallRadius;
            }, 6f);
            return path;
        }
    }
}
