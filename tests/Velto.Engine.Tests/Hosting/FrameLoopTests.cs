/*
 * Drives the frame loop and checks how window changes reach the application, what ends a run and
 * when the closing screenshot is taken. Most tests use the loop owned by the headless host,
 * changing window fields between calls to RunFrames; the loop notices a change when it runs its
 * next frame. The screenshot tests build a FrameLoop of their own on the same kind of host.
 * ShotRenderer stands in for a renderer that can save pictures: a request is held until the next
 * Render, which answers it through the event.
 */
using Velto.Engine;
using Velto.Engine.Tests.Audio;

namespace Velto.Engine.Tests.Hosting;

/// <summary>The one frame loop, driven through the headless host the way the desktop drives it through the window.</summary>
public class FrameLoopTests
{
    /// <summary>Saves nothing; reports each request with the frame it was made before, and the answer it was told to give.</summary>
    private sealed class ShotRenderer : IScreenshotRenderer
    {
        public bool writes = true;
        public int frames;
        public readonly List<(string path, int frame)> requests = new();
        private string? _pending;

        public event Action<string, bool>? screenshotTaken;

        public void RequestScreenshot(string absolutePath)
        {
            // A request precedes the render it applies to, so its frame is one more than the count
            // so far: after three renders it is recorded as 4.
            requests.Add((absolutePath, frames + 1));
            _pending = absolutePath;
        }

        public void Render(DrawList list)
        {
            frames++;
            if (_pending is not { } path) return;
            // Cleared before the event is raised, so a new request made by a listener is kept for
            // the next frame and not wiped.
            _pending = null;
            screenshotTaken?.Invoke(path, writes);
        }
    }

    [Fact]
    public void Window_focus_and_minimising_reach_the_app_once_per_change_and_quitting_ends_the_run_once()
    {
        var audio = new RecordingAudioDevice();
        // Disposed by hand further down, so the test can check afterwards that disposal does not
        // announce quitting a second time.
        var h = new HeadlessHost(s => s.audio = audio);
        var heard = new List<string>();
        EngineHost? inside = null;
        h.Do(() =>
        {
            Application.focusChanged += f => { heard.Add($"focus {f}"); inside = EngineHost.currentOrNull; };
            Application.pauseChanged += p => heard.Add($"pause {p}");
            Application.quitting += () => heard.Add("quit");
            // Registered after the recording listener; its exception must end up in the error log
            // while the run still ends normally.
            Application.quitting += () => throw new InvalidOperationException("listener bug");
        });

        h.RunFrames(2);
        h.window.focused = false;
        h.RunFrames(2);
        h.window.minimized = true;
        h.RunFrames(1);
        h.window.minimized = false;
        h.RunFrames(1);
        // Two frames ran without focus but one event is expected, and the first two frames, where
        // nothing changed, must add none.
        Assert.Equal(new[] { "focus False", "pause True", "pause False" }, heard);
        Assert.Same(h.host, inside);
        Assert.False(h.Do(() => Application.isFocused));

        h.Do(Application.Quit);
        h.ExpectError("quit listener failed");
        // Six frames have run by now. Quitting lets one more finish and then ends the run, so 7 is
        // expected below and not 16.
        h.RunFrames(10);
        h.Dispose();

        Assert.Equal(new[] { "focus False", "pause True", "pause False", "quit" }, heard);
        Assert.Equal((7, true), (h.loop.framesRun, h.loop.ended));
        Assert.Equal(7, audio.updates);
        Assert.Equal(7, h.renderer.framesRendered);
        var after = Assert.Throws<InvalidOperationException>(() => h.RunFrames(1));
        Assert.Contains("The run has ended after 7 frames", after.Message);
    }

