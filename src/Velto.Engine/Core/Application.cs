namespace Velto.Engine;

/// <summary>Class-wide view of the running app: version, data folder, URLs, quit, focus and pause.</summary>
public static class Application
{
    public static string version => EngineHost.Current.appVersion;

    /// <summary>The app's private data folder (the file store's root; empty without one).</summary>
    public static string persistentDataPath => EngineHost.Current.files?.Root ?? "";

    public static bool isFocused => EngineHost.Current.isFocused;
    public static bool isPaused => EngineHost.Current.isPaused;
    public static bool quitRequested => EngineHost.Current.quitRequested;

    /// <summary>Opens the address in the system's browser; a failure is logged, never thrown.</summary>
    public static void OpenURL(string url)
    {
        var host = EngineHost.Current;
        try
        {
            if (!host.urls.Open(url)) host.Log.Warning($"Application :: could not open {url}");
        }
        catch (Exception e)
        {
            host.Log.Warning($"Application :: could not open {url}: {e.Message}");
        }
    }

    /// <summary>Asks the program to end the run after this frame.</summary>
    public static void Quit() => EngineHost.Current.RequestQuit();

    public static event Action<bool>? focusChanged
    {
        add => EngineHost.Current.focusChanged += value;
        remove => EngineHost.Current.focusChanged -= value;
    }

    public static event Action<bool>? pauseChanged
    {
        add => EngineHost.Current.pauseChanged += value;
        remove => EngineHost.Current.pauseChanged -= value;
    }

    public static event Action? quitting
    {
        add => EngineHost.Current.quitting += value;
        remove => EngineHost.Current.quitting -= value;
    }
}
