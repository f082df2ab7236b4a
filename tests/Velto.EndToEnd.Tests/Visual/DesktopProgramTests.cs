/*
 * Tests the desktop program both as a child process, judged by its exit code and printed text, and
 * through direct calls to its option parser and embedded house. The child runs ask for no window,
 * so DesktopRun removes the display variables. Parse returns options together with a problem,
 * which is null when the arguments are accepted. xUnit creates a new instance for each test case,
 * so each gets its own temporary folder, deleted by Dispose.
 */
using Velto.Desktop;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>The program's own exits: wrong options, broken settings and a missing display each end with one clear line and code 2.</summary>
public sealed class DesktopProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Failures_before_the_window_end_with_one_clear_line()
    {
        var broken = Path.Combine(_dir, "broken.json");
        File.WriteAllText(broken, "{\n  \"Promo\": {\n    \"Port\": 7401,\n  \"League\": 3\n}\n");
        var data = Path.Combine(_dir, "data");
        // The first case has valid options and fails only for want of a display. Window:Width has
        // the form of a setting, so there it is the value that must be refused.
        var cases = new (string[] args, string expected)[]
        {
            (new[] { "--data-dir", data, "--no-house" }, DesktopProgram.NoDisplay),
            (new[] { "--settings", broken, "--data-dir", data }, "broken.json line 6:"),
            (new[] { "--data-dir", data, "--Window:Width=wide" }, "Window:Width"),
            (new[] { "--frames", "0" }, "--frames needs a whole number"),
            (new[] { "--fullscreen" }, "unknown option '--fullscreen'"),
        };
        foreach (var (args, expected) in cases)
        {
            var run = DesktopRun.Run(args, window: false, TimeSpan.FromSeconds(60));

            var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(run.exitCode == 2, $"{string.Join(' ', args)}: exit {run.exitCode}\n{run.stderr}");
            // Empty pieces were dropped above, so the final newline does not count as a second
            // line. Single returns the one line left for the checks below.
            var line = Assert.Single(lines);
            Assert.StartsWith("VeltoTV: ", line);
            Assert.Contains(expected, line);
            // Lines of a .NET stack trace begin this way, so an exception dump on either stream
            // fails the test.
            Assert.DoesNotContain("   at ", run.stdout + run.stderr);
        }
    }

    [Fact]
    public async Task A_service_whose_port_is_taken_moves_to_a_free_one()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the finally
        // block, so the house really finds it occupied.
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
            var options = new Velto.House.Hosting.HouseOptions();
            foreach (var service in Velto.House.Hosting.HouseHost.DiscoverServices()) options.Ports[service.Name] = 0;
            // Set after the loop, so that house keeps the occupied port while the other services
            // ask for any free one.
            options.Ports["house"] = port;
            var lines = new List<string>();

            await using var house = EmbeddedHouse.Start(options, lines.Add);

            Assert.NotEqual(port, house.AddressOf("house").Port);
            Assert.Contains(lines, l => l.Contains($"port {port} of house is taken", StringComparison.Ordinal));
        }
        finally { taken.Stop(); }
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = DesktopRun.Run(new[] { "--help" }, window: false, TimeSpan.FromSeconds(60));

        Assert.Equal(0, run.exitCode);
        foreach (var option in new[] { "--no-house", "--settings", "--data-dir", "--portrait", "--frames", "--screenshot" })
            Assert.Contains(option, run.stdout);
    }

    /// <summary>
    /// The second value is the text expected in the problem, or null where the arguments must be
    /// accepted.
    /// </summary>
    public static TheoryData<string[], string?> optionCases => new()
    {
        { new[] { "--screenshot", "shot.png" }, null },
        { new[] { "--settings" }, "--settings needs a file" },
        { new[] { "--data-dir=" }, "--data-dir needs a folder" },
        { new[] { "--Realtime:Host" }, "--Realtime:Host needs a value" },
        { new[] { "--frames", "-3" }, "--frames needs a whole number" },
        { new[] { "stray" }, "unknown option 'stray'" },
        { new[] { "--Promo=1" }, "unknown option '--Promo=1'" },
    };

    [Theory, MemberData(nameof(optionCases))]
    public void Options_are_read_or_refused_clearly(string[] args, string? error)
    {
        var (options, problem) = DesktopOptions.Parse(args);

        // Checked first, so that an unexpected problem, or a missing one, fails before either
        // branch reads its result.
        Assert.Equal(error is null, problem is null);
        if (error is not null) Assert.Contains(error, problem);
        else Assert.Equal((30, Path.GetFullPath("shot.png")), (options.Frames, options.Screenshot));
    }

    [Fact]
    public void Setting_arguments_pass_through_in_both_forms()
    {
        var (options, problem) = DesktopOptions.Parse(new[] { "--portrait", "--Promo:Port=9001", "--Realtime:Host", "10.1.2.3", "--frames=5", "--StartScene=TestGame" });

        Assert.Null(problem);
        Assert.True(options.Portrait);
        Assert.Equal(5, options.Frames);
        // Portrait and frames are taken out as the program's own options. The rest keep their
        // order, and a name and value given as two arguments stay two entries.
        Assert.Equal(new[] { "--Promo:Port=9001", "--Realtime:Host", "10.1.2.3", "--StartScene=TestGame" }, options.SettingArgs);
    }
}
