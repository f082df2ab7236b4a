using System.Numerics;

namespace Velto.Engine;

/// <summary>A bone as it stands this frame: its local pose and, after an update, its place in the skeleton's space.</summary>
public sealed class Bone
{
    public BoneData data { get; }
    public Bone? parent { get; }
    public float x { get; set; }
    public float y { get; set; }
    public float rotation { get; set; }
    public float scaleX { get; set; }
    public float scaleY { get; set; }
    /// <summary>Bone space to skeleton space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 world { get; internal set; } = Matrix3x2.Identity;

    internal Bone(BoneData data, Bone? parent)
    {
        this.data = data;
        this.parent = parent;
        SetToSetupPose();
    }

    public string name => data.name;

    public Matrix3x2 localMatrix =>
        Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);

    /// <summary>The bone's origin in the skeleton's space.</summary>
    public Vector2 worldPosition => world.Translation;

    /// <summary>The direction of the bone's x axis in the skeleton's space, in degrees anticlockwise.</summary>
    public float worldRotation => MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, world);

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation; scaleX = data.scaleX; scaleY = data.scaleY;
    }
}

/// <summary>
/// A slot as it stands this frame: the attachment it shows and its tint. What code sets with
/// <see cref="SetAttachment"/> or <see cref="baseColor"/> stays until changed; clips key over it
/// frame by frame. A hidden slot is never drawn, whatever its clips show.
/// </summary>
public sealed class Slot
{
    private readonly Skeleton _skeleton;

    public SlotData data { get; }
    public Bone bone { get; }
    public Attachment? attachment { get; private set; }
    public string? attachmentName { get; private set; }
    /// <summary>This frame's tint (the base colour unless a clip keys it).</summary>
    public Color color { get; set; }
    /// <summary>The attachment shown when no clip keys one.</summary>
    public string? baseAttachment { get; private set; }
    /// <summary>The tint when no clip keys one.</summary>
    public Color baseColor { get; set; }
    /// <summary>Left out of drawing (for instance where a 3-D model stands in for the picture).</summary>
    public bool hidden { get; set; }

    internal Slot(Skeleton skeleton, SlotData data, Bone bone)
    {
        _skeleton = skeleton;
        this.data = data;
        this.bone = bone;
        baseAttachment = data.attachmentName;
        baseColor = data.color;
        SetToBase();
    }

    public string name => data.name;

    /// <summary>Shows another attachment from now on (null shows nothing), over the setup one.</summary>
    public void SetAttachment(string? attachment)
    {
        baseAttachment = attachment;
        ShowAttachment(attachment);
    }

    internal void ShowAttachment(string? attachment)
    {
        if (attachment == attachmentName && (attachment is null || this.attachment is not null)) return;
        attachmentName = attachment;
        this.attachment = attachment is null ? null : _skeleton.ResolveAttachment(data.index, attachment);
    }

    internal void SetToBase()
    {
        ShowAttachment(baseAttachment);
        color = baseColor;
    }

    internal void Reresolve()
    {
        var n = attachmentName;
        attachmentName = null;
        attachment = null;
        ShowAttachment(n);
    }
}

/// <summary>
/// One posable copy of a skeleton definition: its bones, slots, drawing order and skin. Clips
/// pose it; <see cref="UpdateWorldTransform"/> then places every bone in the skeleton's space
/// (parents first), which a <see cref="SkeletonAnimation"/> carries into the world.
/// </summary>
public sealed class Skeleton
{
    private readonly Slot[] _drawOrder;
    private bool _setupOrder = true;

    public SkeletonData data { get; }
    public Bone[] bones { get; }
    public Slot[] slots { get; }
    /// <summary>Slots first drawn first.</summary>
    public IReadOnlyList<Slot> drawOrder => _drawOrder;
    public Skin? skin { get; private set; }

    public Skeleton(SkeletonData data)
    {
        this.data = data;
        bones = new Bone[data.bones.Count];
        foreach (var b in data.bones) bones[b.index] = new Bone(b, b.parent is null ? null : bones[b.parent.index]);
        slots = new Slot[data.slots.Count];
        foreach (var s in data.slots) slots[s.index] = new Slot(this, s, bones[s.bone.index]);
        _drawOrder = (Slot[])slots.Clone();
        UpdateWorldTransform();
    }

