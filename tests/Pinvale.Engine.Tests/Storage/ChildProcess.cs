using System.Diagnostics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Storage;

/// <summary>
/// The test assembly run as a program: "prefs-writer FILE" opens a store and writes "k0" = 0, "k1" = 1, ... for ever,
/// printing each key's number once its write has returned, so a test can kill it at any moment and check the file.
/// </summary>
static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args is ["prefs-writer", var path])
        {
            using var store = PreferenceStore.Open(path, new Log { EchoToConsole = false });
            for (int i = 0; ; i++)
            {
                store.SetInt($"k{i}", i);
                store.SetString($"s{i}", $"value {i}");
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
        }
        Console.Error.WriteLine("usage: prefs-writer FILE");
        return 2;
    }

    /// <summary>Starts this assembly with <paramref name="args"/>, through the same dotnet host that runs the tests.</summary>
    public static Process Start(params string[] args) => DotnetLauncher.Start(typeof(ChildProcess).Assembly.Location, args);
}
