/*
 * Exercises an animator's state machine: the default state, triggers, exit times, conditions,
 * playback speed, restarts and disabling. Button() builds the shared three-state animator inside a
 * headless host, and Info() reads the current state of layer 0. Tests change the animator through
 * h.Do, advance the clock with RunFrames at 60 frames a second, then check the state, its
 * normalized time and the event log. The frame counts are chosen to land on, or just to either
 * side of, keyframes and clip ends, so changing a clip length means recounting them.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A sign-up button: idles, shakes until told to stop, pops once and settles back.</summary>
    private static (HeadlessHost h, Animator a, List<string> events) Button()
    {
        // The caller owns the returned host and must dispose it, which the tests do with "using
        // var _ = h".
        var h = new HeadlessHost();
        var events = new List<string>();
        var a = h.Do(() =>
        {
            var go = new GameObject("SignUp");
            var child = new GameObject("Label", go.transform);
            var anim = go.AddComponent<Animator>();
            anim.AddParameter("stop", AnimatorControllerParameterType.Trigger);
            anim.AddState("Idle", 1f, loop: true).Event(0f, () => events.Add("idle-start"));
            // One pass lasts 30 frames. The turn peaks at 10 degrees on frame 15, where the event
            // also fires.
            anim.AddState("Shake", 0.5f, loop: true)
                .Rotation(Keyframe.At(0f, 0f), Keyframe.At(0.25f, 10f), Keyframe.At(0.5f, 0f))
                .Event(0.25f, () => events.Add("shake-mid"));
            // The track is bound to the child by its name, so it moves Label and leaves the button
            // itself in place.
            anim.AddState("Pop", 0.4f)
                .Position("Label", Keyframe.At(0f, Vector3.Zero, Ease.OutCubic), Keyframe.At(0.4f, new Vector3(0, 2, 0)));
            anim.AddTransition("Shake", "Idle").WhenTrigger("stop");
            // Exit time counts in clip lengths, not seconds: 1 means 0.4 s here, or 24 frames at
            // normal speed.
            anim.AddTransition("Pop", "Idle").AfterExitTime(1f);
            return anim;
        });
        return (h, a, events);
    }

    private static AnimatorStateInfo Info(HeadlessHost h, Animator a) => h.Do(() => a.GetCurrentStateInfo(0));

    [Fact]
    public void Starts_in_the_default_state_and_a_trigger_switches_states_once()
    {
        var (h, a, events) = Button();
        using var _ = h;
        h.RunFrames(30);
        Assert.True(Info(h, a).IsName("Idle"));
        Assert.Equal(0.5f, Info(h, a).normalizedTime, 2);
        Assert.Equal(new[] { "idle-start" }, events);

        h.Do(() => a.Play("Shake"));
        // 60 frames are 1 s, two passes of the 0.5 s clip. For a loop the normalized time counts
        // passes and does not wrap, hence 2, and the event fires at 0.25 s and 0.75 s.
        h.RunFrames(60);
        Assert.True(Info(h, a).IsName("Shake"));
        Assert.Equal(2f, Info(h, a).normalizedTime, 2);
        Assert.Equal(2, events.Count(e => e == "shake-mid"));

        h.Do(() => a.SetTrigger("stop"));
        // A single frame both takes the transition and uses up the trigger. Entering Idle again
        // fires its event at time 0, so that is the last entry in the log.
        h.RunFrames(1);
        Assert.True(Info(h, a).IsName("Idle"));
        Assert.False(h.Do(() => a.GetTrigger("stop")));
        Assert.Equal("idle-start", events[^1]);

        // A trigger nothing uses stays set until a state that listens to it comes.
        h.Do(() => a.SetTrigger("stop"));
        h.RunFrames(5);
        Assert.True(h.Do(() => a.GetTrigger("stop")));
        // The trigger still set from Idle makes Shake leave on its first frame.
        h.Do(() => a.Play("Shake"));
        h.RunFrames(1);
        Assert.True(Info(h, a).IsName("Idle"));
    }

    [Fact]
    public void Exit_time_follows_clip_length_and_speed_and_tracks_ease_on_children()
    {
        var (h, a, _) = Button();
        using var _ = h;
        Assert.Equal(0.4f, h.Do(() => a.GetClipLength("Pop")));
        h.Do(() => a.Play("Pop"));
        // 12 frames are 0.2 s, half of the clip. The ease on the first keyframe shapes the way to
        // the next one, so Y is 2 * 0.875 = 1.75 and not the linear 1.
        h.RunFrames(12);
        var label = h.Do(() => a.transform.Find("Label")!);
        Assert.Equal(2f * Ease.OutCubic(0.5f), h.Do(() => label.localPosition.Y), 3);
        // 22 frames in all are 0.367 s, still short of 0.4 s. The three after that reach 0.417 s
        // and pass the exit time.
        h.RunFrames(10);
        Assert.True(Info(h, a).IsName("Pop"));
        h.RunFrames(3);
        Assert.True(Info(h, a).IsName("Idle"));
        // Idle has no position track, so the label stays where the end of Pop left it.
        Assert.Equal(2f, h.Do(() => label.localPosition.Y), 3);

        h.Do(() => { a.speed = 0.5f; a.Play("Pop", 0, 0f); });
        // At half speed 45 frames advance the clip by 0.375 s, or 0.9375 of its length. Four more
        // bring it to 0.408 s, past the end, which shows that exit time follows the animator's
        // speed.
        h.RunFrames(45);
        Assert.True(Info(h, a).IsName("Pop"));
        Assert.Equal(0.5f * 45 / 60f / 0.4f, Info(h, a).normalizedTime, 0.001f);
        h.RunFrames(4);
        Assert.True(Info(h, a).IsName("Idle"));

        h.Do(() => { a.speed = 0f; a.Play("Shake"); });
        h.RunFrames(20);
        Assert.Equal(0f, Info(h, a).normalizedTime);
    }

    [Fact]
    public void Play_keeps_a_running_state_unless_given_a_time_and_unknown_names_warn()
    {
        var (h, a, _) = Button();
        using var _ = h;
        h.Do(() => a.Play("Shake"));
        h.RunFrames(15);
        // 15 frames put Shake at 0.25 s, or 0.5 of a pass. Playing it again without a time must
        // leave it there; a restart would read 0.
        h.Do(() => a.Play("Shake"));
        Assert.Equal(0.5f, Info(h, a).normalizedTime, 2);
        // The time argument is normalized: 0.5 of the 0.5 s clip is 0.25 s, the keyframe that
        // holds 10 degrees.
        h.Do(() => a.Play("Shake", 0, 0.5f));
        Assert.Equal(0.5f, Info(h, a).normalizedTime, 4);
        Assert.Equal(10f, h.Do(() => a.transform.localRotationZ), 2);

        // Unknown names only warn, so the host does not fail the run and Shake plays on. HasState
        // and GetClipLength are called before the lines are counted, so they must not add a second
        // warning about 'Nope'.
        h.Do(() => { a.Play("Nope"); a.SetBool("nothing", true); });
        Assert.True(Info(h, a).IsName("Shake"));
        Assert.False(h.Do(() => a.HasState("Nope")));
        Assert.Equal(0f, h.Do(() => a.GetClipLength("Nope")));
        Assert.Single(h.lines, l => l.StartsWith("Warning") && l.Contains("'Nope'"));
        Assert.Single(h.lines, l => l.StartsWith("Warning") && l.Contains("'nothing'"));
    }

    /// <summary>
    /// Each row gives the parameter type, the comparison, its threshold, the value set and whether
    /// Dance is reached. The rows with equal numbers show that Greater is strict: 3 does not pass a
    /// threshold of 3.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.25f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.75f, false)]
    public void Conditions_on_flags_and_numbers(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var h = new HeadlessHost();
        var a = h.Do(() =>
        {
            var anim = new GameObject("Dancer").AddComponent<Animator>();
            anim.AddParameter("p", type);
            anim.AddState("Idle", 1, loop: true);
            anim.AddState("Dance", 1, loop: true);
            anim.AddAnyStateTransition("Dance").When("p", mode, threshold);
            return anim;
        });
        h.Do(() =>
        {
            switch (type)
            {
                case AnimatorControllerParameterType.Bool: a.SetBool("p", value != 0); break;
                case AnimatorControllerParameterType.Int: a.SetInteger("p", (int)value); break;
                default: a.SetFloat("p", value); break;
            }
        });
        h.RunFrames(2);
        Assert.Equal(moves ? "Dance" : "Idle", Info(h, a).name);
        if (!moves) return;
        // From any state, a held condition does not restart the state it leads to.
        h.RunFrames(30);
        Assert.Equal(0.5f, Info(h, a).normalizedTime, 1);
    }

    [Fact]
    public void Disabling_returns_to_the_default_state_unless_told_to_keep_it()
    {
        var (h, a, _) = Button();
        using var _ = h;
        h.Do(() => a.Play("Shake"));
        // Both calls come in one step with no frame between them, so the reset must come from the
        // disabling or enabling itself.
        h.Do(() => { a.gameObject.SetActive(false); a.gameObject.SetActive(true); });
        Assert.True(Info(h, a).IsName("Idle"));

        // Shake is stopped before any frame has run, so its time is 0 and must still be 0 after
        // ten frames with the component off.
        h.Do(() => { a.keepAnimatorStateOnDisable = true; a.Play("Shake"); a.enabled = false; });
        h.RunFrames(10);
        Assert.Equal(0f, Info(h, a).normalizedTime);
        h.Do(() => a.enabled = true);
        Assert.True(Info(h, a).IsName("Shake"));
    }
}
