using System.Runtime;
using Pinvale.Engine;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// The runtime's start-up profile (multi-core JIT) for window launches: a launch records the methods it had to
/// compile on the spot (those the ahead-of-time images cannot hold, mostly framework generics over the game's own
/// value types), and the next launch compiles them on a background thread from its first moment, before the main
/// thread and the session's worker ask for them. One profile per program folder and build, in the temporary cache
/// folder; a missing, stale or damaged profile only loses that head start (the runtime checks what it reads).
/// </summary>
static class JitProfile
{
    /// <summary>Starts recording, and compiling what the last launch recorded. Call first thing in Main.</summary>
    public static void Start()
    {
        try
        {
            string folder = AppServices.DefaultTemporaryCacheFolder();
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName(AppContext.BaseDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The profile's file name for the program in <paramref name="programFolder"/>: builds in other folders keep their own.</summary>
    internal static string FileName(string programFolder)
    {
        // FNV-1a: stable from run to run, unlike string.GetHashCode.
        uint hash = 2166136261;
        foreach (char c in programFolder) hash = (hash ^ c) * 16777619;
#if DEBUG
        const string build = "debug";
#else
        const string build = "release";
#endif
        return $"window-start-{build}-{hash:x8}.jitprofile";
    }
}
