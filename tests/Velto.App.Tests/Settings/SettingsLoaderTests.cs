/*
 * Tests how SettingsLoader builds the settings from its layers and how it reports bad input. The
 * layers, from lowest to highest, are the built-in defaults, the file in the program folder, the
 * user file in the data folder, an extra file, environment variables and the command line. Each
 * test writes its files into a temporary folder of its own, calls Load and looks at the result,
 * which holds either settings or an error. The last test covers ApplyHouse, which points existing
 * settings at running services.
 */
using System.Collections;
using Velto.App.Settings;

namespace Velto.App.Tests.Settings;

public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a fresh folder, and Dispose
    /// deletes it with everything in it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("velto-settings-").FullName;
    private string ProgramFolder => Dir("program");
    private string DataFolder => Dir("data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creating a folder that exists does nothing and returns it, so ProgramFolder and DataFolder
    /// can be read repeatedly.
    /// </summary>
    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>
    /// Returns the full path because an extra file is handed to the loader by path, while the other
    /// two are found by folder and standard name.
    /// </summary>
    private string Write(string folder, string json, string name = SettingsLoader.FileName)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// An empty table stands for the environment unless a test gives one, so variables of the
    /// machine cannot change the outcome. With dataDir left null, the data folder comes from the
    /// settings themselves.
    /// </summary>
    private SettingsLoadResult Load(string? extra = null, IDictionary? env = null, string[]? args = null, string? dataDir = null) =>
        SettingsLoader.Load(new SettingsSources
        {
            ProgramFolder = ProgramFolder, ExtraFile = extra, DataFolder = dataDir,
            Environment = env ?? new Hashtable(), CommandLine = args ?? Array.Empty<string>(),
        });

    [Fact]
    public void Each_layer_overrides_the_ones_below_it()
    {
        // Each key is set by every layer up to one, so its value tells which layer won.
        Write(ProgramFolder, $$"""
            { "DataFolder": "{{DataFolder.Replace("\\", "\\\\")}}",
              "Window": { "Width": 1000, "Height": 700 },
              "Promo": { "Port": 1001 }, "League": { "Port": 1002 }, "Avatars": { "Port": 1003 } }
            """);
        // This file is found through the DataFolder entry of the program file above, so that entry
        // has to be read before the user file.
        Write(DataFolder, """{ "Window": { "Height": 800 }, "Promo": { "Port": 2001 }, "League": { "Port": 2002 }, "Avatars": { "Port": 2003 } }""");
        var extra = Write(Dir("elsewhere"), """{ "Promo": { "Port": 3001 }, "League": { "Port": 3002 }, "Avatars": { "Port": 3003 } }""", "mine.json");
        // A double underscore parts section from key, and the VELTO_ prefix is matched whatever
        // its case. The last entry lacks the prefix and must be ignored, so the League host stays
        // at its default.
        var env = new Hashtable { ["VELTO_League__Port"] = "4002", ["velto_Avatars__Port"] = "4003", ["League__Host"] = "not-ours" };

        // Covers both spellings of an option: key and value joined by an equals sign, and the
        // value as the next argument.
        var result = Load(extra, env, new[] { "--Avatars:Port=5003", "--Stream:Host", "stream.local" });

        Assert.True(result.Ok, result.Error);
        var s = result.Settings!;
        // Width appears in the program file alone and stays 1000. The user file replaces Height,
        // 700 by 800, without wiping the rest of the Window section.
        Assert.Equal((1000, 800), (s.Window.Width, s.Window.Height));
        // The first digit tells the winning layer: 3001 from the extra file, 4002 from the
        // environment, 5003 from the command line.
        Assert.Equal((3001, 4002, 5003), (s.Promo.Port, s.League.Port, s.Avatars.Port));
        Assert.Equal("127.0.0.1", s.League.Host);
        Assert.Equal("stream.local", s.Stream.Host);
        // Files are listed in the order they are applied, lowest layer first. The name of the
        // containing folder is enough to tell them apart.
        Assert.Equal(new[] { "program", "data", "elsewhere" }, result.Files.Select(f => Path.GetFileName(Path.GetDirectoryName(f))));
    }

    [Fact]
    public void Data_dir_option_beats_every_layer_and_picks_the_user_file_there()
    {
        Write(ProgramFolder, """{ "DataFolder": "/nowhere/velto" }""");
        var chosen = Dir("chosen");
        Write(chosen, """{ "Matchup": { "Port": 8123 } }""");

        // The program file and the environment both name other data folders, so the chosen one can
        // win only through the option.
        var result = Load(env: new Hashtable { ["VELTO_DataFolder"] = "/also/nowhere" }, dataDir: chosen);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(chosen, result.Settings!.ResolvedDataFolder);
        Assert.Equal(8123, result.Settings.Matchup.Port);
    }

    [Fact]
    public void Defaults_hold_without_any_file()
    {
        // An empty data folder of the test's own: a user file in the real one must not leak in.
        var result = Load(dataDir: DataFolder);

        Assert.True(result.Ok, result.Error);
        Assert.Empty(result.Files);
        var s = result.Settings!;
        Assert.Equal((10111, 7350, "defaultkey"), (s.Config.Port, s.Realtime.Port, s.Realtime.ServerKey));
        Assert.Equal(("Login", 1280, 720), (s.StartScene, s.Window.Width, s.Window.Height));
    }

    public static TheoryData<string, string, string, bool> brokenFiles => new()
    {
        // which file, content, what the error must say, whether it names the file
        { "program", "{\n  \"Promo\": {\n    \"Port\": 7401\n  },\n  \"League\": {\n    \"Port\": 7402\n    \"Host\": \"x\"\n  }\n}", "line 7:", true },
        { "data", "{ \"Window\": { \"Width\": 900, } ,\n\n \"Promo\" 12 }", "line 3:", true },
        { "extra", "[ 1, 2 ]", "one JSON object", true },
        { "extra", "{ \"Window\": { \"Width\": \"wide\" } }", "Window:Width", false },
        { "program", "{ \"Promo\": { \"Port\": 70000 } }", "port 70000", false },
    };

    [Theory, MemberData(nameof(brokenFiles))]
    public void A_broken_file_stops_the_load_with_the_file_and_line(string which, string content, string expected, bool namesFile)
    {
        // When another file is the broken one, the program file is valid and leads to the test's
        // data folder. Backslashes are doubled because a Windows path stands inside a JSON string.
        Write(ProgramFolder, which == "program" ? content : $$"""{ "DataFolder": "{{DataFolder.Replace("\\", "\\\\")}}" }""");
        if (which == "data") Write(DataFolder, content);
        var extra = which == "extra" ? Write(Dir("elsewhere"), content, "broken.json") : null;

        var result = Load(extra);

        Assert.False(result.Ok);
        // A failed load hands out no settings at all, not a half-filled set.
        Assert.Null(result.Settings);
        Assert.Contains(expected, result.Error);
        if (namesFile)
            Assert.Contains(which == "extra" ? "broken.json" : SettingsLoader.FileName, result.Error);
    }

    /// <summary>
    /// The program and user files may be absent, as the test of the defaults shows. A file asked
    /// for by name may not, since skipping it silently would hide a mistyped path.
    /// </summary>
    [Fact]
    public void A_missing_settings_file_named_on_the_command_line_is_an_error()
    {
        var result = Load(Path.Combine(_root, "absent.json"));

        Assert.False(result.Ok);
        Assert.Contains("absent.json", result.Error);
        Assert.Contains("not found", result.Error);
    }

    [Fact]
    public void ApplyHouse_points_every_running_service_and_reports_the_rest()
    {
        var s = new VeltoSettings();
        var addresses = new Dictionary<string, Uri>
        {
            [HouseServiceNames.Promo] = new("http://127.0.0.1:41001"),
            [HouseServiceNames.Tournament] = new("http://127.0.0.1:41002"),
            [HouseServiceNames.Realtime] = new("http://127.0.0.1:41003"),
        };

        // Returns the names of the services that had no address in the dictionary; their settings
        // stay as they were.
        var missing = s.ApplyHouse(addresses);

        Assert.Equal("http://127.0.0.1:41001", s.Promo.BaseUrl);
        // One address is split into the parts the tournament settings keep separately: host, port
        // and a scheme prefix that includes "://".
        Assert.Equal(("127.0.0.1", 41002, "http://"), (s.Tournament.Host, s.Tournament.Port, s.Tournament.SchemePrefix));
        Assert.Equal(41003, s.Realtime.Port);
        Assert.Equal("defaultkey", s.Realtime.ServerKey);
        Assert.Contains(HouseServiceNames.League, missing);
        Assert.DoesNotContain(HouseServiceNames.Promo, missing);
        // No address was given for League, so its default port remains.
        Assert.Equal(7404, s.League.Port);
    }
}
