/*
 * Issues and checks signed tokens made of three base64url parts joined by dots: a fixed header, a
 * JSON payload and an HMAC-SHA256 over the first two. Issue builds the payload by hand through
 * Quote, and Validate takes the same layout apart again, so claim names and encoding have to
 * change in both together. Both need the same key bytes. Nothing is stored here, so a token stays
 * good until its exp passes or the key changes.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velto.House.Realtime;

/// <summary>What a session or refresh token says about its holder.</summary>
internal sealed record TokenClaims(string TokenId, string UserId, string Username, IReadOnlyDictionary<string, string> Vars, long Expires, long IssuedAt);

/// <summary>
/// HS256 JSON web tokens as the realtime server issues them. The payload is written with raw UTF-8
/// (no \u escapes) because the client library reads it with a parser that drops backslashes.
/// </summary>
internal static class SessionTokens
{
    /// <summary>
    /// Encoded once, since it is the same for each token. Validate does not parse the header it
    /// receives, so the algorithm is HMAC-SHA256 whatever a header names.
    /// </summary>
    private static readonly string Header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));

    public static string Issue(byte[] key, TokenClaims claims)
    {
        var payload = new StringBuilder("{");
        payload.Append("\"tid\":").Append(Quote(claims.TokenId));
        payload.Append(",\"uid\":").Append(Quote(claims.UserId));
        payload.Append(",\"usn\":").Append(Quote(claims.Username));
        if (claims.Vars.Count > 0)
        {
            payload.Append(",\"vrs\":{");
            var first = true;
            foreach (var (k, v) in claims.Vars)
            {
                if (!first) payload.Append(',');
                first = false;
                payload.Append(Quote(k)).Append(':').Append(Quote(v));
            }
            payload.Append('}');
        }
        // Times go in as bare numbers, because Seconds turns down a quoted one. They are written
        // as given; Clamp is not applied here.
        payload.Append(",\"exp\":").Append(claims.Expires.ToString(System.Globalization.CultureInfo.InvariantCulture));
        payload.Append(",\"iat\":").Append(claims.IssuedAt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        payload.Append('}');
        var body = Header + "." + Base64Url(Encoding.UTF8.GetBytes(payload.ToString()));
        return body + "." + Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>Checks signature and expiry; null with a reason when the token is not good.</summary>
    public static TokenClaims? Validate(byte[] key, string? token, DateTimeOffset now, out string reason)
    {
        // Set up front so that each early return carries it; only the expiry branch replaces it.
        // It is set on success too, so callers must go by the result and not by the reason.
        reason = "Auth token invalid";
        if (string.IsNullOrEmpty(token) || token.Length > 8192) return null;
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        // The hash covers the received text as it stands, with no decoding first. FixedTimeEquals
        // returns false when the given signature has another length.
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        var given = FromBase64Url(parts[2]);
        if (given is null || !CryptographicOperations.FixedTimeEquals(expected, given)) return null;
        var payload = FromBase64Url(parts[1]);
        if (payload is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var uid = root.TryGetProperty("uid", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString()! : null;
            var usn = root.TryGetProperty("usn", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
            var tid = root.TryGetProperty("tid", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            // uid, usn and exp are required; a missing tid becomes an empty string and a missing
            // iat becomes 0.
            if (uid is null || usn is null || Seconds(root, "exp") is not { } exp) return null;
            var iat = Seconds(root, "iat") ?? 0;
            var vars = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("vrs", out var vrs) && vrs.ValueKind == JsonValueKind.Object)
                foreach (var p in vrs.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) vars[p.Name] = p.Value.GetString()!;
            // exp is the last good second: with exp 1000 a token passes at 1000 and fails at 1001.
            if (now.ToUnixTimeSeconds() > exp)
            {
                reason = "Auth token expired";
                return null;
            }
            return new TokenClaims(tid, uid, usn, vars, exp, iat);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A time claim; null when absent or not an integer (a string "exp" is no expiry).</summary>
    private static long? Seconds(JsonElement root, string claim) =>
        root.TryGetProperty(claim, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var s) ? s : null;

    /// <summary>Seconds since the epoch, kept inside what a 32-bit reader accepts.</summary>
    public static long Clamp(long unixSeconds) => Math.Min(unixSeconds, int.MaxValue);

    private static string Quote(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case < ' ': b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: b.Append(c); break;
            }
        }
        return b.Append('"').ToString();
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string s)
    {
        var b = s.Replace('-', '+').Replace('_', '/');
        // Puts back the padding that Base64Url trimmed. A 32-byte hash gives 43 characters, and 43
        // % 4 is 3, so one = is added. A remainder of 1 cannot come from whole bytes; the ! then
        // makes FromBase64String throw, which ends as null.
        b += (b.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        try { return Convert.FromBase64String(b); }
        catch (FormatException) { return null; }
    }
}
