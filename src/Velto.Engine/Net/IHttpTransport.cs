namespace Velto.Engine;

public enum HttpMethod { Get, PostForm, PostBytes, PutBytes }

/// <summary>One request as the transport sends it.</summary>
public sealed class HttpRequestData
{
    public HttpMethod method = HttpMethod.Get;
    public string url = "";
    /// <summary>Form fields for <see cref="HttpMethod.PostForm"/>, in order.</summary>
    public List<KeyValuePair<string, string>> form = new();
    /// <summary>Body for <see cref="HttpMethod.PostBytes"/> and <see cref="HttpMethod.PutBytes"/>.</summary>
    public byte[] body = Array.Empty<byte>();
    public List<KeyValuePair<string, string>> headers = new();
    /// <summary>Seconds before the request gives up with a time-out error; 0 or less waits for ever.</summary>
    public double timeoutSeconds = 30;

    /// <summary>The first form field of that name, or null.</summary>
    public string? FormValue(string name)
    {
        foreach (var (k, v) in form) if (k == name) return v;
        return null;
    }

    /// <summary>The first header of that name (case-insensitive), or null.</summary>
    public string? Header(string name)
    {
        foreach (var (k, v) in headers) if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>The byte body read as UTF-8.</summary>
    public string bodyText => System.Text.Encoding.UTF8.GetString(body);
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
