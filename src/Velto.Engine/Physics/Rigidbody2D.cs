using System.Numerics;

namespace Velto.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>Axes a body may not move or turn in (the bits 1, 2 and 4 scenes set as numbers).</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A 2-D body moved by the physics step: dynamic bodies fall with gravity and take forces,
/// kinematic bodies move only by their velocity, static bodies stay. The body's position is its
/// transform's, so code that places the object moves the body too.
/// </summary>
public class Rigidbody2D : Component
{
    private float _mass = 1f;
    private bool _simulated = true;
    private RigidbodyConstraints2D _constraints;
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal Vector2? moveTarget;

    public RigidbodyType2D bodyType { get; set; }
    public float gravityScale { get; set; } = 1f;
    /// <summary>Units per second.</summary>
    public Vector2 velocity { get; set; }
    public Vector2 linearVelocity { get => velocity; set => velocity = value; }
    /// <summary>Degrees per second, anticlockwise.</summary>
    public float angularVelocity { get; set; }
    /// <summary>Linear damping: the share of speed lost per second, roughly.</summary>
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;

    public float mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value) ? value : 1e-4f;
    }

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if ((value & RigidbodyConstraints2D.FreezePositionX) != 0) velocity = velocity with { X = 0 };
            if ((value & RigidbodyConstraints2D.FreezePositionY) != 0) velocity = velocity with { Y = 0 };
            if ((value & RigidbodyConstraints2D.FreezeRotation) != 0) angularVelocity = 0;
        }
    }

    /// <summary>A body that is not simulated neither moves nor touches anything.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (!value && gameObject is not null && host.TryGetSystem<Physics2DWorld>(out var w)) w.EndContactsOf(this);
        }
    }

    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float rotation
    {
        get
        {
            var q = transform.rotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>A force acts over the next physics step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (mode == ForceMode2D.Impulse) velocity = Frozen(velocity + force / _mass);
        else pendingForce += force;
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0 || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) angularVelocity += torque / _mass;
        else pendingTorque += torque;
    }

    /// <summary>Moves a kinematic body to a place during the next step (velocity and contacts follow).</summary>
    public void MovePosition(Vector2 target) => moveTarget = target;

    internal Vector2 Frozen(Vector2 v)
    {
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    internal bool active => _simulated && isActiveAndEnabled;

    protected internal override void OnEnable() => host.GetSystem<Physics2DWorld>().Add(this);

    protected internal override void OnDisable()
    {
        if (host.TryGetSystem<Physics2DWorld>(out var w)) w.Remove(this);
    }
}
