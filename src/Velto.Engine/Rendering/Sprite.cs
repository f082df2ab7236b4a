using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A picture cut from a texture (often an atlas): the texel rectangle, the pivot (0..1 from the
/// bottom-left) and how many texels make one world unit.
/// </summary>
public sealed class Sprite
{
    public string name { get; set; }
    public Texture texture { get; }
    /// <summary>Texel rectangle in the texture, origin top-left (as the texture's rows are stored).</summary>
    public Rect rect { get; }
    /// <summary>Normalised pivot, (0.5, 0.5) is the centre, (0, 0) the bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in texels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }

    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.name = name; this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit = 100f) =>
        new(name, texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local bounds in world units around the pivot.</summary>
    public Rect localBounds
    {
        get
        {
            var s = worldSize;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }
}

/// <summary>Named sprites of one host (art atlases register theirs; rich text and scenes look them up).</summary>
public sealed class SpriteLibrary
{
    private static readonly HostLocal<SpriteLibrary> Instance = new(() => new SpriteLibrary());
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public static SpriteLibrary current => Instance.value;
    public static SpriteLibrary Of(EngineHost host) => Instance.In(host);

    public void Add(Sprite sprite) => _byName[sprite.name] = sprite;
    public Sprite? Get(string name) => _byName.TryGetValue(name, out var s) ? s : null;
    public bool Contains(string name) => _byName.ContainsKey(name);
    public IEnumerable<Sprite> all => _byName.Values;
}
