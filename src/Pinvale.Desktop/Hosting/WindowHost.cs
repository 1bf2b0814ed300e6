using System.Numerics;
using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Audio;
using Pinvale.Desktop.Input;
using Pinvale.Desktop.Rendering;
using Pinvale.Desktop.Scripting;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// The game in a window: raylib's window and loop around the engine's frames, with the scene, canvases and
/// GUI drawn, sound played and input taken from the mouse, keys and gamepad (or from a script).
/// F11 toggles fullscreen (F9's screenshot is the game's own key), Escape goes to the game,
/// closing the window quits cleanly. Losing focus pauses the game until the window has it back.
/// </summary>
public sealed class WindowHost : IScriptHost
{
    readonly Options options;
    // Made once the window is open; a script asks for screenshots only from its frames (its opening needs no window).
    FramePresenter? presenter;
    // Set by the worker that makes it; read here only after that worker has been waited for.
    Session? session;
    volatile bool quit;

    /// <summary>A host for a session already made on this thread (the benchmarks).</summary>
    public WindowHost(Session session, Options options)
    {
        this.session = session;
        this.options = options;
    }

    WindowHost(Options options) => this.options = options;

    Runtime Runtime => session!.Runtime;

    public bool CanCapture => true;

    /// <summary>
    /// Called after each drawn frame with the renderer and the frame's wall time in milliseconds (the benchmark watches
    /// frames with it); while it is set, frames are not held to a frame rate, so the time is what the frame cost.
    /// </summary>
    internal Action<RaylibRenderer, FrameTimes>? FrameDrawn { get; set; }

    public void RequestCapture(string path) =>
        (presenter ?? throw new InvalidOperationException("A screenshot was asked for before the window opened.")).RequestCapture(path);

    /// <summary>
    /// Runs the game in a window. <paramref name="prepare"/> makes the session and checks the script on a worker
    /// thread, given this thread's managed id (the frames run here), while this thread opens the window; the worker
    /// then builds the first scene while the renderer starts. Closes the session at the end.
    /// </summary>
    /// <returns>The process exit code.</returns>
    internal static int Launch(Options options, Func<int, PreparedSession> prepare)
    {
        var host = new WindowHost(options);
        try { return host.Run(prepare, scripted: options.ScriptPath is not null); }
        catch (Exception e)
        {
            host.Report(e);
            return 1;
        }
        finally { host.session?.Dispose(); }
    }

    /// <returns>The process exit code.</returns>
    public int Run(IReadOnlyList<ScriptCommand>? script)
    {
        var given = session ?? throw new InvalidOperationException("This host was made without a session.");
        return Run(_ => new PreparedSession(given, script, 0), scripted: script is not null);
    }

    // What the worker hands over: the script's runner (null without a script) once the first scene is built, or
    // the exit code when the session could not be made.
    readonly record struct Begun(ScriptRunner? Runner, int ExitCode);

    // The window's size and mode, as the worker has it from the store (null when there is no session).
    sealed record Opening(int Width, int Height, bool Fullscreen);

