/*
 * Provides immutable 2-D geometry: Rect stores a minimum corner and a size, Bounds a center and a
 * size. Operations that combine rectangles work on edges and turn the result back into a size
 * through MinMax.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Edges count as inside, whereas Overlaps excludes them: rectangles spanning x 0 to 10 and 10
    /// to 20 both contain x = 10 but do not overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The overlap of two rectangles; an empty rectangle when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        var x0 = MathF.Max(xMin, o.xMin); var y0 = MathF.Max(yMin, o.yMin);
        var x1 = MathF.Min(xMax, o.xMax); var y1 = MathF.Min(yMax, o.yMax);
        // For x spans 0 to 4 and 6 to 9, x0 is 6 and x1 is 4, so the result has zero size instead
        // of a negative width.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// An empty rectangle still counts through its corner, so starting from a default Rect pulls
    /// the origin into the result.
    /// </summary>
    public Rect Encapsulate(Rect o) => MinMax(MathF.Min(xMin, o.xMin), MathF.Min(yMin, o.yMin), MathF.Max(xMax, o.xMax), MathF.Max(yMax, o.yMax));
}

/// <summary>World-space bounds of a renderer (2-D; z ignored).</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size / 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public Rect ToRect() => new(min.X, min.Y, size.X, size.Y);
    public static Bounds FromRect(Rect r, float z = 0) => new(new Vector3(r.center, z), new Vector3(r.width, r.height, 0));
}
