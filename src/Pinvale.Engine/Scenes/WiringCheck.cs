using System.Collections.Concurrent;
using System.Reflection;

namespace Pinvale.Engine;

/// <summary>
/// The check a scene gets once it is built: every public field of its behaviours that refers to an object and is
/// declared non-null must hold one. A builder that forgot to wire a field is reported here, by object, behaviour
/// and field, instead of as a null reference somewhere in the middle of play; the behaviours then trust their fields.
/// Fields declared nullable (<c>T?</c>) are the behaviour's own business: they may be found later, or never.
/// </summary>
public static class WiringCheck
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> requiredFields = new();

    /// <summary>
    /// Logs one error for each non-nullable public reference field that is null on a live or sleeping behaviour of
    /// <paramref name="runtime"/>'s scene, and gives the number of such fields.
    /// </summary>
    public static int Report(Runtime runtime, string sceneName)
    {
        int missing = 0;
        foreach (var b in runtime.Behaviours)
        {
            if (b.IsDestroyed) continue;
            foreach (var f in RequiredFields(b.GetType()))
            {
                if (f.GetValue(b) is not null) continue;
                missing++;
                runtime.Log.Error($"Scene '{sceneName}': '{b.SceneObject.Transform.Path}' {b.GetType().Name}.{f.Name} is not wired (null).");
            }
        }
        return missing;
    }

    static FieldInfo[] RequiredFields(Type type) => requiredFields.GetOrAdd(type, static t =>
    {
        var nullability = new NullabilityInfoContext();
        return t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && nullability.Create(f).WriteState == NullabilityState.NotNull)
            .ToArray();
    });
}
