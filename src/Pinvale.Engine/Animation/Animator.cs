namespace Pinvale.Engine;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes it.</summary>
    Normal,
    /// <summary>Real time: it keeps moving while the game is paused (menus, pause panels).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's tree. Each frame, after sequences resume, a live animator
/// advances its state's time, takes the first transition whose conditions hold (any-state transitions first, then the
/// state's own, in the order added), and writes its state's clip onto the objects. Triggers stay set until a
/// transition consumes them. A disabled animator writes nothing, so the objects stay where they are and others may
/// move them; when it is enabled again it starts over from the default state, keeping its parameters.
/// Naming a parameter the controller does not have is an error entry in the log, never an exception.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    float speed = 1f;
    [NotCloned] Dictionary<string, float>? values;
    [NotCloned] AnimatorState? current;
    [NotCloned] float stateTime;
    [NotCloned] bool restart = true;
    [NotCloned] bool jumped;
    [NotCloned] HashSet<string>? reportedPaths;
    // The state being blended out during a transition with a duration.
    [NotCloned] AnimatorState? fading;
    [NotCloned] float fadingTime, fadeElapsed, fadeDuration;

    /// <summary>The state graph. Setting it starts the animator over with the new controller's parameter defaults.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = null;
            current = null;
            restart = true;
        }
    }

    /// <summary>Multiplies the speed of every state (0 holds the pose).</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 1f; }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>The state playing (the default state before the first frame), or the empty text without a controller.</summary>
    public string CurrentState => (restart ? null : current?.Name) ?? controller?.DefaultState ?? "";

    /// <summary>How far the current state has played: 0 at its start, 1 at the end of its first pass, 2.5 halfway through a third loop.</summary>
    public float NormalizedTime => current is null || restart ? 0f : stateTime / current.Length;

    public bool IsInState(string name) => CurrentState == name;

    // ---- parameters ---------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    void Set(string name, AnimatorParameterType type, float value)
    {
        if (Check(name, type)) Values()[name] = value;
    }

    float Get(string name, AnimatorParameterType type) => Check(name, type) ? Values()[name] : 0f;

    bool Check(string name, AnimatorParameterType type)
    {
        var p = controller?.FindParameter(name);
        if (p is null)
        {
            Report(controller is null ? $"Animator on '{Transform.Path}' has no controller (parameter '{name}')." : $"Animator on '{Transform.Path}' has no parameter '{name}'.");
            return false;
        }
        bool numeric = type is AnimatorParameterType.Int or AnimatorParameterType.Float && p.Type is AnimatorParameterType.Int or AnimatorParameterType.Float;
        if (p.Type != type && !numeric)
        {
            Report($"Animator on '{Transform.Path}': parameter '{name}' is a {p.Type}, not a {type}.");
            return false;
        }
        return true;
    }

    void Report(string message)
    {
        if (Runtime is { } rt) rt.Log.Error(message);
    }

    Dictionary<string, float> Values()
    {
        if (values is null)
        {
            values = new(StringComparer.Ordinal);
            if (controller != null) foreach (var p in controller.Parameters) values[p.Name] = p.Default;
        }
        return values;
    }

    // ---- playing ------------------------------------------------------------------------------------

    /// <summary>Jumps to a state at a point of it (0..1 of its length). An unknown state is an error entry.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = controller?.FindState(state);
        if (s is null)
        {
            Report($"Animator on '{Transform.Path}' has no state '{state}'.");
            return;
        }
        current = s;
        stateTime = Math.Max(0f, normalizedTime) * s.Length;
        restart = false;
        jumped = true;
        fading = null;
    }

    protected internal override void OnEnable() => restart = true;

    /// <summary>Moves the animator on by <paramref name="dt"/> seconds of its clock and poses its objects.</summary>
    internal void Advance(float dt)
    {
        if (controller is null) return;
        bool fresh = false;
        if (restart || current is null)
        {
            restart = false;
            current = controller.FindState(controller.DefaultState ?? "");
            stateTime = 0;
            fading = null;
            fresh = true;
            if (current is null) return;
        }
        if (dt <= 0 && !fresh && !jumped) return; // frozen: nothing moves, nothing changes state
        jumped = false;

        float step = dt * speed * current.Speed;
        float before = stateTime / current.Length;
        stateTime = Math.Max(0f, stateTime + step);
        float after = stateTime / current.Length;

        if (fading != null)
        {
            fadingTime += dt * speed * fading.Speed;
            fadeElapsed += dt * Math.Abs(speed);
            if (fadeElapsed >= fadeDuration) fading = null;
        }

        var taken = FindTransition(before, after);
        if (taken != null)
        {
            foreach (var c in taken.Conditions)
                if (controller.FindParameter(c.Parameter)?.Type == AnimatorParameterType.Trigger) Values()[c.Parameter] = 0;
            // A new transition during a blend starts its own blend from the state it leaves.
            if (taken.Duration > 0 && current.Clip != null)
            {
                fading = current;
                fadingTime = stateTime;
                fadeElapsed = 0;
                fadeDuration = taken.Duration;
            }
            else fading = null;
            current = controller.FindState(taken.To)!;
            stateTime = 0;
        }
        var missing = missingPath ??= MissingPath;
        if (fading != null && current.Clip is { } clip)
            clip.SampleBlend(SceneObject, stateTime, fading.Clip, fadingTime, fadeElapsed / fadeDuration, missing);
        else if (current.Clip is { } playing)
            playing.Sample(TargetsOf(playing), stateTime, missing);
    }

    // The objects the playing clip's tracks drive, found again only when the scene's hierarchy or a name changed
    // (or another clip plays): a clip's paths are looked up name by name otherwise, every frame.
    [NotCloned] AnimationClip? targetsClip;
    [NotCloned] SceneObject?[]? targets;
    [NotCloned] int targetsVersion;
    [NotCloned] Runtime? targetsRuntime;

    SceneObject?[] TargetsOf(AnimationClip clip)
    {
        var runtime = SceneObject.Runtime;
        int version = runtime?.HierarchyVersion ?? 0;
        if (targets is null || targetsClip != clip || targetsRuntime != runtime || runtime is null || targetsVersion != version || targets.Length != clip.Tracks.Count)
        {
            targets = clip.FindTargets(SceneObject);
            targetsClip = clip;
            targetsRuntime = runtime;
            targetsVersion = version;
        }
        return targets;
    }

    /// <summary>Whether the pose is still blending out of the previous state.</summary>
    public bool IsInTransition => fading != null;

    AnimatorTransition? FindTransition(float before, float after)
    {
        foreach (var t in controller!.AnyStateTransitions)
            if ((t.To != current!.Name || t.CanTransitionToSelf) && Holds(t, before, after)) return t;
        foreach (var t in current!.Transitions)
            if (Holds(t, before, after)) return t;
        return null;
    }

    bool Holds(AnimatorTransition t, float before, float after)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool looping = current!.Clip?.Loop ?? false;
            bool reached = looping && e < 1f
                ? MathF.Floor(after - e) >= 0 && MathF.Floor(after - e) != MathF.Floor(before - e)
                : after >= e;
            if (!reached) return false;
        }
        var v = Values();
        foreach (var c in t.Conditions)
        {
            float x = v.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.If => x != 0,
                ConditionMode.IfNot => x == 0,
                ConditionMode.Greater => x > c.Threshold,
                ConditionMode.Less => x < c.Threshold,
                ConditionMode.IsEqual => x == c.Threshold,
                _ => x != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    [NotCloned] Action<string>? missingPath; // made once: a method group makes a new delegate at each use

    void MissingPath(string path)
    {
        if ((reportedPaths ??= new()).Add(path))
            Report($"Animator on '{Transform.Path}': clip of state '{current?.Name}' animates '{path}', which is not below it.");
    }
}
