namespace Velto.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What an animator reports about the state it plays.</summary>
public readonly struct AnimatorStateInfo
{
    public string name { get; }
    /// <summary>Seconds played divided by the clip length: 1 at the end of the first pass, growing with every loop.</summary>
    public float normalizedTime { get; }
    /// <summary>Clip length in seconds.</summary>
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }

    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.speed = speed;
    }

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
    public int shortNameHash => Animator.StringToHash(name);
}

/// <summary>
/// Plays the states of a controller on its object: procedural tracks and timed events, switched by
/// parameters (triggers, flags, numbers) through transitions. Stepped after LateUpdate by the
/// host clock; <see cref="speed"/> 0 holds the current pose.
/// </summary>
public class Animator : Component
{
    private AnimatorController? _controller;
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;
    private bool _fireFromStart;
    private bool _wasDisabled;

    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; }
    /// <summary>Keep state, time and parameters when disabled (otherwise enabling starts over in the default state).</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>The definition played; set it, or build one through <see cref="AddState(AnimatorState)"/> and friends.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _targets.Clear();
            ResetToDefault();
        }
    }

    public AnimatorController controller => _controller ??= new AnimatorController { name = name };

    // Building -------------------------------------------------------------------------------

    public AnimatorState AddState(AnimatorState state) => controller.AddState(state);
    public AnimatorState AddState(string stateName, float length, bool loop = false) => controller.AddState(stateName, length, loop);
    public void AddParameter(string parameter, AnimatorControllerParameterType type, float defaultValue = 0)
    {
        controller.AddParameter(parameter, type, defaultValue);
        _values.TryAdd(parameter, defaultValue);
    }
    public AnimatorTransition AddTransition(string from, string to) => controller.AddTransition(from, to);
    public AnimatorTransition AddAnyStateTransition(string to) => controller.AddAnyStateTransition(to);

    // Lifecycle ------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (_wasDisabled && !keepAnimatorStateOnDisable) ResetToDefault();
        _wasDisabled = false;
        host.GetSystem<AnimationSystem>().animators.Add(this);
    }

    protected internal override void OnDisable()
    {
        _wasDisabled = true;
        if (host.TryGetSystem<AnimationSystem>(out var s)) s.animators.Remove(this);
    }

    private void ResetToDefault()
    {
        _state = null;
        _time = 0;
        _values.Clear();
        if (_controller is null) return;
        foreach (var p in _controller.parameters) _values[p.name] = p.defaultValue;
    }

    private AnimatorState? Current
    {
        get
        {
            if (_state is null && _controller?.defaultState is { } d) Enter(d, 0);
            return _state;
        }
    }

    // Playing --------------------------------------------------------------------------------

    /// <summary>Switches to a state from its beginning, unless it is already the one playing.</summary>
    public void Play(string stateName)
    {
        if (Current?.name == stateName) return;
        Play(stateName, 0f);
    }

    /// <summary>Switches to (or restarts) a state at a normalised time; layers are not used, any value is accepted.</summary>
    public void Play(string stateName, int layer, float normalizedTime = 0f) => Play(stateName, normalizedTime);

    public void Play(string stateName, float normalizedTime)
    {
        var s = _controller?.GetState(stateName);
        if (s is null)
        {
            Warn("state:" + stateName, $"Animator :: '{name}' has no state '{stateName}'");
            return;
        }
        Enter(s, normalizedTime * s.length);
        Apply();
    }

    public bool HasState(string stateName) => _controller?.GetState(stateName) is not null;

    /// <summary>Length in seconds of a state's clip; 0 (with a warning) for an unknown state.</summary>
    public float GetClipLength(string stateName)
    {
        var s = _controller?.GetState(stateName);
        if (s is not null) return s.length;
        Warn("state:" + stateName, $"Animator :: '{name}' has no state '{stateName}'");
        return 0f;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var s = Current;
        if (s is null) return new AnimatorStateInfo("", 0, 0, false, 0);
        return new AnimatorStateInfo(s.name, Normalized(s, _time), s.length, s.loop, s.speed * speed);
    }

    /// <summary>Transitions are immediate, so an animator is never between two states.</summary>
    public bool IsInTransition(int layer = 0) => false;

    // Parameters -----------------------------------------------------------------------------

    public void SetTrigger(string parameter) => Set(parameter, AnimatorControllerParameterType.Trigger, 1);
    public void ResetTrigger(string parameter) => Set(parameter, AnimatorControllerParameterType.Trigger, 0);
    public void SetBool(string parameter, bool value) => Set(parameter, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public void SetInteger(string parameter, int value) => Set(parameter, AnimatorControllerParameterType.Int, value);
    public void SetFloat(string parameter, float value) => Set(parameter, AnimatorControllerParameterType.Float, value);
    public bool GetBool(string parameter) => Get(parameter, AnimatorControllerParameterType.Bool) != 0;
    public int GetInteger(string parameter) => (int)Get(parameter, AnimatorControllerParameterType.Int);
    public float GetFloat(string parameter) => Get(parameter, AnimatorControllerParameterType.Float);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string parameter) => Get(parameter, AnimatorControllerParameterType.Trigger) != 0;

    private void Set(string parameter, AnimatorControllerParameterType type, float value)
    {
        var p = _controller?.GetParameter(parameter);
        if (p is null || p.type != type)
        {
            Warn("param:" + parameter, $"Animator :: '{name}' has no {type.ToString().ToLowerInvariant()} parameter '{parameter}'");
            return;
        }
        _values[parameter] = value;
    }

    private float Get(string parameter, AnimatorControllerParameterType type)
    {
        var p = _controller?.GetParameter(parameter);
        if (p is null || p.type != type)
        {
            Warn("param:" + parameter, $"Animator :: '{name}' has no {type.ToString().ToLowerInvariant()} parameter '{parameter}'");
            return 0;
        }
        return _values.TryGetValue(parameter, out var v) ? v : p.defaultValue;
    }

    // Stepping -------------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times the speeds): events, transitions, pose.</summary>
    public void Step(float deltaTime)
    {
        var s = Current;
        if (s is null) return;
        var from = _time;
        _time += deltaTime * speed * s.speed;
        FireEvents(s, from, _time);
        if (_state != s) return;
        var next = FindTransition(s, Normalized(s, from), Normalized(s, _time));
        if (next is not null)
        {
            Consume(next);
            Enter(next.to, 0);
            FireEvents(next.to, 0, 0);
        }
        Apply();
    }

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = time;
        _fireFromStart = true;
    }

    private static float Normalized(AnimatorState s, float time) => s.length <= 0 ? 1f : time / s.length;

    private float SampleTime(AnimatorState s)
    {
        if (s.length <= 0) return 0;
        if (!s.loop) return Math.Clamp(_time, 0, s.length);
        var t = _time % s.length;
        return t < 0 ? t + s.length : t;
    }

    private void Apply()
    {
        var s = _state;
        if (s is null) return;
        var t = SampleTime(s);
        // Reduced motion: what moves stands still, at the pose a one-shot ends in or a loop rests in.
        var still = Motion.reduced ? (s.loop ? 0f : MathF.Max(0, s.length)) : -1f;
        foreach (var track in s.tracks)
        {
            var target = Target(track.path);
            if (target is null) continue;
            try { track.Apply(target, still >= 0 && track.moves ? still : t); }
            catch (Exception e) { host.log.Error($"Animator :: track of state '{s.name}' failed on '{name}': {e}"); }
        }
    }

    private GameObject? Target(string path)
    {
        if (path.Length == 0) return gameObject;
        if (!_targets.TryGetValue(path, out var go) || go is { destroyed: true })
        {
            go = transform.Find(path)?.gameObject;
            _targets[path] = go;
            if (go is null) Warn("path:" + path, $"Animator :: '{name}' has no child '{path}' to animate");
        }
        return go;
    }

    /// <summary>Events whose time lies in (from, to] of playback, each loop pass counted; the first step of a state includes its start.</summary>
    private void FireEvents(AnimatorState s, float from, float to)
    {
        var inclusive = _fireFromStart;
        _fireFromStart = false;
        if (s.events.Count == 0 || to < from || to == from && !inclusive) return;
        if (!s.loop || s.length <= 0)
        {
            foreach (var (time, action) in s.events.ToArray())
                if ((inclusive ? time >= from : time > from) && time <= to && Invoke(s, action)) return;
            return;
        }
        var pass = MathF.Floor(from / s.length);
        // A long frame may cross several loops; each pass fires its events once, but no more than a few passes.
        for (var n = 0; n < 8 && pass * s.length <= to; n++, pass++)
        {
            foreach (var (time, action) in s.events.ToArray())
            {
                var at = pass * s.length + time;
                if ((inclusive ? at >= from : at > from) && at <= to && Invoke(s, action)) return;
            }
        }
    }

    /// <summary>Runs an event; true when it changed the state (the rest of the old state's events are dropped).</summary>
    private bool Invoke(AnimatorState s, Action<Animator> action)
    {
        try { action(this); }
        catch (Exception e) { host.log.Error($"Animator :: event of state '{s.name}' failed on '{name}': {e}"); }
        return _state != s;
    }

    private AnimatorTransition? FindTransition(AnimatorState s, float fromN, float toN)
    {
        foreach (var t in _controller!.anyState)
            if ((t.canTransitionToSelf || t.to != s) && Ready(t, s, fromN, toN)) return t;
        foreach (var t in s.transitions)
            if (Ready(t, s, fromN, toN)) return t;
        return null;
    }

    private bool Ready(AnimatorTransition t, AnimatorState s, float fromN, float toN)
    {
        if (t.hasExitTime && !ExitReached(t.exitTime, s.loop, fromN, toN)) return false;
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        foreach (var c in t.conditions)
        {
            var p = _controller!.GetParameter(c.parameter);
            if (p is null) return false;
            var v = _values.TryGetValue(c.parameter, out var x) ? x : p.defaultValue;
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>A one-pass state has reached its exit time once past it; a looping state each time a pass crosses it.</summary>
    private static bool ExitReached(float exit, bool loop, float fromN, float toN)
    {
        if (!loop || exit >= 1) return toN >= exit;
        return MathF.Floor(toN - exit) > MathF.Floor(fromN - exit) || fromN == 0 && exit == 0;
    }

    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (_controller!.GetParameter(c.parameter)?.type == AnimatorControllerParameterType.Trigger) _values[c.parameter] = 0;
    }

    private void Warn(string key, string line)
    {
        if (_warned.Add(key)) host.log.Warning(line);
    }

    /// <summary>A stable number for a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }
}

/// <summary>Steps every enabled animator once a frame, after LateUpdate.</summary>
public sealed class AnimationSystem : EngineSystem
{
    internal readonly List<Animator> animators = new();

    public override int order => 10;

    public override void LateStep()
    {
        var scaled = host.time.deltaTime;
        var unscaled = host.time.unscaledDeltaTime;
        foreach (var a in animators.ToArray())
        {
            if (!a.isActiveAndEnabled) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { host.log.Error($"Animator :: step failed on '{a.name}': {e}"); }
        }
    }
}
