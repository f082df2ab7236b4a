namespace Velto.App.Start;

/// <summary>The promo host's answer to a version check.</summary>
public class VersionCheckResponse
{
    /// <summary>"ok", or another text when the check failed on the server.</summary>
    public string? status;
    /// <summary>True when this app version may be used; null when the reply left it out.</summary>
    public bool? answer;
}
