using Pinvale.Engine;

namespace Pinvale.TestSupport;

/// <summary>
/// Headless runtimes for tests: nothing is drawn, nothing is echoed to the console, and the log keeps every entry
/// so a test can read what went wrong.
/// </summary>
public static class QuietRuntime
{
    /// <summary>A fresh runtime whose log only collects; fed by <paramref name="input"/> when one is given.</summary>
    public static Runtime Create(ScriptedInputSource? input = null)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        // Files a test's game writes (the device id) go to a folder of the test run, never the player's.
        rt.App = new AppServices(rt, Path.Combine(Path.GetTempPath(), $"pinvale-tests-{Environment.ProcessId}"));
        if (input != null) rt.Input.Source = input;
        return rt;
    }

    /// <summary>The texts of the errors logged so far, oldest first.</summary>
    public static IReadOnlyList<string> Errors(this Log log) =>
        log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    /// <summary>The texts of the errors the runtime has logged so far, oldest first.</summary>
    public static IReadOnlyList<string> Errors(this Runtime rt) => rt.Log.Errors();
}
