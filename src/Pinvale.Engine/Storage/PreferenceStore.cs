using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Pinvale.Engine;

/// <summary>
/// The player's saved preferences: integers and strings by key. Backed by one SQLite file; every write is its own
/// committed transaction (and <see cref="SetInts"/> writes several as one), written through to disk (write-ahead log, full sync) before the call returns, so a crash,
/// kill or power cut right after a write loses nothing. Values are also held in memory, so reads cost no I/O; a write
/// the disk refuses is logged, kept in memory and saved by the next write (<see cref="Flush"/>).
/// <para>
/// A key holds one kind of value: reading an integer key as a string (or the other way round) gives the default,
/// and writing the other kind replaces it. Keys are any text, the empty text included. Text that is not valid
/// UTF-16 (a lone surrogate) is stored with U+FFFD in its place, as it would come back from disk.
/// </para>
/// Safe to call from any thread. Must not be used after <see cref="Dispose"/>.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    const string IntKind = "int", StringKind = "string";
    const int SqliteBusy = 5, SqliteLocked = 6, SqliteFull = 13;
    const int BusySeconds = 1;
    const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value INTEGER, text_value TEXT);";
    const string SelectAll = "SELECT key, kind, int_value, text_value FROM prefs;";

    readonly object gate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly Log? log;
    // Keys whose value in memory the disk refused to take (and whether a delete-all is owed first).
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    bool unsavedAll;
    SqliteConnection? connection;
    bool disposed;

    PreferenceStore(string? filePath, SqliteConnection? connection, Log? log)
    {
        FilePath = filePath;
        this.connection = connection;
        this.log = log;
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that keeps nothing after the process ends (tests, and the runtime until a host sets a file).</summary>
    public static PreferenceStore InMemory() => new(null, null, null);

    /// <summary>
    /// Loads the SQLite library and readies its driver on the calling thread, so that the first <see cref="Open"/>
    /// does not pay for it: a host calls it on a worker thread at launch. Touches no file. A failure is left for
    /// <see cref="Open"/> to meet and report.
    /// </summary>
    public static void PrepareDriver()
    {
        try
        {
            using var c = new SqliteConnection("Data Source=:memory:;Pooling=False");
            c.Open();
            Exec(c, CreateTable);
            using var read = c.CreateCommand();
            read.CommandText = SelectAll;
            using var rows = read.ExecuteReader();
            while (rows.Read()) { }
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or InvalidOperationException or TypeInitializationException) { }
    }

    /// <summary>
    /// Opens the store in <paramref name="filePath"/>, creating the file and its folder if needed. A file that is not a
    /// readable preference store (garbage, a damaged database, a foreign database) is moved aside as
    /// "&lt;name&gt;.corrupt-YYYYMMDD-HHMMSS" next to it, a fresh store is started, and an error entry says so.
    /// A file held by another program, or a full disk, is left as it is. If the file cannot be used and no fresh
    /// one can be made, the store works in memory and an error entry says that nothing will be kept.
    /// Never throws for the file's state.
    /// </summary>
    public static PreferenceStore Open(string filePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preference store folder for {path} cannot be made ({e.Message}); preferences are kept in memory only and will be lost at exit.");
            return new PreferenceStore(null, null, log);
        }

        if (TryOpen(path, log, out var store, out var failure, out bool damaged)) return store!;

        // A file that is busy (another copy of the game has it) or a full disk is not damaged: leave it be.
        if (damaged && File.Exists(path))
        {
            string? aside = MoveAside(path, log);
            if (aside != null)
            {
                log.Error($"Preference store {path} could not be read ({failure}); it was moved to {aside} and a fresh store was started.");
                if (TryOpen(path, log, out store, out failure, out _)) return store!;
            }
        }
        string hint = damaged ? "" : " It was left as it is; is another copy of the game running?";
        log.Error($"Preference store {path} cannot be opened ({failure}); preferences are kept in memory only and will be lost at exit.{hint}");
        return new PreferenceStore(null, null, log);
    }

    static bool TryOpen(string path, Log log, out PreferenceStore? store, out string failure, out bool damaged)
    {
        store = null;
        failure = "";
        damaged = false;
        SqliteConnection? c = null;
        try
        {
            // No pooling: a disposed store must let go of the file at once (it may be moved aside or reopened).
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                // Seconds a statement waits for a lock held by another process before it gives up.
                DefaultTimeout = BusySeconds,
            }.ToString());
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=FULL;");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (verdict != "ok") throw new InvalidDataException($"damaged database: {verdict}");
            }
            Exec(c, CreateTable);
            var s = new PreferenceStore(path, c, log);
            s.Load();
            store = s;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            failure = e.Message;
            damaged = e is not SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked or SqliteFull };
            c?.Dispose();
            return false;
        }
    }

    static string? MoveAside(string path, Log log)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            // The journal files belong to the damaged database; a fresh one must not pick them up.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preference store {path} could not be moved aside: {e.Message}");
            return null;
        }
    }

    void Load()
    {
        using var cmd = connection!.CreateCommand();
        // A foreign table called prefs without these columns fails here, and the file is moved aside.
        cmd.CommandText = SelectAll;
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0)) { skipped++; continue; }
            string key = r.GetString(0);
            string kind = r.IsDBNull(1) ? "" : r.GetString(1);
            if (kind == IntKind && !r.IsDBNull(2))
            {
                long v = r.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) { values[key] = (int)v; continue; }
            }
            else if (kind == StringKind && !r.IsDBNull(3)) { values[key] = r.GetString(3); continue; }
            skipped++;
        }
        // Rows we cannot read stay in the file untouched until their key is written again.
        if (skipped > 0) log?.Error($"Preference store {FilePath}: {skipped} entr{(skipped == 1 ? "y" : "ies")} could not be read and read as defaults.");
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- reading ----------------------------------------------------------------------------------

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        key = Clean(key, nameof(key));
        lock (gate)
        {
            ThrowIfDisposed();
            return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        key = Clean(key, nameof(key));
        lock (gate)
        {
            ThrowIfDisposed();
            return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        key = Clean(key, nameof(key));
        lock (gate)
        {
            ThrowIfDisposed();
            return values.ContainsKey(key);
        }
    }

    /// <summary>Every key with its value (an <see cref="int"/> or a <see cref="string"/>), sorted by key.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return new SortedDictionary<string, object>(values, StringComparer.Ordinal);
        }
    }

    // ---- writing ----------------------------------------------------------------------------------

    /// <summary>Stores an integer; it is on disk when this returns (but see <see cref="Flush"/> for a failing disk).</summary>
    public void SetInt(string key, int value) => Write(Clean(key, nameof(key)), value);

    /// <summary>Stores a string; it is on disk when this returns (but see <see cref="Flush"/> for a failing disk).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is null.</exception>
    public void SetString(string key, string value) => Write(Clean(key, nameof(key)), Clean(value, nameof(value)));

    public void DeleteKey(string key) => Write(Clean(key, nameof(key)), null);

    /// <summary>
    /// Stores several integers as one transaction: after a crash or a refused write either every one of them is on
    /// disk or none is (a purchase that takes coins and gives the item can never be half saved). Later entries of the
    /// same key win.
    /// </summary>
    public void SetInts(params (string Key, int Value)[] entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var clean = entries.Select(e => (Key: Clean(e.Key, nameof(entries)), e.Value)).ToArray();
        lock (gate)
        {
            ThrowIfDisposed();
            foreach (var (key, value) in clean)
            {
                values[key] = value;
                unsaved.Add(key);
            }
            if (connection is null) { unsaved.Clear(); unsavedAll = false; return; }
            Persist();
        }
    }

    public void DeleteAll() => Write(null, null);

    /// <summary>
    /// Every write is already on disk when it returns, so this normally does nothing. When the disk refused a write
    /// (it is full, or another program holds the file), the value was kept in memory and an error entry said so;
    /// the next write, a flush or closing the store tries again to save every such key.
    /// </summary>
    public void Flush()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (connection != null && (unsavedAll || unsaved.Count > 0)) Persist();
        }
    }

    /// <summary>Whether some written value is, for now, only in memory because the disk refused it.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return unsavedAll || unsaved.Count > 0; }
    }

    // key null: every key; value null: delete.
    void Write(string? key, object? value)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (key is null) { values.Clear(); unsaved.Clear(); unsavedAll = true; }
            else
            {
                if (value is null) values.Remove(key); else values[key] = value;
                unsaved.Add(key);
            }
            if (connection is null) { unsaved.Clear(); unsavedAll = false; return; }
            Persist();
        }
    }

    // Saves what memory holds for every key not yet on disk, all in one committed transaction, so changes made
    // together (and any refused earlier) reach the disk together or not at all.
    void Persist()
    {
        try
        {
            using var tx = connection!.BeginTransaction();
            if (unsavedAll) Run(tx, "DELETE FROM prefs;", _ => { });
            foreach (var key in unsaved)
            {
                if (!values.TryGetValue(key, out var v))
                    Run(tx, "DELETE FROM prefs WHERE key = $key;", c => c.Parameters.AddWithValue("$key", key));
                else if (v is int i)
                    Run(tx, "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 'int', $value, NULL) " +
                        "ON CONFLICT(key) DO UPDATE SET kind = 'int', int_value = excluded.int_value, text_value = NULL;",
                        c => { c.Parameters.AddWithValue("$key", key); c.Parameters.AddWithValue("$value", i); });
                else
                    Run(tx, "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 'string', NULL, $value) " +
                        "ON CONFLICT(key) DO UPDATE SET kind = 'string', int_value = NULL, text_value = excluded.text_value;",
                        c => { c.Parameters.AddWithValue("$key", key); c.Parameters.AddWithValue("$value", (string)v); });
            }
            tx.Commit();
            unsavedAll = false;
            unsaved.Clear();
        }
        catch (SqliteException e)
        {
            int count = unsaved.Count + (unsavedAll ? 1 : 0);
            log?.Error($"Preference store {FilePath}: saving failed ({e.Message}); {count} change{(count == 1 ? "" : "s")} held in memory, to be saved by the next write.");
        }
    }

    void Run(SqliteTransaction tx, string sql, Action<SqliteCommand> bind)
    {
        using var cmd = connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        bind(cmd);
        cmd.ExecuteNonQuery();
    }

    // ---- lifetime ---------------------------------------------------------------------------------

    /// <summary>Closes the file, after a last try at saving any change the disk refused earlier.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (connection != null && (unsavedAll || unsaved.Count > 0)) Persist();
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    // Lone surrogates cannot survive the trip through UTF-8; replace them now so memory and disk agree.
    static string Clean(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        foreach (char ch in text)
            if (char.IsSurrogate(ch)) return HasLoneSurrogate(text) ? ReplaceLoneSurrogates(text) : text;
        return text;
    }

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    static string ReplaceLoneSurrogates(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var rune in s.EnumerateRunes()) sb.Append(rune.ToString());
        return sb.ToString();
    }
}
