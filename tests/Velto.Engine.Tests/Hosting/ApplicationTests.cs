using Velto.Engine;

namespace Velto.Engine.Tests.Hosting;

public class ApplicationTests
{
    private sealed class FailingOpener : IUrlOpener
    {
        public bool throws;
        public bool Open(string url) => throws ? throw new InvalidOperationException("no browser") : false;
    }

    [Fact]
    public void Version_data_path_and_quit_come_from_the_host()
    {
        var files = new MemoryFileStore("/data/VeltoTV");
        using var h = new HeadlessHost(s => { s.files = files; s.appVersion = "2.4.1"; });
        h.Do(() =>
        {
            Assert.Equal("2.4.1", Application.version);
            Assert.Equal("/data/VeltoTV", Application.persistentDataPath);
            Assert.False(h.host.quitRequested);
            Application.Quit();
        });
        Assert.True(h.host.quitRequested);
    }

    [Fact]
    public void OpenURL_logs_a_failure_and_never_throws()
    {
        var opener = new FailingOpener();
        using var h = new HeadlessHost(s => s.urls = opener);
        h.Do(() => Application.OpenURL("https://league.example/reset"));
        opener.throws = true;
        h.Do(() => Application.OpenURL("https://league.example/reset?token=abc123"));
        Assert.Equal(2, h.lines.Count(l => l.StartsWith("Warning: Application :: could not open https://league.example/reset")));
        Assert.DoesNotContain(h.lines, l => l.Contains("abc123"));
    }

    [Fact]
    public void Focus_pause_and_quit_events_reach_listeners_inside_their_host_once_per_change()
    {
        using var h = new HeadlessHost();
        var heard = new List<string>();
        EngineHost? inside = null;
        h.Do(() =>
        {
            Application.focusChanged += f => { heard.Add($"focus {f}"); inside = EngineHost.CurrentOrNull; };
            Application.pauseChanged += p => heard.Add($"pause {p}");
            Application.quitting += () => heard.Add("quit");
            Application.quitting += () => throw new InvalidOperationException("listener bug");
        });
        h.host.SetFocus(true);
        h.host.SetFocus(false);
        h.host.SetFocus(false);
        h.host.SetPaused(true);
        h.host.SetPaused(false);
        h.ExpectError("quit listener failed");
        h.host.NotifyQuitting();
        h.host.NotifyQuitting();
        h.RunFrames(1);
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "quit" }, heard);
        Assert.Same(h.host, inside);
        Assert.False(h.Do(() => Application.isFocused));
    }
}
