namespace Pinvale.Engine;

public enum AnimatorParameterType { Bool, Trigger, Int, Float }

/// <summary>A declared parameter of a controller with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default);

public enum ConditionMode { If, IfNot, Greater, Less, IsEqual, NotEqual }

/// <summary>
/// One test on a parameter. <see cref="If"/> holds for a true bool or a set trigger (which the transition then
/// consumes); the comparisons are for int and float parameters.
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0)
{
    public static AnimatorCondition If(string parameter) => new(parameter, ConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, ConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, ConditionMode.Greater, value);
    public static AnimatorCondition Less(string parameter, float value) => new(parameter, ConditionMode.Less, value);
    public static AnimatorCondition IsEqual(string parameter, int value) => new(parameter, ConditionMode.IsEqual, value);
    public static AnimatorCondition NotEqual(string parameter, int value) => new(parameter, ConditionMode.NotEqual, value);
}

/// <summary>A state: a clip played at a speed (an empty state holds still and lasts one second for exit times).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }

    internal readonly List<AnimatorTransition> Transitions = new();

    /// <summary>Seconds one pass of the state lasts.</summary>
    public float Length => Clip?.Length ?? 1f;
}

/// <summary>
/// A move from one state (or from any state) to another, taken on the first frame all its conditions hold and, with
/// an exit time, once the state has played that fraction of its length (on looping states, at that point of any loop).
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    /// <summary>The source state, or null for an any-state transition.</summary>
    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    public bool HasExitTime { get; set; }
    /// <summary>Fraction of the state's length (1 = its end).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds over which the pose blends from the old state to the new one (0 cuts at once).</summary>
    public float Duration { get; set; }
    /// <summary>For any-state transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }
}

/// <summary>
/// A small graph of states, shared by any number of animators: parameters (bool, trigger, int, float), states with clips,
/// transitions with conditions and exit times, any-state transitions, and the state to start in.
/// </summary>
/// <example>
/// <code>
/// var c = new AnimatorController();
/// c.AddBool("isclean");
/// c.AddState("idle", null);
/// c.AddState("sweep", sweepClip);
/// c.AddTransition("idle", "sweep", AnimatorCondition.If("isclean"));
/// c.AddTransition("sweep", "idle", AnimatorCondition.IfNot("isclean")).HasExitTime = true;
/// </code>
/// </example>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorParameter> parameters = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    readonly List<AnimatorState> stateOrder = new();
    readonly List<AnimatorTransition> anyState = new();
    string? defaultState;

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; set; }

    public IReadOnlyCollection<AnimatorParameter> Parameters => parameters.Values;

    public IReadOnlyList<AnimatorState> States => stateOrder;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    /// <exception cref="ArgumentException">No state has that name.</exception>
    public string? DefaultState
    {
        get => defaultState ?? stateOrder.FirstOrDefault()?.Name;
        set
        {
            if (value != null && !states.ContainsKey(value)) throw new ArgumentException($"No state named '{value}'.", nameof(value));
            defaultState = value;
        }
    }

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController AddFloat(string name, float value = 0) => AddParameter(name, AnimatorParameterType.Float, value);

    /// <exception cref="ArgumentException">The name is empty or already taken.</exception>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float value = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!parameters.TryAdd(name, new AnimatorParameter(name, type, value))) throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        return this;
    }

    public AnimatorParameter? FindParameter(string name) => parameters.GetValueOrDefault(name);

    /// <exception cref="ArgumentException">The name is empty or already taken.</exception>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (states.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var s = new AnimatorState(name, clip, speed);
        states.Add(name, s);
        stateOrder.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name) => states.GetValueOrDefault(name);

    /// <summary>A transition taken when every condition holds (at once, whatever the state's time).</summary>
    /// <exception cref="ArgumentException">A state or a condition's parameter is unknown.</exception>
    public AnimatorTransition AddTransition(string from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(from, to, false, 1f, conditions);

    /// <summary>A transition taken when every condition holds and, with <paramref name="hasExitTime"/>, the state has played <paramref name="exitTime"/> of its length.</summary>
    /// <exception cref="ArgumentException">A state or a condition's parameter is unknown.</exception>
    public AnimatorTransition AddTransition(string from, string to, bool hasExitTime, float exitTime, params AnimatorCondition[] conditions)
    {
        var source = states.GetValueOrDefault(from) ?? throw new ArgumentException($"No state named '{from}'.", nameof(from));
        var t = MakeTransition(from, to, conditions);
        t.HasExitTime = hasExitTime;
        t.ExitTime = exitTime;
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition from whatever state plays, checked before the state's own transitions.</summary>
    /// <exception cref="ArgumentException">The state or a condition's parameter is unknown.</exception>
    public AnimatorTransition AddAnyStateTransition(string to, params AnimatorCondition[] conditions)
    {
        var t = MakeTransition(null, to, conditions);
        anyState.Add(t);
        return t;
    }

    AnimatorTransition MakeTransition(string? from, string to, AnimatorCondition[] conditions)
    {
        if (!states.ContainsKey(to)) throw new ArgumentException($"No state named '{to}'.", nameof(to));
        foreach (var c in conditions)
        {
            var p = parameters.GetValueOrDefault(c.Parameter) ?? throw new ArgumentException($"Condition on unknown parameter '{c.Parameter}'.", nameof(conditions));
            bool fits = c.Mode is ConditionMode.If or ConditionMode.IfNot
                ? p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                : p.Type is AnimatorParameterType.Int or AnimatorParameterType.Float;
            if (!fits || (p.Type == AnimatorParameterType.Trigger && c.Mode == ConditionMode.IfNot))
                throw new ArgumentException($"Condition {c.Mode} does not fit {p.Type} parameter '{p.Name}'.", nameof(conditions));
        }
        return new AnimatorTransition(from, to, conditions);
    }
}
