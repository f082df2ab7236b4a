/*
 * Checks that the static Application members answer from the current host's settings, and that a
 * link which cannot be opened ends in a warning and not in an exception.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Hosting;

public class ApplicationTests
{
    /// <summary>
    /// Fails in both ways an opener can: by returning false, or by throwing once the flag is set.
    /// </summary>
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
        // Both kinds of failure must give the same warning, so two lines are expected.
        Assert.Equal(2, h.lines.Count(l => l.StartsWith("Warning: Application :: could not open https://league.example/reset")));
        // The address is logged without its query, because that part can carry a token.
        Assert.DoesNotContain(h.lines, l => l.Contains("abc123"));
    }
}
