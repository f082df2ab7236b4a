/*
 * Checks when routines resume, what ends them, and whether their component lets go of them
 * afterwards. Each test builds a headless host, does its engine work inside Do, and moves time
 * only by RunFrames or RunFor, so the frame and second at which a step happens are known
 * beforehand. Runner starts the routines; Done and Reply are operations that a test completes by
 * hand. The last tests also read the component's routines list, which must drop a routine however
 * it ended.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Velto.Engine;

namespace Velto.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Completion is set by hand, so the test decides after which frame a waiting routine may go
    /// on.
    /// </summary>
    private sealed class Done : IPendingOperation
    {
        public bool isDone { get; set; }
    }

    [Fact]
    public void Waits_resume_at_the_right_frame_and_time()
    {
        using var h = new HeadlessHost(step: 0.25);
        var marks = new List<string>();
        var flag = false;
        var op = new Done();
        var runner = h.Do(() => new GameObject("R").AddComponent<Runner>());

        IEnumerator Body()
        {
            marks.Add($"start@{Time.frameCount}");
            yield return null;
            marks.Add($"next@{Time.frameCount}");
            yield return Wait.Seconds(1.0);
            marks.Add($"seconds@{Time.timeAsDouble:0.00}");
            yield return Wait.Until(() => flag);
            marks.Add("until");
            yield return op;
            marks.Add("op");
            yield return Nested();
            marks.Add("after-nested");
        }

        IEnumerator Nested()
        {
            yield return Wait.Seconds(0.5);
            marks.Add("nested");
        }

        h.Do(() => runner.Run(Body()));
        // The body runs up to its first yield inside Run itself, before a frame has passed, hence
        // frame 0.
        Assert.Equal(new[] { "start@0" }, marks);
        h.RunFrames(1);
        Assert.Equal("next@1", marks[^1]);
        // Frame 1 is at 0.25 s, and one second more is four steps of 0.25, so the wait must end
        // exactly at 1.25.
        h.RunFor(1.0);
        Assert.Equal("seconds@1.25", marks[^1]);
        h.RunFrames(3);
        Assert.DoesNotContain("until", marks);
        flag = true;
        h.RunFrames(1);
        Assert.Equal("until", marks[^1]);
        op.isDone = true;
        h.RunFrames(1);
        Assert.Equal("op", marks[^1]);
        // The nested body began in the frame that marked "op", so its 0.5 s takes two frames. The
        // outer body must go on in the same frame in which the nested one ends, or "after-nested"
        // would be missing here.
        h.RunFor(0.5);
        Assert.Equal(new[] { "nested", "after-nested" }, marks.TakeLast(2));
    }

    [Fact]
    public void A_routine_every_second_runs_four_times_in_three_and_a_half_seconds()
    {
        using var h = new HeadlessHost(step: 1.0 / 60);
        var count = 0;
        var runner = h.Do(() => new GameObject("R").AddComponent<Runner>());
        IEnumerator Loop()
        {
            while (true)
            {
                // Counting comes before the wait, so the runs fall at about 0, 1, 2 and 3 s; a
                // fifth would need 4 s, past the 3.5 s that are run.
                count++;
                yield return Wait.Seconds(1);
            }
        }
        h.Do(() => runner.Run(Loop()));
        h.RunFor(3.5);
        Assert.Equal(4, count);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_stop_when_their_component_stops(string how)
    {
        using var h = new HeadlessHost();
        var op = new Done();
        var called = false;
        var runner = h.Do(() => new GameObject("R").AddComponent<Runner>());
        IEnumerator Request()
        {
            yield return op;
            called = true;
        }
        var r = h.Do(() => runner.Run(Request()));
        h.RunFrames(2);
        h.Do(() =>
        {
            if (how == "disable") runner.enabled = false;
            else if (how == "deactivate") runner.gameObject.SetActive(false);
            else GameObject.Destroy(runner.gameObject);
        });
        h.RunFrames(1);
        // The operation completes only after the component has stopped. A routine that was merely
        // paused would now resume and set called.
        op.isDone = true;
        // Both switches are turned back on whichever one was used, so one statement serves both
        // cases; a destroyed object is left out because it has nothing to bring back.
        if (how != "destroy") h.Do(() => { runner.enabled = true; runner.gameObject.SetActive(true); });
        h.RunFrames(3);
        Assert.False(called);
        // A stopped routine reports done although its body never reached the end, so code polling
        // isDone does not hang.
        Assert.True(r.isDone);
    }

    [Fact]
    public void End_of_frame_runs_after_the_frame_is_rendered()
    {
        using var h = new HeadlessHost();
        // Starting at -1 tells a routine that never resumed from one that resumed before the frame
        // was counted as rendered, which would give 0.
        var rendered = -1;
        var runner = h.Do(() => new GameObject("R").AddComponent<Runner>());
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            rendered = h.renderer.framesRendered;
        }
        h.Do(() => runner.Run(Body()));
        h.RunFrames(1);
        Assert.Equal(1, rendered);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        using var h = new HeadlessHost();
        h.ExpectError("routine failed");
        var runner = h.Do(() => new GameObject("R").AddComponent<Runner>());
        IEnumerator Body()
        {
            // The yield moves the throw out of Run and into RunFrames, so the exception must be
            // caught by the engine there for the test to reach its assertion.
            yield return null;
            throw new InvalidOperationException("bad reply");
        }
        var r = h.Do(() => runner.Run(Body()));
        h.RunFrames(2);
        Assert.True(r.isDone);
    }

    private sealed class Reply : IPendingOperation
    {
        public readonly byte[] bytes = new byte[4096];
        public bool isDone { get; set; }
    }

    [Fact]
    public void Finished_routines_leave_their_component_and_let_go_of_what_they_waited_on()
    {
        using var h = new HeadlessHost();
        var runner = h.Do(() => new GameObject("Kept").AddComponent<Runner>());
        var replies = new List<Reply>();
        var watched = new List<WeakReference>();
        var peak = 0;
        // 20,000 one-request routines, 200 started a frame, each reply arriving the next frame.
        for (var frame = 0; frame < 100; frame++)
        {
            foreach (var reply in replies) reply.isDone = true;
            // Clearing the list drops the test's own strong references; from here the replies
            // should live only as long as their routines.
            replies.Clear();
            h.Do(() =>
            {
                for (var i = 0; i < 200; i++) StartRequest(runner, replies, i == 0 ? watched : null);
            });
            // Measured at the fullest moment, before the frame runs: up to 200 routines whose
            // replies are done but which have not resumed yet, plus the 200 just started, hence
            // the limit of 400.
            peak = Math.Max(peak, runner.routines.Count);
            h.RunFrames(1);
        }
        // The final batch has had no later pass of the loop to complete it, so it is finished here
        // before the list is expected to be empty.
        foreach (var reply in replies) reply.isDone = true;
        replies.Clear();
        h.RunFrames(2);

        Assert.True(peak <= 400, $"{peak} routines held at once");
        Assert.Empty(runner.routines);
        // The second collection takes objects that waiting finalizers kept reachable during the
        // first, so a target still alive after it is truly referenced.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, watched.Count(w => w.IsAlive));
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("stopped-all")]
    [InlineData("failed")]
    public void A_routine_ended_early_leaves_its_component_too(string how)
    {
        using var h = new HeadlessHost();
        if (how == "failed") h.ExpectError("routine failed");
        var runner = h.Do(() => new GameObject("Kept").AddComponent<Runner>());
        var op = new Done();
        IEnumerator Body(Done waitFor)
        {
            yield return waitFor;
            if (how == "failed") throw new InvalidOperationException("bad reply");
        }
        var r = h.Do(() => runner.Run(Body(op)));
        // This one waits on an operation that never completes, so it should remain when its
        // neighbour is stopped or fails, and go only with StopAllRoutines.
        var other = h.Do(() => runner.Run(Body(new Done())));
        if (how == "stopped") h.Do(() => runner.StopRoutine(r));
        else if (how == "stopped-all") h.Do(() => runner.StopAllRoutines());
        else op.isDone = true;
        h.RunFrames(1);
        Assert.True(r.isDone);
        Assert.Equal(how == "stopped-all" ? [] : new[] { other }, runner.routines);
    }

    // Kept out of the test's own frame so nothing but the routine refers to the reply.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StartRequest(Runner runner, List<Reply> pending, List<WeakReference>? watched)
    {
        var reply = new Reply();
        pending.Add(reply);
        var routine = runner.Run(Request(reply));
        // The list is null except for the first request of a batch, so 100 batches leave 200 weak
        // references: a reply and a routine from each.
        watched?.Add(new WeakReference(reply));
        watched?.Add(new WeakReference(routine));
    }

    private static IEnumerator Request(Reply reply)
    {
        yield return reply;
    }
}
