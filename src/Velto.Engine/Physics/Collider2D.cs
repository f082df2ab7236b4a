using System.Numerics;

namespace Velto.Engine;

/// <summary>Receives trigger contacts. Implement the calls you need on any component of the object.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
}

/// <summary>Receives solid contacts.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>A solid contact as seen from one side.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector2 relativeVelocity { get; }

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.collider = collider; this.otherCollider = otherCollider; this.relativeVelocity = relativeVelocity;
    }
}

/// <summary>A shape on an object for contacts; a trigger reports overlaps and never blocks.</summary>
public abstract class Collider2D : Component
{
    private static long _ids;
    private bool _isTrigger;
    internal readonly long id = Interlocked.Increment(ref _ids);

    public Vector2 offset { get; set; }

    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The body this shape belongs to: on its object or the nearest parent with one.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                foreach (var c in t.gameObject.components)
                    if (c is Rigidbody2D { destroyed: false } rb) return rb.enabled ? rb : null;
            return null;
        }
    }

    /// <summary>The shape's four corners in world space.</summary>
    internal abstract void WorldCorners(Span<Vector2> into);

    public Bounds bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            WorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Bounds(new Vector3((min + max) / 2f, transform.position.Z), new Vector3(max - min, 0));
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        WorldCorners(c);
        return Shapes.ContainsPoint(c, point);
    }

    /// <summary>Whether this shape and another are in contact now (as of the last physics step).</summary>
    public bool IsTouching(Collider2D other) => host.TryGetSystem<Physics2DWorld>(out var w) && w.InContact(this, other);

    protected internal override void OnEnable() => host.GetSystem<Physics2DWorld>().Add(this);

    protected internal override void OnDisable()
    {
        if (host.TryGetSystem<Physics2DWorld>(out var w)) w.Remove(this);
    }
}

/// <summary>A rectangle of <see cref="size"/> around the object's position plus <see cref="offset"/>, turned and scaled with it.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override void WorldCorners(Span<Vector2> into)
    {
        var m = transform.localToWorldMatrix;
        var m2 = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var h = size / 2f;
        into[0] = Vector2.Transform(offset + new Vector2(-h.X, -h.Y), m2);
        into[1] = Vector2.Transform(offset + new Vector2(h.X, -h.Y), m2);
        into[2] = Vector2.Transform(offset + new Vector2(h.X, h.Y), m2);
        into[3] = Vector2.Transform(offset + new Vector2(-h.X, h.Y), m2);
    }
}

/// <summary>Overlap tests of convex quadrilaterals (separating axes).</summary>
internal static class Shapes
{
    public static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separated(a, b) && !Separated(b, a);

    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var e = a[(i + 1) % a.Length] - a[i];
            var axis = new Vector2(-e.Y, e.X);
            if (axis == Vector2.Zero) continue;
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in a) { var d = Vector2.Dot(p, axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
            foreach (var p in b) { var d = Vector2.Dot(p, axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
            // Shapes that only touch along an edge do not overlap.
            if (maxA <= minB || maxB <= minA) return true;
        }
        return false;
    }

    public static bool ContainsPoint(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
