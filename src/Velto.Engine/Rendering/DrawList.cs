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
}

/// <summary>What one frame draws, in order. The backend only replays it.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;
    private readonly Stack<Rect> _clips = new();

    public int count => _count;
    public ReadOnlySpan<DrawCommand> items => _items.AsSpan(0, _count);
    public Color background = Color.Black;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? currentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _clips.Clear();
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

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ref var c = ref Add(DrawKind.PopClip);
        if (_clips.Count > 0) c.dest = _clips.Peek();
    }
}
