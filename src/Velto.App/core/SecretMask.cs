using System.Text.RegularExpressions;

namespace Velto.App.Core;

/// <summary>
/// Hides passwords, tokens and keys in text about to be logged: query and form values and JSON
/// string values whose name says they are secret. Values the app knows (the session password and
/// tokens) are also masked by the log itself.
/// </summary>
public static partial class SecretMask
{
    public const string Masked = "****";

    private const string SecretName = @"[^""&=?\s]*(?:pass|pwd|token|key|secret|auth|session_?id)[^""&=?\s]*";

    [GeneratedRegex(@"(""" + SecretName + @"""\s*:\s*)""(?:[^""\\]|\\.)*""?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, 250)]
    private static partial Regex JsonValue();

    [GeneratedRegex(@"(""" + SecretName + @"""\s*:\s*)(-?\d[\d.eE+-]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, 250)]
    private static partial Regex JsonNumber();

    [GeneratedRegex(@"((?:^|[?&;\s])" + SecretName + @"=)[^&#\s]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, 250)]
    private static partial Regex QueryValue();

    /// <summary>The text with every secret-looking value replaced by "****".</summary>
    public static string Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            var s = JsonValue().Replace(text, "$1\"" + Masked + "\"");
            s = JsonNumber().Replace(s, "$1" + Masked);
            return QueryValue().Replace(s, "$1" + Masked);
        }
        catch (RegexMatchTimeoutException)
        {
            // Text that pathological is not worth logging at all.
            return "[" + text.Length + " characters not logged]";
        }
    }
}
