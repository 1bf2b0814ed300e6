using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Tests.Support;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, else an Xvfb started for the
/// test run (on a free display number, 1280x720x24, stopped afterwards). When neither exists the window tests
/// are skipped with a message that says so.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    Process? xvfb;

    public VirtualDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            Display = existing;
            return;
        }
        if (FindXvfb() is not { } exe) return;
        // Xvfb picks a free display number itself and writes it out once it accepts clients, so parallel test runs
        // on one machine never race for a number.
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        var p = Process.Start(info);
        if (p is null) return;
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int number) && !p.HasExited)
        {
            xvfb = p;
            Display = $":{number}";
        }
        else
        {
            if (!p.HasExited) { kill(p.Id, SigTerm); p.WaitForExit(5000); }
            p.Dispose();
        }
    }

    /// <summary>The display to draw on, or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindXvfb() is not null
            ? null
            : "No display and no Xvfb on this machine: window tests skipped (.ci/run installs Xvfb).";

    static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            string p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (xvfb is null) return;
        // A terminated X server removes its lock and socket; a killed one would leave them behind.
        try
        {
            if (!xvfb.HasExited)
            {
                kill(xvfb.Id, SigTerm);
                if (!xvfb.WaitForExit(5000)) xvfb.Kill();
                xvfb.WaitForExit();
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}

/// <summary>A test that opens the real window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A table of window tests; skipped, saying why, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
