using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Velto.Engine;

namespace Velto.App.Core;

/// <summary>
/// Owns the session record: loads <c>SessionData.json</c> from the app data folder at start,
/// writes it back after every change, and sends usage events to the event log. Kept across
/// scene loads; other components find it by its object name "SessionManager".
/// </summary>
public class SessionManager : Component
{
    public const string ObjectName = "SessionManager";
    public const string FileName = "SessionData.json";

    private static readonly HostEvent<Action> AfterLoadData = new();

    /// <summary>Raised after each load attempt, whether or not a file was found.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event Action? OnAfterLoadData
    {
        add => AfterLoadData.Add(value);
        remove => AfterLoadData.Remove(value);
    }

    /// <summary>Full path of the session file (app data folder + "/SessionData.json").</summary>
    public string path = "";

    /// <summary>The current record; a load replaces it, so always reach it through the manager.</summary>
    public SessionData sessionData = new();

    /// <summary>Scene setting: lets the promo lobby and the session menu offer test shortcuts.</summary>
    public bool allowHacks;

    /// <summary>Base address of the event-log host (setting), without the trailing slash.</summary>
    public string eventLogURL = "";

    private bool _subscribed;

    protected override void Start()
    {
        // The start scene builds a manager each time it loads; the newest one takes over and the
        // one kept from before stops listening at once, so each change is written exactly once.
        KeepNewestAcrossLoads<SessionManager>(older => older.Unsubscribe());
        path = (host.files?.root ?? "").TrimEnd('/', '\\') + "/" + FileName;
        LoadSessionFile();
        SessionData.OnAfterChange += SaveSessionFile;
        host.focusChanged += OnApplicationFocus;
        host.pauseChanged += OnApplicationPause;
        host.quitting += OnApplicationQuit;
        _subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        SessionData.OnAfterChange -= SaveSessionFile;
        host.focusChanged -= OnApplicationFocus;
        host.pauseChanged -= OnApplicationPause;
        host.quitting -= OnApplicationQuit;
        _subscribed = false;
    }

    /// <summary>Replaces the record by the file's content, if there is a readable file; then raises <see cref="OnAfterLoadData"/>.</summary>
    public void LoadSessionFile()
    {
        var files = host.files;
        if (files is not null && files.Exists(FileName))
        {
            var bytes = files.Read(FileName);
            var text = bytes is null ? null : Encoding.UTF8.GetString(bytes);
            if (SessionData.TryParse(text, out var loaded, out var error))
            {
                sessionData = loaded;
                RegisterSecrets();
            }
            else
            {
                SetAside(files, error);
            }
        }
        AfterLoadData.listeners?.Invoke();
    }

    /// <summary>Keeps an unreadable file for inspection under a time-stamped name and starts afresh.</summary>
    private void SetAside(IFileStore files, string why)
    {
        var aside = $"SessionData.{host.utcNow:yyyyMMdd-HHmmss}.broken.json";
        try
        {
            files.Move(FileName, aside);
            Debug.LogWarning($"{name} :: LoadSessionFile :: the session file cannot be read ({why}); kept as {aside}, starting with an empty session");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{name} :: LoadSessionFile :: the session file cannot be read ({why}) nor moved aside ({e.Message}); starting with an empty session");
        }
    }

    private void RegisterSecrets()
    {
        // Reading the enciphered values registers them with the log mask.
        _ = sessionData.password;
        _ = sessionData.tournamentSessionToken;
        _ = sessionData.realtimeSessionKey;
    }

    /// <summary>Writes the whole record to the file, replacing it atomically.</summary>
    public void SaveSessionFile()
    {
        Debug.Log("SAVING SESSION DATA FILE " + path);
        var files = host.files;
        if (files is null)
        {
            Debug.LogWarning($"{name} :: SaveSessionFile :: this app has no data folder; the session is kept in memory only");
            return;
        }
        try
        {
            files.WriteAtomic(FileName, Encoding.UTF8.GetBytes(sessionData.ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{name} :: SaveSessionFile :: the session file could not be written ({e.Message}); the values stay in memory");
        }
    }

    /// <summary>Sends one usage event for the logged-in player; does nothing without a login or event.</summary>
    public void LogEvent(string @event)
    {
        if (string.IsNullOrEmpty(@event) || string.IsNullOrEmpty(sessionData.login)) return;
        if (!isActiveAndEnabled) return;
        StartRoutine(Send(sessionData.login, @event));
    }

    public IEnumerator Send(string username, string @event)
    {
        var url = eventLogURL.TrimEnd('/') + "/logevent.php?username=" + UrlText.Query(username)
                  + "&event=" + UrlText.Query(@event);
        // The reply is not read and a failure is not retried.
        yield return Http.Get(url);
    }

    /// <summary>The app gained or lost the focus.</summary>
    public void OnApplicationFocus(bool hasFocus) => LogEvent("Application-Focus");

    /// <summary>The app was paused or resumed.</summary>
    public void OnApplicationPause(bool paused) => LogEvent("Application-Pause");

    public void OnApplicationQuit() => LogEvent("Application-Quit");

    /// <summary>The manager of the running app: the object named "SessionManager", or a new one if there is none.</summary>
    public static SessionManager FindOrCreate()
    {
        var existing = GameObject.Find(ObjectName)?.GetComponent<SessionManager>();
        if (existing is not null) return existing;
        var host = EngineHost.current;
        if (host.templates.TryGet(ObjectName, out var template))
        {
            var made = GameObject.Instantiate(template);
            made.name = ObjectName;
            return made.GetComponent<SessionManager>() ?? made.AddComponent<SessionManager>();
        }
        return new GameObject(ObjectName).AddComponent<SessionManager>();
    }
}
