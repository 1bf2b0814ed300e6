namespace Pinvale.Game.Tests.Support;

/// <summary>A wall clock that stands still until a test moves it (or sets it back), in UTC.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Utc { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Utc;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Utc += by;
}
