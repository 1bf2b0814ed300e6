using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Demo;
using Pinvale.Engine;
using Pinvale.Game;
using Pinvale.Game.Platform;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// One run of the game: the runtime with its services, preference store and scenes, set up the same way for
/// the window and for headless runs. Disposing it closes the store and the log file.
/// </summary>
public sealed class Session : IDisposable
{
    Session(Runtime runtime, string dataFolder)
    {
        Runtime = runtime;
        DataFolder = dataFolder;
    }

    public Runtime Runtime { get; }

    public string DataFolder { get; }

    /// <summary>The scene the game starts in: the one the game names, else the demo scene.</summary>
    public string StartupScene => Runtime.Scenes.StartupScene is { } s && Runtime.Scenes.Exists(s) ? s : DemoScene.Name;

    /// <summary>Makes the session for a game whose frames run on the calling thread.</summary>
    public static Session Create(Options options) => Create(options, Environment.CurrentManagedThreadId);

    /// <summary>
    /// Makes the session for a game whose frames will run on the thread <paramref name="mainThreadId"/>: the window
    /// makes it on a worker while it opens, and the services that hand results to the main thread take that one.
    /// Nothing of it may be used from the main thread until this returns.
    /// </summary>
    /// <exception cref="IOException">The data folder or the log file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder may not be written.</exception>
    public static Session Create(Options options, int mainThreadId)
    {
        var runtime = new Runtime { ScreenSize = new(options.Width, options.Height) };
        runtime.Log.Verbose = options.Verbose;
        runtime.App = new AppServices(runtime, options.DataDir);
        string data = runtime.App.DataFolder;
        Directory.CreateDirectory(data);
        runtime.App.UseLogFile();
        runtime.Prefs = PreferenceStore.Open(Path.Combine(data, "prefs.db"), runtime.Log);
        StartupTimeline.Mark("store");
        if ((options.Seed ?? (options.ScriptPath is null ? null : Seeding.ScriptDefault)) is { } seed) Seeding.Apply(runtime, seed);
        GameConfig.Current = EarlyStart.TakeSettings(runtime.Log);
        StartupTimeline.Mark("settings");
        PlatformServices.Install(runtime, GameConfig.Current, data, mainThreadId);

        DemoScene.Register(runtime);
        GameSetup.Register(runtime);
        if (runtime.Scenes.StartupScene is { } named && !runtime.Scenes.Exists(named))
            runtime.Log.Error($"The start-up scene '{named}' is not registered; starting the demo scene.");
        runtime.Log.Info($"Data folder: {data}");
        return new Session(runtime, data);
    }

    public void Dispose()
    {
        try { Runtime.Prefs.Dispose(); }
        catch (Exception e) { Runtime.Log.Error($"Closing the preference store failed: {e.Message}"); }
        Runtime.Log.Close();
    }
}

/// <summary>A session made and its script checked; or, when either failed, no session and the process exit code.</summary>
readonly record struct PreparedSession(Session? Session, IReadOnlyList<Scripting.ScriptCommand>? Script, int ExitCode);
