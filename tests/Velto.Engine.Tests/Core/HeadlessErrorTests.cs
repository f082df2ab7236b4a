/*
 * Checks the headless host's rule on logged errors from both sides. Unexpected errors must throw
 * from the call during which they were logged, be it Load, Do or Dispose, and errors announced
 * with ExpectError must have come by the time of Dispose. A last test covers logging and UI events
 * with no host running, where failures go straight to the caller.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Core;

/// <summary>An error logged anywhere in a headless run fails it; so does an expected error that never came.</summary>
public class HeadlessErrorTests
{
    /// <summary>
    /// Logs its error only when destroyed, which happens during the host's Dispose.
    /// </summary>
    private sealed class FailsOnDestroy : Component
    {
        protected internal override void OnDestroy() => Debug.LogError("closing failed");
    }

    [Theory]
    [InlineData("a scene builder that throws", "Scene 'Broken' failed to build: no such picture")]
    [InlineData("an error logged in Do", "bad reply")]
    [InlineData("an error logged at Dispose", "closing failed")]
    [InlineData("an error logged while quitting", "quit listener failed")]
    public void An_error_nobody_expected_fails_where_it_happens(string where, string error)
    {
        var h = new HeadlessHost();
        h.host.scenes.Register("Broken", _ => throw new FileNotFoundException("no such picture"));
        // Picks the action that should throw. The last arm serves the quitting row: its listener
        // throws instead of logging, and the host turns that exception into a logged error.
        Action run = where switch
        {
            "a scene builder that throws" => () => h.Load("Broken"),
            "an error logged in Do" => () => h.Do(() => Debug.LogError("bad reply")),
            "an error logged at Dispose" => () =>
            {
                h.Do(() => new GameObject("Socket").AddComponent<FailsOnDestroy>());
                h.Dispose();
            },
            _ => () =>
            {
                h.host.quitting += () => throw new IOException("disk gone");
                h.Dispose();
            },
        };
        var failure = Assert.Throws<InvalidOperationException>(run);
        Assert.StartsWith("Unexpected error logged", failure.Message);
        Assert.Contains(error, failure.Message);
        // A second Dispose must not report the same failure again. For the rows that failed in
        // Load or Do, this is the call that closes the host.
        h.Dispose();
    }

    [Fact]
    public void An_expected_error_that_never_came_fails_at_Dispose_and_one_that_came_does_not()
    {
        var h = new HeadlessHost();
        h.ExpectError("No scene named 'Nowhere'");
        h.ExpectError("the reply never came");
        // Loading an unregistered scene logs the first expected error, so the failure at Dispose
        // names only the second.
        h.Load("Nowhere");
        var failure = Assert.Throws<InvalidOperationException>(h.Dispose);
        Assert.Equal("Expected error never logged (or the test ended before it could be): 'the reply never came'", failure.Message);
    }

    [Fact]
    public void Logging_and_ui_listener_failures_outside_a_running_host_throw()
    {
        Assert.Throws<InvalidOperationException>(() => Debug.Log("nowhere to go"));
        Assert.Throws<InvalidOperationException>(() => Debug.LogError("nowhere to go"));
        // With no host to log to, Invoke wraps the listener's exception and throws it, keeping the
        // first one as the inner exception.
        var clicked = new UIEvent();
        clicked.AddListener(() => throw new FormatException("bad number"));
        var failure = Assert.Throws<InvalidOperationException>(clicked.Invoke);
        Assert.IsType<FormatException>(failure.InnerException);
    }
}
