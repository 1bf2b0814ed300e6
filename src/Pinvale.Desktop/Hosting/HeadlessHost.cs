using Pinvale.Desktop.Scripting;
using Pinvale.Engine;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Runs the game with no window: frames of 1/60 s of game time one after the other, as fast as the CPU allows.
/// Nothing is drawn or heard; screenshots are skipped with a log line. Ends when the script ends, the game
/// quits, or the process is interrupted.
/// </summary>
public sealed class HeadlessHost : IScriptHost
{
    public const float FrameSeconds = 1f / 60f;

    readonly Session session;
    volatile bool stop;

    public HeadlessHost(Session session) => this.session = session;

    public bool CanCapture => false;

    /// <summary>Called after every frame (benchmarks watch the frames through it).</summary>
    public Action<Runtime>? FrameDone { get; set; }

    public void RequestCapture(string path) =>
        session.Runtime.Log.Info($"Screenshot {path} skipped: a headless run draws nothing.");

    /// <returns>The process exit code.</returns>
    public int Run(IReadOnlyList<ScriptCommand>? script)
    {
        var runtime = session.Runtime;
        runtime.App.QuitRequested += () => stop = true;
        ConsoleCancelEventHandler interrupt = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += interrupt;
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        runtime.ScreenCapture = null;

        var input = new ScriptedInputSource();
        runtime.Input.Source = input;
        var runner = script is null ? null : new ScriptRunner(script, runtime, input, this);
        StartScene(runtime, script, session.StartupScene);
        runtime.Log.Info(script is null
            ? "Headless run without a script: it runs until the game quits or Ctrl+C."
            : $"Headless run of a script of {script.Count} commands.");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        try
        {
            while (!stop)
            {
                runner?.BeforeFrame();
                if (runner is { Finished: true }) break;
                runtime.Frame(FrameSeconds);
                runtime.Audio.TakeRequests();
                frames++;
                FrameDone?.Invoke(runtime);
            }
        }
        finally { Console.CancelKeyPress -= interrupt; }
        runtime.Log.Info($"Headless run ended after {frames} frames ({frames * FrameSeconds:0.0} s of game time) in {clock.Elapsed.TotalSeconds:0.00} s.");
        return runner?.ExitCode ?? 0;
    }

    /// <summary>
    /// Loads the scene the session starts in: the script's first scene if it begins with one (after only setting
    /// fields, preferences and the clock, which need no frame), else the start-up scene. A script that jumps straight
    /// into a mode so never builds the start-up scene, nor the ad, analytics and consent services it places.
    /// </summary>
    internal static void StartScene(Runtime runtime, IReadOnlyList<ScriptCommand>? script, string startup)
    {
        if (script?.FirstOrDefault(c => c is not (SetCommand or PrefIntCommand or PrefStringCommand or ClockCommand)) is SceneCommand) return;
        runtime.Scenes.LoadNow(startup);
    }
}
