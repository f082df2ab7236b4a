using System.Text;
using Velto.Engine;
using HttpMethod = Velto.Engine.HttpMethod;

namespace Velto.App.Core;

/// <summary>
/// One HTTP request through the running app's transport, waitable from a routine. The reply is
/// delivered on the main thread; a request that got no reply at all has empty <see cref="text"/>
/// and an <see cref="error"/>.
/// </summary>
public sealed class HttpCall : IPendingOperation
{
    public bool isDone { get; private set; }
    public long status { get; private set; }
    public string text { get; private set; } = "";
    public string? error { get; private set; }
    /// <summary>A reply with a 2xx status (anything else is what the platform client calls an error).</summary>
    public bool isSuccess => isDone && error is null && status is >= 200 and < 300;

    private HttpCall() { }

    public static HttpCall Get(string url) =>
        Send(new HttpRequestData { method = HttpMethod.Get, url = url });

    public static HttpCall PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Send(new HttpRequestData { method = HttpMethod.PostForm, url = url, form = fields.ToList() });

    public static HttpCall PostBytes(string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers) =>
        Send(new HttpRequestData { method = HttpMethod.PostBytes, url = url, body = body, headers = headers.ToList() });

    public static HttpCall PostText(string url, string body, IEnumerable<KeyValuePair<string, string>> headers) =>
        PostBytes(url, Encoding.UTF8.GetBytes(body ?? ""), headers);

    public static HttpCall Send(HttpRequestData request)
    {
        var host = EngineHost.Current;
        var call = new HttpCall();
        var transport = host.http;
        if (transport is null)
        {
            call.Finish(0, Array.Empty<byte>(), "this app has no HTTP transport");
            return call;
        }
        try
        {
            transport.Send(request, reply => host.MainThread.Post(() => call.Finish(reply.status, reply.bytes, reply.error)));
        }
        catch (Exception e)
        {
            // A malformed address and the like: the caller sees a failed request, as for no reply.
            call.Finish(0, Array.Empty<byte>(), e.Message);
        }
        return call;
    }

    private void Finish(long status, byte[]? bytes, string? error)
    {
        if (isDone) return;
        this.status = status;
        this.error = error;
        text = error is null && bytes is { Length: > 0 } ? DecodeUtf8(bytes) : "";
        isDone = true;
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        var s = Encoding.UTF8.GetString(bytes);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }
}
