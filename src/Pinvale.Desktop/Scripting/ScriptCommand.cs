using System.Numerics;

namespace Pinvale.Desktop.Scripting;

/// <summary>One line of a scripted session, already checked. <see cref="Line"/> is its 1-based line number.</summary>
public abstract record ScriptCommand(int Line);

public sealed record SceneCommand(int Line, string Name) : ScriptCommand(Line);

public sealed record PrefIntCommand(int Line, string Key, int Value) : ScriptCommand(Line);

public sealed record PrefStringCommand(int Line, string Key, string Text) : ScriptCommand(Line);

public sealed record SetCommand(int Line, StaticField Field, object? Value) : ScriptCommand(Line);

public sealed record WaitCommand(int Line, float Seconds) : ScriptCommand(Line);

public sealed record WaitUntilCommand(int Line, StaticField Field, object? Value, float Timeout) : ScriptCommand(Line);

public enum TouchAction { Down, Move, Up }

public sealed record TouchCommand(int Line, TouchAction Action, Vector2 Position) : ScriptCommand(Line);

public sealed record SwipeCommand(int Line, Vector2 From, Vector2 To, float Seconds) : ScriptCommand(Line);

public sealed record TiltCommand(int Line, float X, float Seconds) : ScriptCommand(Line);

public sealed record ClickCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record TypeCommand(int Line, string Path, string Text) : ScriptCommand(Line);

public sealed record KeyCommand(int Line, string Name, Pinvale.Engine.Key Key) : ScriptCommand(Line);

public sealed record ScreenshotCommand(int Line, string File) : ScriptCommand(Line);

public sealed record DumpCommand(int Line, string File) : ScriptCommand(Line);

public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>Sets the date and time the game reads (the daily-rewards calendar's clock) to <paramref name="Now"/>.</summary>
public sealed record ClockCommand(int Line, DateTimeOffset Now) : ScriptCommand(Line);

/// <summary>A line that cannot run: its number and what is wrong with it.</summary>
public sealed class ScriptException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;

    public override string ToString() => $"line {Line}: {Message}";
}
