namespace Velto.Engine;

/// <summary>Where the app keeps its private data on a desktop.</summary>
public static class AppDataFolder
{
    public const string AppName = "VeltoTV";

    /// <summary>
    /// The given folder when set; else $XDG_DATA_HOME/VeltoTV (the XDG rule ignores a relative
    /// value); else ~/.local/share/VeltoTV.
    /// </summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
