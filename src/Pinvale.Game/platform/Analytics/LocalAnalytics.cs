using System.Text.Json;
using System.Text.Json.Nodes;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// The desktop's analytics: each event becomes one JSON line, with the user id, the user properties and the
/// session it belongs to, appended to a file in the data folder (or kept in memory only, when no file is given, as
/// in tests). While collection is off nothing is recorded. When the file would grow past its size limit it is moved
/// aside to "NAME.1" (replacing an older one) and a new file is started, so it never grows without end. A file that
/// cannot be written costs an error entry once, and the lines are still kept in memory.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    readonly object gate = new();
    readonly Log log;
    readonly Func<DateTime> clock;
    readonly List<string> lines = [];
    readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    string? userId;
    TimeSpan sessionTimeout = TimeSpan.FromMinutes(30);
    DateTime? lastEvent;
    int session;
    bool writeFailed;

    /// <param name="filePath">The JSON-lines file, or null to keep the lines in memory only.</param>
    /// <param name="maxFileBytes">The size at which the file is moved aside.</param>
    /// <param name="collectionEnabled">Whether events are recorded before <see cref="SetAnalyticsCollectionEnabled"/> is called.</param>
    /// <param name="log">Where a failed write is reported.</param>
    /// <param name="clock">The time stamped on events (UTC); the system clock when null.</param>
    public LocalAnalytics(string? filePath, long maxFileBytes, bool collectionEnabled, Log log, Func<DateTime>? clock = null)
    {
        FilePath = filePath;
        MaxFileBytes = maxFileBytes;
        CollectionEnabled = collectionEnabled;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string? FilePath { get; }
    public long MaxFileBytes { get; }
    public bool CollectionEnabled { get; private set; }

    /// <summary>Every line recorded in this run, oldest first (also those the file rotated away).</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void SetAnalyticsCollectionEnabled(bool enabled) { lock (gate) CollectionEnabled = enabled; }

    public void SetUserProperty(string name, string value) { lock (gate) userProperties[name] = value; }

    public void SetUserId(string userId) { lock (gate) this.userId = userId; }

    public void SetSessionTimeoutDuration(TimeSpan timeout) { lock (gate) sessionTimeout = timeout; }

    public void LogEvent(string name) => Record(name, null);

    public void LogEvent(string name, string parameterName, long parameterValue) => Record(name, new JsonObject { [parameterName] = parameterValue });

    void Record(string name, JsonObject? parameters)
    {
        lock (gate)
        {
            if (!CollectionEnabled) return;
            var now = clock();
            if (lastEvent is null || now - lastEvent.Value > sessionTimeout) session++;
            lastEvent = now;
            var properties = new JsonObject();
            foreach (var (k, v) in userProperties.OrderBy(p => p.Key, StringComparer.Ordinal)) properties[k] = v;
            var line = new JsonObject
            {
                ["time"] = now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
                ["event"] = name,
                ["params"] = parameters ?? new JsonObject(),
                ["user_id"] = userId,
                ["user_properties"] = properties,
                ["session"] = session,
            }.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            lines.Add(line);
            Append(line);
        }
    }

    void Append(string line)
    {
        if (FilePath is null) return;
        try
        {
            var info = new FileInfo(FilePath);
            long add = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (info.Exists && info.Length > 0 && info.Length + add > MaxFileBytes)
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            File.AppendAllText(FilePath, line + "\n");
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed) log.Error($"Analytics file {FilePath} cannot be written ({e.Message}); events are kept in memory only.");
            writeFailed = true;
        }
    }
}