    [Fact]
    public void Closing_the_window_or_stopping_ends_the_run_with_the_app_told()
    {
        using var closed = new HeadlessHost();
        var quits = 0;
        closed.Do(() => Application.quitting += () => quits++);
        closed.RunFrames(3);
        closed.window.closeRequested = true;
        closed.RunFrames(5);
        // The close request is seen during the fourth frame, which still completes; the rest of
        // the five asked for are not run.
        Assert.Equal((4, true, 1), (closed.loop.framesRun, closed.loop.ended, quits));

        using var stopped = new HeadlessHost();
        stopped.Do(() => Application.quitting += () => quits++);
        // A token cancelled beforehand allows no frame at all, yet listeners are still told; the
        // counter is shared with the first host, so it goes from 1 to 2.
        stopped.loop.Run(new CancellationToken(canceled: true));
        Assert.Equal((0, true, 2), (stopped.loop.framesRun, stopped.loop.ended, quits));
    }

    /// <summary>
    /// The cases are a renderer that saves, one that takes the request but reports failure, and one
    /// that cannot take pictures. In the last the shot renderer is never installed, so it receives
    /// no request.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_frame_limit_ends_the_run_and_the_screenshot_is_of_its_last_frame(bool rendererSaves, bool written)
    {
        var shots = new ShotRenderer { writes = written };
        using var h = new HeadlessHost(s => { if (rendererSaves) s.renderer = shots; });
        var path = Path.Combine(Path.GetTempPath(), "velto-loop", "last.png");
        var loop = new FrameLoop(h.host, frameLimit: 4, screenshot: path);

        loop.Run(CancellationToken.None);

        Assert.Equal(4, loop.framesRun);
        Assert.Equal(written, loop.screenshotSaved);
        // With a limit of 4 the one request must come after the third render and before the
        // fourth, so that the picture shows the last frame.
        Assert.Equal(rendererSaves ? new[] { (path, 4) } : Array.Empty<(string, int)>(), shots.requests);
        Assert.Equal(!rendererSaves, h.lines.Any(l => l.Contains($"saves no pictures; no screenshot at {path}")));
    }

    /// <summary>
    /// The square window already satisfies either lock and keeps its size; Auto never turns a
    /// window.
    /// </summary>
    [Theory]
    // lock, window before → window after the next frame
    [InlineData(ScreenOrientationLock.Landscape, 540, 960, 960, 540)]
    [InlineData(ScreenOrientationLock.Landscape, 1280, 720, 1280, 720)]
    [InlineData(ScreenOrientationLock.Portrait, 1280, 720, 720, 1280)]
    [InlineData(ScreenOrientationLock.Portrait, 800, 800, 800, 800)]
    [InlineData(ScreenOrientationLock.Auto, 540, 960, 540, 960)]
    public void A_fixed_orientation_turns_a_window_of_the_other_one_before_the_next_frame(ScreenOrientationLock lockTo, int w, int h, int w2, int h2)
    {
        using var host = new HeadlessHost();
        (host.window.width, host.window.height) = (w, h);
        host.Do(() => Screen.orientationLock = lockTo);
        host.RunFrames(1);
        Assert.Equal((w2, h2), (host.window.width, host.window.height));
        // Turned by hand against the lock, it is turned back.
        (host.window.width, host.window.height) = (h, w);
        host.RunFrames(1);
        // The starting size has been swapped: 1280 by 720 locked to landscape became 720 by 1280
        // and must return to 1280 by 720, while under Auto the swapped 960 by 540 stays.
        Assert.Equal(lockTo == ScreenOrientationLock.Auto ? (h, w) : (w2, h2), (host.window.width, host.window.height));
    }

    [Fact]
    public void A_screenshot_needs_a_frame_limit_and_an_absolute_path()
    {
        using var h = new HeadlessHost();
        // A limit of 0 does not count as a limit here, since such a run has no last frame to
        // picture.
        Assert.Throws<ArgumentException>(() => new FrameLoop(h.host, 0, "/tmp/shot.png"));
        Assert.Throws<ArgumentException>(() => new FrameLoop(h.host, 3, "shot.png"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameLoop(h.host, -1));
    }
}
