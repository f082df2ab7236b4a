/*
 * Turns frame time into fixed steps over lists of bodies and shapes, which join when enabled and
 * leave when disabled. LateStep saves up time and calls Step, which moves bodies, separates solid
 * shapes and then rebuilds the contact table, so contacts reflect the positions after the push.
 * The last two stages refill one shared buffer of shapes and boxes. Contacts live in two
 * dictionaries that swap roles each step, and comparing them decides the enter, stay and exit
 * calls. Handlers run in the middle of this and may switch objects off, so loops that call them
 * walk over copies. The static Physics2D forwards to the current host's world.
 */
using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// The host's 2-D physics: after LateUpdate it runs as many fixed steps as the frame's (scaled)
/// time allows. Each step moves the bodies, pushes dynamic bodies out of solid shapes, and reports
/// trigger and solid contacts that began or ended. A shape switched off or destroyed while in
/// contact ends its contacts at once, with the exit calls.
/// </summary>
public sealed class Physics2DWorld : EngineSystem
{
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private Dictionary<(long, long), Contact> _contacts = new();
    /// <summary>
    /// The table under construction during UpdateContacts; after the swap it holds the previous
    /// step's contacts until the next step clears it.
    /// </summary>
    private Dictionary<(long, long), Contact> _next = new();
    /// <summary>
    /// Scaled seconds not yet spent on steps, carried from frame to frame.
    /// </summary>
    private double _accumulator;

    /// <summary>
    /// The same instance is kept for as long as a pair stays in contact with the same trigger kind,
    /// and is compared by reference to tell a lasting contact from a new one.
    /// </summary>
    private sealed class Contact(Collider2D a, Collider2D b, bool trigger)
    {
        public readonly Collider2D a = a, b = b;
        public readonly bool trigger = trigger;
        /// <summary>Whether the enter calls went out; only such contacts get exit calls.</summary>
        public bool entered;
    }

    public Vector2 gravity { get; set; } = new(0, -9.81f);
    /// <summary>Seconds per physics step.</summary>
    public float fixedDeltaTime { get; set; } = 1f / 50f;
    /// <summary>Steps counted since the host started (tests and diagnostics).</summary>
    public long stepCount { get; private set; }

    public override int order => 0;

