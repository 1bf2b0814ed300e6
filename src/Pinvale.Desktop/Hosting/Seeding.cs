using System.Reflection;
using Pinvale.Desktop.Scripting;
using Pinvale.Engine;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// --seed: hands the number to the game's random source (a static <c>GameRandom.Seed(int)</c> in the game),
/// so that runs with the same seed and the same input play the same way.
/// </summary>
static class Seeding
{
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
