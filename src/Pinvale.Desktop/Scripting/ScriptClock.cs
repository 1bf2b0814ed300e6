using Pinvale.Engine;

namespace Pinvale.Desktop.Scripting;

/// <summary>
/// The date and time a script's <c>clock</c> line sets: from that moment it runs on with the frames' unscaled time,
/// never with the wall clock, and its local time has the offset the line gave. A script that stores a claim
/// "yesterday" so finds the same prize due on any day and in any time zone it is run.
/// </summary>
sealed class ScriptClock(DateTimeOffset start, Time time) : TimeProvider
{
    readonly double startedAt = time.RealSinceStartup;
    readonly TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("Script", start.Offset, "Script", "Script");

    public override DateTimeOffset GetUtcNow() => start.UtcDateTime.AddSeconds(time.RealSinceStartup - startedAt);

    public override TimeZoneInfo LocalTimeZone => zone;
}
