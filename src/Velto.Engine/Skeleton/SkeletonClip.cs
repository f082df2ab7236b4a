using System.Numerics;

namespace Velto.Engine;

/// <summary>A keyed event of a clip: a name and optional values, fired when playback passes its time.</summary>
public sealed record SkeletonEvent(string name, int intValue = 0, float floatValue = 0, string? stringValue = null);

/// <summary>
/// A named animation of a skeleton: keyed timelines of bones (turn, move, scale; offsets from the
/// setup pose, scale as a factor of it) and slots (attachment, colour), the drawing order and
/// keyed events. Keys ease into the next key with their own easing. Built fluently on the
/// definition: <c>data.AddClip("C1", 1.4f).Rotate("arm", Keyframe.At(0f, 0f), ...)</c>.
/// </summary>
public sealed class SkeletonClip
{
    private readonly SkeletonData _data;
    private readonly List<Timeline> _timelines = new();
    private readonly List<(float time, SkeletonEvent e)> _events = new();

    public string name { get; }
    /// <summary>Length of one pass in seconds.</summary>
    public float duration { get; }
    public IReadOnlyList<(float time, SkeletonEvent e)> events => _events;
    internal IReadOnlyList<Timeline> timelines => _timelines;

    internal SkeletonClip(SkeletonData data, string name, float duration)
    {
        _data = data;
        this.name = name;
        this.duration = MathF.Max(0, duration);
    }

    /// <summary>Turn of a bone in degrees added to its setup rotation (numbers, so 0 → 720 spins twice).</summary>
    public SkeletonClip Rotate(string bone, params Keyframe<float>[] keys) =>
        Add(new BoneRotateTimeline(_data.RequireBone(bone).index, new Curve<float>(keys, Tween.Lerp)));

    /// <summary>Move of a bone in world units added to its setup position.</summary>
    public SkeletonClip Translate(string bone, params Keyframe<Vector2>[] keys) =>
        Add(new BoneTranslateTimeline(_data.RequireBone(bone).index, new Curve<Vector2>(keys, Tween.Lerp)));

    /// <summary>Scale of a bone per axis, times its setup scale.</summary>
    public SkeletonClip Scale(string bone, params Keyframe<Vector2>[] keys) =>
        Add(new BoneScaleTimeline(_data.RequireBone(bone).index, new Curve<Vector2>(keys, Tween.Lerp)));

    /// <summary>The attachment a slot shows from each key on (null shows nothing); before the first key the slot keeps its own.</summary>
    public SkeletonClip Attachment(string slot, params (float time, string? attachment)[] keys) =>
        Add(new SlotAttachmentTimeline(_data.RequireSlot(slot).index, keys.OrderBy(k => k.time).ToArray()));

    /// <summary>Tint of a slot.</summary>
    public SkeletonClip Color(string slot, params Keyframe<Color>[] keys) =>
        Add(new SlotColorTimeline(_data.RequireSlot(slot).index, new Curve<Color>(keys, Tween.Lerp)));

    /// <summary>The drawing order from each key on, as slot names first drawn first (null: the setup order).</summary>
    public SkeletonClip DrawOrder(params (float time, string[]? order)[] keys)
    {
        var resolved = keys.OrderBy(k => k.time).Select(k => (k.time, k.order is null ? null : ResolveOrder(k.order))).ToArray();
        return Add(new DrawOrderTimeline(resolved));
    }

    /// <summary>Fires <paramref name="e"/> when playback passes <paramref name="time"/> (every pass of a loop).</summary>
    public SkeletonClip Event(float time, SkeletonEvent e)
    {
        _events.Add((time, e));
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public SkeletonClip Event(float time, string eventName) => Event(time, new SkeletonEvent(eventName));

    private SkeletonClip Add(Timeline t)
    {
        _timelines.Add(t);
        return this;
    }

    private int[] ResolveOrder(string[] order)
    {
        if (order.Length != _data.slots.Count || order.Distinct().Count() != order.Length)
            throw new ArgumentException($"A drawing order of skeleton '{_data.name}' names each of its {_data.slots.Count} slots once");
        return order.Select(n => _data.RequireSlot(n).index).ToArray();
    }

    /// <summary>Poses the skeleton as the clip stands <paramref name="time"/> seconds in.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in _timelines) t.Apply(skeleton, time);
    }
}

/// <summary>Keys of one value, sampled with each key's easing towards the next.</summary>
internal sealed class Curve<T>
{
    private readonly Keyframe<T>[] _keys;
    private readonly Func<T, T, float, T> _lerp;

    public Curve(IEnumerable<Keyframe<T>> keys, Func<T, T, float, T> lerp)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A timeline needs at least one key", nameof(keys));
        _lerp = lerp;
    }

    public T Sample(float time)
    {
        if (time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[^1].time) return _keys[^1].value;
        // The first key at or after the time: baked clips carry dozens of keys per timeline.
        int lo = 1, hi = _keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_keys[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        var a = _keys[lo - 1];
        var b = _keys[lo];
        var span = b.time - a.time;
        return _lerp(a.value, b.value, Ease.Apply(a.ease, span <= 0 ? 1f : (time - a.time) / span));
    }
}

internal abstract class Timeline
{
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The last key at or before <paramref name="time"/>, or -1 before the first.</summary>
    protected static int Step<T>((float time, T value)[] keys, float time)
    {
        var found = -1;
        for (var i = 0; i < keys.Length && keys[i].time <= time; i++) found = i;
        return found;
    }
}

internal sealed class BoneRotateTimeline(int bone, Curve<float> curve) : Timeline
{
    public override void Apply(Skeleton s, float time)
    {
        var b = s.bones[bone];
        b.rotation = b.data.rotation + curve.Sample(time);
    }
}

internal sealed class BoneTranslateTimeline(int bone, Curve<Vector2> curve) : Timeline
{
    public override void Apply(Skeleton s, float time)
    {
        var b = s.bones[bone];
        var v = curve.Sample(time);
        b.x = b.data.x + v.X;
        b.y = b.data.y + v.Y;
    }
}

internal sealed class BoneScaleTimeline(int bone, Curve<Vector2> curve) : Timeline
{
    public override void Apply(Skeleton s, float time)
    {
        var b = s.bones[bone];
        var v = curve.Sample(time);
        b.scaleX = b.data.scaleX * v.X;
        b.scaleY = b.data.scaleY * v.Y;
    }
}

internal sealed class SlotAttachmentTimeline(int slot, (float time, string? name)[] keys) : Timeline
{
    public override void Apply(Skeleton s, float time)
    {
        var i = Step(keys, time);
        if (i >= 0) s.slots[slot].ShowAttachment(keys[i].name);
    }
}

internal sealed class SlotColorTimeline(int slot, Curve<Color> curve) : Timeline
{
    public override void Apply(Skeleton s, float time) => s.slots[slot].color = curve.Sample(time);
}

internal sealed class DrawOrderTimeline((float time, int[]? order)[] keys) : Timeline
{
    public override void Apply(Skeleton s, float time)
    {
        var i = Step(keys, time);
        if (i >= 0) s.SetDrawOrder(keys[i].order);
    }
}
