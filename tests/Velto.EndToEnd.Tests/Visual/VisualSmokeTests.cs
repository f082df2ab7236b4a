using SkiaSharp;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// Opens the real window (under Xvfb when there is no display), renders the start scene for 30
/// frames and checks the saved frame: the program must end cleanly and the picture must show
/// more than a blank background.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class VisualSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-visual-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    [InlineData("landscape", 1280, 720)]
    [InlineData("portrait", 540, 960)]
    public void The_start_scene_draws_a_real_frame(string layout, int width, int height)
    {
        var shot = Path.Combine(_dir, $"login-{layout}.png");
        var args = new List<string> { "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--House:AnyFreePort=true" };
        if (layout == "portrait") args.Add("--portrait");

        var run = DesktopRun.Run(args, window: true, TimeSpan.FromSeconds(120));

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.DoesNotContain("Error:", run.stdout + run.stderr);
        Assert.True(File.Exists(shot), "no screenshot written");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));

        var background = bitmap.GetPixel(2, 2);
        var colours = new HashSet<SKColor>();
        var differing = 0;
        var bright = 0;
        for (var y = 0; y < bitmap.Height; y += 2)
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add(c);
                if (Distance(c, background) > 24) differing++;
                if (c.Red > 200 && c.Green > 200 && c.Blue > 200) bright++;
            }
        var samples = (bitmap.Width / 2) * (bitmap.Height / 2);
        Assert.True(colours.Count > 64, $"only {colours.Count} colours: a blank frame");
        Assert.True(differing > samples / 20, $"only {differing} of {samples} samples differ from the background");
        // Light text (title, status line) is on the screen.
        Assert.True(bright > 200, $"only {bright} bright samples: no readable text");
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
