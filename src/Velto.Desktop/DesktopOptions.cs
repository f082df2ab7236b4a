/*
 * Turns the command line into the program's own options and a list of setting arguments that it
 * does not interpret. Parse walks the arguments once, splitting each at its equals sign, and stops
 * at the first wrong one with an error text. Whatever is not an option of its own must look like a
 * setting and is collected in SettingArgs, which DesktopProgram passes on to the settings loader.
 */
using System.Globalization;

namespace Velto.Desktop;

/// <summary>The program's own command-line options; "--Section:Key=value" forms go to the settings.</summary>
internal sealed class DesktopOptions
{
    public const int PortraitWidth = 540;
    public const int PortraitHeight = 960;

    public bool Help { get; private set; }
    public bool NoHouse { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? DataDir { get; private set; }
    public bool Portrait { get; private set; }
    /// <summary>Frames to run before ending by itself; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Kept exactly as typed and in order; a setting whose value is a separate argument takes two
    /// entries.
    /// </summary>
    public List<string> SettingArgs { get; } = new();

    public const string Usage = """
        VeltoTV: the venue player app.

        Usage: Velto.Desktop [options] [--Section:Key=value ...]

          --help               show this text
          --no-house           do not start the embedded house; use the service addresses of the settings
          --settings FILE      read FILE on top of the velto.settings.json files
          --data-dir DIR       keep the app's data (session, preferences, log) in DIR
          --portrait           open a 540×960 window (a phone held upright)
          --frames N           run N frames, then end
          --screenshot FILE    save the last frame as PNG (with --frames; 30 frames when not given)
          --Section:Key=value  set one setting, e.g. --Window:Width=1600 or --Realtime:Host=10.0.0.5
          --Key=value          set a setting outside the sections, e.g. --StartScene=TestGame

        Settings are read from velto.settings.json beside the program, velto.settings.json in the
        data folder, the --settings file, VELTO_Section__Key environment variables and the
        command line, each overriding the one before.
        """;

    /// <summary>Reads the arguments; returns an error text for a wrong one.</summary>
    public static (DesktopOptions options, string? error) Parse(IReadOnlyList<string> args)
    {
        // After an error this object holds only what was read before the wrong argument, so
        // callers check the error first.
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var (name, inline) = Split(arg);
            // An inline value wins, even an empty one; otherwise the next argument is used unless
            // it begins with "--". Taking it moves the loop's own index, so for "--frames 30" the
            // loop does not see "30" as an option.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (name)
            {
                // Reading goes on after this, so a wrong argument later in the line is reported
                // instead of the help text.
                case "--help" or "-h": o.Help = true; break;
                case "--no-house": o.NoHouse = true; break;
                case "--portrait": o.Portrait = true; break;
                case "--settings":
                    o.SettingsFile = Value();
                    if (string.IsNullOrWhiteSpace(o.SettingsFile)) return (o, "--settings needs a file");
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return (o, "--data-dir needs a folder");
                    break;
                case "--frames":
                    var n = Value();
                    // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail, as does
                    // a missing value. A typed 0 is refused too, which leaves 0 to mean that no
                    // count was given.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return (o, $"--frames needs a whole number of at least 1, not '{n}'");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) return (o, "--screenshot needs a file");
                    o.Screenshot = Path.GetFullPath(o.Screenshot);
                    break;
                default:
                    // The "--" test comes first, which guarantees the two characters that
                    // name[2..] cuts off. A colon marks a setting in a section; without one, the
                    // name must match a writable string or primitive property of VeltoSettings, in
                    // any letter case.
                    if (!arg.StartsWith("--", StringComparison.Ordinal) || !(name.Contains(':') || IsPlainSetting(name[2..])))
                        return (o, $"unknown option '{arg}' (see --help)");
                    o.SettingArgs.Add(arg);
                    if (inline is null)
                    {
                        if (i + 1 >= args.Count) return (o, $"{arg} needs a value");
                        o.SettingArgs.Add(args[++i]);
                    }
                    break;
            }
        }
        // Done after the loop so that the two options can come in either order.
        if (o.Screenshot is not null && o.Frames == 0) o.Frames = 30;
        return (o, null);
    }

    /// <summary>A setting of its own outside any section, such as StartScene (not a section like Promo).</summary>
    private static bool IsPlainSetting(string key) =>
        typeof(Velto.App.Settings.VeltoSettings).GetProperty(key, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase)
            is { CanWrite: true } p && (p.PropertyType == typeof(string) || p.PropertyType.IsPrimitive);

    /// <summary>
    /// Cuts at the first equals sign only: "--A:B=x=y" gives "--A:B" and "x=y". Without a sign the
    /// value is null, while "--settings=" gives an empty string.
    /// </summary>
    private static (string name, string? value) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }
}
