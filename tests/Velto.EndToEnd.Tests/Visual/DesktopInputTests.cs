using System.Diagnostics;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// The real window driven by a real pointer: xdotool presses the update warning's Exit button,
/// and the program must end on its own, before its frame cap, with the house closed.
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
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.ProgramDll, "--frames", "3600", "--data-dir", Path.Combine(_dir, "data"),
                     "--House:AnyFreePort=true", "--House:Service:promo:minVersion=99.0.0" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var app = Process.Start(start)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            var window = "";
            for (var i = 0; i < 100 && window.Length == 0 && !app.HasExited; i++)
            {
                window = Xdotool(display, "search", "--name", "^VeltoTV$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                if (window.Length == 0) Thread.Sleep(200);
            }
            Assert.False(window.Length == 0, "the window did not appear");

            // The Exit button of the update warning in a 1280×720 window; keep pressing (each
            // press held over several frames) until the warning is up and the program ends.
            for (var i = 0; i < 40 && !app.HasExited; i++)
            {
                Xdotool(display, "mousemove", "--window", window, "782", "462", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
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

    private static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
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
        if (VirtualDisplay.XvfbPath is null || !File.Exists("/usr/bin/xdotool"))
            Skip = "Xvfb or xdotool is not installed (apt-get install xvfb xdotool)";
    }
}
