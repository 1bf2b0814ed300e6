using System.Runtime.InteropServices;
using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Hosting;
using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Platform;
using Pinvale.TestSupport;
using Xunit.Abstractions;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// The window opens while the session is made on a worker thread: the window still gets the size the store
/// remembers (when that size is sane), and the session's services still treat the window's thread as the main one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests(VirtualDisplay display, ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(1000, 600, "1000×600", false)]
    [InlineData(100000, 90000, "1280×720", true)] // larger than any screen: a damaged value
    [InlineData(100, 50, "320×240", false)]       // smaller than a window may be made: raised to the smallest
    public void A_players_window_opens_at_the_remembered_size_unless_that_size_is_not_sane(int width, int height, string opened, bool reported)
    {
        Assert.True(display.Display is not null, "no display could be started");
        using var dir = new TempFolder();
        string data = dir.File("data");
        using (var store = PreferenceStore.Open(Path.Combine(data, "prefs.db"), new Log { EchoToConsole = false }))
            store.SetInts([(SavedKeys.WindowWidth, width), (SavedKeys.WindowHeight, height)]);

        // No script: a player's launch, which is the only one that takes the size from the store. It runs until told to stop.
        var info = DotnetLauncher.StartInfo(ProgramRun.ProgramPath, ["--data-dir", data, "--verbose"]);
        info.Environment["DISPLAY"] = display.Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = System.Diagnostics.Process.Start(info)!;
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        string log = Path.Combine(data, "pinvale.log");
        string text = "";
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!text.Contains("First frame drawn") && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(100);
            try { text = File.ReadAllText(log); } catch (IOException) { }
        }
        if (!game.HasExited) kill(game.Id, SigTerm);
        if (!game.WaitForExit(20_000)) game.Kill(entireProcessTree: true);
        text = File.ReadAllText(log);
        output.WriteLine(text);

        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"Window opened at {opened}.", text);
        Assert.Equal(reported, text.Contains($"The remembered window size {width}×{height} does not fit"));
        Assert.DoesNotContain(" ERROR ", text);
    }

    [Fact]
    public void A_session_made_on_a_worker_hands_the_ads_main_thread_work_to_the_thread_it_names()
    {
        using var dir = new TempFolder();
        var options = Options.Parse(["--data-dir", dir.File("data"), "--headless"]);
        int main = Environment.CurrentManagedThreadId;
        Session? made = null;
        var worker = new Thread(() => made = Session.Create(options, main));
        worker.Start();
        worker.Join();
        using var session = made!;
        var rt = session.Runtime;
        var ads = Assert.IsType<HouseAdsNetwork>(PlatformServices.Of(rt).Ads);

        // On the named thread, showing is done at once; the worker that made the network would have had to wait a frame.
        Assert.True(HouseBannerProbe.ShownAtOnce(rt, ads));
    }

    [WindowFact]
    public void A_damaged_start_up_profile_costs_nothing_but_its_head_start()
    {
        Assert.True(display.Display is not null, "no display could be started");
        using var dir = new TempFolder();
        // The profile of the program these tests run (its folder is theirs), damaged as a crash or a full disk might leave it.
        string profile = Path.Combine(AppServices.DefaultTemporaryCacheFolder(), JitProfile.FileName(AppContext.BaseDirectory));
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        var junk = new byte[40_000];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(profile, junk);

        string script = dir.Write("s.txt", "scene demo\nwait 0.1\nquit\n");
        var run = ProgramRun.Start(["--data-dir", dir.File("data"), "--script", script], display.Display);
        output.WriteLine(run.AllText);

        Assert.True(run.ExitCode == 0, run.AllText);
        Assert.Contains("First frame drawn", File.ReadAllText(dir.File("data/pinvale.log")));
    }

    // The worker fails once the window is up (here the first scene's builder throws): the error is logged, the
    // program ends with 1 and the window is closed, not left open until the process goes.
    [WindowFact]
    public void A_first_scene_that_fails_after_the_window_opened_is_reported_and_the_window_closed()
    {
        Assert.True(display.Display is not null, "no display could be started");
        using var dir = new TempFolder();
        string data = dir.File("data");
        string scriptPath = dir.Write("s.txt", "wait 0.1\nquit\n");
        var options = Options.Parse(["--data-dir", data, "--script", scriptPath, "--size", "320x240"]);
        // In this process, for the window this test opens.
        using (NativeEnvironment.For(("DISPLAY", display.Display), ("LP_NUM_THREADS", "4")))
        {
            int code = WindowHost.Launch(options, main =>
            {
                var session = Session.Create(options, main);
                session.Runtime.Scenes.Register(session.StartupScene, _ =>
                {
                    if (!SpinWait.SpinUntil(() => Raylib_cs.Raylib.IsWindowReady(), TimeSpan.FromSeconds(60)))
                        throw new InvalidOperationException("the window never opened");
                    throw new InvalidOperationException("the hall's roof is missing");
                });
                var script = new Scripting.ScriptParser(session.Runtime.Scenes.Names, Scripting.StateDump.GameAssemblies).Parse(File.ReadAllText(scriptPath));
                return new PreparedSession(session, script, 0);
            });
            bool leftOpen = Raylib_cs.Raylib.IsWindowReady();
            if (leftOpen) Raylib_cs.Raylib.CloseWindow();
            string log = File.ReadAllText(Path.Combine(data, "pinvale.log"));
            output.WriteLine(log);

            Assert.DoesNotContain("the window never opened", log);
            Assert.Equal(1, code);
            Assert.False(leftOpen, "the window was left open");
            Assert.Contains("The program failed: System.InvalidOperationException: the hall's roof is missing", log);
        }
    }

    const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
