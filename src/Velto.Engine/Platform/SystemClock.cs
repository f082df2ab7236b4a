/*
 * Counts seconds on a Stopwatch started with the instance, so setting the system date does not
 * make them jump, while UTC time is read afresh on each call.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Velto.Engine;

/// <summary>The wall clock.</summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "This is the host clock of the real hosts: the one place that reads the wall clock.")]
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double seconds => _watch.Elapsed.TotalSeconds;
    public DateTime utcNow => DateTimeOffset.UtcNow.UtcDateTime;
}
