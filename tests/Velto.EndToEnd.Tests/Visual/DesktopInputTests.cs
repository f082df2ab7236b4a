using System.Diagnostics;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// The real window driven from outside with xdotool: a pointer press on the update warning's
/// Exit button must end the program on its own, before its frame cap, with the house closed;
/// a window resized to portrait must be drawn at its new size.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XdotoolFact]
    public void Pressing_Exit_on_the_update_warning_quits_cleanly()
    {
        using var display = VirtualDisplay.Start(makeCurrent: false);
        using var app = StartApp(display, "--frames", "3600", "--House:Service:promo:minVersion=99.0.0");
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitForWindow(display, app);

            // The Exit button (left of the main one) of the update warning in a 1280×720 window; keep pressing (each
            // press held over several frames) until the warning is up and the program ends.
            for (var i = 0; i < 40 && !app.HasExited; i++)
            {
                Xdotool(display, "mousemove", "--window", window, "498", "462", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                app.WaitForExit(500);
            }
            Assert.True(app.WaitForExit(30_000), "the program did not end after Exit was pressed");
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
        }
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{output}");
        Assert.Contains("the house is closed", output);
        var ran = output.Split('\n').Single(l => l.Contains("Desktop :: ran ", StringComparison.Ordinal));
        Assert.True(int.Parse(ran.Split("ran ")[1].Split(' ')[0]) < 3600, ran);
    }

    [XdotoolFact]
    public void A_window_resized_to_portrait_is_drawn_at_its_new_size()
    {
        using var display = VirtualDisplay.Start(makeCurrent: false);
        var shot = Path.Combine(_dir, "resized.png");
        using var app = StartApp(display, "--frames", "240", "--screenshot", shot);
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitForWindow(display, app);
            Xdotool(display, "windowsize", window, "540", "960");
            Assert.True(app.WaitForExit(60_000), "the program did not end after its frames");
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
        }
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{output}");
        using var frame = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
    }

    private Process StartApp(VirtualDisplay display, params string[] args)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.programDll, "--data-dir", Path.Combine(_dir, "data"), "--House:AnyFreePort=true" }.Concat(args))
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.name;
        return Process.Start(start)!;
    }

    private static string WaitForWindow(VirtualDisplay display, Process app)
    {
        var window = "";
        for (var i = 0; i < 100 && window.Length == 0 && !app.HasExited; i++)
        {
            window = Xdotool(display, "search", "--name", "^VeltoTV$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (window.Length == 0) Thread.Sleep(200);
        }
        Assert.False(window.Length == 0, "the window did not appear");
        return window;
    }

    private static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}

/// <summary>A test that drives the window with xdotool on its own Xvfb: skipped, saying why, without them.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (VirtualDisplay.xvfbPath is null || !File.Exists("/usr/bin/xdotool"))
            Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool)";
    }
}
