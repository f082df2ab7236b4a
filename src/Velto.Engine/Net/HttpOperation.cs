using System.Text;

namespace Velto.Engine;

/// <summary>
/// One request in flight, as a routine waits for it. It completes on the main thread at the start
/// of a frame. <see cref="text"/> is the reply body whatever the status (servers put their error
/// pages and error records there); it is empty when no reply came at all, and then
/// <see cref="error"/> says why (unreachable host, time-out).
/// </summary>
public sealed class HttpOperation : IPendingOperation
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();
    private string? _text;

    public HttpOperation(HttpRequestData request) => this.request = request;

    public HttpRequestData request { get; }
    public string url => request.url;
    public bool isDone { get; private set; }
    /// <summary>The HTTP status code; 0 when no reply came.</summary>
    public long status { get; private set; }
    public byte[] bytes { get; private set; } = Array.Empty<byte>();
    /// <summary>Why no reply came (null when one did, whatever its status).</summary>
    public string? error { get; private set; }
    public IReadOnlyDictionary<string, string> headers { get; private set; } = NoHeaders;
    /// <summary>A reply came and its status is 2xx.</summary>
    public bool isSuccess => isDone && error is null && status is >= 200 and < 300;

    /// <summary>The body decoded by the reply's charset (UTF-8 when it names none).</summary>
    public string text => _text ??= Decode();

    internal void Complete(HttpResponseData reply)
    {
        if (isDone) return;
        isDone = true;
        error = reply.error;
        if (error is null)
        {
            status = reply.status;
            bytes = reply.bytes ?? Array.Empty<byte>();
            headers = reply.headers ?? NoHeaders;
        }
    }

    internal void Fail(string why) => Complete(new HttpResponseData { error = why });

    private string Decode()
    {
        if (!isDone || bytes.Length == 0) return "";
        var encoding = Encoding.UTF8;
        if (headers.TryGetValue("Content-Type", out var type))
        {
            var at = type.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (at >= 0)
            {
                var name = type[(at + 8)..].Split(';')[0].Trim().Trim('"');
                try { encoding = Encoding.GetEncoding(name); }
                catch (ArgumentException) { /* an unknown charset: read it as UTF-8 */ }
            }
        }
        var preamble = encoding.Preamble;
        var span = bytes.AsSpan();
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    public override string ToString() => $"{request.method} {url} → {(isDone ? error ?? status.ToString() : "pending")}";
}
