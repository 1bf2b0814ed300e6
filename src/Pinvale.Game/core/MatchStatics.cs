using System.Reflection;

namespace Pinvale.Game;

/// <summary>The match state that outlives scene loads: <see cref="GlobalGameHandler"/> and the <see cref="pincount"/> counters.</summary>
public static class MatchStatics
{
    /// <summary>Puts every static field of <see cref="GlobalGameHandler"/> and <see cref="pincount"/> back to its start value (false or 0), as in a fresh process.</summary>
    public static void Reset()
    {
        GlobalGameHandler.ResetAll();
        foreach (var f in typeof(pincount).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            if (!f.IsInitOnly && !f.IsLiteral) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }
}
