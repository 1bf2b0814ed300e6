using System.Numerics;
using System.Text.Json;
using Pinvale.Desktop.Demo;
using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>The real program in a real window (under Xvfb when no display is set), driven by scripted sessions.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSessionTests(VirtualDisplay display, ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void ClickingTheDemoButtonShowsInTheScreenshots(int width, int height)
    {
        using var dir = new TempFolder();
        string script = dir.Write("click.txt", $"""
            scene demo
            wait 0.5
            screenshot {dir.File("before.png")}
            click Canvas/Panel/Button
            wait 0.25
            screenshot {dir.File("after.png")}
            dump {dir.File("state.json")}
            quit
            """);

        var run = Run(dir, "--size", $"{width}x{height}", "--script", script);

        Assert.True(run.ExitCode == 0, run.AllText);
        var before = Png.Load(dir.File("before.png"));
        var after = Png.Load(dir.File("after.png"));
        foreach (var shot in new[] { before, after })
        {
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the picture is blank or flat");
        }

        // The panel's free lower strip is red before the click and green after it.
        var (px, py) = PanelSpot(width, height);
        AssertNear(DemoScene.PanelBefore, before.At(px, py), "panel before the click");
        AssertNear(DemoScene.PanelAfter, after.At(px, py), "panel after the click");

        // The sky above the horizon is drawn as a gradient, and the lit primitives are shaded, not flat.
        Assert.NotEqual(before.At(0.5f, 0.02f), before.At(0.5f, 0.3f));
        var sphere = Enumerable.Range(0, 20).Select(i => before.At(0.5f, 0.36f + 0.006f * i)).Distinct().Count();
        Assert.True(sphere > 5, $"the sphere shows {sphere} shades");

        using var state = JsonDocument.Parse(File.ReadAllText(dir.File("state.json")));
        var root = state.RootElement;
        Assert.Equal("demo", root.GetProperty("scene").GetString());
        Assert.Equal("Clicked once", root.GetProperty("labels").GetProperty("Canvas/Panel/Clicks").GetString());
        Assert.True(root.GetProperty("buttons").GetProperty("Canvas/Panel/Button").GetBoolean());
    }

    [WindowFact]
    public void EscapeGoesToTheGameF9WritesAScreenshotAndTheGameCanCaptureTheScreen()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        string script = dir.Write("keys.txt", $"""
            scene demo
            wait 0.2
            key escape
            key c
            key f9
            type Canvas/Name "Ann Lee"
            key enter
            key p
            wait 0.1
            dump {dir.File("state.json")}
            quit
            """);

        var run = Run(dir, "--data-dir", data, "--script", script);

        Assert.True(run.ExitCode == 0, run.AllText);
        Assert.True(File.Exists(dir.File("state.json")), "the program stopped at Escape");
        using (var state = JsonDocument.Parse(File.ReadAllText(dir.File("state.json"))))
            Assert.Equal("Pasted: Ann Lee", state.RootElement.GetProperty("labels").GetProperty("Canvas/Panel/Clicks").GetString());
        string shot = Path.Combine(data, "screenshot1.png");
        Assert.Equal((1280, 720), (Png.Load(shot).Width, Png.Load(shot).Height));
        Assert.Contains($"Screenshot written to {shot}", run.AllText);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "no preference store in the data folder");

        // The engine's capture (one frame earlier) shows what the screenshot shows, the same way up.
        var capture = Png.Load(Path.Combine(data, DemoCanvas.CaptureFile));
        var screen = Png.Load(shot);
        Assert.Equal((screen.Width, screen.Height), (capture.Width, capture.Height));
        int same = 0, total = 0;
        for (float fy = 0.01f; fy < 1f; fy += 0.07f)
            for (float fx = 0.01f; fx < 1f; fx += 0.07f, total++)
            {
                Color32 a = capture.At(fx, fy), b = screen.At(fx, fy);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24) same++;
            }
        Assert.True(same > total * 9 / 10, $"only {same} of {total} samples agree between the capture and the screenshot");
    }

    [WindowFact]
    public void TheGameplaySceneDrawsTheLaneTheBallAndTheMatchOverlay()
    {
        using var dir = new TempFolder();
        string script = dir.Write("match.txt", $"""
            set GlobalGameHandler.Level_number 0
            scene Scene_1
            wait 5.5
            screenshot {dir.File("aim.png")}
            dump {dir.File("state.json")}
            quit
            """);

        // One club every time: the hall's style is drawn at random, and in the darkest one the dark ball is too
        // close to the dim lane for the contrast check below.
        var run = Run(dir, "--seed", "1", "--script", script);

        Assert.True(run.ExitCode == 0, run.AllText);
        var shot = Png.Load(dir.File("aim.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the picture is blank or flat");

        // The ball waits at the foot of the lane, in the middle of the view, on the lit lane boards.
        var ball = shot.At(0.5f, 0.69f);
        var boards = shot.At(0.4f, 0.69f);
        int contrast = Math.Abs(ball.R - boards.R) + Math.Abs(ball.G - boards.G) + Math.Abs(ball.B - boards.B);
        Assert.True(contrast > 60, $"ball {ball} and lane {boards} look alike: the ball is not drawn where it waits");
        // The lane in the foreground is drawn, and is not the colour of the dark hall above the pins.
        Assert.NotEqual(shot.At(0.5f, 0.95f), shot.At(0.5f, 0.3f));

        using var state = JsonDocument.Parse(File.ReadAllText(dir.File("state.json")));
        var root = state.RootElement;
        Assert.Equal("Scene_1", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("tags").GetProperty("Ball").GetInt32());
        Assert.Equal(10, root.GetProperty("tags").GetProperty("Pin").GetInt32());
        Assert.Equal("0", root.GetProperty("labels").GetProperty("Canvas/otherPanels/Score/Value").GetString());
        var errors = root.GetProperty("log").EnumerateArray().Where(e => e.GetProperty("level").GetString() == "error").Select(e => e.GetProperty("text").GetString()).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    ProcessResult Run(TempFolder dir, params string[] args)
    {
        Assert.True(display.Display is not null, "no display could be started");
        var run = ProgramRun.Start(args.Contains("--data-dir") ? args : [.. args, "--data-dir", dir.File("data")], display.Display);
        output.WriteLine($"pinvale {string.Join(' ', args)}: exit {run.ExitCode} in {run.Elapsed.TotalSeconds:0.0} s");
        output.WriteLine(run.AllText);
        return run;
    }

    // A spot in the demo panel's lower strip, where no child widget is drawn, in top-left pixels of a window that size.
    static (int X, int Y) PanelSpot(int width, int height)
    {
        var runtime = new Runtime { ScreenSize = new Vector2(width, height) };
        DemoScene.Register(runtime);
        runtime.Scenes.LoadNow(DemoScene.Name);
        var r = runtime.Find("Canvas/Panel")!.GetComponent<UiRect>()!.ScreenRect;
        return ((int)(r.X + r.Width * 0.5f), height - 1 - (int)(r.Y + r.Height * 0.05f));
    }

    static void AssertNear(Color expected, Color32 actual, string what)
    {
        var e = expected.ToColor32();
        int d = Math.Max(Math.Abs(e.R - actual.R), Math.Max(Math.Abs(e.G - actual.G), Math.Abs(e.B - actual.B)));
        Assert.True(d <= 12, $"{what}: expected about {e}, found {actual}");
    }
}
