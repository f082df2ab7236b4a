using System.Numerics;

namespace Velto.Engine;

/// <summary>A line in space: where it starts and the way it goes (unit length).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction);

/// <summary>
/// Draws a mesh at its object's place in every 3-D pass. A model is a tree of objects with mesh
/// renderers, each part turned by its own transform, so an animator moving the parts poses the
/// model; hiding a part's object hides that part.
/// </summary>
public class MeshRenderer : Component, IColorTarget
{
    private static readonly HostLocal<List<MeshRenderer>> Enabled = new(() => new List<MeshRenderer>());
    private bool _registered;

    public Mesh? mesh { get; set; }
    /// <summary>Multiplies the mesh's own colours.</summary>
    public Color color { get; set; } = Color.White;
    /// <summary>Whether the pass's outline is drawn round this part.</summary>
    public bool outline { get; set; } = true;

    /// <summary>The mesh renderers enabled in a host, in the order they were enabled.</summary>
    internal static List<MeshRenderer> All(EngineHost host) => Enabled.In(host);

    protected internal override void OnEnable()
    {
        if (_registered) return;
        All(host).Add(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        All(host).Remove(this);
        _registered = false;
    }

    /// <summary>The world box round the mesh as placed now.</summary>
    public Bounds worldBounds
    {
        get
        {
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var m = transform.localToWorldMatrix;
            var b = mesh.bounds;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new Bounds((min + max) / 2f, max - min);
        }
    }

    /// <summary>
    /// Where a world ray first meets the mesh's box, turned and scaled with the part (its
    /// distance along the ray); false when it misses or the part has no mesh.
    /// </summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (mesh is null || !Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal)) return false;
        var origin = Vector3.Transform(ray.origin, toLocal);
        var dir = Vector3.TransformNormal(ray.direction, toLocal);
        var b = mesh.bounds;
        if (!SlabHit(origin, dir, b.min, b.max, out var t)) return false;
        // t is in units of the local direction, which is the world direction carried in: one world unit per unit of t.
        distance = t;
        return true;
    }

    private static bool SlabHit(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (var a = 0; a < 3; a++)
        {
            var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            var lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            var hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) { t = 0; return false; }
                continue;
            }
            var t0 = (lo - oa) / da;
            var t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) { t = 0; return false; }
        }
        t = near >= 0 ? near : far;
        return far >= 0;
    }
}