    public Bone? FindBone(string name)
    {
        foreach (var b in bones) if (b.data.name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in slots) if (s.data.name == name) return s;
        return null;
    }

    /// <summary>Hides or shows a slot by name; false when there is no such slot.</summary>
    public bool SetSlotHidden(string name, bool hidden)
    {
        if (FindSlot(name) is not { } s) return false;
        s.hidden = hidden;
        return true;
    }

    /// <summary>Wears a skin by name (null: the default skin alone); false, keeping the current one, when there is none.</summary>
    public bool SetSkin(string? name)
    {
        Skin? next = null;
        if (name is not null && (next = data.FindSkin(name)) is null) return false;
        skin = next;
        foreach (var s in slots) s.Reresolve();
        return true;
    }

    internal Attachment? ResolveAttachment(int slot, string name) =>
        skin?.Get(slot, name) ?? data.defaultSkin.Get(slot, name);

    /// <summary>Bones back to their setup pose, slots to their base, the drawing order to the setup one.</summary>
    public void SetToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
        foreach (var s in slots) s.SetToBase();
        SetDrawOrder(null);
    }

    internal void SetDrawOrder(int[]? order)
    {
        if (order is null)
        {
            if (_setupOrder) return;
            slots.CopyTo(_drawOrder, 0);
            _setupOrder = true;
            return;
        }
        for (var i = 0; i < order.Length; i++) _drawOrder[i] = slots[order[i]];
        _setupOrder = false;
    }

    /// <summary>Places every bone in the skeleton's space from its local pose.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in bones) b.world = b.parent is null ? b.localMatrix : b.localMatrix * b.parent.world;
    }

    // Poses kept aside while tracks blend -------------------------------------------------------

    internal sealed class Pose
    {
        public readonly float[] bones;
        public readonly Color[] colors;
        public readonly string?[] attachments;
        public readonly Slot[] order;

        public Pose(Skeleton s)
        {
            bones = new float[s.bones.Length * 5];
            colors = new Color[s.slots.Length];
            attachments = new string?[s.slots.Length];
            order = new Slot[s.slots.Length];
        }
    }

    internal void Save(Pose p)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var k = i * 5;
            p.bones[k] = b.x; p.bones[k + 1] = b.y; p.bones[k + 2] = b.rotation; p.bones[k + 3] = b.scaleX; p.bones[k + 4] = b.scaleY;
        }
        for (var i = 0; i < slots.Length; i++)
        {
            p.colors[i] = slots[i].color;
            p.attachments[i] = slots[i].attachmentName;
        }
        _drawOrder.CopyTo(p.order, 0);
    }

    internal void Restore(Pose p)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var k = i * 5;
            b.x = p.bones[k]; b.y = p.bones[k + 1]; b.rotation = p.bones[k + 2]; b.scaleX = p.bones[k + 3]; b.scaleY = p.bones[k + 4];
        }
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].color = p.colors[i];
            slots[i].ShowAttachment(p.attachments[i]);
        }
        p.order.CopyTo(_drawOrder, 0);
        _setupOrder = false;
    }

    /// <summary>Moves the pose the share <paramref name="weight"/> of the way towards <paramref name="p"/>; turns take the short way.</summary>
    internal void Blend(Pose p, float weight)
    {
        if (weight <= 0) return;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var k = i * 5;
            b.x += (p.bones[k] - b.x) * weight;
            b.y += (p.bones[k + 1] - b.y) * weight;
            b.rotation += ShortTurn(b.rotation, p.bones[k + 2]) * weight;
            b.scaleX += (p.bones[k + 3] - b.scaleX) * weight;
            b.scaleY += (p.bones[k + 4] - b.scaleY) * weight;
        }
        var swap = weight >= 0.5f;
        for (var i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            s.color = Tween.Lerp(s.color, p.colors[i], weight);
            if (swap) s.ShowAttachment(p.attachments[i]);
        }
        if (swap)
        {
            p.order.CopyTo(_drawOrder, 0);
            _setupOrder = false;
        }
    }

    private static float ShortTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
