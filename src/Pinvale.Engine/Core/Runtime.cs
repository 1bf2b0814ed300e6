using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// The engine of one running game: the objects of the current scene, the clock, the loop, sequences,
/// scenes, physics, input and services. Nothing here draws; a host (the desktop window, or a headless
/// runner in tests) calls <see cref="Frame"/> once per frame.
/// Adds, destructions and scene loads requested during a frame are applied at the end of that frame.
/// </summary>
public sealed partial class Runtime
{
    readonly List<SceneObject> roots = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<Component> engineComponents = new();
    readonly List<(object Target, double Due)> pendingDestroys = new();
    int buildDepth;
    readonly List<SceneObject> builtWhileDeferred = new();

    public Runtime()
    {
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();

    public Log Log { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>Size of the window's drawing area (or the headless screen) in pixels. The host keeps it current.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The physics world the loop steps; rigid bodies, colliders and forces register with it when they come alive.</summary>
    public PhysicsWorld Physics { get; } = new();

    /// <summary>Root objects of the running scene (including survivors of earlier scenes), in order of addition.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every behaviour registered in the running scene, in order of creation.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    // ---- adding objects ---------------------------------------------------------------------------

    /// <summary>Adds a detached root object (and its subtree) to the running scene.</summary>
    /// <exception cref="InvalidOperationException">The object already belongs to a scene or has a parent.</exception>
    public SceneObject Add(SceneObject root)
    {
        if (root.Runtime != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        if (root.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent: add its root.");
        roots.Add(root);
        HierarchyChanged();
        AttachTree(root);
        return root;
    }

    /// <summary>Creates an empty object in the running scene (a root, or a child of <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        else Add(o);
        return o;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation and enable hooks held back, then gives them to every object
    /// built, in order. Scene builders run inside it, so behaviours are wired before their first hook.
    /// </summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            if (--buildDepth == 0)
            {
                var built = builtWhileDeferred.ToArray();
                builtWhileDeferred.Clear();
                foreach (var o in built) if (!o.IsDestroyed) Refresh(o);
            }
        }
    }

    // An object re-parented in a running scene leaves the roots, and one detached from its parent becomes a root,
    // so lookups and scene loads see every object exactly once.
    internal void UpdateRoot(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.Parent != null) roots.Remove(o);
        else if (!roots.Contains(o)) roots.Add(o);
        HierarchyChanged();
    }

    internal void AttachTree(SceneObject top)
    {
        HierarchyChanged();
        foreach (var o in top.SelfAndDescendants())
        {
            o.Runtime = this;
            foreach (var c in o.Components) Track(c);
        }
        if (buildDepth > 0) builtWhileDeferred.Add(top);
        else Refresh(top);
    }

    internal void Register(Component c)
    {
        Track(c);
        if (buildDepth == 0) Refresh(c);
    }

    void Track(Component c)
    {
        if (c is Behaviour b)
        {
            if (!behaviours.Contains(b))
            {
                behaviours.Add(b);
                for (int i = 0; i < hooked.Length; i++)
                    if (((int)b.Overridden & (1 << i)) != 0) hooked[i].Add(b);
                unstarted.Add(b);
                liveVersion++;
            }
        }
        else if (!engineComponents.Contains(c)) engineComponents.Add(c);
        componentsByType.Clear();
        UiChanged();
    }

    // The components of each type asked for, engine components first, in order of registration; dropped whenever a
    // component is registered or removed. Asked for many times a frame (cameras, canvases, animators...), so a walk
    // costs the components of its type, not every component of the scene.
    readonly Dictionary<Type, Component[]> componentsByType = new();

    /// <summary>
    /// Every live component of type <typeparamref name="T"/> (cameras, lights, canvases, animators...), as the
    /// lists stand when the walk starts: components added meanwhile come in the next walk. A walk with foreach
    /// makes no garbage.
    /// </summary>
    public LiveComponentList<T> LiveComponents<T>() where T : Component
    {
        if (!componentsByType.TryGetValue(typeof(T), out var all))
        {
            var found = new List<Component>();
            foreach (var c in engineComponents) if (c is T) found.Add(c);
            foreach (var b in behaviours) if (b is T) found.Add(b);
            all = found.ToArray();
            componentsByType[typeof(T)] = all;
        }
        return new LiveComponentList<T>(all);
    }

    // Walks of the behaviour list in place (the loop's phases) are counted: destroyed components leave the lists
    // only when no walk is under way, so the places do not shift under one.
    int walks;
    bool removalsWaiting;

    WalkScope Walk()
    {
        walks++;
        return new WalkScope(this);
    }

    readonly struct WalkScope(Runtime runtime) : IDisposable
    {
        public void Dispose()
        {
            if (--runtime.walks == 0 && runtime.removalsWaiting) runtime.RemoveDestroyedComponents();
        }
    }

    // Drops destroyed components from the lists, or, during a walk of them, as soon as it ends.
    void RemoveDestroyedComponents()
    {
        if (walks > 0)
        {
            removalsWaiting = true;
            return;
        }
        removalsWaiting = false;
        if (behaviours.RemoveAll(static b => b.IsDestroyed) + engineComponents.RemoveAll(static c => c.IsDestroyed) > 0)
        {
            foreach (var list in hooked) list.RemoveAll(static b => b.IsDestroyed);
            unstarted.RemoveAll(static b => b.IsDestroyed);
            componentsByType.Clear();
            UiChanged();
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    /// <summary>Brings the hooks of a subtree up to date after its activity changed.</summary>
    internal void Refresh(SceneObject top)
    {
        if (buildDepth > 0) return;
        foreach (var o in top.SelfAndDescendants())
            foreach (var c in o.Components.ToArray()) Refresh(c);
    }

    internal void Refresh(Component c)
    {
        if (buildDepth > 0 || c.IsDestroyed) return;
        var o = c.SceneObject;
        bool objectActive = o.Runtime == this && o.ActiveInHierarchy && !o.IsDestroyed;
        if (objectActive && !c.Created)
        {
            c.Created = true;
            Call(c, "OnCreate", static x => x.OnCreate());
        }
        bool live = objectActive && c.Enabled && !c.IsDestroyed;
        if (live == c.Live) return;
        c.Live = live;
        liveVersion++;
        UiChanged();
        if (live) Call(c, "OnEnable", static x => x.OnEnable());
        else
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) { if (c is Behaviour b) StopSequences(b); }
            Call(c, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Calls a hook, logging an exception as an error entry that names the object.</summary>
    internal void Call<T>(T c, string hook, Action<T> call) where T : Component
    {
        try { call(c); }
        catch (Exception e) { LogHookError(c, hook, e); }
    }

    /// <summary>The same with an argument, so a hook that needs one (the frame's step, a camera) is called with a static lambda and no garbage.</summary>
    internal void Call<T, TArg>(T c, string hook, TArg arg, Action<T, TArg> call) where T : Component
    {
        try { call(c, arg); }
        catch (Exception e) { LogHookError(c, hook, e); }
    }

    void LogHookError(Component c, string hook, Exception e) =>
        Log.Error($"{hook} of {c.GetType().Name} on '{c.SceneObject.Transform.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>
    /// Calls <paramref name="call"/> on every behaviour registered when the walk starts that is live, has had its first
    /// frame and overrides <paramref name="hook"/>, in order of creation. Behaviours added meanwhile come in the next walk.
    /// </summary>
    void CallBehaviours(FrameHooks hook, string name, Action<Behaviour> call)
    {
        using var _ = Walk();
        var list = Hooked(hook);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.Live && b.Started) Call(b, name, call);
        }
    }

    // The behaviours that override each per-frame hook (by the hook's bit), and those not yet given their first
    // frame, each in order of creation: the loop walks these, not every behaviour once per hook (most override one or
    // two). They grow with the behaviour list and lose what it loses, at the same moments, so a walk over one sees
    // exactly the behaviours a walk over all of them would call.
    readonly List<Behaviour>[] hooked = ListPerHook();
    readonly List<Behaviour> unstarted = new();

    // Changes whenever a component comes alive or stops, or a behaviour is registered: only then can a behaviour be
    // due its first frame.
    int liveVersion, firstFramesLooked = -1;

    List<Behaviour> Hooked(FrameHooks hook) => hooked[System.Numerics.BitOperations.Log2((uint)hook)];

    // One list per bit of FrameHooks, counted from the enum itself, so a hook added there is filed too.
    static List<Behaviour>[] ListPerHook()
    {
        var all = FrameHooks.None;
        foreach (var hook in Enum.GetValues<FrameHooks>()) all |= hook;
        var lists = new List<Behaviour>[System.Numerics.BitOperations.Log2((uint)all) + 1];
        for (int i = 0; i < lists.Length; i++) lists[i] = new();
        return lists;
    }

    /// <summary>Calls <paramref name="call"/> on every live behaviour of <paramref name="target"/> (for messages such as trigger contacts).</summary>
    public void SendToBehaviours(SceneObject target, string hook, Action<Behaviour> call)
    {
        foreach (var c in target.Components.ToArray())
            if (c is Behaviour b && b.Live) Call(b, hook, call);
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed (focus lost or regained).</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var b in behaviours.ToArray()) if (b.Live) Call(b, "OnApplicationPause", x => x.OnApplicationPause(paused));
    }

    // ---- finding ----------------------------------------------------------------------------------

    IEnumerable<SceneObject> ActiveObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                if (o.ActiveInHierarchy && !o.IsDestroyed && (o.HideFlags & HideFlags.HideInHierarchy) == 0) yield return o;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tagged(tag)) if (IsFound(o)) return o;
        return null;
    }

