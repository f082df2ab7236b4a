using System.Buffers;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Velto.House.Tournament;

/// <summary>
/// The path of a request as its segments, each percent-decoded exactly once, so an argument
/// holding an encoded "/" stays one argument.
/// </summary>
public static class RequestPath
{
    public static string[] Segments(HttpContext http)
    {
        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(raw)) raw = http.Request.PathBase + http.Request.Path;
        if (raw.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || raw.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            raw = new Uri(raw).AbsolutePath;
        var q = raw.IndexOfAny(['?', '#']);
        if (q >= 0) raw = raw[..q];
        var parts = raw.Split('/');
        // The leading "/" gives an empty first part.
        return parts.Skip(1).Select(Decode).ToArray();
    }

    private static string Decode(string s)
    {
        try { return Uri.UnescapeDataString(s); }
        catch (UriFormatException) { return s; }
    }

    /// <summary>The segment at <paramref name="index"/>, or empty text.</summary>
    public static string At(this string[] segments, int index) => index < segments.Length ? segments[index] : "";

    /// <summary>
    /// Writes a reply into the response's pipe and sends it with one flush: a reply in pieces goes
    /// out as one body, not one send per piece. A reply that tells of a stored change waits for its commit.
    /// </summary>
    public static async Task WriteAsync(HttpContext http, HouseReply reply)
    {
        if (reply.Saved is { } saved && !await saved) reply = HouseReply.Stopping;
        http.Response.StatusCode = reply.Code;
        http.Response.ContentType = reply.ContentType;
        var body = http.Response.BodyWriter;
        if (reply.Parts is { } parts)
        {
            http.Response.ContentLength = parts.Sum(p => (long)p.Length);
            foreach (var part in parts) body.Write(part);
        }
        else if (reply.Json is { } bytes)
        {
            http.Response.ContentLength = bytes.Length;
            body.Write(bytes);
        }
        else
        {
            // Written straight into the response, without an intermediate copy.
            using var writer = new System.Text.Json.Utf8JsonWriter(body, new System.Text.Json.JsonWriterOptions { Encoder = HouseReply.Options.Encoder });
            System.Text.Json.JsonSerializer.Serialize(writer, reply.Body, reply.Body?.GetType() ?? typeof(object), HouseReply.Options);
        }
        await body.FlushAsync();
    }

    /// <summary>Reads a request body as text, up to <paramref name="limit"/> bytes; null when it is larger.</summary>
    public static async Task<string?> ReadBodyAsync(HttpContext http, int limit = 64 * 1024)
    {
        if (http.Request.ContentLength > limit) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int n;
            while ((n = await http.Request.Body.ReadAsync(chunk)) > 0)
            {
                if (buffer.Length + n > limit) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static readonly HouseReply TooLarge = new(413, new Envelope { status = "Request body too large." });
}
