namespace Velto.Engine;

public enum HttpMethod { Get, PostForm, PostBytes }

/// <summary>One request as the transport sends it.</summary>
public sealed class HttpRequestData
{
    public HttpMethod method = HttpMethod.Get;
    public string url = "";
    /// <summary>Form fields for <see cref="HttpMethod.PostForm"/>, in order.</summary>
    public List<KeyValuePair<string, string>> form = new();
    /// <summary>Body for <see cref="HttpMethod.PostBytes"/>.</summary>
    public byte[] body = Array.Empty<byte>();
    public List<KeyValuePair<string, string>> headers = new();
    public double timeoutSeconds = 30;
}

/// <summary>What came back: status and body, or a transport error (no reply at all).</summary>
public sealed class HttpResponseData
{
    public long status;
    public byte[] bytes = Array.Empty<byte>();
    /// <summary>Set when the request failed before any reply (host unreachable, time-out).</summary>
    public string? error;
    public Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

    public string text => System.Text.Encoding.UTF8.GetString(bytes);
    public bool isSuccess => error is null && status is >= 200 and < 300;
}

/// <summary>Sends requests. <c>complete</c> may be called on any thread; the engine moves it to the main thread.</summary>
public interface IHttpTransport
{
    void Send(HttpRequestData request, Action<HttpResponseData> complete);
}
