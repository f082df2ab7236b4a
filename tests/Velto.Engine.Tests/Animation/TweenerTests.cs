/*
 * Checks that tweens started on a Tweener reach their targets on time, replace one another or run
 * side by side, and that the easing curves behave at their ends. The tweener tests start tweens
 * inside h.Do, step the host at 60 frames a second and compare the transform or sprite with the
 * value the curve gives at that moment. The ease tests call the curves directly and need no host.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Animation;

public class TweenerTests
{
    [Fact]
    public void Move_eases_to_the_target_completes_once_and_a_new_move_starts_from_where_it_stands()
    {
        using var h = new HeadlessHost();
        var tw = h.Do(() => Tweener.On(new GameObject("Prize")));
        // On returns the tweener the object already has instead of adding a second one.
        Assert.Same(tw, h.Do(() => Tweener.On(tw.gameObject)));
        var done = 0;
        h.Do(() => tw.MoveTo(new Vector3(10, 0, 0), 1f, Ease.OutCubic).OnComplete(() => done++));
        h.RunFrames(30);
        Assert.Equal(10 * Ease.OutCubic(0.5f), h.Do(() => tw.transform.localPosition.X), 2);

        var mid = h.Do(() => tw.transform.localPosition.X);
        // The new move replaces the unfinished one, whose completion then never runs: done is
        // still 0 at the end.
        h.Do(() => tw.MoveTo(Vector3.Zero, 0.5f));
        h.RunFrames(1);
        // One frame of a 30-frame tween covers 1/30 of the way, so without an ease the move is
        // linear: from 8.75 it falls to about 8.46.
        Assert.Equal(mid * (1 - 1 / 30f), h.Do(() => tw.transform.localPosition.X), 2);
        h.RunFrames(40);
        Assert.Equal(0f, h.Do(() => tw.transform.localPosition.X));
        Assert.Equal(0, done);
        Assert.Equal(0, h.Do(() => tw.runningCount));
    }

    [Fact]
    public void Fade_scale_and_delay_run_side_by_side_and_unscaled_tweens_ignore_time_scale()
    {
        using var h = new HeadlessHost();
        var (tw, sr) = h.Do(() =>
        {
            var go = new GameObject("Banner");
            return (go.AddComponent<Tweener>(), go.AddComponent<SpriteRenderer>());
        });
        var ended = new List<string>();
        h.Do(() =>
        {
            tw.FadeTo(0f, 0.5f).OnComplete(() => ended.Add("fade"));
            tw.ScaleTo(new Vector3(2, 2, 1), 0.5f, Ease.OutBack).Delay(0.5f).OnComplete(() => ended.Add("scale"));
        });
        // 31 frames are 0.517 s: the fade is over, but the scale has only just come out of its 0.5
        // s delay. The delay comes on top of the duration, so the scale ends at 1 s.
        h.RunFrames(31);
        Assert.Equal(0f, h.Do(() => sr.color.a));
        Assert.Equal(new[] { "fade" }, ended);
        Assert.True(h.Do(() => tw.transform.localScale.X) < 1.2f);
        h.RunFrames(31);
        Assert.Equal(new[] { "fade", "scale" }, ended);
        Assert.Equal(new Vector3(2, 2, 1), h.Do(() => tw.transform.localScale));

        // With the time scale at 0 a scaled tween would never advance. 20 frames are 0.33 s of
        // unscaled time, enough for the 0.25 s turn.
        h.Do(() => { Time.timeScale = 0; tw.useUnscaledTime = true; tw.RotateTo(-90, 0.25f); });
        h.RunFrames(20);
        Assert.Equal(-90f, h.Do(() => tw.transform.localRotationZ), 2);
    }

    [Theory]
    [InlineData("Linear")]
    [InlineData("OutCubic")]
    [InlineData("InOutSine")]
    [InlineData("OutBack")]
    [InlineData("OutBounce")]
    [InlineData("InOutCubic")]
    public void Eases_start_at_zero_and_end_at_one(string which)
    {
        // Attribute arguments must be constants, so the rows carry field names and the curve is
        // looked up by reflection. A name with no matching public field fails the test here.
        var f = (EaseFunction)typeof(Ease).GetField(which)!.GetValue(null)!;
        Assert.Equal(0f, f(0f), 4);
        Assert.Equal(1f, f(1f), 4);
    }

    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, where the curve is 0 and 1; one value
        // above 1 is enough.
        Assert.Contains(Enumerable.Range(1, 99), i => Ease.OutBack(i / 100f) > 1f);
    }
}
