namespace Velto.Engine;

/// <summary>Class-wide view of the running app: version, data folder, URLs, quit, focus and pause.</summary>
public static class Application
{
    public static string version => EngineHost.current.appVersion;

    /// <summary>The web address the app was opened from; empty when it was opened by hand.</summary>
    public static string absoluteURL => EngineHost.current.absoluteURL;

    /// <summary>The app's private data folder (the file store's root; empty without one).</summary>
    public static string persistentDataPath => EngineHost.current.files?.root ?? "";

    public static bool isFocused => EngineHost.current.isFocused;
    public static bool isPaused => EngineHost.current.isPaused;
    public static bool quitRequested => EngineHost.current.quitRequested;

    /// <summary>Opens the address in the system's browser; false when it could not (logged, never thrown).</summary>
    public static bool OpenURL(string url)
    {
        var host = EngineHost.current;
        if (string.IsNullOrWhiteSpace(url))
        {
            host.log.Warning("Application :: no address to open");
            return false;
        }
        try
        {
            if (host.urls.Open(url)) return true;
            host.log.Warning($"Application :: could not open {url}");
        }
        catch (Exception e)
        {
            host.log.Warning($"Application :: could not open {url}: {e.Message}");
        }
        return false;
    }

    /// <summary>Asks the program to end the run after this frame.</summary>
    public static void Quit() => EngineHost.current.RequestQuit();

    public static event Action<bool>? focusChanged
    {
        add => EngineHost.current.focusChanged += value;
        remove => EngineHost.current.focusChanged -= value;
    }

    public static event Action<bool>? pauseChanged
    {
        add => EngineHost.current.pauseChanged += value;
        remove => EngineHost.current.pauseChanged -= value;
    }

    public static event Action? quitting
    {
        add => EngineHost.current.quitting += value;
        remove => EngineHost.current.quitting -= value;
    }
}
