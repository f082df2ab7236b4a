using System.Collections;

namespace Velto.Engine;

/// <summary>
/// Class-wide HTTP on the running host. Each call sends at once and returns the operation a
/// routine can yield; completions are moved to the host's main thread. A host without a
/// transport completes every operation at once with an error.
/// </summary>
public static class Http
{
    public const string NoTransport = "No HTTP transport";

    public static HttpOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(new HttpRequestData { method = HttpMethod.Get, url = url, headers = headers?.ToList() ?? new() });

    /// <summary>A URL-encoded form POST with the fields in the given order.</summary>
    public static HttpOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(new HttpRequestData { method = HttpMethod.PostForm, url = url, form = fields.ToList(), headers = headers?.ToList() ?? new() });

    /// <summary>A POST of raw bytes; the Content-Type comes from the headers (octet stream when none is given).</summary>
    public static HttpOperation PostBytes(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers) =>
        Send(new HttpRequestData { method = HttpMethod.PostBytes, url = url, body = body ?? Array.Empty<byte>(), headers = headers?.ToList() ?? new() });

    public static HttpOperation Send(HttpRequestData request) => Send(EngineHost.current, request);

    /// <summary>Sends on a given host (for code that holds a host rather than running in it).</summary>
    public static HttpOperation Send(EngineHost host, HttpRequestData request)
    {
        var op = new HttpOperation(request);
        Start(host, op);
        return op;
    }

    /// <summary>
    /// Sends through a routine of <paramref name="owner"/> and calls <paramref name="callback"/> once
    /// with the finished operation, unless the owner is disabled or destroyed before the reply
    /// arrives; then the callback is never called. An inactive owner sends nothing.
    /// </summary>
    public static HttpOperation Send(HttpRequestData request, Component owner, Action<HttpOperation> callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var op = new HttpOperation(request);
        if (owner.destroyed)
        {
            op.Fail($"Not sent: {owner.GetType().Name} is destroyed");
            return op;
        }
        var started = false;
        owner.StartRoutine(Run());
        if (!started) op.Fail($"Not sent: {owner.GetType().Name} on '{owner.name}' is inactive");
        return op;

        IEnumerator Run()
        {
            started = true;
            Start(owner.host, op);
            yield return op;
            callback(op);
        }
    }

    private static void Start(EngineHost host, HttpOperation op) => Send(host, op.request, op.Complete);

    /// <summary>
    /// Sends from any thread, for code beside the frame (a client library's own HTTP layer);
    /// <paramref name="onReply"/> runs on the host's main thread at the start of a frame. Without
    /// a transport, or when the transport throws, the reply is an error.
    /// </summary>
    public static void Send(EngineHost host, HttpRequestData request, Action<HttpResponseData> onReply)
    {
        var transport = host.http;
        if (transport is null)
        {
            onReply(new HttpResponseData { error = NoTransport });
            return;
        }
        try
        {
            transport.Send(request, reply => host.mainThread.Post(() => onReply(reply)));
        }
        catch (Exception e)
        {
            // A transport reports failures through its reply; one that throws is a fault to see.
            host.log.Error($"Http :: transport failed on {request.url}: {e}");
            onReply(new HttpResponseData { error = $"Transport failed: {e.Message}" });
        }
    }
}

/// <summary>A transport that releases its replies when the frame loop asks (the scripted one, on the virtual clock).</summary>
public interface IPolledTransport
{
    void Poll();
}

/// <summary>Lets a polled transport release its replies once per frame, before Update (the host adds it when it has one).</summary>
internal sealed class HttpPollSystem : EngineSystem
{
    public override int order => -1000;

    public override void EarlyUpdate()
    {
        if (host.http is IPolledTransport p) p.Poll();
    }
}
