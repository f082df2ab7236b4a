using System.Diagnostics;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>Runs the built desktop program (copied beside the tests) and collects what it printed.</summary>
internal static class DesktopRun
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string programDll => Path.Combine(AppContext.BaseDirectory, "Velto.Desktop.dll");

    /// <summary>Whether the program can get a window here: a display, or Xvfb to make one.</summary>
    public static bool canShowWindow => xvfbRun is not null || HasDisplay;

    /// <summary>The display children get (the environment they inherit, not this process's native one).</summary>
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? xvfbRun => FindOnPath("xvfb-run");

    /// <summary>
    /// Runs the program with the given arguments. <paramref name="window"/>: under Xvfb when
    /// there is no display; otherwise with every display variable removed.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var useXvfb = window && !HasDisplay;
        if (useXvfb)
        {
            start.FileName = xvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", dotnet }) start.ArgumentList.Add(a);
        }
        else start.FileName = dotnet;
        start.ArgumentList.Add(programDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (!window)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The desktop program did not end within {timeout.TotalSeconds:0} s:\n{stdout.GetAwaiter().GetResult()}\n{stderr.GetAwaiter().GetResult()}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs a window: skipped, saying why, where neither a display nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : TheoryAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopRun.canShowWindow) Skip = "No X display and xvfb-run is not installed (apt-get install xvfb xauth)";
    }
}

/// <summary>Tests that open windows run one after another (one raylib window per process, one CPU-heavy software renderer at a time).</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
