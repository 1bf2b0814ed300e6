using System.Reflection;

namespace Pinvale.Game;

/// <summary>The static state that a match shares between its behaviours: <see cref="GlobalGameHandler"/> and the pin counters of <see cref="pincount"/>.</summary>
public static class MatchStatics
{
    /// <summary>
    /// Puts every static field of <see cref="GlobalGameHandler"/> and <see cref="pincount"/> back to its
    /// process-start value (false or 0). The game never calls it: tests and scripted sessions use it to start
    /// from a fresh process's state.
    /// </summary>
    public static void Reset()
    {
        Clear(typeof(GlobalGameHandler));
        Clear(typeof(pincount));
    }

    static void Clear(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (!f.IsInitOnly && !f.IsLiteral) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }
}
