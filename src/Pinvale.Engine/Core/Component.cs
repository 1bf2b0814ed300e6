namespace Pinvale.Engine;

/// <summary>
/// A part of a <see cref="SceneObject"/>. A component is <em>live</em> while it is enabled, its object is
/// active in the hierarchy and the object belongs to a running scene.
/// Lifecycle, in order:
/// - <see cref="OnCreate"/> once, when its object is first active in a running scene (after the scene is built, or at clone time);
/// - <see cref="OnEnable"/> each time it becomes live;
/// - <see cref="OnDisable"/> each time it stops being live (also just before it is destroyed);
/// - <see cref="OnDestroy"/> once, at the end of the frame in which it (or its object) was destroyed, if it was created.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    /// <summary>The object this component belongs to. Set once, when the component is added.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    public string Name => SceneObject.Name;

    /// <summary>The running scene's engine, or null while the object is a detached template.</summary>
    public Runtime? Runtime => SceneObject.Runtime;

    /// <summary>Switches the component on or off; the enable and disable hooks follow at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // A component not yet added to an object (an initialiser setting Enabled = false) has nothing to refresh.
            SceneObject?.Runtime?.Refresh(this);
        }
    }

    [NotCloned] int instanceId;

    /// <summary>A number no other component, object or texture of this process has; a clone gets its own.</summary>
    public int GetInstanceID() => InstanceIds.Get(ref instanceId);

    [NotCloned] internal bool Created;
    [NotCloned] internal bool Live;
    [NotCloned] internal bool DestroyQueued;

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    [field: NotCloned] public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component is enabled, on an object active in a running scene, and not destroyed.</summary>
    public bool IsLive => Live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by cloning, after its references were remapped, before any hook.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Transform.Path}'";
}

/// <summary>Marks a field that a clone does not copy: it starts at its default value in the copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotClonedAttribute : Attribute;
