using System.Numerics;
using Pinvale.Desktop.CommandLine;
using Pinvale.Engine;

namespace Pinvale.Desktop.Scripting;

/// <summary>What a scripted session needs from the program that runs it.</summary>
public interface IScriptHost
{
    /// <summary>Whether screenshots can be taken (a window draws; a headless run does not).</summary>
    bool CanCapture { get; }

    /// <summary>Asks for the window to be written to <paramref name="path"/> as a PNG once the next frame is drawn.</summary>
    void RequestCapture(string path);
}

/// <summary>
/// Runs a checked script against a running game, a command at a time: each starts when the one before has
/// finished. The host calls <see cref="BeforeFrame"/> before every frame; commands that last (waits, swipes,
/// clicks) hand the frames back as they go. Waits count game time; while the game is frozen (time scale 0)
/// they count real frame time instead, so a script never hangs on a paused game.
/// </summary>
public sealed class ScriptRunner
{
    readonly Queue<ScriptCommand> commands;
    readonly Runtime runtime;
    readonly ScriptedInputSource input;
    readonly IScriptHost host;
    IEnumerator<bool>? current;
    ScriptCommand? running;

    public ScriptRunner(IReadOnlyList<ScriptCommand> script, Runtime runtime, ScriptedInputSource input, IScriptHost host)
    {
        commands = new Queue<ScriptCommand>(script);
        this.runtime = runtime;
        this.input = input;
        this.host = host;
    }

    /// <summary>True once the last command has finished, a <c>quit</c> ran, or a line failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>True when the script ended with <c>quit</c> (or failed): the program should close.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>0 when all went well; 1 when a <c>wait-until</c> timed out; 2 when a line could not run.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The line that stopped the run, with its message, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs commands until one needs a frame to pass (or the script ends).</summary>
    public void BeforeFrame() => Run(toFrame: true);

    /// <summary>
    /// Runs the script's opening commands that need neither a frame nor the window (fields, preferences and the
    /// clock) up to and including its first scene, and stops at any other command: a host runs them while its
    /// window opens, before the first <see cref="BeforeFrame"/>. Runs in the order and with the results that
    /// <see cref="BeforeFrame"/> would give them.
    /// </summary>
    public void RunOpening() => Run(toFrame: false);

    static bool NeedsNoWindow(ScriptCommand c) => c is SetCommand or PrefIntCommand or PrefStringCommand or ClockCommand or SceneCommand;

    void Run(bool toFrame)
    {
        while (!Finished)
        {
            if (current is null)
            {
                if (commands.Count == 0) { Finish(quit: false); return; }
                if (!toFrame && !NeedsNoWindow(commands.Peek())) return;
                running = commands.Dequeue();
                current = Execute(running).GetEnumerator();
            }
            bool wantsFrame;
            try { wantsFrame = current.MoveNext(); }
            catch (ScriptException e) { Fail(e.Line, e.Message); return; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(running!.Line, $"{e.GetType().Name}: {e.Message}");
                return;
            }
            if (wantsFrame || Finished) return;
            current.Dispose();
            current = null;
            if (!toFrame && running is SceneCommand) return;
        }
    }

    void Finish(bool quit)
    {
        Finished = true;
        QuitRequested |= quit;
        current = null;
    }

    void Fail(int line, string message)
    {
        Failure = $"Script line {line}: {message}";
        runtime.Log.Error(Failure);
        ExitCode = 2;
        Finish(quit: true);
    }

    // ---- the commands ------------------------------------------------------------------------------

