namespace Pinvale.Game;

/// <summary>
/// The game's one source of chance (club variant, layout position). Seeding it makes a session repeatable:
/// tests and <c>--seed</c> runs set it before the scene loads.
/// </summary>
/// <remarks>
/// Scenery that draws a number every frame (flickering lamps, dance floors) draws from <see cref="Looks"/>, a stream
/// of its own: how many frames a session runs before a match depends on real time (an ad counts down in real
/// seconds while the game is frozen), and those draws must not change the match's club or layout.
/// </remarks>
public static class GameRandom
{
    static Random random = new();

    /// <summary>The chance of the scenery's looks, seeded with the game's, apart from it.</summary>
    public static Random Looks { get; private set; } = new();

    public static void Seed(int seed)
    {
        random = new Random(seed);
        Looks = new Random(unchecked(seed * 31 + 7));
    }

    /// <summary>A uniformly drawn integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(int min, int max) => random.Next(min, max + 1);

    public static double NextDouble() => random.NextDouble();
}
