using System.Reflection;
using Pinvale.Desktop.Scripting;
using Pinvale.Engine;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// --seed: hands the number to the game's random source (a static <c>GameRandom.Seed(int)</c> in the game),
/// so that runs with the same seed and the same input play the same way. A scripted session is always seeded
/// (with <see cref="ScriptDefault"/> when no --seed is given), so a script plays the same run after run.
/// </summary>
static class Seeding
{
    /// <summary>The seed of a scripted session run without --seed.</summary>
    public const int ScriptDefault = 1;

    public static bool Apply(Runtime runtime, int seed)
    {
        var method = StaticField.GameTypes(StateDump.GameAssemblies)
            .Where(t => t.Name == "GameRandom")
            .Select(t => t.GetMethod("Seed", BindingFlags.Public | BindingFlags.Static, [typeof(int)]))
            .FirstOrDefault(m => m is not null);
        if (method is null)
        {
            runtime.Log.Error($"--seed {seed}: the game has no GameRandom.Seed(int) to take it; its random numbers are not seeded.");
            return false;
        }
        method.Invoke(null, [seed]);
        runtime.Log.Info($"Random numbers seeded with {seed}.");
        return true;
    }
}
