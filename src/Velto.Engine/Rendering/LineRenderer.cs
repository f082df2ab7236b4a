/*
 * Keeps a list of points and turns each pair of neighbours into one straight line command in
 * screen pixels. Both the bounds and the drawing read points through World, so they agree on
 * whether the points are local or already in world space. Drawing walks the line twice: first to
 * measure its full length, then to place each segment along it and pick its width and colour.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>A polyline through its points, its width and colour running from start to end along its length.</summary>
public class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = new();

    /// <summary>Points are world positions (default) or positions in the object's local space.</summary>
    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White;

    /// <summary>Sets both end colours.</summary>
    public Color color
    {
        get => startColor;
        set { startColor = value; endColor = value; }
    }

    /// <summary>Sets both widths.</summary>
    public float widthMultiplier
    {
        get => MathF.Max(startWidth, endWidth);
        set { startWidth = value; endWidth = value; }
    }

    /// <summary>
    /// Shrinking drops points from the end, growing appends points at zero, and a negative count is
    /// taken as 0.
    /// </summary>
    public int positionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> positions => _positions;

    /// <summary>
    /// Replaces an existing point only; an index at or beyond positionCount throws, so set the
    /// count first.
    /// </summary>
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>
    /// Copies as many points as fit, from the first on, and returns how many were written.
    /// </summary>
    public int GetPositions(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, _positions.Count);
        for (var i = 0; i < n; i++) into[i] = _positions[i];
        return n;
    }

    /// <summary>
    /// One point makes no segment, so the base class skips drawing below two.
    /// </summary>
    protected override bool hasContent => _positions.Count >= 2;

    private Vector3 World(int i) => useWorldSpace ? _positions[i] : transform.TransformPoint(_positions[i]);

    public override Bounds bounds
    {
        get
        {
            if (_positions.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var min = World(0);
            var max = min;
            for (var i = 1; i < _positions.Count; i++)
            {
                var p = World(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // Half the larger width is added on each side, since the stroke reaches past its
            // points.
            var pad = new Vector3(widthMultiplier / 2f, widthMultiplier / 2f, 0);
            min -= pad;
            max += pad;
            return new Bounds((min + max) / 2f, new Vector3(max.X - min.X, max.Y - min.Y, 0));
        }
    }

    protected override void DrawRenderer(RenderContext ctx)
    {
        var n = _positions.Count;
        // Three points give two segments, or three when looped; the remainder by n leads the last
        // one back to point 0.
        var segments = loop ? n : n - 1;
        var total = 0f;
        for (var i = 0; i < segments; i++) total += Vector3.Distance(World(i), World((i + 1) % n));
        var along = 0f;
        for (var i = 0; i < segments; i++)
        {
            var a = World(i);
            var b = World((i + 1) % n);
            var len = Vector3.Distance(a, b);
            // Each segment takes the width and colour found at its middle.
            var t = total <= 0 ? 0 : (along + len / 2f) / total;
            // Advanced before the skip below, so segments too thin or transparent to draw still
            // count towards the position of later ones.
            along += len;
            // Two equal segments have t 0.25 and 0.75, so widths running from 0.1 to 0.3 give 0.15
            // and 0.25 world units, then scaled to pixels.
            var width = (startWidth + (endWidth - startWidth) * t) * ctx.pixelsPerUnit;
            var c = Color.Lerp(startColor, endColor, t);
            if (width <= 0 || c.a <= 0) continue;
            ctx.list.Line(ctx.WorldToScreen(a), ctx.WorldToScreen(b), width, c);
        }
    }
}
