namespace Pinvale.Engine;

/// <summary>
/// Severity of a <see cref="LogEntry"/>. A warning is something that went wrong in an expected way the game copes
/// with (no browser on this desktop); debug entries are for whoever works on the game (see <see cref="Log.Verbose"/>).
/// </summary>
public enum LogLevel { Info, Error, Debug, Warning }

/// <summary>One line of the log, with the game time it was written at.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, DateTime WrittenAt);

/// <summary>
/// The engine's log: information, warning, error and debug entries, kept in memory (the last few hundred), echoed to the
/// console and appended to a log file once <see cref="FilePath"/> is set; debug entries reach the console and the
/// file only when <see cref="Verbose"/> is on. Writing never throws: a log that cannot reach its file keeps working
/// in memory.
/// </summary>
public sealed class Log
{
    const int Kept = 500;
    readonly Queue<LogEntry> entries = new();
    readonly object gate = new();
    StreamWriter? file;

    /// <summary>Whether entries are echoed to the console (standard output for information and warnings, standard error for errors).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Whether debug entries are echoed and written to the file too (off: the player's log leaves them out).</summary>
    public bool Verbose { get; set; }

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>The log file, or null when the log lives in memory only. Setting it opens the file for appending.</summary>
    public string? FilePath
    {
        get;
        set
        {
            lock (gate)
            {
                file?.Dispose();
                file = null;
                field = value;
                if (value is null) return;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(value))!);
                    file = new StreamWriter(new FileStream(value, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    field = null;
                    Write(LogLevel.Error, $"Log file {value} cannot be opened: {e.Message}");
                }
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Something went wrong in a way the game expects and copes with; say what happened and what was done instead.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>A line for the game's developers: kept in memory, and shown and written only when <see cref="Verbose"/> is on.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>A copy of the entries still kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The last <paramref name="count"/> entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Last(int count)
    {
        lock (gate) return entries.Skip(Math.Max(0, entries.Count - count)).ToArray();
    }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, DateTime.Now);
        lock (gate)
        {
            entries.Enqueue(entry);
            while (entries.Count > Kept) entries.Dequeue();
            if (level != LogLevel.Debug || Verbose) Emit(entry);
        }
        Written?.Invoke(entry);
    }

    void Emit(LogEntry entry)
    {
        string tag = entry.Level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", LogLevel.Debug => "debug", _ => "info " };
        string line = $"{entry.WrittenAt:yyyy-MM-dd HH:mm:ss.fff} {tag} {entry.Text}";
        try { file?.WriteLine(line); } catch (IOException) { }
        if (!EchoToConsole) return;
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
    }

    /// <summary>Closes the log file; the log keeps working in memory.</summary>
    public void Close() => FilePath = null;
}
