namespace Velto.Engine;

/// <summary>
/// The host's "reduced motion" switch, read where motion is made: tweens and animator tracks that
/// move, scale or turn put their object at the end pose at once (looping ones hold their rest
/// pose), shakes stay home, particles appear where they are born and fade there. Timings, events
/// and completions run as before, so what happens and when is the same with or without it.
/// </summary>
public static class Motion
{
    private static readonly HostLocal<bool> Reduced = new();

    /// <summary>The running host's switch.</summary>
    public static bool reduced
    {
        get => Reduced.value;
        set => Reduced.value = value;
    }

    public static bool ReducedIn(EngineHost host) => Reduced.In(host);
}
