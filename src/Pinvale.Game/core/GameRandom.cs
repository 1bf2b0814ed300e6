namespace Pinvale.Game;

/// <summary>
/// The game's one source of chance (club variant, layout position). Seeding it makes a session repeatable:
/// tests and <c>--seed</c> runs set it before the scene loads.
/// </summary>
public static class GameRandom
{
    static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A uniformly drawn integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(int min, int max) => random.Next(min, max + 1);

    public static double NextDouble() => random.NextDouble();
}