    // Each yield hands one frame to the game; the code after it sees that frame's results.
    IEnumerable<bool> Execute(ScriptCommand command)
    {
        switch (command)
        {
            case SceneCommand c:
                runtime.Scenes.LoadNow(c.Name);
                break;

            case PrefIntCommand c:
                runtime.Prefs.SetInt(c.Key, c.Value);
                break;

            case PrefStringCommand c:
                runtime.Prefs.SetString(c.Key, c.Text);
                break;

            case SetCommand c:
                c.Field.Write(c.Value);
                break;

            case WaitCommand c:
                for (double left = c.Seconds; left > 1e-6; left -= FrameSeconds()) yield return true;
                break;

            case WaitUntilCommand c:
            {
                double waited = 0;
                while (!c.Field.Holds(c.Value))
                {
                    if (waited >= c.Timeout)
                    {
                        runtime.Log.Error($"Script line {c.Line}: wait-until {c.Field.Display} {StaticField.Format(c.Value)} timed out after " +
                            $"{c.Timeout:0.##} s; it is {StaticField.Format(c.Field.Read())}.");
                        ExitCode = Math.Max(ExitCode, 1);
                        break;
                    }
                    yield return true;
                    waited += FrameSeconds();
                }
                break;
            }

            case TouchCommand c:
                switch (c.Action)
                {
                    case TouchAction.Down: input.TouchDown(c.Position.X, c.Position.Y); break;
                    case TouchAction.Move: input.TouchMove(c.Position.X, c.Position.Y); break;
                    default: input.TouchUp(c.Position.X, c.Position.Y); break;
                }
                yield return true;
                break;

            case SwipeCommand c:
            {
                input.TouchDown(c.From.X, c.From.Y);
                yield return true;
                double elapsed = 0;
                while (elapsed + 1e-6 < c.Seconds)
                {
                    elapsed += FrameSeconds();
                    var p = Vector2.Lerp(c.From, c.To, (float)Math.Min(1.0, elapsed / c.Seconds));
                    input.TouchMove(p.X, p.Y);
                    yield return true;
                }
                input.TouchUp(c.To.X, c.To.Y);
                yield return true;
                break;
            }

            case TiltCommand c:
            {
                input.Tilt(c.X);
                for (double left = c.Seconds; left > 1e-6; left -= FrameSeconds()) yield return true;
                input.Tilt(0f);
                break;
            }

            case ClickCommand c:
                foreach (var f in Click(c.Line, c.Path)) yield return f;
                break;

            case TypeCommand c:
                if (runtime.Find(c.Path) is { } o && o.GetComponent<TextField>() is null)
                    throw new ScriptException(c.Line, $"{Quoted.Of(c.Path)} is not a text field.");
                foreach (var f in Click(c.Line, c.Path)) yield return f;
                input.Type(c.Text);
                yield return true;
                break;

            case KeyCommand c:
                input.PressKey(c.Key);
                yield return true;
                break;

            case ScreenshotCommand c:
                // The picture is the next frame's; a headless run lets that frame pass too, so both play the same frames.
                if (host.CanCapture) host.RequestCapture(Path.GetFullPath(c.File));
                else runtime.Log.Info($"Script line {c.Line}: screenshot {c.File} skipped (headless: nothing is drawn).");
                yield return true;
                break;

            case DumpCommand c:
            {
                string path = Path.GetFullPath(c.File);
                try { StateDump.Write(runtime, path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ScriptException(c.Line, $"cannot write {path}: {e.Message}");
                }
                runtime.Log.Info($"State written to {path}.");
                break;
            }

            case ClockCommand c:
                runtime.Clock = new ScriptClock(c.Now, runtime.Time);
                break;

            case QuitCommand:
                Finish(quit: true);
                break;
        }
    }

    // A click as a player makes it: the pointer moves onto the widget's centre, presses, releases.
    IEnumerable<bool> Click(int line, string path)
    {
        var target = runtime.Find(path) ?? throw new ScriptException(line,
            runtime.FindIncludingInactive(path) is null ? $"there is no object at {Quoted.Of(path)}." : $"{Quoted.Of(path)} is not active.");
        var widget = target.GetComponent<Widget>() ?? throw new ScriptException(line, $"{Quoted.Of(path)} has no button or other widget to click.");
        var centre = widget.Rect.ScreenRect.Center;
        if (runtime.Events.WidgetUnder(centre) is { } top && top.SceneObject != target && !top.Transform.IsChildOf(target.Transform))
            runtime.Log.Info($"Script line {line}: the click on {Quoted.Of(path)} lands on '{top.Transform.Path}', which lies on top of it.");
        if (target.GetComponent<Button>() is { Interactable: false })
            runtime.Log.Info($"Script line {line}: {Quoted.Of(path)} is not interactable; the click does nothing.");
        input.MovePointer(centre.X, centre.Y);
        yield return true;
        input.TouchDown(centre.X, centre.Y);
        yield return true;
        input.TouchUp(centre.X, centre.Y);
        yield return true;
    }

    double FrameSeconds() => runtime.Time.Scale > 0f ? runtime.Time.FrameDelta : runtime.Time.UnscaledDelta;
}
