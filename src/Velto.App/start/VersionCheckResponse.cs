using Newtonsoft.Json.Linq;

namespace Velto.App.Start;

/// <summary>The promo host's answer to a version check.</summary>
public class VersionCheckResponse
{
    /// <summary>"ok", or another text when the check failed on the server.</summary>
    public string? status;
    /// <summary>True when this app version may be used. Kept as sent, so that only a real JSON true passes.</summary>
    public JToken? answer;

    /// <summary>The answer when it is a JSON boolean; null when it is missing or of another type.</summary>
    public bool? Answer() => answer is { Type: JTokenType.Boolean } b ? b.Value<bool>() : null;
}
