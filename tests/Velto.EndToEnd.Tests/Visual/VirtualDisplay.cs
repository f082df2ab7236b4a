using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// An Xvfb display of the test's own, made the display of this process's native code (raylib's
/// window library reads DISPLAY from the native environment, which .NET's own environment calls
/// do not reach). Child processes keep the environment they had; the old value comes back at the end.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _xvfb;
    public string name { get; }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int unsetenv(string name);

    private readonly string? _previous = Environment.GetEnvironmentVariable("DISPLAY");
    private bool _madeCurrent;

    public static string? xvfbPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    private VirtualDisplay(Process xvfb, string name)
    {
        _xvfb = xvfb;
        this.name = name;
    }

    /// <summary>Starts Xvfb; <paramref name="makeCurrent"/> makes it this process's native display too.</summary>
    public static VirtualDisplay Start(bool makeCurrent = true)
    {
        var start = new ProcessStartInfo(xvfbPath ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x768x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (line is null || !int.TryParse(line.Trim(), out var number))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        var name = ":" + number;
        if (makeCurrent) setenv("DISPLAY", name, 1);
        return new VirtualDisplay(xvfb, name) { _madeCurrent = makeCurrent };
    }

    public void Dispose()
    {
        if (_madeCurrent && _previous is null) unsetenv("DISPLAY");
        else if (_madeCurrent) setenv("DISPLAY", _previous!, 1);
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { /* already gone */ }
        _xvfb.Dispose();
    }
}
