namespace Pinvale.Game.Scenes;

/// <summary>
/// What the scenes generate in code rather than load: the ball shells, the lane boards and the haze of the beams
/// (pictures), the level layouts (each checked to be clearable from everywhere), and the synthesised sounds. Each is
/// made once, on first use, behind a lazy value or a type initialiser, and each is a pure function of its own
/// inputs, so it comes out the same on whichever thread makes it.
/// </summary>
public static class GeneratedAssets
{
    static int started;

    /// <summary>
    /// Starts making all of them on worker threads and returns at once. A host calls this first thing, so that
    /// they are ready while it opens the store and the window instead of being made, one after the other, while
    /// the first scene is built; a scene that asks for one still being made waits for that one only. Later calls
    /// do nothing.
    /// </summary>
    public static void StartMaking()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        // The biggest first, so the longest job starts soonest.
        Start(() => _ = LevelLayouts.All);
        for (int i = 0; i < BallLooks.Balls.Count; i++)
        {
            int ball = i;
            Start(() => BallLooks.Texture(ball));
        }
        Start(() => _ = BoardTexture.Texture);
        Start(() => _ = ClubEffects.BeamTexture);
        Start(() =>
        {
            foreach (var sound in new Func<Pinvale.Engine.AudioClip>[]
                     {
                         () => SceneSounds.Rolling, () => SceneSounds.PinCrash, () => SceneSounds.PinClack, () => SceneSounds.Sweep,
                         () => SceneSounds.Setter, () => SceneSounds.Ready, () => SceneSounds.Fanfare, () => SceneSounds.Fail,
                         () => SceneSounds.Click,
                     })
                sound();
        });
    }

    // A failure here is not lost: the lazy value (or type initialiser) keeps it and throws it again to the scene
    // that asks, as it would have without the early start.
    static void Start(Action make) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try { make(); }
        catch (Exception) { }
    }, null);
}
