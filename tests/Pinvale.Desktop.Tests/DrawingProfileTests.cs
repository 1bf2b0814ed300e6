using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>The gameplay view drawn with the full and the software profile: both draw, and they look alike.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingProfileTests(VirtualDisplay display, ITestOutputHelper output)
{
    [WindowFact]
    public void The_software_profile_draws_the_gameplay_view_as_the_full_one_does_within_a_small_difference()
    {
        using var dir = new TempFolder();
        var shots = new Dictionary<string, Png>();
        foreach (string profile in new[] { "full", "software" })
        {
            string shot = dir.File(profile + ".png");
            string script = dir.Write(profile + ".txt", $"""
                set GlobalGameHandler.hundradPins false
                set GlobalGameHandler.Level_number 0
                scene Scene_1
                wait 6
                screenshot {shot}
                quit
                """);
            // One seed for both, so both get the same club.
            var run = ProgramRun.Start(["--seed", "3", "--data-dir", dir.File("data-" + profile), "--script", script], display.Display,
                environment: new Dictionary<string, string> { ["PINVALE_RENDER"] = profile });
            output.WriteLine($"{profile}: exit {run.ExitCode}\n{run.AllText}");
            Assert.True(run.ExitCode == 0, run.AllText);
            // A shader that fails to compile is logged as an error and the meshes fall back to raylib's plain look.
            string log = File.ReadAllText(Path.Combine(dir.File("data-" + profile), "pinvale.log"));
            Assert.DoesNotContain(" error ", log);
            Assert.Equal(profile == "software", log.Contains("Software drawing profile"));
            shots[profile] = Png.Load(shot);
        }

        var full = shots["full"];
        var software = shots["software"];
        Assert.True(software.DistinctColours() > 2000, $"only {software.DistinctColours()} colours in the software profile's picture");

        // Cell by cell over the 3D view (an 8 × 6 grid without its outer ring, where the HUD and the animated hints
        // sit), the average colour stays close: fewer lamps per pixel change the light pools a little (most on
        // surfaces a lamp is near, which now get it per vertex), not what is where or how bright the hall is.
        var differences = new List<(int Difference, string Where)>();
        for (int cx = 1; cx < 7; cx++)
            for (int cy = 1; cy < 5; cy++)
            {
                var (a, b) = (Mean(full, cx, cy), Mean(software, cx, cy));
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                differences.Add((d, $"cell ({cx}, {cy}): {a} against {b}"));
            }
        differences.Sort();
        var (median, worst) = (differences[differences.Count / 2], differences[^1]);
        output.WriteLine($"cell differences of 255: median {median.Difference}, largest {worst.Difference} in {worst.Where}");
        Assert.True(median.Difference <= 16, $"the pictures differ by {median.Difference} of 255 in half the cells");
        Assert.True(worst.Difference <= 64, $"the pictures differ by {worst.Difference} of 255 in {worst.Where}");
    }

    static (int R, int G, int B) Mean(Png png, int cx, int cy)
    {
        long r = 0, g = 0, b = 0, n = 0;
        int w = png.Width / 8, h = png.Height / 6;
        for (int x = cx * w; x < (cx + 1) * w; x += 3)
            for (int y = cy * h; y < (cy + 1) * h; y += 3)
            {
                Color32 c = png.At(x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