    /// <summary>
    /// Adding twice has no effect, so a body is integrated once per step.
    /// </summary>
    internal void Add(Rigidbody2D b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Add(Collider2D c) { if (!_colliders.Contains(c)) _colliders.Add(c); }

    internal void Remove(Rigidbody2D b)
    {
        _bodies.Remove(b);
        EndContactsOf(b);
    }

    internal void Remove(Collider2D c)
    {
        _colliders.Remove(c);
        EndContacts(x => x.a == c || x.b == c);
    }

    /// <summary>
    /// attachedRigidbody gives null when the nearest body is disabled, so a body being switched off
    /// could not be matched by it alone; IsOwnedBy finds the shapes through the hierarchy instead.
    /// </summary>
    internal void EndContactsOf(Rigidbody2D b) => EndContacts(x => x.a.attachedRigidbody == b || x.b.attachedRigidbody == b || IsOwnedBy(x.a, b) || IsOwnedBy(x.b, b));

    private static bool IsOwnedBy(Collider2D c, Rigidbody2D b) => c.transform.IsChildOf(b.transform) && c.GetComponentInParent<Rigidbody2D>() == b;

    internal bool InContact(Collider2D a, Collider2D b) => _contacts.ContainsKey(Key(a, b));

    /// <summary>
    /// The smaller id goes first, so both orders of a pair share one entry: ids 7 and 3 give (3, 7)
    /// either way.
    /// </summary>
    private static (long, long) Key(Collider2D a, Collider2D b) => a.id < b.id ? (a.id, b.id) : (b.id, a.id);

    private void EndContacts(Func<Contact, bool> match)
    {
        // Copied first, because the exit handlers may end further contacts and change the table.
        var ended = _contacts.Where(kv => match(kv.Value)).ToArray();
        foreach (var (key, contact) in ended)
        {
            // Removed before the exit calls, so IsTouching already answers false inside the
            // handler.
            _contacts.Remove(key);
            if (contact.entered) Exit(contact);
        }
    }

    public override void LateStep()
    {
        var step = fixedDeltaTime;
        // Written as a negation so that NaN is rejected along with zero and negative steps.
        if (!(step > 0)) return;
        _accumulator += host.time.deltaTime;
        // Frames are already capped by the host; this only bounds a very small step setting.
        for (var n = 0; _accumulator >= step - 1e-7 && n < 50; n++)
        {
            // With a step of 0.02 and a frame of 0.05 seconds, two steps run and about 0.01 is
            // carried over. The small tolerance in the loop test lets a step run when rounding
            // leaves the sum a hair short.
            _accumulator -= step;
            Step(step);
        }
        // More than a step is left only when the limit of 50 was hit; the backlog is dropped so it
        // cannot pile up. A step of 0.001 in a 0.1 second frame runs 50 times and discards the
        // other 0.05.
        if (_accumulator > step) _accumulator = 0;
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        stepCount++;
        foreach (var b in _bodies.ToArray()) Integrate(b, dt);
        ResolveSolids();
        UpdateContacts();
    }

    private void Integrate(Rigidbody2D b, float dt)
    {
        if (!b.active || b.bodyType == RigidbodyType2D.Static)
        {
            // Forces gathered while the body cannot move are discarded, or they would all act at
            // once when it is switched on again.
            b.pendingForce = Vector2.Zero;
            b.pendingTorque = 0;
            return;
        }
        var v = b.velocity;
        if (b.bodyType == RigidbodyType2D.Dynamic)
        {
            // Velocity is updated before position, and the move uses the new value: from rest with
            // default gravity and a step of 0.02, v.Y becomes -0.1962 and the body drops 0.003924.
            v += (gravity * b.gravityScale + b.pendingForce / b.mass) * dt;
            // Dividing rather than subtracting means that strong drag slows the body towards zero
            // but cannot reverse it.
            if (b.drag > 0) v /= 1 + b.drag * dt;
            // Mass also serves as the resistance to turning; the size of the shapes plays no part.
            var w = b.angularVelocity + b.pendingTorque / b.mass * dt;
            if (b.angularDrag > 0) w /= 1 + b.angularDrag * dt;
            b.angularVelocity = w;
        }
        b.pendingForce = Vector2.Zero;
        b.pendingTorque = 0;
        var frozenX = (b.constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
        var frozenY = (b.constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        if (b.moveTarget is { } target && b.bodyType == RigidbodyType2D.Kinematic)
        {
            // The velocity that covers the distance in exactly this step: a target 1 unit away
            // with a step of 0.02 gives 50 units per second.
            v = (target - b.position) / dt;
            b.moveTarget = null;
        }
        // Applied after gravity, forces and the move target, since each of them can put speed back
        // on a frozen axis.
        v = b.Frozen(v);
        // Checked before the value is stored, because a NaN or infinite velocity would spread into
        // the transform.
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            host.log.Warning($"Physics2D :: '{b.name}' had a velocity that is not a number; stopped");
            v = Vector2.Zero;
        }
        b.velocity = v;
        if (v != Vector2.Zero)
        {
            var p = b.transform.position;
            b.transform.position = new Vector3(frozenX ? p.X : p.X + v.X * dt, frozenY ? p.Y : p.Y + v.Y * dt, p.Z);
        }
        if ((b.constraints & RigidbodyConstraints2D.FreezeRotation) != 0) b.angularVelocity = 0;
        else if (b.angularVelocity != 0 && float.IsFinite(b.angularVelocity)) b.rotation += b.angularVelocity * dt;
    }

    /// <summary>A shape as it stands in this step: its body and its world box.</summary>
    private struct Shape
    {
        public Collider2D collider;
        public Rigidbody2D? body;
        public Bounds box;
    }

    /// <summary>
    /// Reused between steps and doubled when full; only the first _shapeCount entries are valid.
    /// </summary>
    private Shape[] _shapes = new Shape[16];
    private int _shapeCount;

    /// <summary>Takes the live shapes with their bodies and boxes, once per use in a step.</summary>
    private void Snapshot()
    {
        _shapeCount = 0;
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var body = c.attachedRigidbody;
            // Shapes of a body that is not simulated drop out, while shapes with no body stay in
            // as fixed obstacles.
            if (body is { active: false }) continue;
            if (_shapeCount == _shapes.Length) Array.Resize(ref _shapes, _shapes.Length * 2);
            _shapes[_shapeCount++] = new Shape { collider = c, body = body, box = c.bounds };
        }
    }

    /// <summary>Pushes dynamic bodies out of solid shapes along the shallower axis and stops them moving into it.</summary>
    private void ResolveSolids()
    {
        // One pass over the pairs, using upright bounding boxes: a turned box blocks with the full
        // extent of its bounds, not its slanted edges.
        Snapshot();
        for (var i = 0; i < _shapeCount; i++)
        {
            ref var a = ref _shapes[i];
            var ba = a.body;
            if (a.collider.isTrigger || ba is null || ba.bodyType != RigidbodyType2D.Dynamic) continue;
            for (var j = 0; j < _shapeCount; j++)
            {
                ref var b = ref _shapes[j];
                var bb = b.body;
                if (j == i || b.collider.isTrigger || bb == ba) continue;
                // Read again for each partner, because an earlier push in this loop may have moved
                // the box.
                var ra = a.box;
                var rb = b.box;
                // Depth of overlap per axis; zero or less means a gap or a mere touch. Spans 0 to
                // 1 and 0.8 to 1.8 give 0.2.
                var dx = MathF.Min(ra.max.X, rb.max.X) - MathF.Max(ra.min.X, rb.min.X);
                var dy = MathF.Min(ra.max.Y, rb.max.Y) - MathF.Max(ra.min.Y, rb.min.Y);
                if (dx <= 0 || dy <= 0) continue;
                // Two dynamic bodies share the push by mass: the lighter one moves more.
                var share = bb is { bodyType: RigidbodyType2D.Dynamic } ? bb.mass / (ba.mass + bb.mass) : 1f;
                var frozenX = (ba.constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
                var frozenY = (ba.constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
                // X is chosen when Y is frozen, or when X is free and shallower; a tie goes to Y.
                // With both axes frozen this yields X, and the next line skips the pair.
                var alongX = frozenY || !frozenX && dx < dy;
                if (alongX && frozenX) continue;
                var p = ba.transform.position;
                var v = ba.velocity;
                Vector3 shift;
                if (alongX)
                {
                    // Points away from the other shape's centre; equal centres push in the
                    // positive direction.
                    var dir = ra.center.X < rb.center.X ? -1f : 1f;
                    // Against a body of mass 3, a body of mass 1 moves by 3/4 of the depth. The
                    // other body gets its own push when the outer loop reaches it as a.
                    shift = new Vector3(dir * dx * share, 0, 0);
                    // Only speed directed into the other shape is removed, so a body can slide
                    // along it or leave it freely.
                    if (v.X * dir < 0) ba.velocity = v with { X = 0 };
                }
                else
                {
                    var dir = ra.center.Y < rb.center.Y ? -1f : 1f;
                    shift = new Vector3(0, dir * dy * share, 0);
                    if (v.Y * dir < 0) ba.velocity = v with { Y = 0 };
                }
                ba.transform.position = p + shift;
                // Every shape of the moved body moves with it.
                for (var k = 0; k < _shapeCount; k++)
                    if (_shapes[k].body == ba) _shapes[k].box = _shapes[k].box with { center = _shapes[k].box.center + shift };
            }
        }
    }

    private void UpdateContacts()
    {
        _next.Clear();
        // Taken afresh, because the pushes have moved transforms since the last snapshot.
        Snapshot();
        Span<Vector2> ca = stackalloc Vector2[4];
        Span<Vector2> cb = stackalloc Vector2[4];
        for (var i = 0; i < _shapeCount; i++)
        {
            var a = _shapes[i];
            var cornersTaken = false;
            for (var j = i + 1; j < _shapeCount; j++)
            {
                var b = _shapes[j];
                // Shapes of one body do not touch each other. Two shapes without a body pass this
                // test and are dropped by the next.
                if (a.body is not null && a.body == b.body) continue;
                // Two shapes without a moving body never report each other.
                if (!Moves(a.body) && !Moves(b.body)) continue;
                if (!Touching(a.box, b.box)) continue;
                var trigger = a.collider.isTrigger || b.collider.isTrigger;
                if (trigger)
                {
                    // Triggers are tested by their true turned corners, solid pairs only by their
                    // boxes. The corners of a are worked out once, when first needed.
                    if (!cornersTaken) { a.collider.WorldCorners(ca); cornersTaken = true; }
                    b.collider.WorldCorners(cb);
                    if (!Shapes.Overlap(ca, cb)) continue;
                }
                var key = Key(a.collider, b.collider);
                // Keeping the old instance preserves its entered flag. If a shape changed between
                // solid and trigger, a new contact replaces it, which leads to an exit of the old
                // kind and an enter of the new.
                _next[key] = _contacts.TryGetValue(key, out var old) && old.trigger == trigger ? old : new Contact(a.collider, b.collider, trigger);
            }
        }
        // Drops the references, so the buffer does not keep removed shapes alive.
        Array.Clear(_shapes, 0, _shapeCount);
        (_contacts, _next) = (_next, _contacts);
        // After the swap _next holds the previous step, so exits for vanished or replaced contacts
        // go out before this step's enters.
        foreach (var (key, c) in _next.ToArray())
            if (c.entered && (!_contacts.TryGetValue(key, out var now) || now != c)) Exit(c);
        foreach (var (key, c) in _contacts.ToArray())
        {
            // A call above may have ended this contact already (its shape was switched off).
            if (!_contacts.TryGetValue(key, out var still) || still != c) continue;
            // The flag is set before the calls, so a handler that switches its shape off during
            // enter still causes the exit calls. Solid contacts have no stay call.
            if (!c.entered) { c.entered = true; Enter(c); }
            else if (c.trigger) Stay(c);
        }
    }

    /// <summary>Solid shapes are pushed apart until they just touch, so a resting contact counts within a thin skin.</summary>
    private static bool Touching(Bounds a, Bounds b)
    {
        // A gap of 0.004 still counts as touching, one of 0.006 does not.
        const float skin = 0.005f;
        return a.max.X + skin > b.min.X && b.max.X + skin > a.min.X && a.max.Y + skin > b.min.Y && b.max.Y + skin > a.min.Y;
    }

    /// <summary>
    /// Kinematic bodies count as moving; a missing body does not.
    /// </summary>
    private static bool Moves(Rigidbody2D? b) => b is { bodyType: not RigidbodyType2D.Static };

    private void Enter(Contact c)
    {
        if (c.trigger)
        {
            Send<ITriggerHandler2D>(c.a, h => h.OnTriggerEnter2D(c.b), "OnTriggerEnter2D");
            Send<ITriggerHandler2D>(c.b, h => h.OnTriggerEnter2D(c.a), "OnTriggerEnter2D");
            return;
        }
        // Each side gets the other's velocity relative to its own: if a moves at (3, 0) and b
        // rests, a's handlers see (-3, 0) and b's see (3, 0). It is read after the push, and once,
        // so both sides get matching values.
        var rel = Velocity(c.a) - Velocity(c.b);
        Send<ICollisionHandler2D>(c.a, h => h.OnCollisionEnter2D(new Collision2D(c.b, c.a, -rel)), "OnCollisionEnter2D");
        Send<ICollisionHandler2D>(c.b, h => h.OnCollisionEnter2D(new Collision2D(c.a, c.b, rel)), "OnCollisionEnter2D");
    }

    private void Exit(Contact c)
    {
        if (c.trigger)
        {
            Send<ITriggerHandler2D>(c.a, h => h.OnTriggerExit2D(c.b), "OnTriggerExit2D");
            Send<ITriggerHandler2D>(c.b, h => h.OnTriggerExit2D(c.a), "OnTriggerExit2D");
            return;
        }
        var rel = Velocity(c.a) - Velocity(c.b);
        Send<ICollisionHandler2D>(c.a, h => h.OnCollisionExit2D(new Collision2D(c.b, c.a, -rel)), "OnCollisionExit2D");
        Send<ICollisionHandler2D>(c.b, h => h.OnCollisionExit2D(new Collision2D(c.a, c.b, rel)), "OnCollisionExit2D");
    }

    private void Stay(Contact c)
    {
        Send<ITriggerHandler2D>(c.a, h => h.OnTriggerStay2D(c.b), "OnTriggerStay2D");
        Send<ITriggerHandler2D>(c.b, h => h.OnTriggerStay2D(c.a), "OnTriggerStay2D");
    }

    private static Vector2 Velocity(Collider2D c) => c.attachedRigidbody?.velocity ?? Vector2.Zero;

    /// <summary>Calls the handlers on the shape's object and, when the body sits on a parent, on the body's object.</summary>
    private void Send<T>(Collider2D self, Action<T> call, string what) where T : class
    {
        if (self.gameObject is not { destroyed: false } go) return;
        Deliver(go, call, what);
        // Looked up after the first delivery, because those handlers may have disabled or
        // destroyed the body.
        var body = self.attachedRigidbody;
        if (body is not null && body.gameObject != go && !body.gameObject.destroyed) Deliver(body.gameObject, call, what);
    }

    private void Deliver<T>(GameObject go, Action<T> call, string what) where T : class
    {
        // A copy, since a handler may add or remove components; the destroyed test then skips
        // those that went away meanwhile.
        foreach (var comp in go.components.ToArray())
        {
            if (comp is not T handler || comp.destroyed) continue;
            // A failing handler is logged and the rest still run, so one exception does not cut
            // the physics step short.
            try { call(handler); }
            catch (Exception e) { host.log.Error($"{comp.GetType().Name} :: {what} failed on '{go.name}': {e}"); }
        }
    }

    // Queries ---------------------------------------------------------------------------------

    public Collider2D? OverlapPoint(Vector2 point)
    {
        // Uses current transforms rather than the last step's, includes triggers, and returns the
        // first match in the order the shapes were enabled.
        foreach (var c in _colliders)
            if (c.isActiveAndEnabled && c.OverlapPoint(point)) return c;
        return null;
    }

    public Collider2D[] OverlapPointAll(Vector2 point) => _colliders.Where(c => c.isActiveAndEnabled && c.OverlapPoint(point)).ToArray();

    /// <summary>Shapes overlapping an upright box.</summary>
    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size)
    {
        Span<Vector2> box = stackalloc Vector2[4];
        var h = size / 2f;
        // Corners run round the box in order, as the edge tests need. A zero size acts as a point
        // that must lie strictly inside a shape, and a shape that only touches the box's edge is
        // not found.
        box[0] = center + new Vector2(-h.X, -h.Y); box[1] = center + new Vector2(h.X, -h.Y);
        box[2] = center + new Vector2(h.X, h.Y); box[3] = center + new Vector2(-h.X, h.Y);
        var found = new List<Collider2D>();
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var col in _colliders)
        {
            if (!col.isActiveAndEnabled) continue;
            col.WorldCorners(c);
            if (Shapes.Overlap(box, c)) found.Add(col);
        }
        return found.ToArray();
    }
}

/// <summary>Class-wide view of the running host's physics.</summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up on each use, so the calls follow whichever host is current.
    /// </summary>
    private static Physics2DWorld World => EngineHost.current.GetSystem<Physics2DWorld>();

    public static Vector2 gravity { get => World.gravity; set => World.gravity = value; }
    public static float fixedDeltaTime { get => World.fixedDeltaTime; set => World.fixedDeltaTime = value; }
    public static Collider2D? OverlapPoint(Vector2 point) => World.OverlapPoint(point);
    public static Collider2D[] OverlapPointAll(Vector2 point) => World.OverlapPointAll(point);
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size) => World.OverlapBoxAll(center, size);
}
