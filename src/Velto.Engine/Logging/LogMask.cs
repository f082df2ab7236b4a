namespace Velto.Engine;

/// <summary>Replaces registered secrets in log text.</summary>
public sealed class LogMask
{
    public const string Masked = "****";
    private volatile string[] _secrets = Array.Empty<string>();
    private readonly object _gate = new();

    public void AddSecret(string? secret)
    {
        // Very short values would mask ordinary words and numbers everywhere.
        if (string.IsNullOrEmpty(secret) || secret.Length < 3) return;
        lock (_gate)
        {
            if (Array.IndexOf(_secrets, secret) >= 0) return;
            var list = new List<string>(_secrets) { secret };
            list.Sort((a, b) => b.Length.CompareTo(a.Length));
            _secrets = list.ToArray();
        }
    }

    public string Apply(string line)
    {
        foreach (var s in _secrets)
            if (line.Contains(s, StringComparison.Ordinal)) line = line.Replace(s, Masked, StringComparison.Ordinal);
        return line;
    }
}
