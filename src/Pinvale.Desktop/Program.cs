using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Hosting;
using Pinvale.Desktop.Scripting;

namespace Pinvale.Desktop;

public static class Program
{
    /// <returns>0 when all went well; 1 when the game failed or a script's wait timed out; 2 for a bad command line or script.</returns>
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("runtime start");
        var options = Options.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (!options.Headless) JitProfile.Start();
        EarlyStart.Begin();

        string? scriptText = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try { scriptText = File.ReadAllText(scriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot read the script {Quoted.Of(scriptPath)}: {e.Message}");
                return 2;
            }
        }

        // The window opens while the session is made on a worker; a headless run has nothing to wait for.
        if (!options.Headless) return WindowHost.Launch(options, mainThreadId => Prepare(options, scriptText, mainThreadId));

        var prepared = Prepare(options, scriptText, Environment.CurrentManagedThreadId);
        if (prepared.Session is not { } session) return prepared.ExitCode;
        using var _ = session;
        try { return new HeadlessHost(session).Run(prepared.Script); }
        catch (Exception e)
        {
            session.Runtime.Log.Error($"The program failed: {e}");
            return 1;
        }
    }

    /// <summary>
    /// The session and the checked script; or, when the data folder cannot be used or the script is wrong, no
    /// session and the exit code (the reason already written).
    /// </summary>
    static PreparedSession Prepare(Options options, string? scriptText, int mainThreadId)
    {
        Session session;
        try { session = Session.Create(options, mainThreadId); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder cannot be used ({e.Message.TrimEnd('.')}). Choose another with --data-dir.");
            return new PreparedSession(null, null, 1);
        }
        StartupTimeline.Mark("session");
        if (scriptText is null) return new PreparedSession(session, null, 0);
        try { return new PreparedSession(session, new ScriptParser(session.Runtime.Scenes.Names, StateDump.GameAssemblies).Parse(scriptText), 0); }
        catch (ScriptException e)
        {
            session.Runtime.Log.Error($"{options.ScriptPath} line {e.Line}: {e.Message}");
            session.Dispose();
            return new PreparedSession(null, null, 2);
        }
    }
}
