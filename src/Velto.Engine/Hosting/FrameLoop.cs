namespace Velto.Engine;

/// <summary>
/// The run of one host, frame by frame, the same with a window or without: before each frame
/// the window's focus and minimised state reach the app, then the frame runs and the sound
/// device does its upkeep. The run ends after the frame in which the window is asked to close,
/// the app asks to quit or the frame limit is reached; the app then hears that it is quitting,
/// once. A screenshot, when asked for, is taken of the last frame of the limit.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineHost _host;
    private readonly int _frameLimit;
    private readonly string? _screenshot;

    /// <param name="frameLimit">Frames to run before the run ends; 0 runs until the window closes or the app quits.</param>
    /// <param name="screenshot">Absolute path of a PNG of the last frame; needs a frame limit and a renderer that saves pictures.</param>
    public FrameLoop(EngineHost host, int frameLimit = 0, string? screenshot = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameLimit);
        if (screenshot is not null && frameLimit == 0) throw new ArgumentException("A screenshot is taken of the last frame, so it needs a frame limit", nameof(screenshot));
        if (screenshot is not null && !Path.IsPathRooted(screenshot)) throw new ArgumentException("Screenshots need an absolute path", nameof(screenshot));
        _host = host;
        _frameLimit = frameLimit;
        _screenshot = screenshot;
        if (screenshot is not null && host.renderer is IScreenshotRenderer r) r.screenshotTaken += (_, ok) => screenshotSaved = ok;
    }

    public int framesRun { get; private set; }
    public bool ended { get; private set; }

    /// <summary>Whether the screenshot was written: null while none was asked for or taken yet.</summary>
    public bool? screenshotSaved { get; private set; }

    /// <summary>Runs one frame unless the run has ended; returns whether the run goes on.</summary>
    public bool RunFrame()
    {
        if (ended) return false;
        var window = _host.window;
        TurnToLock(window);
        _host.SetFocus(window.focused);
        _host.SetPaused(window.minimized);
        if (_screenshot is not null && framesRun == _frameLimit - 1) RequestScreenshot(_screenshot);
        _host.RunFrame();
        _host.audio.Update();
        framesRun++;
        if ((_frameLimit > 0 && framesRun >= _frameLimit) || window.closeRequested || _host.quitRequested) End();
        return !ended;
    }

    /// <summary>A window of the other orientation than the screen is fixed to is turned (its width and height swapped).</summary>
    private void TurnToLock(IWindow window)
    {
        if (window is not IResizableWindow resizable || window.width <= 0 || window.height <= 0) return;
        // A square window is landscape already and cannot be turned upright.
        var turn = Screen.LockOf(_host) switch
        {
            ScreenOrientationLock.Landscape => window.width < window.height,
            ScreenOrientationLock.Portrait => window.width > window.height,
            _ => false,
        };
        if (turn) resizable.Resize(window.height, window.width);
    }

    /// <summary>Runs frames until the run ends or <paramref name="stop"/> is cancelled, then ends the run.</summary>
    public void Run(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && RunFrame()) { }
        End();
    }

    /// <summary>Ends the run: the app hears it is quitting (once) and what is unsaved is written.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        _host.NotifyQuitting();
    }

    private void RequestScreenshot(string path)
    {
        if (_host.renderer is IScreenshotRenderer r) r.RequestScreenshot(path);
        else
        {
            _host.log.Warning($"FrameLoop :: this host's renderer saves no pictures; no screenshot at {path}");
            screenshotSaved = false;
        }
    }
}
