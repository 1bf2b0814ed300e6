using System.Collections.Concurrent;
using System.Reflection;

namespace Pinvale.Engine;

/// <summary>The per-frame hooks of <see cref="Behaviour"/> that the loop calls for every behaviour.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    WillRender = 8,
    Gui = 16,
}

/// <summary>
/// Which per-frame hooks a behaviour type overrides. Most behaviours override one or two of them, and the loop walks
/// every behaviour several times a frame: a walk passes the others by without calling their empty hooks.
/// </summary>
internal static class BehaviourHooks
{
    static readonly ConcurrentDictionary<Type, FrameHooks> byType = new();

    static readonly (string Method, Type[] Parameters, FrameHooks Hook)[] Hooks =
    [
        (nameof(Behaviour.OnPhysicsStep), Type.EmptyTypes, FrameHooks.PhysicsStep),
        (nameof(Behaviour.OnFrame), Type.EmptyTypes, FrameHooks.Frame),
        (nameof(Behaviour.OnAfterFrame), Type.EmptyTypes, FrameHooks.AfterFrame),
        (nameof(Behaviour.OnWillRender), [typeof(Camera)], FrameHooks.WillRender),
        (nameof(Behaviour.OnGui), [typeof(Gui)], FrameHooks.Gui),
    ];

    public static FrameHooks Of(Type type) => byType.GetOrAdd(type, static t =>
    {
        var found = FrameHooks.None;
        foreach (var (name, parameters, hook) in Hooks)
        {
            // The most derived method of that name and signature: declared above Behaviour means overridden (or hidden:
            // then the empty hook is called, which is harmless).
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            if (method is null || method.DeclaringType != typeof(Behaviour)) found |= hook;
        }
        return found;
    });
}
