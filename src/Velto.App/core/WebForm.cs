namespace Velto.App.Core;

/// <summary>Named text fields of a URL-encoded form POST, in the order they were added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> fields => _fields;

    /// <summary>The headers the client sends with the form.</summary>
    public IReadOnlyDictionary<string, string> headers { get; } =
        new Dictionary<string, string> { ["Content-Type"] = "application/x-www-form-urlencoded" };

    public void AddField(string name, string value) => _fields.Add(new(name ?? "", value ?? ""));
}
