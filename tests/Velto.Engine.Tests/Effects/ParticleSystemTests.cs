/*
 * Checks the particle system's bursts, lifetimes, looping, shape, gravity and seeding through a
 * headless host. The shared Fireworks helper builds a camera and a system with two bursts, which a
 * test can adjust before any frame runs. The tests then advance virtual time and compare particle
 * counts, bounds or draw commands with values worked out from the burst times and lifetimes.
 * Starting values are random within ranges, so the assertions use ranges or tolerances where the
 * draw matters.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Effects;

public class ParticleSystemTests
{
    private static ParticleSystem Fireworks(HeadlessHost h, Action<ParticleSystem>? configure = null) => h.host.Build(() =>
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var go = new GameObject("Fireworks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 1f;
        ps.startLifetime = new MinMax(0.5f, 1f);
        ps.startSpeed = new MinMax(2f, 4f);
        ps.bursts.Add(new ParticleBurst(0f, 30));
        ps.bursts.Add(new ParticleBurst(0.5f, 10));
        // Runs last and inside the same Build call, so a test can replace any value set above
        // before the first frame.
        configure?.Invoke(ps);
        return ps;
    });

    [Fact]
    public void Bursts_fire_their_counts_and_particles_expire_by_lifetime_then_the_system_stops()
    {
        using var h = new HeadlessHost();
        var ps = Fireworks(h);
        h.RunFrames(1);
        Assert.Equal(30, h.Do(() => ps.particleCount));
        Assert.True(h.Do(() => ps.isPlaying));
        h.RunFor(0.5);
        // The second burst at 0.5 s has fired, and none of the first 30 has outlived the shortest
        // lifetime of 0.5 s, so the counts add up to 40.
        Assert.Equal(40, h.Do(() => ps.particleCount));
        Assert.Equal(40, h.Do(() => h.host.BuildDrawList().items.ToArray().Count(c => c.kind == DrawKind.Circle)));
        // The first burst lives at most 1 s, the second until 1.5 s.
        h.RunFor(0.55);
        Assert.InRange(h.Do(() => ps.particleCount), 1, 10);
        // The one-second duration is over, so emission has ended, but the system counts as playing
        // while particles are left.
        Assert.True(h.Do(() => ps.isPlaying));
        Assert.False(h.Do(() => ps.isEmitting));
        h.RunFor(0.5);
        Assert.Equal(0, h.Do(() => ps.particleCount));
        Assert.True(h.Do(() => ps.isStopped));
    }

    [Fact]
    public void Looping_fires_bursts_each_cycle_and_stop_lets_particles_finish()
    {
        using var h = new HeadlessHost();
        // With only the burst at 0 and a fixed lifetime of 0.5 s, a cycle's particles are gone
        // half a second before the next cycle begins.
        var ps = Fireworks(h, p => { p.loop = true; p.bursts.RemoveAt(1); p.startLifetime = 0.5f; });
        h.RunFor(1.02);
        // The second cycle began at 1 s, so these 30 are new; the first 30 died at about 0.5 s.
        Assert.Equal(30, h.Do(() => ps.particleCount));
        h.RunFor(0.2);
        h.Do(() => ps.Stop());
        Assert.False(h.Do(() => ps.isPlaying));
        Assert.Equal(30, h.Do(() => ps.particleCount));
        h.RunFor(0.4);
        Assert.True(h.Do(() => ps.isStopped));
        // Runs past 2 s, when a third cycle would have fired had Stop not ended the loop.
        h.RunFor(1);
        Assert.Equal(0, h.Do(() => ps.particleCount));

        // Clearing takes effect at once: no frame runs between the emission and the count.
        h.Do(() => { ps.Emit(5); ps.Stop(clear: true); });
        Assert.Equal(0, h.Do(() => ps.particleCount));
    }

    [Fact]
    public void Circle_shape_emits_inside_its_radius_outward_and_gravity_pulls_down()
    {
        using var h = new HeadlessHost();
        var ps = Fireworks(h, p =>
        {
            p.playOnAwake = false;
            p.shapeType = ParticleSystemShapeType.Circle;
            p.radius = 2;
            // With no speed the particles stay where they were emitted, so the bounds show the
            // shape itself: X from 8 to 12 around the centre at 10, with 0.1 to spare.
            p.startSpeed = 0;
            p.startLifetime = 5;
            p.transform.position = new Vector3(10, 0, 0);
        });
        h.Do(() => ps.Emit(50));
        var b = h.Do(() => ps.bounds);
        Assert.InRange(b.min.X, 7.9f, 12.1f);
        Assert.InRange(b.max.X, 7.9f, 12.1f);
        Assert.True(b.size.X > 2, "50 particles spread over the disc");

        h.Do(() => ps.gravityModifier = 1);
        var before = h.Do(() => ps.bounds.center.Y);
        h.RunFor(0.5);
        // Free fall from rest covers g·t²/2 = 9.81 × 0.25 / 2, about 1.23 units; the tolerance
        // allows for motion computed in frame steps.
        Assert.Equal(before - 9.81f * 0.5f * 0.5f / 2, h.Do(() => ps.bounds.center.Y), 0.2f);
    }

    [Fact]
    public void The_same_seed_repeats_every_particle_and_colour_and_size_follow_age()
    {
        // Each call makes its own host, so the seed is the only thing that differs between runs.
        Bounds Run(int seed, out DrawCommand first)
        {
            using var h = new HeadlessHost(seed: seed);
            var ps = Fireworks(h, p =>
            {
                // One fixed lifetime puts particles of the first burst at half their life after
                // 0.5 s.
                p.startLifetime = 1;
                p.colorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0));
                p.sizeOverLifetime = t => 1 + t;
            });
            h.RunFor(0.5);
            first = h.Do(() => h.host.BuildDrawList().items.ToArray().First(c => c.kind == DrawKind.Circle));
            return h.Do(() => ps.bounds);
        }

        var a = Run(1, out var ca);
        Assert.Equal(a, Run(1, out _));
        Assert.NotEqual(a, Run(2, out _));
        // Half-way through life: half transparent, one and a half times as big (0.1 units at 72 px per unit).
        Assert.Equal(0.5f, ca.color.a, 1);
        // 0.1 units grown by 1.5 is 0.15, or 10.8 px across, which makes a radius of 5.4 px.
        Assert.Equal(0.15f * 72 / 2, ca.radius, 0.2f);
    }
}
