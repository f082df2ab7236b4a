using System.Numerics;
using Velto.Engine;
using Color = Velto.Engine.Color;

namespace Velto.Bench.Frames;

/// <summary>
/// The busy screen the frame benchmarks draw: 2,000 sprites cut from one atlas texture that drift
/// and turn a little every frame, 200 labels (every third one with colour tags, every tenth one a
/// counter that changes every frame) and a virtualised list that scrolls every frame. The same
/// builder serves the headless host and the window, so both measure the same scene.
/// </summary>
public static class FrameScene
{
    public const int SpriteCount = 2_000;
    public const int LabelCount = 200;
    public const int DefaultListItems = 100_000;
    public const int AtlasSize = 256;
    public const int AtlasCell = 64;

    /// <summary>What was built, for the benchmark's checks and report.</summary>
    public sealed record Built(Texture atlas, IReadOnlyList<Sprite> sprites, VirtualList list, ListScroller scroller);

    /// <summary>Builds the scene in <paramref name="host"/> (call on the host's thread).</summary>
    public static Built Build(EngineHost host, int listItems = DefaultListItems, int seed = 7) => host.Build(() =>
    {
        var random = new Random(seed);
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = host.window.height / 200f; // 100 pixels per world unit
        cam.backgroundColor = Color.FromHex("#0B1026");

        var atlas = MakeAtlas(host.textures);
        atlas.name = "bench-atlas";
        var sprites = new List<Sprite>();
        for (var y = 0; y < AtlasSize / AtlasCell; y++)
            for (var x = 0; x < AtlasSize / AtlasCell; x++)
                sprites.Add(new Sprite($"bench-{sprites.Count}", atlas, new Rect(x * AtlasCell, y * AtlasCell, AtlasCell, AtlasCell), new Vector2(0.5f, 0.5f), 100f));

        var field = cam.viewRect;
        var world = new GameObject("Sprites");
        for (var i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject($"Sprite {i}", world.transform);
            go.transform.localPosition = new Vector3(field.xMin + (float)random.NextDouble() * field.width, field.yMin + (float)random.NextDouble() * field.height, 0);
            var s = (float)(0.35 + random.NextDouble() * 0.4);
            go.transform.localScale = new Vector3(s, s, 1);
            go.transform.localRotationZ = (float)random.NextDouble() * 360f;
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[i % sprites.Count];
            r.sortingOrder = i % 3;
            r.color = Color.White.WithAlpha(0.85f);
            var d = go.AddComponent<Drift>();
            d.velocity = new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * 0.8f;
            d.spin = (float)(random.NextDouble() - 0.5) * 90f;
            d.field = field;
        }

        var canvas = UI.Canvas("Bench Canvas");
        var board = UI.Create("Labels", canvas.transform);
        board.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(820, -32));
        const int columns = 8;
        for (var i = 0; i < LabelCount; i++)
        {
            var cell = UI.Create($"Cell {i}", board.transform);
            var (col, row) = (i % columns, i / columns);
            cell.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(col * 102, -row * 27), new Vector2(100, 26));
            var text = i % 3 == 0 ? $"<color=#FF3D71>Table</color> {i}" : $"Player {i}";
            var label = UI.Label(cell.transform, text, i % 2 == 0 ? 14 : 18);
            label.enableWordWrapping = false;
            if (i % 10 == 0) label.gameObject.AddComponent<Counter>().start = i * 37;
        }

        var box = UI.Create("List Box", canvas.transform);
        box.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(400, 640));
        UI.Panel(box.transform, "List Panel");
        var list = UI.VirtualList(box.transform, VirtualListBenchmarks.Row, static (i, go) => go.GetComponentInChildren<Label>()!.text = $"Line {i}", 40);
        list.SetCount(listItems);
        var scroller = list.gameObject.AddComponent<ListScroller>();
        scroller.list = list;
        return new Built(atlas, sprites, list, scroller);
    });

    /// <summary>Sixteen shapes in a 4 × 4 grid of one RGBA texture: discs, rings, diamonds and squares in four colours.</summary>
    public static Texture MakeAtlas(ITextureFactory textures)
    {
        var px = new byte[AtlasSize * AtlasSize * 4];
        var colors = new[] { Color.FromHex("#FF3D71"), Color.FromHex("#3D8BFF"), Color.FromHex("#FFC93D"), Color.FromHex("#3DFFB0") };
        var n = AtlasSize / AtlasCell;
        for (var cy = 0; cy < n; cy++)
            for (var cx = 0; cx < n; cx++)
            {
                var c = colors[(cx + cy) % colors.Length];
                for (var y = 0; y < AtlasCell; y++)
                    for (var x = 0; x < AtlasCell; x++)
                    {
                        var u = (x + 0.5f) / AtlasCell * 2 - 1;
                        var v = (y + 0.5f) / AtlasCell * 2 - 1;
                        var d = MathF.Sqrt(u * u + v * v);
                        var inside = cx switch
                        {
                            0 => d < 0.9f,
                            1 => d < 0.9f && d > 0.55f,
                            2 => MathF.Abs(u) + MathF.Abs(v) < 0.9f,
                            _ => MathF.Abs(u) < 0.8f && MathF.Abs(v) < 0.8f,
                        };
                        var o = (((cy * AtlasCell) + y) * AtlasSize + cx * AtlasCell + x) * 4;
                        if (!inside) continue;
                        px[o] = c.r8; px[o + 1] = c.g8; px[o + 2] = c.b8; px[o + 3] = 255;
                    }
            }
        return textures.FromPixels(AtlasSize, AtlasSize, px);
    }
}

/// <summary>Moves and turns its object a little every frame, bouncing inside a world rectangle.</summary>
public sealed class Drift : Component
{
    public Vector2 velocity;
    /// <summary>Degrees per second.</summary>
    public float spin;
    public Rect field;

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        var p = transform.localPosition;
        var x = p.X + velocity.X * dt;
        var y = p.Y + velocity.Y * dt;
        if (x < field.xMin || x > field.xMax) { velocity.X = -velocity.X; x = Math.Clamp(x, field.xMin, field.xMax); }
        if (y < field.yMin || y > field.yMax) { velocity.Y = -velocity.Y; y = Math.Clamp(y, field.yMin, field.yMax); }
        transform.localPosition = new Vector3(x, y, p.Z);
        transform.localRotationZ += spin * dt;
    }
}

/// <summary>A score that changes every frame, as a live counter on a venue screen does.</summary>
public sealed class Counter : Component
{
    public int start;
    private Label? _label;

    protected internal override void Start() => _label = GetComponent<Label>();

    protected internal override void Update()
    {
        if (_label is not null) _label.text = $"<color=#FFC93D>{start + Time.frameCount}</color> pts";
    }
}

/// <summary>
/// Scrolls a virtual list by a fixed number of pixels every frame (so the rows recycled per frame
/// do not depend on the frame rate), turning back at either end.
/// </summary>
public sealed class ListScroller : Component
{
    public VirtualList? list;
    /// <summary>Content pixels per frame; not a multiple of the row height, so rows recycle at changing phases.</summary>
    public float pixelsPerFrame = 23f;
    private float _direction = 1f;

    protected internal override void Update()
    {
        if (list?.scrollRect is not { content: { } content } sr) return;
        var range = MathF.Max(0, list.contentHeight - sr.viewRect.rect.height);
        var y = content.anchoredPosition.Y + _direction * pixelsPerFrame;
        if (y >= range) { y = range; _direction = -1; }
        else if (y <= 0) { y = 0; _direction = 1; }
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }
}
