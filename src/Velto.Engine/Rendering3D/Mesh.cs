using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Triangles with a colour and a normal per vertex, counter-clockwise seen from outside. Each
/// vertex also carries the normal the outline is pushed out along: the average over every vertex
/// at its position, so a faceted part keeps a closed outline. Meshes do not change once made; the
/// window backend uploads each one the first time it is drawn.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have (indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue;

    public string name { get; }
    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public Color[] colors { get; }
    public Vector3[] outlineNormals { get; }
    public ushort[] indices { get; }
    /// <summary>The local box round every vertex.</summary>
    public Bounds bounds { get; }

    public int triangleCount => indices.Length / 3;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, ushort[] indices)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; {MaxVertices} at most");
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' needs one normal and one colour per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}' has a triangle with fewer than three corners");
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentException($"Mesh '{name}' points at vertex {i} of {vertices.Length}");
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.colors = colors;
        this.indices = indices;
        outlineNormals = SharedNormals(vertices, normals);
        bounds = Box(vertices);
    }

    private static Vector3[] SharedNormals(Vector3[] vertices, Vector3[] normals)
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        for (var i = 0; i < vertices.Length; i++)
        {
            var k = Key(vertices[i]);
            sums[k] = sums.GetValueOrDefault(k) + normals[i];
        }
        var o = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = sums[Key(vertices[i])];
            o[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[i];
        }
        return o;
    }

    private static Bounds Box(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return new Bounds((min + max) / 2f, max - min);
    }

    public override string ToString() => $"{name} ({vertices.Length} vertices, {triangleCount} triangles)";
}

