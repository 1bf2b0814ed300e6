using System.Runtime.InteropServices;

namespace Pinvale.Desktop.Tests.Support;

/// <summary>
/// Environment variables for a window a test opens in its own process: X and Mesa read the C library's environment,
/// which <see cref="Environment.SetEnvironmentVariable(string, string?)"/> does not change; this sets both.
/// </summary>
public static class NativeEnvironment
{
    /// <summary>Sets (or, with null, removes) the variable for .NET and the C library alike.</summary>
    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null) unsetenv(name);
        else setenv(name, value, 1);
    }

    /// <summary>Sets the variables now and puts back what they were when disposed.</summary>
    public static IDisposable For(params (string Name, string? Value)[] variables)
    {
        var before = variables.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToArray();
        foreach (var (name, value) in variables) Set(name, value);
        return new Restore(before);
    }

    sealed class Restore((string Name, string? Value)[] before) : IDisposable
    {
        public void Dispose()
        {
            foreach (var (name, value) in before) Set(name, value);
        }
    }

    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    static extern int unsetenv(string name);
}
