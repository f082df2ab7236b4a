/*
 * Static calls pass straight to the current host's preferences; no values are held here.
 */
namespace Velto.Engine;

/// <summary>Class-wide view of the running app's preference store (<see cref="EngineHost.prefs"/>).</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on every call, so a cached copy could outlive its host.
    /// </summary>
    private static Preferences Store => EngineHost.current.prefs;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    /// <summary>
    /// Text such as "5" is not parsed; it gives the default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// Changes already write themselves; this only retries after a failed write.
    /// </summary>
    public static void Save() => Store.Save();
}
