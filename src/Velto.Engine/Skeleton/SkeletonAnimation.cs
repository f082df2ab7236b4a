using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A skeleton in the world: its object places it, its tracks play its clips by the host clock
/// once a frame (after LateUpdate), and it draws one sprite per shown slot, in drawing order,
/// carried by the slot's bone and the object's transform. Give it a definition through
/// <see cref="skeletonData"/>; then <see cref="skeleton"/> and <see cref="tracks"/> exist.
/// </summary>
public class SkeletonAnimation : Renderer, IColorTarget
{
    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private SkeletonTracks? _tracks;
    private bool _registered;

    /// <summary>Speed of every track of this skeleton (0 holds the pose).</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Tint over every slot.</summary>
    public Color color { get; set; } = Color.White;
    public BlendMode blend { get; set; }

    /// <summary>The definition; setting it makes a fresh skeleton in its setup pose with empty tracks.</summary>
    public SkeletonData? skeletonData
    {
        get => _data;
        set
        {
            _data = value;
            if (value is null)
            {
                _skeleton = null;
                _tracks = null;
                return;
            }
            _skeleton = new Skeleton(value);
            _tracks = new SkeletonTracks(_skeleton, gameObject is null ? null : host.log, gameObject is null ? value.name : name);
        }
    }

    public Skeleton skeleton => _skeleton ?? throw new InvalidOperationException($"SkeletonAnimation on '{name}' has no skeleton data");

    public SkeletonTracks tracks => _tracks ?? throw new InvalidOperationException($"SkeletonAnimation on '{name}' has no skeleton data");

    protected override bool hasContent => _skeleton is not null;

    /// <summary>The world box around every slot that would be drawn now.</summary>
    public override Bounds bounds
    {
        get
        {
            if (_skeleton is null) return new Bounds(transform.position, Vector3.Zero);
            var root = transform.localToWorldMatrix;
            Rect? box = null;
            foreach (var slot in _skeleton.drawOrder)
            {
                if (!Shown(slot, out var r)) continue;
                var b = BoundsMath.Transform(SlotMatrix(slot, r, root), r.sprite.localBounds).ToRect();
                box = box is { } x ? x.Encapsulate(b) : b;
            }
            return box is { } all ? Bounds.FromRect(all, root.M43) : new Bounds(transform.position, Vector3.Zero);
        }
    }

    /// <summary>Advances the tracks and poses the skeleton (the host does this once a frame).</summary>
    public void Step(float deltaTime)
    {
        if (_tracks is null) return;
        _tracks.Update(deltaTime * timeScale);
        _tracks.Apply();
    }

    protected override void OnRendererEnable()
    {
        if (_registered) return;
        host.GetSystem<SkeletonSystem>().Add(this);
        _registered = true;
    }

    protected override void OnRendererDisable()
    {
        if (!_registered) return;
        if (host.TryGetSystem<SkeletonSystem>(out var s)) s.Remove(this);
        _registered = false;
    }

    protected override void DrawRenderer(RenderContext ctx)
    {
        if (_skeleton is null) return;
        var root = transform.localToWorldMatrix;
        foreach (var slot in _skeleton.drawOrder)
        {
            if (!Shown(slot, out var r)) continue;
            var tint = color * slot.color * r.color;
            if (tint.a <= 0) continue;
            var s = r.sprite;
            new ScreenPlacement(ctx, SlotMatrix(slot, r, root)).Emit(ctx.list, s.texture, s.rect, s.localBounds, false, false, tint, blend);
        }
    }

    private static bool Shown(Slot slot, out RegionAttachment region)
    {
        region = null!;
        if (slot.hidden || slot.attachment is not RegionAttachment r || !r.sprite.texture.valid) return false;
        region = r;
        return true;
    }

    private static Matrix4x4 SlotMatrix(Slot slot, RegionAttachment r, in Matrix4x4 root)
    {
        var m = r.localMatrix * slot.bone.world;
        var local = new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);
        return local * root;
    }
}

/// <summary>Steps every enabled skeleton once a frame, after the animators.</summary>
public sealed class SkeletonSystem : EngineSystem
{
    private readonly List<SkeletonAnimation> _animations = new();
    private readonly List<SkeletonAnimation> _stepping = new();

    public override int order => 11;

    internal void Add(SkeletonAnimation a) => _animations.Add(a);
    internal void Remove(SkeletonAnimation a) => _animations.Remove(a);

    public override void LateStep()
    {
        var dt = host.time.deltaTime;
        _stepping.Clear();
        _stepping.AddRange(_animations);
        foreach (var a in _stepping)
        {
            if (!a.isActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { host.log.Error($"SkeletonAnimation :: step failed on '{a.name}': {e}"); }
        }
        _stepping.Clear();
    }
}