    /// <summary>Every active object with that tag, in the order of a walk of the hierarchy (roots in order, parents before children).</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in Tagged(tag)) if (IsFound(o)) found.Add(o);
        return found;
    }

    // What a lookup returns: the same objects as a walk of the active objects.
    bool IsFound(SceneObject o) =>
        o.Runtime == this && !o.IsDestroyed && (o.HideFlags & HideFlags.HideInHierarchy) == 0 && o.ActiveInHierarchy;

    // Every object of the scene by tag, active or not, in the order of a walk of the hierarchy. Behaviours look up
    // "Ball" and the like every frame; the index is made again only after an object joined, left, moved in the
    // hierarchy or changed its tag (activity is checked at each look-up).
    readonly Dictionary<string, List<SceneObject>> objectsByTag = new();
    int hierarchyVersion, indexedVersion = -1;

    /// <summary>Changes whenever an object joins or leaves the scene, moves in the hierarchy or changes its name or tag.</summary>
    internal int HierarchyVersion => hierarchyVersion;

    /// <summary>Notes that the hierarchy, a name or a tag changed, so the tag index is made again at the next look-up.</summary>
    internal void HierarchyChanged() => hierarchyVersion++;

    int uiVersion;

    /// <summary>Changes whenever something a widget's place or presence on a canvas is made of may have changed (see <see cref="UiChanged"/>).</summary>
    internal int UiVersion => uiVersion;

    /// <summary>
    /// Notes a change that can move, show or hide widgets besides the hierarchy's own (<see cref="HierarchyChanged"/>):
    /// an object switched on or off, a component that came alive, stopped or went, a rectangle's anchors, pivot or
    /// size, the local position or scale of an object with a rectangle, a scroll view's position or axes.
    /// </summary>
    internal void UiChanged() => uiVersion++;

    List<SceneObject> Tagged(string tag)
    {
        if (indexedVersion != hierarchyVersion)
        {
            foreach (var list in objectsByTag.Values) list.Clear();
            foreach (var r in roots) IndexTags(r);
            indexedVersion = hierarchyVersion;
        }
        return objectsByTag.TryGetValue(tag, out var tagged) ? tagged : NoObjects;
    }

    static readonly List<SceneObject> NoObjects = new();

    void IndexTags(SceneObject o)
    {
        if (!objectsByTag.TryGetValue(o.Tag, out var list)) objectsByTag[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) IndexTags(children[i].SceneObject);
    }

    /// <summary>The first active object with that name, or, for a path ("Canvas/Panel/Button"), at that path from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var r in roots)
                if (r.Name == parts[0] && !r.IsDestroyed)
                {
                    var o = r.FindChild(parts[1]);
                    if (o != null && o.ActiveInHierarchy) return o;
                }
            return null;
        }
        return ActiveObjects().FirstOrDefault(o => o.Name == nameOrPath);
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var r in roots)
                if (r.Name == parts[0] && !r.IsDestroyed && r.FindChild(parts[1]) is { } o) return o;
            return null;
        }
        return roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Name == nameOrPath && !o.IsDestroyed);
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the scene (behaviours included).</summary>
    public T? FindComponent<T>() where T : class =>
        ActiveObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    // ---- cloning ----------------------------------------------------------------------------------

    /// <summary>Clones <paramref name="template"/> (deeply) into the running scene at its own local pose, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Clone(SceneObject template, Transform? parent = null)
    {
        var copy = Cloner.Copy(template);
        copy.Name = template.Name + "(Clone)";
        Place(copy, parent);
        return copy;
    }

    /// <summary>Clones <paramref name="template"/> at a world pose. References inside the template point into the clone.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Copy(template);
        copy.Name = template.Name + "(Clone)";
        copy.Transform.LocalPosition = parent is null ? position : parent.InverseTransformPoint(position);
        copy.Transform.LocalRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        Place(copy, parent);
        return copy;
    }

    // The copy is posed while still detached, so its creation hooks see its final pose.
    void Place(SceneObject copy, Transform? parent)
    {
        if (parent is null) Add(copy);
        else
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
            if (copy.Runtime == null) AttachTree(copy);
        }
    }

    // ---- destroying -------------------------------------------------------------------------------

    /// <summary>Destroys an object and its subtree at the end of the frame, or after <paramref name="delay"/> seconds of game time. Calling it again does nothing more.</summary>
    public void Destroy(SceneObject target, float delay = 0f) => QueueDestroy(target, delay);

    /// <summary>Removes one component at the end of the frame, or after a delay.</summary>
    public void Destroy(Component target, float delay = 0f) => QueueDestroy(target, delay);

    /// <summary>
    /// Destroys an object and its subtree now, not at the end of the frame: its components are disabled and get their
    /// destroy hooks before this returns. For objects a behaviour made for itself and must not leave behind (a mirror's
    /// cameras when it is switched off); scene objects are better destroyed with <see cref="Destroy(SceneObject, float)"/>.
    /// </summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.Runtime != this) return;
        DestroyNow(target);
        RemoveDestroyedComponents();
    }

    void QueueDestroy(object target, float delay)
    {
        if (target is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true }) return;
        pendingDestroys.Add((target, Time.Now + Math.Max(0f, delay)));
    }

    readonly List<object> dueDestroys = new();

    void ApplyDestroys()
    {
        if (pendingDestroys.Count == 0) return;
        double now = Time.Now + 1e-9;
        // Taken out first: a destroy hook may queue more, which wait for the next frame's turn.
        dueDestroys.Clear();
        int kept = 0;
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            var p = pendingDestroys[i];
            if (p.Due <= now) dueDestroys.Add(p.Target);
            else pendingDestroys[kept++] = p;
        }
        if (dueDestroys.Count == 0) return;
        pendingDestroys.RemoveRange(kept, pendingDestroys.Count - kept);
        foreach (var target in dueDestroys)
        {
            if (target is SceneObject o) DestroyNow(o);
            else if (target is Component c) DestroyNow(c);
        }
        dueDestroys.Clear();
        RemoveDestroyedComponents();
    }

    void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = o.SelfAndDescendants().ToList();
        // Disable first (children after parents), then give every created component its destroy hook.
        foreach (var x in all) x.IsDestroyed = true;
        foreach (var x in all) foreach (var c in x.Components.ToArray()) Refresh(c);
        foreach (var x in all)
            foreach (var c in x.Components.ToArray())
            {
                if (c.Created && !c.IsDestroyed) Call(c, "OnDestroy", static y => y.OnDestroy());
                c.IsDestroyed = true;
                if (c is Behaviour b) StopSequences(b);
            }
        if (o.Parent != null) o.Transform.SetParent(null, keepWorldPose: true);
        roots.Remove(o);
        foreach (var x in all) x.Runtime = null;
        HierarchyChanged();
    }

    void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.Enabled = false;
        if (c.Created) Call(c, "OnDestroy", static y => y.OnDestroy());
        c.IsDestroyed = true;
        if (c is Behaviour b) StopSequences(b);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Destroys every root except the survivors, at once (used by scene loads at the end of a frame).</summary>
    internal void ClearScene()
    {
        foreach (var r in roots.ToArray()) if (!r.SurvivesSceneLoad) DestroyNow(r);
        pendingDestroys.RemoveAll(p => p.Target is SceneObject { IsDestroyed: true } || p.Target is Component { IsDestroyed: true });
        RemoveDestroyedComponents();
    }
}
