using System.Numerics;

namespace Velto.Engine;

/// <summary>A value at a time (seconds into the clip); <see cref="ease"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe<T>(float time, T value, EaseFunction? ease = null);

public static class Keyframe
{
    public static Keyframe<T> At<T>(float time, T value, EaseFunction? ease = null) => new(time, value, ease);
}

/// <summary>One animated property of a state, on the animator's object or a child found by path ("Arm/Hand").</summary>
public abstract class AnimatorTrack
{
    /// <summary>Path of the target below the animator's object; empty for the object itself.</summary>
    public string path { get; init; } = "";

    /// <summary>Moves, scales or turns its target: a reduced-motion host holds it at the state's end pose (a loop at its start).</summary>
    public bool moves { get; init; }

    /// <summary>Puts the property at its value for <paramref name="time"/> seconds into the clip.</summary>
    internal abstract void Apply(GameObject target, float time);
}

/// <summary>Keys of one value kind, interpolated between keys with each key's easing.</summary>
public sealed class KeyframeTrack<T> : AnimatorTrack
{
    private readonly Keyframe<T>[] _keys;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Action<GameObject, T> _apply;

    public KeyframeTrack(IEnumerable<Keyframe<T>> keys, Func<T, T, float, T> lerp, Action<GameObject, T> apply)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A track needs at least one key", nameof(keys));
        _lerp = lerp;
        _apply = apply;
    }

    public IReadOnlyList<Keyframe<T>> keys => _keys;

    public T Sample(float time)
    {
        if (time <= _keys[0].time) return _keys[0].value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time > b.time) continue;
            var a = _keys[i - 1];
            var span = b.time - a.time;
            var t = span <= 0 ? 1f : (time - a.time) / span;
            return _lerp(a.value, b.value, Ease.Apply(a.ease, t));
        }
        return _keys[^1].value;
    }

    internal override void Apply(GameObject target, float time) => _apply(target, Sample(time));
}

/// <summary>A track written as code: it gets the seconds into the clip.</summary>
public sealed class CustomTrack : AnimatorTrack
{
    private readonly Action<GameObject, float> _apply;

    public CustomTrack(Action<GameObject, float> apply) => _apply = apply;

    internal override void Apply(GameObject target, float time) => _apply(target, time);
}

/// <summary>The ready-made property tracks.</summary>
public static class Tracks
{
    public static KeyframeTrack<Vector3> LocalPosition(string path, IEnumerable<Keyframe<Vector3>> keys) =>
        new(keys, Tween.Lerp, static (go, v) => go.transform.localPosition = v) { path = path, moves = true };

    public static KeyframeTrack<Vector3> LocalScale(string path, IEnumerable<Keyframe<Vector3>> keys) =>
        new(keys, Tween.Lerp, static (go, v) => go.transform.localScale = v) { path = path, moves = true };

    /// <summary>Turn about z in degrees (keys are interpolated as numbers, so 0 → 720 spins twice).</summary>
    public static KeyframeTrack<float> LocalRotationZ(string path, IEnumerable<Keyframe<float>> keys) =>
        new(keys, Tween.Lerp, static (go, v) => go.transform.localRotationZ = v) { path = path, moves = true };

    /// <summary>Tint of the target's colour target (sprite renderer or UI graphic).</summary>
    public static KeyframeTrack<Color> Tint(string path, IEnumerable<Keyframe<Color>> keys) =>
        new(keys, Tween.Lerp, static (go, v) => { if (go.GetComponent<IColorTarget>() is { } c) c.color = v; }) { path = path };

    /// <summary>Only the alpha of the target's colour target.</summary>
    public static KeyframeTrack<float> Alpha(string path, IEnumerable<Keyframe<float>> keys) =>
        new(keys, Tween.Lerp, static (go, v) => { if (go.GetComponent<IColorTarget>() is { } c) c.color = c.color.WithAlpha(v); }) { path = path };

    /// <summary>Shows or hides the target object; a key holds until the next one.</summary>
    public static KeyframeTrack<bool> Active(string path, IEnumerable<Keyframe<bool>> keys) =>
        new(keys, static (a, b, t) => t >= 1 ? b : a, static (go, v) => go.SetActive(v)) { path = path };
}
