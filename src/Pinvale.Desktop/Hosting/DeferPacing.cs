namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Whether the coming frame is put on the screen after the next frame's update (deferred) or at once. Deferring hides
/// the next update behind the rasteriser's work, which only pays while frames are over their budget: when a frame
/// has time to spare, the target rate's wait falls between its input poll and its swap and only adds latency. So
/// frames are deferred while they leave no time to wait, or while the rate is unlimited (scripted sessions,
/// benchmarks), and at once while they do; a switch needs a run of frames, so that a frame near its budget does not
/// make it flap. Back to deferring is quick (a late frame is a dropped frame), back to at once slow.
/// </summary>
sealed class DeferPacing
{
    /// <summary>Frames running without time to wait, while at once, before frames are deferred again.</summary>
    public const int LateFramesToDefer = 3;

    /// <summary>Frames running with time to wait, while deferred, before frames are put on the screen at once.</summary>
    public const int SpareFramesToShowAtOnce = 30;

    int run;

    /// <summary>True while frames are deferred (so at the start: a scene's first frames are its heaviest).</summary>
    public bool Deferring { get; private set; } = true;

    /// <summary>
    /// Takes the frame that just ended: <paramref name="waited"/> when the target rate left time to wait after it,
    /// <paramref name="unlimited"/> when there is no target rate. Returns <see cref="Deferring"/> for the coming frame.
    /// </summary>
    public bool Next(bool waited, bool unlimited)
    {
        if (unlimited)
        {
            run = 0;
            return Deferring = true;
        }
        // A frame that speaks for the other way lengthens the run; one that agrees with this way ends it.
        run = waited == Deferring ? run + 1 : 0;
        if (run >= (Deferring ? SpareFramesToShowAtOnce : LateFramesToDefer))
        {
            Deferring = !Deferring;
            run = 0;
        }
        return Deferring;
    }
}
