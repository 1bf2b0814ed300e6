namespace Pinvale.Desktop.Tests.Support;

/// <summary>
/// A screenshot of the real game in the window at the end of a short script: the way the picture tests compare two
/// ways of drawing the same moment.
/// </summary>
public static class WindowShot
{
    /// <summary>
    /// Runs <paramref name="lines"/> with <paramref name="seed"/> under <paramref name="environment"/>, then takes the
    /// screenshot and quits; checks the run ended cleanly with no error logged (a shader that fails to compile, or a
    /// merged object changed afterwards, is logged as one). The data folder and files are named after
    /// <paramref name="name"/>, so two shots can share <paramref name="dir"/>.
    /// </summary>
    public static (Png Picture, string Log, ProcessResult Run) Take(string? display, TempFolder dir, string name, int seed, string lines,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string shot = dir.File(name + ".png"), data = dir.File("data-" + name);
        string script = dir.Write(name + ".txt", $"{lines}\nscreenshot {shot}\nquit\n");
        var run = ProgramRun.Start(["--seed", seed.ToString(), "--data-dir", data, "--script", script], display, environment: environment);
        Assert.True(run.ExitCode == 0, run.AllText);
        string log = File.ReadAllText(Path.Combine(data, "pinvale.log"));
        Assert.DoesNotContain(" ERROR ", log);
        return (Png.Load(shot), log, run);
    }
}
