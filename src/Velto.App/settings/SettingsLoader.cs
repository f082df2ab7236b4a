using System.Collections;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Velto.App.Settings;

/// <summary>Where settings come from, lowest priority first (see <see cref="SettingsLoader.Load"/>).</summary>
public sealed class SettingsSources
{
    /// <summary>The program's folder, holding the shipped velto.settings.json.</summary>
    public string ProgramFolder { get; init; } = AppContext.BaseDirectory;
    /// <summary>A settings file named on the command line (must exist).</summary>
    public string? ExtraFile { get; init; }
    /// <summary>Overrides the data folder setting (the program's --data-dir).</summary>
    public string? DataFolder { get; init; }
    /// <summary>Environment variables; only those starting with VELTO_ are read.</summary>
    public IDictionary? Environment { get; init; }
    /// <summary>"--Section:Key=value" arguments.</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = Array.Empty<string>();
}

/// <summary>The outcome of loading: the settings and the configuration they came from, or one clear error.</summary>
public sealed class SettingsLoadResult
{
    public VeltoSettings? Settings { get; init; }
    public IConfigurationRoot? Configuration { get; init; }
    public string? Error { get; init; }
    /// <summary>The settings files that were read, in order.</summary>
    public IReadOnlyList<string> Files { get; init; } = Array.Empty<string>();
    public bool Ok => Error is null;
}

/// <summary>
/// Loads <see cref="VeltoSettings"/> in layers, each overriding the one before: built-in
/// defaults, velto.settings.json beside the program, velto.settings.json in the data folder,
/// the file given with --settings, VELTO_ environment variables (VELTO_Section__Key) and
/// "--Section:Key=value" arguments. A file that is not valid JSON or a value of the wrong type
/// stops the load with an error naming the file and line, so the app never starts on
/// half-read settings.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "velto.settings.json";
    public const string EnvironmentPrefix = "VELTO_";

    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static SettingsLoadResult Load(SettingsSources sources)
    {
        var environment = EnvironmentValues(sources.Environment ?? System.Environment.GetEnvironmentVariables());
        var commandLine = sources.CommandLine.ToArray();
        var overrides = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (!string.IsNullOrWhiteSpace(sources.DataFolder)) overrides["DataFolder"] = Path.GetFullPath(sources.DataFolder);

        var programFile = Path.Combine(sources.ProgramFolder, FileName);
        string? extraFile = null;
        if (sources.ExtraFile is { } extra)
        {
            extraFile = Path.GetFullPath(extra);
            if (!File.Exists(extraFile)) return Fail($"{extraFile}: settings file not found");
        }

        string? shipped = null;
        if (File.Exists(programFile))
        {
            if (CheckJson(programFile) is { } error) return Fail(error);
            shipped = programFile;
        }
        if (extraFile is not null && CheckJson(extraFile) is { } extraError) return Fail(extraError);

        // Any layer but the user file inside it may move the data folder, so find it first.
        var early = Build(Layers(shipped, null, extraFile), environment, commandLine, overrides);
        if (early.error is not null) return Fail(early.error);
        string? user = Path.Combine(early.settings!.ResolvedDataFolder, FileName);
        if (!File.Exists(user) || SamePath(user, programFile) || SamePath(user, extraFile)) user = null;
        else if (CheckJson(user) is { } userError) return Fail(userError);

        var files = Layers(shipped, user, extraFile);
        var final = Build(files, environment, commandLine, overrides);
        if (final.error is not null) return Fail(final.error);
        var problems = final.settings!.Validate();
        if (problems.Count > 0) return Fail("settings: " + string.Join("; ", problems));
        return new SettingsLoadResult { Settings = final.settings, Configuration = final.config, Files = files };
    }

    private static List<string> Layers(params string?[] files) => files.Where(f => f is not null).Select(f => f!).ToList();

    private static (VeltoSettings? settings, IConfigurationRoot? config, string? error) Build(
        IReadOnlyList<string> files, Dictionary<string, string?> environment, string[] commandLine, Dictionary<string, string?> overrides)
    {
        var builder = new ConfigurationBuilder();
        foreach (var f in files) builder.AddJsonFile(f, optional: false, reloadOnChange: false);
        builder.AddInMemoryCollection(environment);
        builder.AddCommandLine(commandLine);
        builder.AddInMemoryCollection(overrides);
        try
        {
            var config = builder.Build();
            var settings = new VeltoSettings();
            config.Bind(settings);
            return (settings, config, null);
        }
        catch (InvalidOperationException e)
        {
            return (null, null, "settings: " + (e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return (null, null, "settings: " + (e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message));
        }
    }

    /// <summary>Reads a file as JSON first, so a syntax error can be told with its line.</summary>
    private static string? CheckJson(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? null : $"{path}: the settings must be one JSON object {{ … }}";
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            return $"{path} line {line}: {Describe(e.Message)}";
        }
        catch (IOException e) { return $"{path}: cannot be read ({e.Message})"; }
        catch (UnauthorizedAccessException e) { return $"{path}: cannot be read ({e.Message})"; }
    }

    /// <summary>The parser's message without its own position suffix (the line is told already).</summary>
    private static string Describe(string message)
    {
        foreach (var marker in new[] { " Path: ", " LineNumber: " })
        {
            var i = message.IndexOf(marker, StringComparison.Ordinal);
            if (i > 0) message = message[..i];
        }
        return message.TrimEnd(' ', '|', '.') + ".";
    }

    /// <summary>VELTO_Section__Key=value becomes Section:Key, as the environment provider reads it.</summary>
    internal static Dictionary<string, string?> EnvironmentValues(IDictionary environment)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is not string key || !key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var name = key[EnvironmentPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal);
            if (name.Length > 0) values[name] = e.Value as string;
        }
        return values;
    }

    private static bool SamePath(string a, string? b) =>
        b is not null && string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    private static SettingsLoadResult Fail(string error) => new() { Error = error };
}