/// <summary>
/// Makes meshes out of primitives: boxes, ellipsoids, tapered cylinders and capsules, each in one
/// colour. Boxes are faceted; round shapes are shaded smooth unless asked otherwise.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<ushort> _indices = new();

    /// <summary>A box of <paramref name="size"/> round <paramref name="center"/>, turned by <paramref name="turn"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? turn = null)
    {
        var q = turn ?? Quaternion.Identity;
        var h = size / 2f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (var a = 0; a < 3; a++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[a] * sign;
                var u = axes[(a + 1) % 3];
                var v = axes[(a + 2) % 3];
                if (sign < 0) (u, v) = (v, u);
                var c = n * h;
                var du = u * h;
                var dv = v * h;
                Quad(center, q, c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
            }
        return this;
    }

    /// <summary>An ellipsoid with <paramref name="radii"/> per axis, of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, Color color, int segments = 14, int rings = 9, bool smooth = true, Quaternion? turn = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var q = turn ?? Quaternion.Identity;
        Vector3 Point(int ring, int seg)
        {
            var theta = MathF.PI * ring / rings;
            var phi = 2 * MathF.PI * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
        }
        // The normal of an ellipsoid at a unit-sphere point p is p divided by the radii, squared-free.
        Vector3 Normal(Vector3 p) => Vector3.Normalize(p / radii);
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = Point(r, s); var b = Point(r + 1, s); var c = Point(r + 1, s + 1); var d = Point(r, s + 1);
                if (smooth)
                {
                    if (r > 0) Triangle(center, q, a * radii, b * radii, d * radii, Normal(a), Normal(b), Normal(d), color);
                    if (r < rings - 1) Triangle(center, q, b * radii, c * radii, d * radii, Normal(b), Normal(c), Normal(d), color);
                }
                else
                {
                    var n = Normal((a + b + c + d) / 4f);
                    if (r > 0) Triangle(center, q, a * radii, b * radii, d * radii, n, n, n, color);
                    if (r < rings - 1) Triangle(center, q, b * radii, c * radii, d * radii, n, n, n, color);
                }
            }
        return this;
    }

    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 14, int rings = 9, bool smooth = true) =>
        Sphere(center, new Vector3(radius), color, segments, rings, smooth);

    /// <summary>A cylinder from one end to the other, its radius going from <paramref name="radiusFrom"/> to <paramref name="radiusTo"/> (0 makes a cone), with flat caps.</summary>
    public MeshBuilder Cylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Color color, int sides = 12, bool smooth = true, bool caps = true)
    {
        sides = Math.Max(3, sides);
        var axis = to - from;
        var length = axis.Length();
        if (length <= 1e-6f) return this;
        var dir = axis / length;
        var (u, v) = Perpendiculars(dir);
        // Sides slope when the radius changes: the normal leans towards the thinner end.
        var slope = (radiusFrom - radiusTo) / length;
        Vector3 Ring(int i, float r) => Around(u, v, i, sides) * r;
        Vector3 Side(int i) => Vector3.Normalize(Around(u, v, i, sides) + dir * slope);
        var q = Quaternion.Identity;
        for (var i = 0; i < sides; i++)
        {
            var a0 = from + Ring(i, radiusFrom); var a1 = from + Ring(i + 1, radiusFrom);
            var b0 = to + Ring(i, radiusTo); var b1 = to + Ring(i + 1, radiusTo);
            Vector3 n0, n1;
            if (smooth) { n0 = Side(i); n1 = Side(i + 1); }
            else n0 = n1 = Vector3.Normalize(Side(i) + Side(i + 1));
            if (radiusFrom > 0) Triangle(Vector3.Zero, q, a0, a1, b1, n0, n1, n1, color);
            if (radiusTo > 0) Triangle(Vector3.Zero, q, a0, b1, b0, n0, n1, n0, color);
            if (!caps) continue;
            if (radiusFrom > 0) Triangle(Vector3.Zero, q, from, a1, a0, -dir, -dir, -dir, color);
            if (radiusTo > 0) Triangle(Vector3.Zero, q, to, b0, b1, dir, dir, dir, color);
        }
        return this;
    }

    /// <summary>A rod with round ends: a cylinder between two half spheres.</summary>
    public MeshBuilder Capsule(Vector3 from, Vector3 to, float radius, Color color, int sides = 12)
    {
        Cylinder(from, to, radius, radius, color, sides, smooth: true, caps: false);
        var rings = Math.Max(4, sides / 2 + 1);
        Sphere(from, new Vector3(radius), color, sides, rings, smooth: true);
        Sphere(to, new Vector3(radius), color, sides, rings, smooth: true);
        return this;
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name, _vertices.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
        return m;
    }

    private static (Vector3 u, Vector3 v) Perpendiculars(Vector3 dir)
    {
        var other = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(other, dir));
        var v = Vector3.Cross(dir, u);
        return (u, v);
    }

    private static Vector3 Around(Vector3 u, Vector3 v, int i, int sides)
    {
        var a = 2 * MathF.PI * i / sides;
        return u * MathF.Cos(a) + v * MathF.Sin(a);
    }

    private void Quad(Vector3 center, Quaternion q, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
    {
        if (_vertices.Count + 4 > Mesh.MaxVertices) throw new InvalidOperationException($"A mesh holds {Mesh.MaxVertices} vertices at most");
        var first = (ushort)_vertices.Count;
        foreach (var p in new[] { a, b, c, d })
        {
            _vertices.Add(center + Vector3.Transform(p, q));
            _normals.Add(Vector3.Transform(n, q));
            _colors.Add(color);
        }
        foreach (var i in new[] { 0, 1, 2, 0, 2, 3 }) _indices.Add((ushort)(first + i));
    }

    private void Triangle(Vector3 center, Quaternion q, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
    {
        if (_vertices.Count + 3 > Mesh.MaxVertices) throw new InvalidOperationException($"A mesh holds {Mesh.MaxVertices} vertices at most");
        Span<Vector3> p = stackalloc Vector3[] { a, b, c };
        Span<Vector3> n = stackalloc Vector3[] { na, nb, nc };
        for (var i = 0; i < 3; i++)
        {
            _indices.Add((ushort)_vertices.Count);
            _vertices.Add(center + Vector3.Transform(p[i], q));
            _normals.Add(Vector3.Transform(n[i], q));
            _colors.Add(color);
        }
    }
}
