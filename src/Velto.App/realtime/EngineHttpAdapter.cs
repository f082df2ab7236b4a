using Nakama;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velto.Engine;
using HttpMethod = Velto.Engine.HttpMethod;

namespace Velto.App.Realtime;

/// <summary>
/// The realtime client's HTTP over the host's own transport, so its calls run on the host's
/// clock like every other request (a test's scripted transport answers them in virtual time).
/// Requests may be started from any thread; every reply is handed to the client on the host's
/// main thread, at the start of a frame. Failures come back as the library's own adapter reports
/// them: an error answer as <see cref="ApiResponseException"/> with the server's code and
/// message, no answer at all as <see cref="HttpRequestException"/>, a time-out as
/// <see cref="TimeoutException"/>. Unreachable servers and 500/502/503/504 count as transient,
/// so the client retries them.
/// </summary>
public sealed class EngineHttpAdapter : IHttpAdapter
{
    private readonly EngineHost _host;

    public EngineHttpAdapter(EngineHost host)
    {
        _host = host;
        TransientExceptionDelegate = IsTransient;
    }

    public ILogger? Logger { get; set; }

    public TransientExceptionDelegate TransientExceptionDelegate { get; }

    public Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeoutSec, CancellationToken? userCancelToken)
    {
        HttpMethod? verb = method.ToUpperInvariant() switch
        {
            "GET" => HttpMethod.Get,
            "POST" => HttpMethod.PostBytes,
            "PUT" => HttpMethod.PutBytes,
            _ => null,
        };
        if (verb is null) return Task.FromException<string>(new NotSupportedException($"the realtime client asked for an HTTP {method}, which the host's transport does not send"));

        var request = new HttpRequestData
        {
            method = verb.Value,
            url = uri.AbsoluteUri,
            body = body ?? Array.Empty<byte>(),
            headers = headers?.ToList() ?? new(),
            timeoutSeconds = timeoutSec,
        };
        var reply = new TaskCompletionSource<string>();
        var cancel = userCancelToken is { CanBeCanceled: true } token ? token.Register(() => reply.TrySetCanceled(token)) : default;
        Http.Send(_host, request, r =>
        {
            cancel.Dispose();
            Complete(reply, r);
        });
        return reply.Task;
    }

    private static void Complete(TaskCompletionSource<string> reply, HttpResponseData r)
    {
        if (r.error == HttpClientTransport.TimedOut) reply.TrySetException(new TimeoutException(r.error));
        else if (r.error is not null) reply.TrySetException(new HttpRequestException(r.error));
        else if (r.isSuccess) reply.TrySetResult(r.text);
        else reply.TrySetException(ErrorOf(r.status, r.text));
    }

    /// <summary>The server's error object <c>{"code": n, "message": "…"}</c>; code -1 and an empty message where the body holds none.</summary>
    private static ApiResponseException ErrorOf(long status, string body)
    {
        var message = "";
        var code = -1;
        try
        {
            if (JToken.Parse(body) is JObject o)
            {
                if (o["message"] is { Type: JTokenType.String } m) message = (string)m!;
                // A code past the range of a long is held as a big integer, which no cast takes.
                if (o["code"] is JValue { Value: long c } && c is >= int.MinValue and <= int.MaxValue) code = (int)c;
            }
        }
        catch (JsonException) { }
        return new ApiResponseException(status, message, code);
    }

    private static bool IsTransient(Exception e) =>
        e is HttpRequestException || e is ApiResponseException { StatusCode: 500 or 502 or 503 or 504 };
}
