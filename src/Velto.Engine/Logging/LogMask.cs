using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;

namespace Velto.Engine;

/// <summary>
/// Keeps secrets out of log text. Two layers: values registered with <see cref="AddSecret"/>
/// (also in their URL- and JSON-escaped forms) are replaced wherever they appear, and the values
/// of secret-looking names — password, passwd, pwd, token, secret, key (api_key, server_key…),
/// authorization, cookies — are replaced in query strings and form bodies (name=value), JSON
/// bodies ("password":"…"), header lines (Authorization: …) and URL user information.
/// </summary>
public sealed class LogMask
{
    public const string Masked = "****";
    private volatile string[] _secrets = Array.Empty<string>();
    private readonly object _gate = new();

    // Names are bounded in length and values end at the first stop character, so every pattern
    // runs in time linear in the line (no match time-out needed, whose clock would also count
    // the first-use compilation).
    private const string Names = @"(?:password|passwd|pwd|token|secret|key|authorization)";

    private static readonly Regex QueryValue = Make(@"(?<k>(?<![\w.\-\[\]%])[\w.\-\[\]%]{0,48}?" + Names + @"\]?)=(?<v>[^&\s#;""'<>]+)");
    private static readonly Regex JsonValue = Make(@"(?<k>""[^""\\]{0,48}?" + Names + @""")(?<s>\s*:\s*)(?<v>""(?:[^""\\]|\\.)*""|-?\d[\d.eE+\-]*)");
    private static readonly Regex EscapedJsonValue = Make(@"(?<k>\\""[^""\\]{0,48}?" + Names + @"\\"")(?<s>\s*:\s*)(?<v>\\""(?:[^""\\]|\\[^""])*\\"")");
    private static readonly Regex HeaderValue = Make(@"(?<k>\b(?:(?:proxy-)?authorization|cookie|set-cookie|[\w\-]{0,48}?" + Names + @"))(?<s>[ \t]*:[ \t]*)(?<v>[^\s,;&""'<>][^\r\n,;&""'<>]*)");
    private static readonly Regex UserInfo = Make(@"(?<k>://[^/\s:@]{1,64}:)(?<v>[^/\s@]+)(?=@)");

    private static Regex Make(string pattern) =>
        new(pattern, RegexOptions.Compiled | RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, Regex.InfiniteMatchTimeout);

    public void AddSecret(string? secret)
    {
        // Very short values would mask ordinary words and numbers everywhere.
        if (string.IsNullOrEmpty(secret) || secret.Length < 3) return;
        lock (_gate)
        {
            var list = new List<string>(_secrets);
            // The same value as it shows in a URL, a form body or a JSON string.
            foreach (var form in new[] { secret, Uri.EscapeDataString(secret), UrlText.Query(secret), JsonRecords.Escape(secret) })
                if (!list.Contains(form)) list.Add(form);
            list.Sort((a, b) => b.Length.CompareTo(a.Length));
            _secrets = list.ToArray();
        }
    }

    /// <summary>The line with every registered secret and secret-looking value replaced by "****".</summary>
    public string Apply(string line)
    {
        foreach (var s in _secrets)
            if (line.Contains(s, StringComparison.Ordinal)) line = line.Replace(s, Masked, StringComparison.Ordinal);
        return MaskNamedValues(line);
    }

    /// <summary>
    /// The words one of which every rule but the URL user information needs. An ASCII line with
    /// none of them (most replies) skips those rules; elsewhere they all run, as case-insensitive
    /// matching also takes a letter such as the Kelvin sign for a "k".
    /// </summary>
    private static readonly SearchValues<string> NameWords =
        SearchValues.Create(["password", "passwd", "pwd", "token", "secret", "key", "authorization", "cookie"], StringComparison.OrdinalIgnoreCase);

    /// <summary>Only the name-based rules (no registered secrets).</summary>
    public static string MaskNamedValues(string line)
    {
        if (line.IndexOf('=') < 0 && line.IndexOf(':') < 0) return line;
        if (Ascii.IsValid(line) && line.AsSpan().IndexOfAny(NameWords) < 0)
            return line.Contains("://", StringComparison.Ordinal) && line.Contains('@') ? UserInfo.Replace(line, static m => m.Groups["k"].Value + Masked) : line;
        line = JsonValue.Replace(line, static m => m.Groups["k"].Value + m.Groups["s"].Value + "\"" + Masked + "\"");
        line = EscapedJsonValue.Replace(line, static m => m.Groups["k"].Value + m.Groups["s"].Value + "\\\"" + Masked + "\\\"");
        line = QueryValue.Replace(line, static m => m.Groups["k"].Value + "=" + Masked);
        line = UserInfo.Replace(line, static m => m.Groups["k"].Value + Masked);
        line = HeaderValue.Replace(line, static m => m.Groups["v"].Value == Masked || m.Groups["v"].Value == "\"" + Masked + "\"" ? m.Value : m.Groups["k"].Value + m.Groups["s"].Value + Masked);
        return line;
    }
}