    int Run(Func<int, PreparedSession> prepare, bool scripted)
    {
        // Initialization
        using var probe = new DisplayProbe();
        int mainThreadId = Environment.CurrentManagedThreadId;
        if (probe.WhyNoWindow() is { } noWindow)
        {
            // What the session has to say about the data folder or the script comes first; with no window to open
            // meanwhile, the first scene is not built for nothing.
            var prepared = prepare(mainThreadId);
            if (prepared.Session is not { } made) return prepared.ExitCode;
            session = made;
            Runtime.Log.Error(noWindow);
            return 1;
        }
        bool accelerated = probe.LooksAccelerated();
        var screen = probe.ScreenSize();
        // PINVALE_RENDER=full keeps the full look on a software display (to compare the two); =software forces the cheap one.
        string? forced = Environment.GetEnvironmentVariable("PINVALE_RENDER");
        bool softwareProfile = forced switch { "full" => false, "software" => true, _ => !accelerated };
        var opening = new TaskCompletionSource<Opening?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var scriptedInput = new ScriptedInputSource();
        var begun = Task.Factory.StartNew(() =>
        {
            try { return Begin(prepare(mainThreadId), softwareProfile, screen, scriptedInput, opening); }
            catch (Exception e)
            {
                opening.TrySetException(e);
                throw;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        Exception? failed = null;
        try { return Show(probe, begun, opening, scripted, accelerated, softwareProfile); }
        catch (Exception e)
        {
            failed = e;
            throw;
        }
        finally
        {
            // Whatever failed, the window closes before the process ends...
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            // ...and the worker has finished (it never waits for this thread), so the session it makes is closed
            // with it, not under it, and its own failure is told too.
            try { begun.Wait(); }
            catch (AggregateException e) when (failed is not null)
            {
                if (e.InnerException is { } theirs && theirs != failed) Report(theirs);
            }
        }
    }

    void Report(Exception e)
    {
        if (session is { } s) s.Runtime.Log.Error($"The program failed: {e}");
        else Console.Error.WriteLine($"The program failed: {e}");
    }

    // The window, from its opening to its closing, while the worker makes the session and the first scene.
    int Show(DisplayProbe probe, Task<Begun> begun, TaskCompletionSource<Opening?> opening, bool scripted, bool accelerated, bool softwareProfile)
    {
        StartupTimeline.Mark("display probe");
        NativeHeap.ReturnFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (accelerated) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // A script's window is the one it asks for, known now; a player's is the one the store remembers.
        var size = scripted ? new Opening(options.Width, options.Height, options.Fullscreen) : opening.Task.GetAwaiter().GetResult();
        if (size is null) return begun.GetAwaiter().GetResult().ExitCode;
        Raylib.InitWindow(size.Width, size.Height, "Pinvale");
        if (!Raylib.IsWindowReady())
        {
            var failed = begun.GetAwaiter().GetResult();
            if (session is null) return failed.ExitCode;
            Runtime.Log.Error("The window could not be opened (is there a display? try --headless).");
            return 1;
        }
        probe.Dispose();
        StartupTimeline.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize((int)DisplaySettings.MinWindowSize.X, (int)DisplaySettings.MinWindowSize.Y);
        if (size.Fullscreen) Raylib.ToggleBorderlessWindowed();

        // The renderer and the sound report to the session's log: they wait for the session, not for its scene.
        // (Run closes the window on every way out.)
        if (opening.Task.GetAwaiter().GetResult() is null) return begun.GetAwaiter().GetResult().ExitCode;
        if (!accelerated) Runtime.Log.Info("The display renders in software: edges are drawn without multisampling, to keep the frame rate.");
        Runtime.Log.Debug($"Window opened at {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}{(size.Fullscreen ? ", fullscreen" : "")}.");
        using var renderer = new RaylibRenderer(Runtime.Log, softwareProfile);
        StartupTimeline.Mark("renderer");
        using var audio = new AudioPlayer(Runtime.Log);
        StartupTimeline.Mark("audio");
        var capture = new ScreenCapture(Runtime.Log);
        var presenter = this.presenter = new FramePresenter(renderer, capture);
        // A script's frames are all deferred, however fast they draw, so its pictures and figures do not hang on the load.
        presenter.Paced = !scripted;
        var realInput = new RaylibInputSource(() => presenter.FrameTime);
        var runner = begun.GetAwaiter().GetResult().Runner;
        StartupTimeline.Mark("scene");

        var windowSync = WindowSettingsSync.Start(Runtime, size.Fullscreen, scripted);
        Runtime.Renderer = presenter;
        Runtime.CameraRenderer = renderer;
        // A scene's faces and pictures' mipmaps are made while its first frame runs, not while that frame draws.
        Action<string> prepareScene = _ => renderer.PrepareScene(Runtime);
        prepareScene("");
        Runtime.Scenes.Loaded += prepareScene;
        Runtime.ScreenCapture = capture;
        var memoryClipboard = Runtime.Clipboard;
        Runtime.Clipboard = new RaylibClipboard();
        Runtime.App.QuitRequested += () => quit = true;
        // Ctrl+C or a polite kill closes the window as its close button does, so the store is closed cleanly.
        ConsoleCancelEventHandler interrupt = (_, e) => { e.Cancel = true; quit = true; };
        Console.CancelKeyPress += interrupt;
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
        UpdateScreenSize();

        if (!WindowEvents.TryInstall(out string? noEvents))
            Runtime.Log.Info($"Keys and mouse buttons are read once a frame ({noEvents}): a tap shorter than a frame may be missed.");
        if (runner is null) Runtime.Input.Source = realInput;

        bool focused = Raylib.IsWindowFocused(), paused = false;
        int exitCode = 0;
        int targetFps = int.MinValue;
        try
        {
            var frameClock = new System.Diagnostics.Stopwatch();
            bool firstFrameLogged = false;
            while (!quit && !Raylib.WindowShouldClose())
            {
                frameClock.Restart();
                // The game's frame rate when it names one; else the display's (vsync may not hold it), except that
                // a scripted session runs as fast as it can draw.
                int wanted = FrameDrawn is not null ? 0 : Runtime.Time.TargetFrameRate > 0 ? Runtime.Time.TargetFrameRate : runner is null ? DisplayRate() : 0;
                if (wanted != targetFps)
                {
                    targetFps = wanted;
                    Raylib.SetTargetFPS(targetFps);
                }
                presenter.DeferThisFrame = firstFrameLogged;
                presenter.BeginFrame(targetFps);
                // Deferred, the window's events (its close button among them) are polled only now.
                if (Raylib.WindowShouldClose()) break;

                // Update
                UpdateScreenSize();

                // A scripted session runs whatever the focus; a player's game pauses while the window is in the background.
                bool nowFocused = Raylib.IsWindowFocused();
                if (runner is null && nowFocused != focused)
                {
                    focused = nowFocused;
                    if (paused != !focused)
                    {
                        paused = !focused;
                        Runtime.Log.Info(paused ? "Window lost focus: game paused." : "Window has focus again: game resumed.");
                        Runtime.SetApplicationPaused(paused);
                        audio.SetPaused(paused);
                    }
                }

                if (runner is not null)
                {
                    runner.BeforeFrame();
                    if (!firstFrameLogged) StartupTimeline.Mark("script's first step");
                    exitCode = runner.ExitCode;
                    if (runner.Finished)
                    {
                        if (runner.QuitRequested) break;
                        Runtime.Log.Info("The script has ended; the mouse and keys are yours.");
                        Runtime.Input.Source = realInput;
                        presenter.Paced = true;
                        runner = null;
                    }
                }

                // Draw (a frame left to composite goes on the screen before the next one's cameras)
                if (paused) presenter.RenderPaused(Runtime);
                else
                {
                    float dt = runner is not null ? HeadlessHost.FrameSeconds : presenter.FrameTime;
                    if (!(dt > 0f)) dt = HeadlessHost.FrameSeconds;
                    Runtime.Frame(dt);
                    if (!firstFrameLogged) StartupTimeline.Mark("first frame");
                    audio.Update(Runtime);
                }
                presenter.EndFrame();
                double total = frameClock.Elapsed.TotalMilliseconds;
                FrameDrawn?.Invoke(renderer, new FrameTimes(total, presenter.PresentMs));
                if (!firstFrameLogged)
                {
                    firstFrameLogged = true;
                    StartupTimeline.Mark("present");
                    Runtime.Log.Info($"First frame drawn {StartupTimeline.SinceLaunch.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after launch.");
                    Runtime.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"Start-up, seconds per step: {StartupTimeline.Describe()} (the first frame drew its cameras in {renderer.SceneMs / 1000:0.000} s, its canvases and GUI in {renderer.OverlayMs / 1000:0.000} s)."));
                }

                windowSync.Update(f11: !paused && Runtime.Input.GetKeyDown(Key.F11));
            }
            // The last frame drawn, and the screenshots asked of it, reach the screen before the window closes.
            presenter.ShowPending();
        }
        finally
        {
            // De-Initialization
            Console.CancelKeyPress -= interrupt;
            Runtime.Scenes.Loaded -= prepareScene;
            Runtime.Renderer = null;
            Runtime.CameraRenderer = null;
            Runtime.ScreenCapture = null;
            Runtime.Clipboard = memoryClipboard;
            if (presenter.Defers)
                Runtime.Log.Info($"{presenter.FramesDeferred} of {presenter.FramesEnded} frames were put on the screen after the next frame's update.");
            Runtime.Log.Info("Window closed.");
            Runtime.Log.Debug(MemoryReport.Describe());
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    // On the worker, while the window opens: the session, the drawing profile's settings for the scene builders,
    // the window's size and mode, the script's runner and the first scene. Nothing else touches the runtime meanwhile.
    Begun Begin(PreparedSession prepared, bool softwareProfile, (int Width, int Height)? screen, ScriptedInputSource scriptedInput, TaskCompletionSource<Opening?> opening)
    {
        if (prepared.Session is not { } made)
        {
            opening.TrySetResult(null);
            return new Begun(null, prepared.ExitCode);
        }
        session = made;
        var runtime = made.Runtime;
        // PINVALE_MERGE=off draws every static object by itself (to compare the picture with the merged one); =static
        // merges the static ones but draws the fixed ones (light strips, tiles) one by one.
        string? merge = Environment.GetEnvironmentVariable("PINVALE_MERGE");
        if (merge == "off") runtime.StaticBatches.Enabled = false;
        if (merge == "static") runtime.StaticBatches.GroupFixed = false;
        // Merged groups need to agree only on the lamps this profile lights per pixel, and hold the few it lights per vertex.
        if (softwareProfile)
        {
            runtime.StaticBatches.PixelLights = RaylibRenderer.SoftwarePixelLights;
            runtime.StaticBatches.VertexLights = RaylibRenderer.SoftwareVertexLights;
        }
        bool isScripted = prepared.Script is not null;
        var (width, height, fullscreen) = WindowSettingsSync.Opening(runtime, options, isScripted, screen);
        WindowSettingsSync.Adopt(runtime, fullscreen, isScripted);
        runtime.ScreenSize = new Vector2(width, height);
        opening.TrySetResult(new Opening(width, height, fullscreen));

        var runner = prepared.Script is { } script ? new ScriptRunner(script, runtime, scriptedInput, this) : null;
        if (runner is not null) runtime.Input.Source = scriptedInput;
        HeadlessHost.StartScene(runtime, prepared.Script, made.StartupScene);
        runner?.RunOpening();
        StartupTimeline.Mark("first scene (worker)");
        return new Begun(runner, 0);
    }

    static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 500 ? rate : 60;
    }

    void UpdateScreenSize()
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size.X > 0 && size.Y > 0 && size != Runtime.ScreenSize) Runtime.ScreenSize = size;
    }
}

/// <summary>Wall milliseconds of one drawn frame: all of it, and the part spent presenting it (raylib's EndDrawing).</summary>
internal readonly record struct FrameTimes(double Total, double Present);
