namespace Velto.Engine;

/// <summary>
/// The host without a window: null window, renderer and audio, scripted input and a virtual
/// clock that advances a fixed step per frame. Its frames run through the same frame loop as the
/// desktop's, so focus, pause, sound upkeep and quitting work as they do there; the test moves
/// the window's state by hand. Tests and benchmarks drive it by frames, never by wall time.
/// An error logged while it runs fails the run, unless the test said it expects it: the frames,
/// <see cref="Do"/>, <see cref="Load"/> and <see cref="Dispose"/> each check, and an expected error
/// that never came fails <see cref="Dispose"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _expected = new();
    private int _errorsSeen;
    private bool _disposed;

    public EngineHost host { get; }
    public ManualClock clock { get; }
    public ScriptedInput input { get; }
    public NullWindow window { get; }
    public NullRenderer renderer { get; }
    /// <summary>The run: ends when the app quits or the window is closed, or when the host is disposed.</summary>
    public FrameLoop loop { get; }
    /// <summary>Seconds the virtual clock advances per frame.</summary>
    public double step { get; set; }
    public bool failOnErrors { get; set; } = true;
    public List<string> lines { get; } = new();

    public HeadlessHost(Action<HostServices>? configure = null, double step = 1.0 / 60.0, int seed = 1234)
    {
        this.step = step;
        clock = new ManualClock();
        input = new ScriptedInput();
        window = new NullWindow();
        renderer = new NullRenderer();
        var services = new HostServices
        {
            clock = clock, window = window, input = input, clipboard = input, renderer = renderer, randomSeed = seed,
        };
        configure?.Invoke(services);
        host = new EngineHost(services);
        loop = new FrameLoop(host);
        host.log.logged += (level, line) => { lock (lines) lines.Add($"{level}: {line}"); };
    }

    /// <summary>Declares that an error containing <paramref name="fragment"/> is part of the test.</summary>
    public void ExpectError(string fragment) => _expected.Add(fragment);

    /// <summary>Runs up to <paramref name="frames"/> frames; fewer when the run ends on the way. Fails once the run has ended.</summary>
    public void RunFrames(int frames)
    {
        if (loop.ended) throw new InvalidOperationException($"The run has ended after {loop.framesRun} frames (the app quit or the window closed); no frame runs after that");
        // Big virtual steps are deliberate here, so the stall guard must not shorten them.
        host.time.maximumDeltaTime = (float)Math.Max(step, 1.0 / 3.0);
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(step);
            var goesOn = loop.RunFrame();
            CheckErrors();
            if (!goesOn) return;
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of virtual time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = clock.seconds + seconds - 1e-9;
        while (clock.seconds < end) RunFrames(1);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails clearly at the frame cap.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            using (host.Enter()) if (condition()) return;
            RunFrames(1);
        }
        using (host.Enter()) if (condition()) return;
        throw new TimeoutException($"Condition {(what is null ? "" : $"'{what}' ")}not met within {maxFrames} frames ({maxFrames * step:0.##} s virtual)");
    }

    /// <summary>Runs code inside the host (as the main thread would), for set-up and checks.</summary>
    public T Do<T>(Func<T> action)
    {
        T result;
        using (host.Enter()) result = action();
        CheckErrors();
        return result;
    }

    public void Do(Action action)
    {
        using (host.Enter()) action();
        CheckErrors();
    }

    /// <summary>Loads a scene at once.</summary>
    public void Load(string scene)
    {
        host.scenes.LoadNow(scene);
        CheckErrors();
    }

    private void CheckErrors()
    {
        if (!failOnErrors) return;
        var errors = host.log.errors;
        while (_errorsSeen < errors.Count)
        {
            var e = errors[_errorsSeen++];
            var i = _expected.FindIndex(f => e.Contains(f, StringComparison.Ordinal));
            if (i >= 0) { _expected.RemoveAt(i); continue; }
            throw new InvalidOperationException($"Unexpected error logged: {e}");
        }
    }

    /// <summary>Ends the run and destroys every object; then fails on an error nobody expected, or an expected one that never came.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        loop.End();
        using (host.Enter())
        {
            foreach (var go in host.allObjects.ToArray())
                if (go.transform.parent is null) host.DestroyNow(go);
        }
        CheckErrors();
        if (failOnErrors && _expected.Count > 0)
            throw new InvalidOperationException("Expected error never logged (or the test ended before it could be): " + string.Join("; ", _expected.Select(f => $"'{f}'")));
    }
}
