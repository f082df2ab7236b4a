using System.Numerics;

namespace Velto.Engine;

public enum DrawKind
{
    /// <summary>A textured quad: <c>texture</c>, <c>source</c> (texels), <c>dest</c> (pixels), <c>origin</c>, <c>rotation</c>, <c>color</c> tint.</summary>
    Sprite,
    /// <summary>A filled rectangle with optional rounded corners (<c>radius</c>) and border (<c>borderWidth</c>, <c>borderColor</c>).</summary>
    Rect,
    /// <summary>A single line of text at <c>dest</c>'s top-left, <c>fontSize</c> pixels, <c>weight</c>.</summary>
    Text,
    /// <summary>A filled circle inside <c>dest</c>.</summary>
    Circle,
    /// <summary>A line from <c>dest</c>.min to <c>dest</c>.max with <c>borderWidth</c> thickness.</summary>
    Line,
    /// <summary>Clip everything after this to <c>dest</c> (intersected with the enclosing clip).</summary>
    PushClip,
    PopClip,
    /// <summary>Starts a 3-D pass: the view <c>index</c> of <see cref="DrawList.views"/> (camera, light, screen rectangle).</summary>
    Begin3D,
    /// <summary>A mesh in the current 3-D pass: draw <c>index</c> of <see cref="DrawList.meshes"/> (mesh, world matrix, tint).</summary>
    Mesh,
    /// <summary>Ends the 3-D pass; its picture is laid over what was drawn before, inside the pass's rectangle.</summary>
    End3D,
}

public enum BlendMode : byte { Alpha, Additive }

/// <summary>One thing to draw, in screen pixels (origin top-left, y down).</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Texture? texture;
    public Rect source;
    public Rect dest;
    public Vector2 origin;
    public float rotation;
    public Color color;
    public float radius;
    public float borderWidth;
    public Color borderColor;
    public string? text;
    public float fontSize;
    public FontWeight weight;
    public BlendMode blend;
    /// <summary>For 3-D commands: the view or mesh draw this command stands for.</summary>
    public int index;
}

/// <summary>
/// What a 3-D pass sees and where it is drawn: a perspective camera (position, target, up,
/// vertical field of view in degrees, clip distances), one directional light with an ambient
/// colour, the outline drawn round meshes, and the screen rectangle the picture fills.
/// </summary>
public struct View3D
{
    /// <summary>Screen pixels (origin top-left, y down).</summary>
    public Rect viewport;
    /// <summary>The part of <see cref="viewport"/> the meshes can cover (outlines included); the rest shows nothing of the pass.</summary>
    public Rect drawRect;
    public Vector3 position;
    public Vector3 target;
    public Vector3 up;
    public float fieldOfView;
    public float nearClip;
    public float farClip;
    /// <summary>What the pass's rectangle is cleared to first (clear: what was drawn before shows through).</summary>
    public Color background;
    /// <summary>The way the light travels (world space).</summary>
    public Vector3 lightDirection;
    public Color lightColor;
    public Color ambientColor;
    /// <summary>World units the outline stands out from a mesh's surface; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor;
}

/// <summary>One mesh of a 3-D pass at its place this frame (the model's transform and pose folded into one matrix).</summary>
public struct MeshDraw
{
    public Mesh mesh;
    public Matrix4x4 world;
    public Color tint;
    public bool outline;
}

/// <summary>What one frame draws, in order. The backend only replays it.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;
    private readonly Stack<Rect> _clips = new();
    private readonly List<View3D> _views = new();
    private MeshDraw[] _meshes = new MeshDraw[32];
    private int _meshCount;
    private bool _in3D;

    public int count => _count;
    public ReadOnlySpan<DrawCommand> items => _items.AsSpan(0, _count);
    public Color background = Color.Black;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? currentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>The 3-D passes' views, by the index their <see cref="DrawKind.Begin3D"/> commands carry.</summary>
    public IReadOnlyList<View3D> views => _views;
    /// <summary>The meshes of 3-D passes, by the index their <see cref="DrawKind.Mesh"/> commands carry.</summary>
    public ReadOnlySpan<MeshDraw> meshes => _meshes.AsSpan(0, _meshCount);

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _clips.Clear();
        _views.Clear();
        Array.Clear(_meshes, 0, _meshCount);
        _meshCount = 0;
        _in3D = false;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count++];
        c = default;
        c.kind = kind;
        c.color = Color.White;
        return ref c;
    }

    public void Sprite(Texture texture, Rect source, Rect dest, Color tint, float rotation = 0, Vector2 origin = default, BlendMode blend = BlendMode.Alpha)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.texture = texture; c.source = source; c.dest = dest; c.color = tint; c.rotation = rotation; c.origin = origin; c.blend = blend;
    }

    public void Rect(Rect dest, Color color, float radius = 0, float borderWidth = 0, Color borderColor = default)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.dest = dest; c.color = color; c.radius = radius; c.borderWidth = borderWidth; c.borderColor = borderColor;
    }

    public void Text(string text, Vector2 topLeft, float fontSize, Color color, FontWeight weight = FontWeight.Regular)
    {
        ref var c = ref Add(DrawKind.Text);
        c.text = text; c.dest = new Rect(topLeft.X, topLeft.Y, 0, fontSize); c.fontSize = fontSize; c.color = color; c.weight = weight;
    }

    public void Circle(Vector2 center, float radius, Color color)
    {
        ref var c = ref Add(DrawKind.Circle);
        c.dest = new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2); c.color = color; c.radius = radius;
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Add(DrawKind.Line);
        c.dest = new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y); c.borderWidth = thickness; c.color = color;
    }

    public void PushClip(Rect clip)
    {
        var effective = _clips.Count > 0 ? _clips.Peek().Intersect(clip) : clip;
        _clips.Push(effective);
        ref var c = ref Add(DrawKind.PushClip);
        c.dest = effective;
    }

    /// <summary>Starts a 3-D pass; meshes follow until <see cref="End3D"/>.</summary>
    public void Begin3D(in View3D view)
    {
        if (_in3D) throw new InvalidOperationException("A 3-D pass is already open");
        _in3D = true;
        _views.Add(view);
        ref var c = ref Add(DrawKind.Begin3D);
        c.index = _views.Count - 1;
        c.dest = view.viewport;
    }

    public void Mesh(Mesh mesh, in Matrix4x4 world, Color tint, bool outline = true)
    {
        if (!_in3D) throw new InvalidOperationException("Meshes are drawn inside a 3-D pass");
        if (_meshCount == _meshes.Length) Array.Resize(ref _meshes, _meshes.Length * 2);
        _meshes[_meshCount] = new MeshDraw { mesh = mesh, world = world, tint = tint, outline = outline };
        ref var c = ref Add(DrawKind.Mesh);
        c.index = _meshCount++;
        c.color = tint;
    }

    public void End3D()
    {
        if (!_in3D) return;
        _in3D = false;
        Add(DrawKind.End3D);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ref var c = ref Add(DrawKind.PopClip);
        if (_clips.Count > 0) c.dest = _clips.Peek();
    }
}
