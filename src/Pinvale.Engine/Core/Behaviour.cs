using System.Collections;

namespace Pinvale.Engine;

/// <summary>
/// A scripted component of the game. Every hook is empty; override the ones you need.
/// The loop calls them in this order each frame (see <see cref="Runtime.Frame"/>):
/// - <see cref="OnFirstFrame"/> once, at the start of the first frame in which the behaviour is live,
///   before its first physics step and its first <see cref="OnFrame"/>;
/// - for each physics step of 0.02 s of game time: <see cref="OnPhysicsStep"/>, then the world step,
///   then <see cref="OnTriggerEnter"/> and <see cref="OnTriggerExit"/>;
/// - <see cref="OnFrame"/>; then sequences and delayed calls due in game time resume;
/// - <see cref="OnAfterFrame"/>; then <see cref="OnWillRender"/> for each camera and <see cref="OnGui"/>;
///   then end-of-frame waits resume.
/// <see cref="OnPointerDown"/> and <see cref="OnPointerDrag"/> come right after input is sampled, before the first frame hooks.
/// Behaviours on inactive objects get no hooks. A hook that throws is logged, naming the object, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    [NotCloned] internal bool Started;

    [NotCloned] FrameHooks? overridden;

    /// <summary>The per-frame hooks this behaviour's type overrides (the loop calls only those).</summary>
    internal FrameHooks Overridden => overridden ??= BehaviourHooks.Of(GetType());

    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnWillRender(Camera camera) { }
    protected internal virtual void OnGui(Gui gui) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The engine this behaviour runs in. Only null for a behaviour on a detached template, which gets no hooks.</summary>
    protected Runtime Engine => SceneObject.Runtime ?? throw new InvalidOperationException($"{this} is not in a running scene.");

    protected Time Time => Engine.Time;

    protected Log Log => Engine.Log;

    /// <summary>Starts a timed sequence owned by this behaviour. It runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.StartSequence(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.StopSequences(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Invoke(this, methodName, delay);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) => Engine.Invoke(this, methodName, delay, interval);

    public void CancelInvoke(string? methodName = null) => Engine.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Engine.IsInvoking(this, methodName);

    protected SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    protected IReadOnlyList<SceneObject> FindAllWithTag(string tag) => Engine.FindAllWithTag(tag);

    protected SceneObject? Find(string name) => Engine.Find(name);

    protected SceneObject Clone(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Engine.Clone(template, position, rotation, parent);

    protected SceneObject Clone(SceneObject template, Transform? parent = null) => Engine.Clone(template, parent);

    protected void Destroy(SceneObject target, float delay = 0f) => Engine.Destroy(target, delay);

    protected void Destroy(Component target, float delay = 0f) => Engine.Destroy(target, delay);
}
