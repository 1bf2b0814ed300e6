namespace Pinvale.Game;

/// <summary>
/// The waits, in seconds of game time, of a lane's ball-ready and delivery-end sequences. The constants are the
/// same on both lanes; the properties are where the two lanes' sequences wait differently.
/// </summary>
internal sealed record LaneTimings
{
    /// <summary>From the ball's enabling to the start of its intro.</summary>
    public const float BeforeIntro = 0.01f;
    /// <summary>The long intro flight, played once per scene before the first ball.</summary>
    public const float LongIntro = 3f;
    /// <summary>The intro flight before every ball.</summary>
    public const float Intro = 2.2f;
    /// <summary>From the pit contact to the score update: the pins settle and are counted.</summary>
    public const float PitSettle = 2f;
    /// <summary>The sweep bar's pass over the deck.</summary>
    public const float Sweep = 3f;
    /// <summary>After a strike's sweep, before the re-rack.</summary>
    public const float AfterStrikeSweep = 2f;
    /// <summary>Before the re-rack after a strike that left no marker on the deck.</summary>
    public const float EmptyDeckStrike = 2f;
    /// <summary>From a first ball's score update to the second look for a strike completed by late counts.</summary>
    public const float LateStrikeLook = 2f;
    /// <summary>After a late strike is seen, before the frame advances.</summary>
    public const float LateStrikeSettle = 3f;

    /// <summary>After the sweep that follows a frame's second ball, before the re-rack.</summary>
    public required float AfterSecondBallSweep { get; init; }
    /// <summary>Before the re-rack when a frame's second ball leaves an empty deck (none: no wait).</summary>
    public required float EmptyDeckPause { get; init; }
    /// <summary>A first ball without a strike: from the second look to the hand-over (none: no wait).</summary>
    public required float NoStrikeHandoverPause { get; init; }
    /// <summary>A first ball whose late counts made a strike: from the frame advance to the re-rack (none: no wait).</summary>
    public required float LateStrikePause { get; init; }
}
