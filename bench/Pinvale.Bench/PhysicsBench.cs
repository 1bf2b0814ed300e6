using System.Diagnostics;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Bench;

/// <summary>
/// The physics layer against bare Jitter2: the hundred-pins set-up (100 pins in a block, one ball thrown into it)
/// stepped through the layer and through bare Jitter2 with the same bodies and settings, then the pin action at the
/// world's measures. Prints figures; asserts nothing.
/// </summary>
static class PhysicsBench
{
    public static void Run()
    {
        const int Steps = 200;          // 4 s of game time: the throw, the scatter and the settling
        const int Rounds = 7;
        const float Speed = 44f;

        Console.WriteLine($"Pinvale physics benchmark — {Environment.ProcessorCount} cores, .NET {Environment.Version}, 0.02 s steps, 4 Jitter steps each");
        Console.WriteLine();

        // Rounds alternate between the two, so a busy machine slows both alike; round -1 warms the JIT.
        (double[] Layer, double[] Bare, string LayerEnd, string BareEnd) Measure(Vector3[] spots, bool markers)
        {
            var layer = new double[Rounds];
            var bare = new double[Rounds];
            string layerEnd = "", bareEnd = "";
            for (int r = -1; r < Rounds; r++)
            {
                var l = new LayerScene(spots, markers);
                l.Throw(0.2f, Speed);
                l.Step();   // the first step builds the layer's shapes: not what a running game pays each step
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < Steps; i++) l.Step();
                sw.Stop();
                if (r >= 0) layer[r] = sw.Elapsed.TotalMilliseconds / Steps;
                layerEnd = $"{l.Fallen()} fallen, ball at z {l.Ball.Transform.Position.Z:F3}";

                var b = new BareScene(spots, 4);
                b.Throw(0.2f, Speed);
                b.Step();
                sw.Restart();
                for (int i = 0; i < Steps; i++) b.Step();
                sw.Stop();
                if (r >= 0) bare[r] = sw.Elapsed.TotalMilliseconds / Steps;
                bareEnd = $"{b.Fallen()} fallen, ball at z {b.Ball.Position.Z:F3}";
            }
            Array.Sort(layer);
            Array.Sort(bare);
            return (layer, bare, layerEnd, bareEnd);
        }

        void Compare(string title, Vector3[] spots, bool markers)
        {
            var (layer, bare, layerEnd, bareEnd) = Measure(spots, markers);
            double l = layer[Rounds / 2], b = bare[Rounds / 2];
            Console.WriteLine(title);
            Console.WriteLine($"  layer       {l,7:F3} ms per step (median of {Rounds}; best {layer[0]:F3}) — {layerEnd}");
            Console.WriteLine($"  bare Jitter {b,7:F3} ms per step (median of {Rounds}; best {bare[0]:F3}) — {bareEnd}");
            Console.WriteLine($"  ratio       {l / b,7:F2} (best to best {layer[0] / bare[0]:F2})");
        }

        Compare("Hundred pins, ball at 44 units/s, same bodies and settings:", Setup.HundredSpots(), markers: false);
        Compare("Hundred pins with the game's markers and counting volume (layer only has triggers; bare is the same as above):", Setup.HundredSpots(), markers: true);
        Compare("Ten pins, ball at 44 units/s:", Setup.RackSpots(), markers: false);
        Console.WriteLine();

        // Pin action through the layer.
        {
            var s = new LayerScene(Setup.RackSpots(), markers: false);
            var start = s.Pins.Select(p => p.Transform.Position).ToArray();
            for (int i = 0; i < 3000; i++) s.Step();
            float drift = s.Pins.Select((p, i) => Vector3.Distance(p.Transform.Position, start[i])).Max();
            Console.WriteLine($"Ten pins standing 60 s: max drift {drift:F5} units, fallen {s.Fallen()}");
        }
        {
            var s = new LayerScene([], markers: false);
            s.Ball.Transform.Position = new Vector3(0, Setup.DeckY + Setup.BallRadius, -28);
            var rb = s.Ball.GetComponent<RigidBody>()!;
            s.Step();
            rb.Velocity = new Vector3(0, 0, Speed);
            rb.AngularVelocity = new Vector3(Speed / Setup.BallRadius, 0, 0);
            float maxOff = 0;
            for (int i = 0; i < 500 && s.Ball.Transform.Position.Z < 40; i++) { s.Step(); maxOff = MathF.Max(maxOff, MathF.Abs(s.Ball.Transform.Position.X)); }
            Console.WriteLine($"Ball rolled {s.Ball.Transform.Position.Z + 28:F0} units at 44 (no drag): off line {maxOff:F5}, speed {rb.Velocity.Length():F2} ({rb.Velocity.Length() / Speed * 100:F1}% kept)");
        }
        {
            // Nine straight lines across the rack, from head-on outwards; the 1-3 pocket of a straight ball is near x 0.45.
            Console.WriteLine("Pins felled by a straight ball at 44 units/s on lines across the rack (x from the head pin; the pocket near 0.45):");
            int strikes = 0, total = 0, pocketLines = 0, pocketPins = 0;
            foreach (float x in new[] { 0f, 0.2f, 0.3f, 0.4f, 0.45f, 0.5f, 0.6f, 0.85f, 1.1f })
            {
                var s = new LayerScene(Setup.RackSpots(), markers: true);
                for (int i = 0; i < 25; i++) s.Step();
                s.Throw(x, Speed);
                for (int i = 0; i < 250; i++) s.Step();
                int fallen = s.Fallen();
                total += fallen;
                if (fallen == 10) strikes++;
                if (x >= 0.3f && x <= 0.6f) { pocketLines++; pocketPins += fallen; }
                Console.WriteLine($"  x {x,4:F2}: {fallen,2} fallen, {s.MarkerEntries,2} markers counted");
            }
            Console.WriteLine($"  average {total / 9.0:F1}; pocket lines (0.3–0.6) average {(double)pocketPins / pocketLines:F1}; strikes {strikes} of 9");
        }
    }
}
