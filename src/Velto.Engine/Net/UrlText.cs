using System.Text;

namespace Velto.Engine;

/// <summary>Percent-encoding of text placed into URLs (UTF-8, upper-case hex).</summary>
public static class UrlText
{
    /// <summary>One path segment: everything but letters, digits and "-._~" is encoded ("/", "?", "#", "%", blanks, non-ASCII…).</summary>
    public static string Segment(string? text) => string.IsNullOrEmpty(text) ? "" : Uri.EscapeDataString(text);

    /// <summary>One query-string name or value, as a form encodes it: blanks become "+", "+" and "&amp;" and "=" are encoded.</summary>
    public static string Query(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~')
                sb.Append((char)b);
            else if (b == (byte)' ')
                sb.Append('+');
            else
                sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    /// <summary>"a=1&amp;b=2" from fields in order, each name and value encoded.</summary>
    public static string QueryString(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join('&', fields.Select(f => $"{Query(f.Key)}={Query(f.Value)}"));
}
