namespace Pinvale.Desktop.Tests.Support;

/// <summary>The real program run as a child process, with its exit code and what it wrote.</summary>
public static class ProgramRun
{
    /// <summary>The program's assembly, copied beside the tests by the project reference.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "pinvale.dll");

    /// <summary>Runs the program with <paramref name="args"/>; <paramref name="display"/> null runs it with no display at all.</summary>
    public static ProcessResult Start(IEnumerable<string> args, string? display, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null) =>
        DotnetLauncher.Run(ProgramPath, args, timeout ?? TimeSpan.FromSeconds(120), env =>
        {
            if (display is null) env.Remove("DISPLAY");
            else env["DISPLAY"] = display;
            env.Remove("WAYLAND_DISPLAY");
            foreach (var (name, value) in environment ?? new Dictionary<string, string>()) env[name] = value;
        });
}

/// <summary>A fresh folder for one test's data, scripts and pictures, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pinvale-test-" + Guid.NewGuid().ToString("N")[..12]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        string p = File(name);
        System.IO.File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
