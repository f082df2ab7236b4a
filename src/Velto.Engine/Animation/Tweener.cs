using System.Numerics;

namespace Velto.Engine;

/// <summary>One running tween: ask whether it is done, stop it, or run something when it ends.</summary>
public sealed class TweenHandle
{
    internal readonly string? channel;
    internal readonly float duration;
    internal readonly EaseFunction ease;
    internal readonly Action<float> apply;
    /// <summary>Moves, scales or turns its object (a reduced-motion host puts it at the end at once).</summary>
    internal bool moves => channel is "move" or "scale" or "rotate";
    internal float elapsed;
    internal float delay;

    internal TweenHandle(string? channel, float duration, EaseFunction? ease, Action<float> apply)
    {
        this.channel = channel;
        this.duration = MathF.Max(0, duration);
        this.ease = ease ?? Ease.Linear;
        this.apply = apply;
    }

    public bool isDone { get; internal set; }
    /// <summary>Runs once when the tween reaches its end (not when it is killed).</summary>
    public Action? onComplete { get; set; }

    public TweenHandle OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Waits this long before moving.</summary>
    public TweenHandle Delay(float seconds) { delay = MathF.Max(0, seconds); return this; }

    /// <summary>Stops where it is, without completing.</summary>
    public void Kill() => isDone = true;
}

/// <summary>
/// Moves, scales, turns and fades its object over time with easing. A new tween of the same kind
/// (move, scale, rotate, fade) replaces the running one from where it stands, so nothing snaps.
/// With <see cref="Motion.reduced"/> moves, scales, turns and shakes stand at their end from their
/// first frame and complete at their usual time; fades and values run as usual.
/// </summary>
public class Tweener : Component
{
    private readonly List<TweenHandle> _running = new();

    /// <summary>Run on unscaled time (menus while the game is slowed or paused).</summary>
    public bool useUnscaledTime;

    public int runningCount => _running.Count;

    /// <summary>The object's tweener, added when it has none.</summary>
    public static Tweener On(GameObject go) => go.GetComponent<Tweener>() ?? go.AddComponent<Tweener>();

    public TweenHandle MoveTo(Vector3 target, float duration, EaseFunction? ease = null, bool local = true)
    {
        var t = transform;
        var from = local ? t.localPosition : t.position;
        return Start("move", duration, ease, k =>
        {
            var p = Tween.Lerp(from, target, k);
            if (local) t.localPosition = p; else t.position = p;
        });
    }

    public TweenHandle ScaleTo(Vector3 target, float duration, EaseFunction? ease = null)
    {
        var from = transform.localScale;
        return Start("scale", duration, ease, k => transform.localScale = Tween.Lerp(from, target, k));
    }

    /// <summary>Turns to a z angle in degrees the short way round.</summary>
    public TweenHandle RotateTo(float degrees, float duration, EaseFunction? ease = null)
    {
        var from = transform.localRotationZ;
        var delta = ((degrees - from) % 360 + 540) % 360 - 180;
        return Start("rotate", duration, ease, k => transform.localRotationZ = from + delta * k);
    }

    /// <summary>Fades the first colour target on the object (sprite or UI graphic) to an alpha.</summary>
    public TweenHandle FadeTo(float alpha, float duration, EaseFunction? ease = null)
    {
        var target = GetComponent<IColorTarget>();
        if (target is null)
        {
            host.log.Warning($"Tweener :: '{name}' has nothing to fade");
            return Finished();
        }
        var from = target.color;
        var to = from.WithAlpha(alpha);
        return Start("color", duration, ease, k => target.color = Tween.Lerp(from, to, k));
    }

    public TweenHandle ColorTo(Color color, float duration, EaseFunction? ease = null)
    {
        var target = GetComponent<IColorTarget>();
        if (target is null)
        {
            host.log.Warning($"Tweener :: '{name}' has nothing to colour");
            return Finished();
        }
        var from = target.color;
        return Start("color", duration, ease, k => target.color = Tween.Lerp(from, color, k));
    }

    /// <summary>Any value: <paramref name="apply"/> gets the eased value between the two ends every frame.</summary>
    public TweenHandle Value(float from, float to, float duration, Action<float> apply, EaseFunction? ease = null) =>
        Start(null, duration, ease, k => apply(Tween.Lerp(from, to, k)));

    /// <summary>A shake about the current local position that returns exactly to it.</summary>
    public TweenHandle Shake(float strength, float duration, int swings = 4)
    {
        var home = transform.localPosition;
        return Start("move", duration, Ease.Linear, k => transform.localPosition = home + new Vector3(Ease.Shake(k, swings) * strength, 0, 0));
    }

    /// <summary>Stops every running tween where it stands.</summary>
    public void KillAll()
    {
        foreach (var t in _running) t.isDone = true;
        _running.Clear();
    }

    private TweenHandle Finished() => new(null, 0, null, _ => { }) { isDone = true };

    private TweenHandle Start(string? channel, float duration, EaseFunction? ease, Action<float> apply)
    {
        if (channel is not null)
            foreach (var t in _running)
                if (t.channel == channel) t.isDone = true;
        var h = new TweenHandle(channel, duration, ease, apply);
        _running.Add(h);
        return h;
    }

    protected internal override void Update()
    {
        var dt = useUnscaledTime ? host.time.unscaledDeltaTime : host.time.deltaTime;
        var still = Motion.reduced;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.isDone) continue;
            var step = dt;
            if (t.delay > 0)
            {
                t.delay -= step;
                if (t.delay > 0) continue;
                step = -t.delay;
                t.delay = 0;
            }
            t.elapsed += step;
            var done = t.duration <= 0 || t.elapsed >= t.duration;
            t.apply(done || still && t.moves ? 1f : t.ease(t.elapsed / t.duration));
            if (!done) continue;
            t.isDone = true;
            try { t.onComplete?.Invoke(); }
            catch (Exception e) { host.log.Error($"Tweener :: completion failed on '{name}': {e}"); }
        }
        _running.RemoveAll(static t => t.isDone);
    }

    protected internal override void OnDisable() => KillAll();
}
