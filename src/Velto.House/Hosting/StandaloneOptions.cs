namespace Velto.House.Hosting;

/// <summary>
/// The command line of the house run on its own. Unlike the embedded house (which lives in the
/// app's data folder), the standalone house keeps its data in a folder of its own under the XDG
/// data home, so accounts, history, keys and the league site's mails outlive a restart.
/// </summary>
public sealed record StandaloneOptions(bool Help, bool MemoryOnly, string? DataDir, string[] Settings, string? Problem)
{
    public const string FolderName = "VeltoTV-House";

    public const string Usage = """
        Velto.House: the venue services on loopback.

          --data-dir DIR                   keep the house's data in DIR (default: $XDG_DATA_HOME/VeltoTV-House or ~/.local/share/VeltoTV-House)
          --memory-only                    keep nothing: every account, mail and key ends with the run
          --House:Ports:NAME=PORT          port of one service (0 = free)
          --House:AnyFreePort=true         every service on a free port
          --House:Service:NAME:KEY=VALUE   a service option
          --help                           show the options

        The league site's mails (invitations and password resets) are text files in the data folder's mail/.
        """;

    /// <summary>Takes the house's own options out of <paramref name="args"/>; the rest are settings.</summary>
    public static StandaloneOptions Parse(IReadOnlyList<string> args)
    {
        bool help = false, memory = false;
        string? dir = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h": help = true; break;
                case "--memory-only": memory = true; break;
                case "--data-dir":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return new(help, memory, dir, rest.ToArray(), "--data-dir needs a folder");
                    dir = args[++i];
                    break;
                default: rest.Add(args[i]); break;
            }
        }
        if (memory && dir is not null) return new(help, memory, dir, rest.ToArray(), "--memory-only and --data-dir exclude each other");
        return new(help, memory, dir, rest.ToArray(), null);
    }

    /// <summary>
    /// The data folder the house runs with: none when memory-only, else --data-dir, else the
    /// House:DataFolder setting, else the standalone house's own folder.
    /// </summary>
    public string DataFolder(string configured, Func<string, string?> env)
    {
        if (MemoryOnly) return "";
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        return DefaultDataFolder(env);
    }

    /// <summary>$XDG_DATA_HOME/VeltoTV-House (the XDG rule ignores a relative value), else ~/.local/share/VeltoTV-House.</summary>
    public static string DefaultDataFolder(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
