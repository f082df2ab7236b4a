using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velto.Engine;

/// <summary>
/// The key-value preference store of one app: text and 32-bit integer values under text keys,
/// kept in one JSON object in the data folder ("prefs.json").
/// <para>
/// Every change is written at once with the store's atomic replace, so a crash at any moment
/// leaves either the file before the change or the file after it, and loses nothing that a
/// change call has returned from. A write the disk refuses is logged; the value stays in memory
/// and the next change or <see cref="Save"/> tries again. A file that cannot be read is moved
/// aside under a time-stamped name, logged, and the store starts empty.
/// </para>
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly IFileStore? _files;
    private readonly Log _log;
    private readonly IClock _clock;
    private readonly string _fileName;
    private bool _dirty;

    /// <param name="files">Where the file lives; null keeps the values in memory only.</param>
    public Preferences(IFileStore? files, Log log, IClock clock, string fileName = DefaultFileName)
    {
        _files = files;
        _log = log;
        _clock = clock;
        _fileName = fileName;
        Load();
    }

    /// <summary>True while a change has not reached the disk (the last write failed).</summary>
    public bool unsaved => _dirty;

    public IReadOnlyCollection<string> keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>; the default when it is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>The integer under <paramref name="key"/>; the default when it is missing or holds text.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void SetInt(string key, int value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    /// <summary>Writes the file if a change has not been written yet.</summary>
    public void Save()
    {
        if (_dirty) Write();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        Write();
    }

    private void Write()
    {
        if (_files is null)
        {
            _dirty = false;
            return;
        }
        var o = new JObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            o[k] = v is int i ? new JValue(i) : new JValue((string)v);
        try
        {
            _files.WriteAtomic(_fileName, Encoding.UTF8.GetBytes(o.ToString(Formatting.None)));
            _dirty = false;
        }
        catch (IOException e)
        {
            _log.Warning($"Preferences :: could not write {_fileName}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_files is null) return;
        var bytes = _files.Read(_fileName);
        if (bytes is null) return;
        JObject root;
        try
        {
            var token = JToken.Parse(Encoding.UTF8.GetString(bytes), new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
            root = token as JObject ?? throw new JsonReaderException($"the file holds {token.Type}, not an object");
        }
        catch (JsonException e)
        {
            MoveAside(e.Message);
            return;
        }
        foreach (var p in root.Properties())
        {
            switch (p.Value.Type)
            {
                case JTokenType.String:
                    _values[p.Name] = (string)p.Value!;
                    break;
                case JTokenType.Integer when p.Value is JValue { Value: long n } && n is >= int.MinValue and <= int.MaxValue:
                    _values[p.Name] = (int)n;
                    break;
                default:
                    _log.Warning($"Preferences :: entry '{p.Name}' in {_fileName} is neither text nor a 32-bit integer; dropped");
                    break;
            }
        }
    }

    private void MoveAside(string reason)
    {
        var aside = $"{_fileName}.corrupt-{_clock.utcNow:yyyyMMdd-HHmmss}";
        try
        {
            _files!.Move(_fileName, aside);
            _log.Warning($"Preferences :: {_fileName} could not be read ({reason}); moved aside to {aside}, starting empty");
        }
        catch (IOException e)
        {
            _log.Warning($"Preferences :: {_fileName} could not be read ({reason}) nor moved aside ({e.Message}); starting empty");
        }
    }
}
