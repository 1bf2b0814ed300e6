using Pinvale.Engine;
using Pinvale.Game.Platform;
using Pinvale.Game.Scenes;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// The part of the launch that needs nothing of the session, started on worker threads first thing, so that it
/// runs on other cores while the main thread makes the runtime, opens the store and opens the window: the
/// generated pictures, layouts and sounds; the settings file beside the program (its reader is slow the first
/// time); and the SQLite driver. Whatever was not started here is simply done when it is asked for.
/// </summary>
static class EarlyStart
{
    static Task<(GameConfig Config, IReadOnlyList<LogEntry> Entries)>? settings;

    /// <summary>Starts the work. Called once, before the session is made.</summary>
    public static void Begin()
    {
        // The settings first: the session waits for them soonest. The runtime's log does not exist yet, so what
        // reading the file has to say waits in a log of its own.
        settings = Task.Factory.StartNew(() =>
        {
            var log = new Log { EchoToConsole = false };
            var config = GameConfig.LoadBesideProgram(log);
            return (config, log.Entries);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        ThreadPool.UnsafeQueueUserWorkItem(_ => PreferenceStore.PrepareDriver(), null);
        GeneratedAssets.StartMaking();
    }

    /// <summary>
    /// The settings file's contents, as <see cref="GameConfig.LoadBesideProgram"/> gives them, with what it logged
    /// written to <paramref name="log"/>: the early read's when there was one (it is taken once), else a read now.
    /// </summary>
    public static GameConfig TakeSettings(Log log)
    {
        var early = Interlocked.Exchange(ref settings, null);
        if (early is null) return GameConfig.LoadBesideProgram(log);
        var (config, entries) = early.GetAwaiter().GetResult();
        foreach (var e in entries) log.Write(e.Level, e.Text);
        return config;
    }
}
