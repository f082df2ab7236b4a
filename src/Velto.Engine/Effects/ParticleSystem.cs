using System.Numerics;

namespace Velto.Engine;

public enum ParticleSystemShapeType
{
    /// <summary>From the object's position, in directions within <see cref="ParticleSystem.arc"/> around <see cref="ParticleSystem.direction"/>.</summary>
    Point,
    /// <summary>From anywhere in a disc of <see cref="ParticleSystem.radius"/> (or its rim), flying outward.</summary>
    Circle,
}

public enum ParticleSystemSimulationSpace { World, Local }

/// <summary>A value drawn uniformly between two bounds each time it is used (equal bounds give a constant).</summary>
public readonly record struct MinMax(float min, float max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    internal float Pick(Random random) => min == max ? min : min + (float)random.NextDouble() * (max - min);
}

/// <summary>So many particles at once, at a time into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Bursts and streams of small particles (sparks, confetti, fireworks): each flies from the
/// emission shape at a drawn speed, falls with its share of gravity, changes colour and size over
/// its life and disappears at its end. Drawn as discs, or as a sprite when one is set. Random
/// draws come from the host's generator, so a seeded host repeats every particle. With
/// <see cref="Motion.reduced"/> a particle stays where it is born, at its size, and only fades.
/// </summary>
public class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    private Particle[] _particles = new Particle[32];
    private int _count;
    private float _time;
    private float _rateDebt;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _freshCycle;

    // Main settings.
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public MinMax startLifetime = 1f;
    /// <summary>Units per second.</summary>
    public MinMax startSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public MinMax startSize = 0.1f;
    public Color startColor = Color.White;
    /// <summary>Share of the physics gravity each particle feels (0: none, 1: like a falling body).</summary>
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    public bool useUnscaledTime;

    // Emission.
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime;
    public readonly List<ParticleBurst> bursts = new();

    // Shape.
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Point;
    public float radius = 1f;
    /// <summary>Circle: emit from the rim only.</summary>
    public bool emitFromEdge;
    /// <summary>Point: the middle direction of emission (local to the object).</summary>
    public Vector2 direction = Vector2.UnitY;
    /// <summary>Point: width of the fan of directions in degrees; 360 sends particles every way.</summary>
    public float arc = 360f;

    // Over lifetime.
    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death).</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public Func<float, float>? sizeOverLifetime;

    /// <summary>Drawn for each particle instead of a disc.</summary>
    public Sprite? sprite;

    public int particleCount => _count;
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Starts a cycle (bursts at time 0 fire on the next step); resumes a paused system; does nothing while playing.</summary>
    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateDebt = 0;
        _freshCycle = true;
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) Clear();
    }

    public void Pause() { if (_playing || _count > 0) _paused = true; }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (gameObject is null) return;
        var random = host.random;
        for (var i = 0; i < count && _count < Math.Max(0, maxParticles); i++) Spawn(random);
    }

    protected override void OnRendererEnable()
    {
        if (playOnAwake) { _playing = false; Play(); }
    }

    protected override void OnRendererDisable()
    {
        Stop(clear: true);
    }

    protected internal override void Update()
    {
        if (_paused) return;
        Simulate(useUnscaledTime ? host.time.unscaledDeltaTime : host.time.deltaTime);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt >= 0)) return;
        Age(dt);
        if (_playing && _emitting) EmitOver(dt);
        if (_playing && !_emitting && !loop && _count == 0) _playing = false;
    }

    private void EmitOver(float dt)
    {
        var random = host.random;
        var cycle = MathF.Max(duration, 1e-3f);
        var from = _time;
        var to = _time + dt;
        var inclusive = _freshCycle;
        _freshCycle = false;
        // A long step may end a cycle; each cycle's bursts fire once.
        for (var guard = 0; guard < 16; guard++)
        {
            var end = MathF.Min(to, cycle);
            foreach (var b in bursts)
                if ((inclusive ? b.time >= from : b.time > from) && b.time <= end) Emit(b.count);
            _rateDebt += rateOverTime * (end - from);
            var n = (int)_rateDebt;
            if (n > 0) { _rateDebt -= n; Emit(n); }
            if (to < cycle) { _time = to; return; }
            if (!loop)
            {
                _time = cycle;
                _emitting = false;
                return;
            }
            to -= cycle;
            from = 0;
            inclusive = true;
        }
        _time = 0;
    }

    private void Age(float dt)
    {
        var still = Motion.reduced;
        var g = (host.TryGetSystem<Physics2DWorld>(out var w) ? w.gravity : new Vector2(0, -9.81f)) * gravityModifier;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            i++;
            if (still) continue;
            p.velocity += g * dt;
            p.position += p.velocity * dt;
        }
    }

    private void Spawn(Random random)
    {
        Vector2 at, dir;
        if (shapeType == ParticleSystemShapeType.Circle)
        {
            var angle = (float)(random.NextDouble() * 2 * Math.PI);
            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var r = emitFromEdge ? radius : radius * MathF.Sqrt((float)random.NextDouble());
            at = dir * r;
        }
        else
        {
            var mid = direction == Vector2.Zero ? MathF.PI / 2 : MathF.Atan2(direction.Y, direction.X);
            var half = Math.Clamp(arc, 0, 360) * MathF.PI / 360f;
            var angle = mid + ((float)random.NextDouble() * 2 - 1) * half;
            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            at = Vector2.Zero;
        }
        var lifetime = startLifetime.Pick(random);
        var speed = startSpeed.Pick(random);
        var size = startSize.Pick(random);
        if (!(lifetime > 0)) return;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var world = transform.TransformPoint(new Vector3(at, 0));
            at = new Vector2(world.X, world.Y);
            var wd = transform.TransformVector(new Vector3(dir, 0));
            dir = wd.X == 0 && wd.Y == 0 ? dir : Vector2.Normalize(new Vector2(wd.X, wd.Y));
        }
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        _particles[_count++] = new Particle { position = at, velocity = dir * speed, lifetime = lifetime, size = size, color = startColor };
    }

    protected override bool hasContent => _count > 0;

    private Vector2 WorldOf(in Particle p)
    {
        if (simulationSpace == ParticleSystemSimulationSpace.World) return p.position;
        var w = transform.TransformPoint(new Vector3(p.position, 0));
        return new Vector2(w.X, w.Y);
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                var w = WorldOf(_particles[i]);
                var r = new Vector2(_particles[i].size / 2f);
                min = Vector2.Min(min, w - r);
                max = Vector2.Max(max, w + r);
            }
            return new Bounds(new Vector3((min + max) / 2f, transform.position.Z), new Vector3(max - min, 0));
        }
    }

    /// <summary>A particle's colour and size at its age.</summary>
    private (Color color, float size) Look(in Particle p)
    {
        var t = p.lifetime <= 0 ? 1 : p.age / p.lifetime;
        var c = colorOverLifetime is null ? p.color : p.color * colorOverLifetime.Evaluate(t);
        var s = sizeOverLifetime is null || Motion.reduced ? p.size : p.size * sizeOverLifetime(t);
        return (c, s);
    }

    protected override void DrawRenderer(RenderContext ctx)
    {
        var k = ctx.pixelsPerUnit;
        var screen = new Rect(0, 0, ctx.screenWidth, ctx.screenHeight);
        var tex = sprite is { texture.valid: true } ? sprite : null;
        for (var i = 0; i < _count; i++)
        {
            var (color, size) = Look(_particles[i]);
            if (color.a <= 0 || !(size > 0)) continue;
            var at = ctx.WorldToScreen(new Vector3(WorldOf(_particles[i]), 0));
            var px = size * k;
            if (!screen.Overlaps(new Rect(at.X - px / 2, at.Y - px / 2, px, px))) continue;
            if (tex is null) ctx.list.Circle(at, px / 2f, color);
            else
            {
                var aspect = tex.rect.height / MathF.Max(tex.rect.width, 1e-3f);
                var h = px * aspect;
                ctx.list.Sprite(tex.texture, tex.rect, new Rect(at.X, at.Y, px, h), color, 0, new Vector2(px / 2f, h / 2f));
            }
        }
    }
}
