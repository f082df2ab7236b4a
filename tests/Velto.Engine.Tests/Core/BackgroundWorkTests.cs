/*
 * Checks how a host reports tasks handed to Forget, which nobody awaits. The task's outcome
 * reaches the log while frames run, under the label given with it, and a logged error makes the
 * headless host throw.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Core;

public class BackgroundWorkTests
{
    [Fact]
    public void A_fault_in_work_nobody_awaits_fails_the_next_frame()
    {
        using var h = new HeadlessHost();
        var reply = new TaskCompletionSource<int>();
        h.Do(() => h.host.Forget(AddOne(reply.Task), "Sender :: SendLine"));
        // A frame passes without trouble while the reply is still pending.
        h.RunFrames(1);
        // Completed on a thread outside the host, as a network reply is.
        reply.SetException(new IOException("seeded fault"));
        var failure = Assert.Throws<InvalidOperationException>(() => h.RunFrames(1));
        Assert.Contains("Sender :: SendLine :: failed: System.IO.IOException: seeded fault", failure.Message);
    }

    [Theory]
    [InlineData("fails at once", "Error: Work :: failed: System.InvalidOperationException: at once")]
    [InlineData("cancelled", "Warning: Work :: cancelled")]
    [InlineData("succeeds", null)]
    [InlineData("succeeds later", null)]
    public void Work_is_reported_only_when_it_does_not_succeed(string how, string? line)
    {
        // With failOnErrors off, an error stays in the lines to be compared instead of throwing.
        using var h = new HeadlessHost { failOnErrors = false };
        var later = new TaskCompletionSource<int>();
        h.Do(() => h.host.Forget(how switch
        {
            "fails at once" => Task.FromException(new InvalidOperationException("at once")),
            "cancelled" => Task.FromCanceled(new CancellationToken(true)),
            "succeeds" => Task.CompletedTask,
            _ => AddOne(later.Task),
        }, "Work"));
        // Only the "succeeds later" row waits for this result; that task is still pending when it
        // is handed over.
        later.SetResult(1);
        h.RunFrames(2);
        Assert.Equal(line is null ? [] : new[] { line }, h.lines.Where(l => l.Contains("Work ::")));
    }

    /// <summary>
    /// Awaiting passes a fault in the reply on to the returned task.
    /// </summary>
    private static async Task<int> AddOne(Task<int> reply) => await reply + 1;
}
