namespace Pinvale.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// A new object is <em>detached</em> (a template) until it, or its root, is added to a running scene
/// with <see cref="Runtime.Add"/>, or a clone of it is made with <see cref="Runtime.Clone(SceneObject, Transform?)"/>.
/// Children take the scene of their parent.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    public SceneObject(string name, SceneObject? parent = null)
    {
        this.name = name;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            name = value;
            Runtime?.HierarchyChanged(); // paths found by name (animation tracks) are looked up again
        }
    }

    string name;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Runtime?.HierarchyChanged();
        }
    }

    string tag = Untagged;

    /// <summary>Marks of an object the engine or a behaviour made for itself; see <see cref="Pinvale.Engine.HideFlags"/>.</summary>
    public HideFlags HideFlags { get; set; }

    int instanceId;

    /// <summary>A number no other object, component or texture of this process has; a clone gets its own.</summary>
    public int GetInstanceID() => InstanceIds.Get(ref instanceId);

    /// <summary>The layer, 0 to 31, that culling masks and ray masks select on.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside 0..31.</exception>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(Layer));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31, nameof(Layer));
            layer = value;
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>The running scene this object is in, or null for a detached template.</summary>
    public Runtime? Runtime { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>True once destroyed at the end of a frame. A destroyed object is out of every scene.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    /// <summary>
    /// Marks an object that, once its scene is showing, never moves, never changes its mesh, materials or colour and is
    /// never switched off or on by itself: the hall's walls, beams, boards and dressing. Its meshes may then be merged
    /// with those of other static objects (see <see cref="StaticBatches"/>): the merged mesh draws in its place, while
    /// its transform, colliders and behaviours stay as they are. The mark is this object's alone, not its children's.
    /// An object that changes all the same is not frozen: its merged group goes back to drawing piece by piece, with an
    /// error entry naming it.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Marks an object that, once its scene is showing, never moves and keeps its mesh, but may change its material's
    /// colour and main texture placement and be switched off and on: the lane's light strips, the dance-floor tiles.
    /// Its mesh may then be drawn as part of one mesh with others of its kind (see <see cref="ColourGroup"/>), whose
    /// vertices take on its colour when it changes. The mark is this object's alone; <see cref="IsStatic"/> wins over
    /// it. An object that moves or changes its mesh all the same ends its group, with an error entry naming it.
    /// </summary>
    public bool IsFixed { get; set; }

    /// <summary>Survives scene loads (moved along to the next scene). Only for roots.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; the enable and disable hooks of its subtree follow at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime?.UiChanged();
        Runtime?.Refresh(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance. If the object is live in a running scene the component is created and enabled at once.</summary>
    /// <exception cref="InvalidOperationException">The component already belongs to an object.</exception>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        components.Add(component);
        if (component is UiRect) Transform.PlacesWidgets = true;
        Runtime?.Register(component);
        return component;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Runtime?.UiChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.SceneObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object and every descendant, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var o in child.SceneObject.SelfAndDescendants()) yield return o;
    }

    /// <summary>Finds a descendant by its path of names ("Panel/Button").</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        var newRuntime = Transform.Parent?.SceneObject.Runtime;
        Runtime?.UpdateRoot(this);
        if (newRuntime != null && Runtime == null) newRuntime.AttachTree(this);
        else if (Runtime != null && (wasActiveInHierarchy != ActiveInHierarchy)) Runtime.Refresh(this);
    }

    public override string ToString() => Transform.Path;
}
