using System.Diagnostics;
using System.Text;

namespace Pinvale.TestSupport;

/// <summary>What a finished child process gave: its exit code, what it wrote, and how long it took.</summary>
public sealed record ProcessResult(int ExitCode, string Output, string Errors, TimeSpan Elapsed)
{
    public string AllText => Output + Errors;
}

/// <summary>
/// Starts a .NET assembly as a child process through the same dotnet host that runs the tests: the test host is not
/// always "dotnet" on the PATH, and the CLI tells its children where its muxer is in DOTNET_HOST_PATH.
/// </summary>
public static class DotnetLauncher
{
    /// <summary>The dotnet host to start children with.</summary>
    public static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

    /// <summary>A start description for <paramref name="assembly"/> with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(string assembly, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(Host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Starts <paramref name="assembly"/>; the caller reads its output and waits for it.</summary>
    /// <exception cref="InvalidOperationException">The process could not be started.</exception>
    public static Process Start(string assembly, IEnumerable<string> args) =>
        Process.Start(StartInfo(assembly, args)) ?? throw new InvalidOperationException($"could not start {assembly}");

    /// <summary>
    /// Runs <paramref name="assembly"/> to its end and collects what it wrote. <paramref name="environment"/> may change
    /// the child's environment first. A child still running after <paramref name="timeout"/> is killed, with its
    /// whole tree, and the run throws.
    /// </summary>
    /// <exception cref="TimeoutException">The child did not finish within <paramref name="timeout"/>.</exception>
    public static ProcessResult Run(string assembly, IEnumerable<string> args, TimeSpan timeout, Action<IDictionary<string, string?>>? environment = null)
    {
        var argList = args.ToList();
        var info = StartInfo(assembly, argList);
        environment?.Invoke(info.Environment);

        var output = new StringBuilder();
        var errors = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{Path.GetFileName(assembly)} {string.Join(' ', argList)} did not finish.\n{output}\n{errors}");
        }
        p.WaitForExit();
        return new ProcessResult(p.ExitCode, output.ToString(), errors.ToString(), clock.Elapsed);
    }
}
