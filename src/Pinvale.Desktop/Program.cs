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

        Session session;
        try { session = Session.Create(options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder cannot be used ({e.Message.TrimEnd('.')}). Choose another with --data-dir.");
            return 1;
        }
        using var _ = session;
        StartupTimeline.Mark("session");
        IReadOnlyList<ScriptCommand>? script = null;
        if (scriptText is not null)
        {
            try { script = new ScriptParser(session.Runtime.Scenes.Names, StateDump.GameAssemblies).Parse(scriptText); }
            catch (ScriptException e)
            {
                session.Runtime.Log.Error($"{options.ScriptPath} line {e.Line}: {e.Message}");
                return 2;
            }
        }

        try
        {
            return options.Headless ? new HeadlessHost(session).Run(script) : new WindowHost(session, options).Run(script);
        }
        catch (Exception e)
        {
            session.Runtime.Log.Error($"The program failed: {e}");
            return 1;
        }
    }
}
