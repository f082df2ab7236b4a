using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Rendering;

/// <summary>A headless host with a camera of half-height 5 over a 1280 × 720 window (72 pixels per unit).</summary>
internal sealed class SceneKit : IDisposable
{
    public readonly HeadlessHost h = new();
    public Camera camera = null!;

    public SceneKit()
    {
        h.Do(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            camera = go.AddComponent<Camera>();
        });
    }

    /// <summary>A sprite of <paramref name="w"/> × <paramref name="h"/> world units (100 texels per unit).</summary>
    public Sprite Sprite(float w = 1, float hgt = 1, Vector2? pivot = null, string name = "s")
    {
        var tex = h.host.textures.FromPixels((int)(w * 100), (int)(hgt * 100), default);
        return new Sprite(name, tex, new Rect(0, 0, w * 100, hgt * 100), pivot ?? new Vector2(0.5f, 0.5f));
    }

    public SpriteRenderer AddSprite(string name, Sprite sprite, int order = 0, Transform? parent = null) => h.Do(() =>
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    });

    public DrawCommand[] Draw() => h.Do(() => h.host.BuildDrawList().items.ToArray());

    /// <summary>The textures of the sprite commands, in drawing order, by sprite name.</summary>
    public string[] SpriteOrder(params Sprite[] known) =>
        Draw().Where(c => c.kind == DrawKind.Sprite).Select(c => known.First(s => s.texture == c.texture).name).ToArray();

    public void Dispose() => h.Dispose();
}
