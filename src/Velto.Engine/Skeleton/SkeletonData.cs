using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A bone of a skeleton's definition: its parent and its setup pose, local to the parent (world
/// units, degrees anticlockwise, scale per axis). A bone is placed by scaling, then turning, then
/// moving, and then carried by its parent.
/// </summary>
public sealed class BoneData
{
    public int index { get; }
    public string name { get; }
    public BoneData? parent { get; }
    public float x { get; set; }
    public float y { get; set; }
    public float rotation { get; set; }
    public float scaleX { get; set; } = 1f;
    public float scaleY { get; set; } = 1f;

    internal BoneData(int index, string name, BoneData? parent)
    {
        this.index = index; this.name = name; this.parent = parent;
    }
}

/// <summary>A slot of a skeleton's definition: the bone it hangs on, its picture at setup and its tint.</summary>
public sealed class SlotData
{
    public int index { get; }
    public string name { get; }
    public BoneData bone { get; }
    /// <summary>Name of the attachment shown at setup; null shows nothing.</summary>
    public string? attachmentName { get; set; }
    public Color color { get; set; } = Color.White;

    internal SlotData(int index, string name, BoneData bone)
    {
        this.index = index; this.name = name; this.bone = bone;
    }
}

/// <summary>
/// What a skeleton is: bones (parents before children), slots in their setup drawing order
/// (first drawn first), skins of attachments, named clips and the mix times between them.
/// One definition serves every skeleton made from it.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<(string from, string to), float> _mixes = new();

    public string name { get; }
    public IReadOnlyList<BoneData> bones => _bones;
    public IReadOnlyList<SlotData> slots => _slots;
    public IReadOnlyCollection<SkeletonClip> clips => _clips.Values;
    /// <summary>Attachments every skin falls back to.</summary>
    public Skin defaultSkin { get; } = new("default");
    /// <summary>Seconds a track blends into a clip when no mix is set for the pair.</summary>
    public float defaultMix { get; set; }

    public SkeletonData(string name) => this.name = name;

    /// <summary>Adds a bone under <paramref name="parent"/> (null for a root) at its setup pose.</summary>
    public BoneData AddBone(string boneName, string? parent = null, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        if (FindBone(boneName) is not null) throw new ArgumentException($"Skeleton '{name}' has a bone '{boneName}' already");
        var p = parent is null ? null : RequireBone(parent);
        var b = new BoneData(_bones.Count, boneName, p) { x = x, y = y, rotation = rotation, scaleX = scaleX, scaleY = scaleY };
        _bones.Add(b);
        return b;
    }

    /// <summary>Adds a slot on a bone; slots added later are drawn over earlier ones.</summary>
    public SlotData AddSlot(string slotName, string bone, string? attachment = null, Color? color = null)
    {
        if (FindSlot(slotName) is not null) throw new ArgumentException($"Skeleton '{name}' has a slot '{slotName}' already");
        var s = new SlotData(_slots.Count, slotName, RequireBone(bone)) { attachmentName = attachment, color = color ?? Color.White };
        _slots.Add(s);
        return s;
    }

    /// <summary>A skin by name, made empty on first use.</summary>
    public Skin Skin(string skinName)
    {
        if (skinName == defaultSkin.name) return defaultSkin;
        if (!_skins.TryGetValue(skinName, out var s)) _skins[skinName] = s = new Skin(skinName);
        return s;
    }

    public Skin? FindSkin(string skinName) => skinName == defaultSkin.name ? defaultSkin : _skins.GetValueOrDefault(skinName);

    /// <summary>Adds an attachment to the default skin, for the slot named.</summary>
    public SkeletonData Attach(string slot, string attachmentName, Attachment attachment)
    {
        defaultSkin.Set(RequireSlot(slot).index, attachmentName, attachment);
        return this;
    }

    /// <summary>Adds a named clip of <paramref name="duration"/> seconds; build its timelines on the result.</summary>
    public SkeletonClip AddClip(string clipName, float duration)
    {
        var c = new SkeletonClip(this, clipName, duration);
        _clips[clipName] = c;
        return c;
    }

    public SkeletonClip? FindClip(string clipName) => _clips.GetValueOrDefault(clipName);

    /// <summary>Seconds a track takes to blend from one clip into the next.</summary>
    public void SetMix(string from, string to, float seconds) => _mixes[(from, to)] = MathF.Max(0, seconds);

    public float GetMix(string? from, string to) =>
        from is not null && _mixes.TryGetValue((from, to), out var m) ? m : defaultMix;

    public BoneData? FindBone(string boneName)
    {
        foreach (var b in _bones) if (b.name == boneName) return b;
        return null;
    }

    public SlotData? FindSlot(string slotName)
    {
        foreach (var s in _slots) if (s.name == slotName) return s;
        return null;
    }

    internal BoneData RequireBone(string boneName) =>
        FindBone(boneName) ?? throw new ArgumentException($"Skeleton '{name}' has no bone '{boneName}'");

    internal SlotData RequireSlot(string slotName) =>
        FindSlot(slotName) ?? throw new ArgumentException($"Skeleton '{name}' has no slot '{slotName}'");
}

/// <summary>A set of attachments by slot and name: one look of a skeleton (a uniform, a colour scheme).</summary>
public sealed class Skin
{
    private readonly Dictionary<(int slot, string name), Attachment> _attachments = new();

    public string name { get; }

    public Skin(string name) => this.name = name;

    public void Set(int slotIndex, string attachmentName, Attachment attachment) => _attachments[(slotIndex, attachmentName)] = attachment;

    public Attachment? Get(int slotIndex, string attachmentName) => _attachments.GetValueOrDefault((slotIndex, attachmentName));
}

/// <summary>Something a slot shows.</summary>
public abstract class Attachment
{
    public string name { get; }

    protected Attachment(string name) => this.name = name;
}

/// <summary>
/// A picture on a bone: the sprite around its pivot, moved, turned and scaled in the bone's
/// space, and tinted on top of the slot's colour.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    public Sprite sprite { get; }
    public Vector2 offset { get; init; }
    public float rotation { get; init; }
    public Vector2 scale { get; init; } = Vector2.One;
    public Color color { get; init; } = Color.White;

    public RegionAttachment(Sprite sprite, string? name = null) : base(name ?? sprite.name) => this.sprite = sprite;

    /// <summary>The picture's placement in its bone's space.</summary>
    public Matrix3x2 localMatrix =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(offset);
}
