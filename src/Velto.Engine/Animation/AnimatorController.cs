namespace Velto.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0);

public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0);

/// <summary>
/// A change of state when all conditions hold (and, with an exit time, once playback reaches that
/// normalised time). Changes are immediate: the new state starts at its beginning.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    /// <summary>The state left; null for a transition from any state.</summary>
    public AnimatorState? from { get; }
    public AnimatorState to { get; }
    public bool hasExitTime { get; set; }
    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Whether a transition from any state may restart the state it leads to (off, so a held flag does not restart it every frame).</summary>
    public bool canTransitionToSelf { get; set; }

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        this.from = from;
        this.to = to;
    }

    public IReadOnlyList<AnimatorCondition> allConditions => conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);
    public AnimatorTransition WhenBool(string parameter, bool value) => When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// The states, parameters and transitions of an animator. One controller may serve many animators
/// (every copy of a template): tracks act on the object of the animator that plays them.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _order = new();
    private readonly Dictionary<string, AnimatorControllerParameter> _parameters = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyState = new();

    public string name { get; set; } = "Controller";
    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> states => _order;
    public IEnumerable<AnimatorControllerParameter> parameters => _parameters.Values;

    public AnimatorState AddState(AnimatorState state)
    {
        if (_states.TryGetValue(state.name, out var old)) _order.Remove(old);
        _states[state.name] = state;
        _order.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorState AddState(string name, float length, bool loop = false) => AddState(new AnimatorState(name, length, loop));

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    public void AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0) =>
        _parameters[name] = new AnimatorControllerParameter(name, type, defaultValue);

    public AnimatorControllerParameter? GetParameter(string name) => _parameters.TryGetValue(name, out var p) ? p : null;

    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(Require(from), Require(to));
        t.from!.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(null, Require(to));
        anyState.Add(t);
        return t;
    }

    private AnimatorState Require(string name) =>
        GetState(name) ?? throw new ArgumentException($"Animator controller '{this.name}' has no state '{name}'");
}
