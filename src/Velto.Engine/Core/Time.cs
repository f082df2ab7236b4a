namespace Velto.Engine;

/// <summary>The clock of one host, advanced once per frame.</summary>
public sealed class TimeState
{
    /// <summary>Seconds the last frame took (scaled).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Seconds since the host started, as of this frame.</summary>
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public long frameCount { get; internal set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Longest step a single frame may take, so a stall does not fling physics or tweens.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
}

/// <summary>Class-wide view of the running host's clock.</summary>
public static class Time
{
    public static float deltaTime => EngineHost.current.time.deltaTime;
    public static float unscaledDeltaTime => EngineHost.current.time.unscaledDeltaTime;
    public static float time => (float)EngineHost.current.time.time;
    public static double timeAsDouble => EngineHost.current.time.time;
    public static float unscaledTime => (float)EngineHost.current.time.unscaledTime;
    public static float realtimeSinceStartup => (float)EngineHost.current.time.realtimeSinceStartup;
    public static long frameCount => EngineHost.current.time.frameCount;
    public static float timeScale { get => EngineHost.current.time.timeScale; set => EngineHost.current.time.timeScale = value; }
}
