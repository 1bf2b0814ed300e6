using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>The gameplay view drawn with the full and the software profile: both draw, they look alike, and the HUD stays sharp.</summary>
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
            // One seed for both, so both get the same club. A shader that fails to compile is logged as an error (the
            // meshes fall back to raylib's plain look), which the shot fails on.
            var (picture, log, run) = WindowShot.Take(display.Display, dir, profile, 3,
                "set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 0\nscene Scene_1\nwait 6",
                new Dictionary<string, string> { ["PINVALE_RENDER"] = profile });
            output.WriteLine($"{profile}: exit {run.ExitCode}\n{run.AllText}");
            Assert.Equal(profile == "software", log.Contains("Software drawing profile"));
            shots[profile] = picture;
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

        // The software profile draws the 3D view smaller and stretches it; the HUD over it must still be drawn at the
        // window's size. The power-up buttons down the right (opaque plates, icons and text) keep all their edge: the
        // same HUD drawn small and stretched has about two thirds of it.
        var (fullEdges, softwareEdges) = (EdgeEnergy(full, 1142, 190, 1262, 430), EdgeEnergy(software, 1142, 190, 1262, 430));
        output.WriteLine($"edge energy of the power-up buttons: full {fullEdges}, software {softwareEdges}");
        Assert.True(fullEdges > 0, "the full picture's power-up buttons have no edges at all");
        Assert.True(softwareEdges >= 0.9 * fullEdges, $"the software picture's power-up buttons have {softwareEdges} of the full one's {fullEdges} edge: blurred or missing");
        // Their outlined labels come from kept pictures there: each pixel where it is in the full picture, right way up.
        double off = ShareDiffering(full, software, 1142, 190, 1262, 430, 48);
        output.WriteLine($"power-up buttons: {off:P2} of the pixels differ by more than 48 of 255");
        Assert.True(off <= 0.02, $"{off:P1} of the power-up buttons' pixels differ from the full picture's");
    }

    // The share of pixels in a box whose colour differs between the pictures by more than `by` in some channel.
    static double ShareDiffering(Png a, Png b, int x0, int y0, int x1, int y1, int by)
    {
        int differing = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > by) differing++;
            }
        return differing / (double)((x1 - x0) * (y1 - y0));
    }

    // Sum of the brightness steps between neighbouring pixels in a box (x0, y0 from the top left, exclusive ends).
    static long EdgeEnergy(Png png, int x0, int y0, int x1, int y1)
    {
        static int Luma(Color32 c) => (c.R * 3 + c.G * 6 + c.B) / 10;
        long sum = 0;
        for (int y = y0; y < y1 - 1; y++)
            for (int x = x0; x < x1 - 1; x++)
            {
                int here = Luma(png.At(x, y));
                sum += Math.Abs(here - Luma(png.At(x + 1, y))) + Math.Abs(here - Luma(png.At(x, y + 1)));
            }
        return sum;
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
