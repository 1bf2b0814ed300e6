using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pinvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// Frames put on the screen after the next frame's update and its passes into textures (the software profile's
/// default), after the update but before those passes (<c>PINVALE_PRESENT=first</c>), and at once
/// (<c>PINVALE_PRESENT=now</c>): the same scripted session gives the very same screenshots, byte for byte, and the
/// same state, frame for frame. Each screenshot must show the frame it was asked in, composited whole, with nothing
/// it reads let go or changed before it is drawn, and the mirror drawn for the next frame must not show in it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class DeferredPresentWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    // The session, whether its frames draw a camera into a texture (the lane's mirror), and whether it holds a second or
    // more of the still aim view after the intro, whose lane reads no mirror drawn in its own frame (those frames are
    // composited before the mirror's pass).
    public static TheoryData<string, string, bool, bool> Sessions => new()
    {
        // Level 1 and level 5: the aim view, the roll, the pause panel over the frozen lane, and the first ball's end.
        { "level 1", "set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 0\nscene Scene_1\nwait 7\nshot aim\n" +
            "swipe 640 120 640 460 0.2\nwait 0.8\nshot roll\nwait 6\nshot end", true, false },
        { "level 5", "set GlobalGameHandler.hundradPins false\nset GlobalGameHandler.Level_number 4\nscene Scene_1\nwait 7\nshot aim\n" +
            "swipe 640 120 640 460 0.2\nwait 0.8\nshot roll\nkey escape\nwait 0.3\nshot paused", true, true },
        // The hundred-pins tour's moments, and the start-up scene's menu with the scene load that follows a click.
        { "hundred pins", "set GlobalGameHandler.hundradPins true\nset GlobalGameHandler.Level_number 0\nscene Scene_1\nwait 0.5\nshot aim\n" +
            "swipe 640 120 640 460 0.2\nwait 1.2\nshot roll\nwait 1.3\nshot speed\nwait 1.0\nshot impact\nwait 2.5\nshot count\nwait 4\nshot end", true, false },
        { "menu", "wait 3\nshot menu\nwait 2\nshot later", false, false },
    };

    [WindowTheory]
    [MemberData(nameof(Sessions))]
    public void Frames_put_on_the_screen_after_the_next_update_look_the_same_as_at_once(string name, string session, bool mirror, bool stillAim)
    {
        using var dir = new TempFolder();
        var runs = new Dictionary<string, (List<string> Shots, JsonNode Dump)>();
        foreach (string mode in new[] { "now", "first", "after" })
        {
            var shots = new List<string>();
            string dump = dir.File($"{mode}.json");
            var lines = session.Split('\n').Select(line =>
            {
                if (!line.StartsWith("shot ", StringComparison.Ordinal)) return line;
                shots.Add(dir.File($"{mode}-{line[5..]}.png"));
                return $"screenshot {shots[^1]}";
            });
            string script = dir.Write($"{mode}.txt", string.Join('\n', lines) + $"\ndump {dump}\nquit\n");
            string data = dir.File("data-" + mode);
            var environment = mode == "after" ? null : new Dictionary<string, string> { ["PINVALE_PRESENT"] = mode };
            var run = ProgramRun.Start(["--seed", "7", "--data-dir", data, "--script", script], display.Display, environment: environment);
            Assert.True(run.ExitCode == 0, run.AllText);
            string log = File.ReadAllText(Path.Combine(data, "pinvale.log"));
            Assert.DoesNotContain(" ERROR ", log);
            // Else both runs might have drawn the same way: the deferred run must really have deferred frames.
            var deferred = DeferredFrames().Match(log);
            if (mode == "now")
            {
                Assert.Contains("PINVALE_PRESENT=now", log);
                Assert.False(deferred.Success, "frames were deferred with PINVALE_PRESENT=now");
            }
            else
            {
                Assert.Contains("each frame put on the screen after the next frame's update", log);
                Assert.True(deferred.Success, "the log does not say how many frames were deferred");
                int frames = int.Parse(deferred.Groups[2].Value), later = int.Parse(deferred.Groups[1].Value);
                output.WriteLine($"{name}, {mode}: {later} of {frames} frames deferred");
                Assert.True(later > 0, $"{name}, {mode}: no frame of {frames} was put on the screen after the next update");
            }
            // Else the default might still composite before the passes into textures: count what it really did.
            var before = TexturePassesFirst().Match(log);
            if (mode == "after")
            {
                Assert.True(before.Success, "the log does not say how many passes into textures came before the frame before was put on the screen");
                int passes = int.Parse(before.Groups[1].Value);
                output.WriteLine($"{name}: {passes} passes into textures sent before the frame before was put on the screen");
                if (mirror) Assert.True(passes > 0, $"{name}: every frame was put on the screen before the next frame's passes into textures");
                int frames = int.Parse(deferred.Groups[2].Value);
                if (stillAim) Assert.True(passes <= frames - 60, $"{name}: {passes} of {frames} frames sent their passes into textures first, the still aim view's too");
            }
            else if (mode == "first")
            {
                Assert.Contains("PINVALE_PRESENT=first", log);
                Assert.True(before.Success, $"{name}, first: the log does not say how many passes into textures came before the frame before was put on the screen");
                Assert.Equal(0, int.Parse(before.Groups[1].Value));
            }
            else Assert.False(before.Success, $"{name}, now: frames were left to composite with PINVALE_PRESENT=now");
            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            state.AsObject().Remove("log");
            runs[mode] = (shots, state);
        }

        var now = runs["now"];
        foreach (string mode in new[] { "first", "after" })
        {
            var later = runs[mode];
            Assert.Equal(now.Dump.ToJsonString(), later.Dump.ToJsonString());
            for (int i = 0; i < now.Shots.Count; i++)
            {
                byte[] a = File.ReadAllBytes(now.Shots[i]), b = File.ReadAllBytes(later.Shots[i]);
                var (differing, total, _) = Png.Load(now.Shots[i]).Difference(Png.Load(later.Shots[i]), by: 0);
                output.WriteLine($"{name}, {Path.GetFileName(later.Shots[i])}: {differing} of {total} pixels differ");
                Assert.True(a.AsSpan().SequenceEqual(b), $"{name}, {Path.GetFileName(later.Shots[i])}: {differing} of {total} pixels differ from the frame put on the screen at once");
            }
        }
    }

    [GeneratedRegex(@"(\d+) camera passes into textures were sent before the frame before was put on the screen")]
    private static partial Regex TexturePassesFirst();

    [GeneratedRegex(@"(\d+) of (\d+) frames were put on the screen after the next frame's update")]
    private static partial Regex DeferredFrames();
}
