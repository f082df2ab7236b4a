/*
 * Checks tweens, animator tracks and particles while Motion.reduced is on. Each test sets the flag
 * before building its objects, then compares two things over time: position, scale or rotation,
 * which must not travel, and alpha, events, completions or lifetimes, which must keep their normal
 * schedule. Values are sampled partway through as well as at the end, since an end value alone
 * would look the same with full motion.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Animation;

/// <summary>With reduced motion what moves stands at its end (loops at rest) while timings, events and completions stay as they were.</summary>
public class ReducedMotionTests
{
    [Fact]
    public void Tweens_jump_to_their_end_and_complete_at_their_usual_time_while_fades_still_run()
    {
        using var h = new HeadlessHost();
        h.Do(() => Motion.reduced = true);
        var (tw, sr) = h.Do(() =>
        {
            var go = new GameObject("Prize");
            return (go.AddComponent<Tweener>(), go.AddComponent<SpriteRenderer>());
        });
        var done = new List<string>();
        h.Do(() =>
        {
            tw.MoveTo(new Vector3(10, 0, 0), 1f, Ease.OutCubic).OnComplete(() => done.Add("move"));
            tw.FadeTo(0f, 1f).OnComplete(() => done.Add("fade"));
        });
        // After one frame of a 1 s tween the move already stands exactly on its target, while the
        // fade has barely left 1 and neither completion has run.
        h.RunFrames(1);
        Assert.Equal(new Vector3(10, 0, 0), h.Do(() => tw.transform.localPosition));
        Assert.InRange(h.Do(() => sr.color.a), 0.9f, 1f);
        Assert.Empty(done);
        // This takes the clock just past 1 s, where both tweens complete, in the order in which
        // they were started.
        h.RunFor(1.05);
        Assert.Equal(new[] { "move", "fade" }, done);

        var shakes = new List<Vector3>();
        h.Do(() => tw.Shake(2f, 0.5f));
        // The position is read after each of the 30 frames, because a shake that strays and comes
        // back would pass a check made only at the end.
        for (var i = 0; i < 30; i++) { h.RunFrames(1); shakes.Add(h.Do(() => tw.transform.localPosition)); }
        Assert.All(shakes, p => Assert.Equal(new Vector3(10, 0, 0), p));
    }

    [Fact]
    public void Animator_tracks_that_move_hold_the_end_pose_or_a_loops_rest_while_colours_and_events_play_on()
    {
        using var h = new HeadlessHost();
        h.Do(() => Motion.reduced = true);
        var fired = 0;
        var (anim, sr) = h.Do(() =>
        {
            var go = new GameObject("Symbol");
            var s = go.AddComponent<SpriteRenderer>();
            var a = go.AddComponent<Animator>();
            a.AddState(new AnimatorState("Pop", 0.4f)
                .Scale(Keyframe.At(0, new Vector3(0.5f)), Keyframe.At(0.2f, new Vector3(1.3f)), Keyframe.At(0.4f, Vector3.One))
                .Fade(Keyframe.At(0, 0f), Keyframe.At(0.4f, 1f))
                .Event(0.3f, () => fired++));
            a.AddState(new AnimatorState("Shake", 0.24f, loop: true)
                .Rotation(Keyframe.At(0, 0f), Keyframe.At(0.06f, 7f), Keyframe.At(0.18f, -7f), Keyframe.At(0.24f, 0f)));
            return (a, s);
        });
        h.Do(() => anim.Play("Pop"));
        // At 0.1 s the scale is already the last keyframe's, not a value on the way from 0.5 to
        // 1.3. The fade is a quarter through, near 0.25, and the event at 0.3 s is still to come.
        h.RunFor(0.1);
        Assert.Equal(Vector3.One, h.Do(() => anim.transform.localScale));
        Assert.InRange(h.Do(() => sr.color.a), 0.1f, 0.5f);
        Assert.Equal(0, fired);
        // 0.35 s in all, past the event at 0.3 s but before the clip ends.
        h.RunFor(0.25);
        Assert.Equal(1, fired);

        h.Do(() => anim.Play("Shake"));
        var turns = new List<float>();
        // 20 frames are 0.33 s, more than one 0.24 s pass, so the samples cover the times of both
        // the 7 and the -7 keyframe.
        for (var i = 0; i < 20; i++) { h.RunFrames(1); turns.Add(h.Do(() => anim.transform.localRotationZ)); }
        Assert.All(turns, r => Assert.Equal(0f, r));
    }

    [Fact]
    public void Particles_appear_where_they_are_born_and_fade_there()
    {
        using var h = new HeadlessHost();
        h.Do(() => Motion.reduced = true);
        var ps = h.host.Build(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var p = new GameObject("Sparkles").AddComponent<ParticleSystem>();
            p.playOnAwake = false;
            p.shapeType = ParticleSystemShapeType.Circle;
            // Speed and gravity would both carry the particles away from their birth points within
            // the half second tested, so unchanged centres show that neither is applied.
            p.startSpeed = 4f;
            p.startLifetime = 1f;
            p.gravityModifier = 1f;
            p.sizeOverLifetime = t => 1f - t;
            return p;
        });
        h.Do(() => ps.Emit(20));
        // Reads the centres as drawn. The arrays are compared item by item, so the particles must
        // also keep their order in the draw list; the shrinking size does not matter here.
        Vector2[] Circles() => h.Do(() => h.host.BuildDrawList().items.ToArray().Where(c => c.kind == DrawKind.Circle).Select(c => c.dest.center).ToArray());
        var born = Circles();
        h.RunFor(0.5);
        Assert.Equal(20, born.Length);
        Assert.Equal(born, Circles());
        // 1.1 s in all exceeds the 1 s lifetime, so particles that stand still must expire all the
        // same.
        h.RunFor(0.6);
        Assert.Empty(Circles());
    }
}
