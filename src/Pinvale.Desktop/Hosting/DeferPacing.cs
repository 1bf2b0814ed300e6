namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Whether the coming frame is put on the screen after the next frame's update (deferred) or at once. Deferring hides
/// the next update behind the rasteriser's work, which only pays while frames are over their budget: when a frame
/// has time to spare, the target rate's wait falls between its input poll and its swap and only adds latency. So
/// frames are deferred while they leave no time to wait, or while the rate is unlimited (scripted sessions,
/// benchmarks), and at once while they do. A deferred frame counts as having time to spare only when its wait is
/// longer than the update it hid, so that the same frame at once would still leave time to wait; else frames that
/// fit only while deferred would switch back and forth. A switch needs a run of frames too, so that one frame near
/// its budget does not make it flap: back to deferring is quick (a late frame is a dropped frame), back to at once slow.
/// </summary>
sealed class DeferPacing
{
    /// <summary>Frames running without time to wait, while at once, before frames are deferred again.</summary>
    public const int LateFramesToDefer = 3;

    /// <summary>Frames with time to spare, while deferred, before frames are put on the screen at once.</summary>
    public const int SpareFramesToShowAtOnce = 30;

    int run;

    /// <summary>True while frames are deferred (so at the start: a scene's first frames are its heaviest).</summary>
    public bool Deferring { get; private set; } = true;

    /// <summary>
    /// Takes the frame that just ended: <paramref name="spareSeconds"/> the target rate left to wait after it (0 or
    /// less: none), <paramref name="hiddenSeconds"/> the part of it that deferring hid (its update, run while the
    /// rasteriser drew the frame before), <paramref name="unlimited"/> when there is no target rate. Returns
    /// <see cref="Deferring"/> for the coming frame.
    /// </summary>
    public bool Next(double spareSeconds, double hiddenSeconds, bool unlimited)
    {
        if (unlimited)
        {
            run = 0;
            return Deferring = true;
        }
        bool roomAtOnce = spareSeconds > (Deferring ? Math.Max(hiddenSeconds, 0) : 0);
        // A frame that speaks for the other way lengthens the run; one that agrees with this way ends it.
        run = roomAtOnce == Deferring ? run + 1 : 0;
        if (run >= (Deferring ? SpareFramesToShowAtOnce : LateFramesToDefer))
        {
            Deferring = !Deferring;
            run = 0;
        }
        return Deferring;
    }
}
