using System.Diagnostics;

namespace Velto.Engine.Raylib;

/// <summary>
/// Opens web addresses in the desktop's browser. The address is handed to xdg-open as one
/// argument (no shell), and only http and https addresses are opened.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Action<string>? _log;

    public SystemUrlOpener(Action<string>? log = null) => _log = log;

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log?.Invoke($"UrlOpener :: not a web address, not opened: {url}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Invoke($"UrlOpener :: could not start the browser: {e.Message}");
            return false;
        }
    }
}
