/*
 * Turns each request into one completion call with either a reply or an error text. Send starts a
 * pool task in which Run builds the message, awaits the headers and then the whole body, and maps
 * every exception to a message; Deliver hands the result on. Completions therefore run on a pool
 * thread, and Http.Send posts them to the main thread. Requests share the client, the cookies and
 * _stop, which Dispose cancels to end those still running.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using SysHttpMethod = System.Net.Http.HttpMethod;

namespace Velto.Engine;

/// <summary>
/// The real transport: one <see cref="HttpClient"/> for the run with one cookie container, so a
/// website session's cookies go back to the host that set them and to no other. Requests run off
/// the main thread; every outcome (reply of any status, unreachable host, time-out, bad address)
/// arrives through the completion, never as an exception. Certificates are checked as the system does.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string TimedOut = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string MalformedUrl = "Malformed URL";

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _disposed;

    public CookieContainer cookies { get; } = new();

    public HttpClientTransport(string? userAgent = null)
    {
        var handler = new SocketsHttpHandler
        {
            CookieContainer = cookies,
            UseCookies = true,
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Run sets a limit per request, so the client's own time-out, 100 seconds by default, must
        // not cut longer ones short.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        // A malformed agent string is left out instead of throwing.
        if (!string.IsNullOrWhiteSpace(userAgent)) _client.DefaultRequestHeaders.UserAgent.TryParseAdd(userAgent);
    }

    public void Send(HttpRequestData request, Action<HttpResponseData> complete)
    {
        if (_disposed)
        {
            // Here the completion runs on the caller's thread, before Send returns.
            Deliver(complete, new HttpResponseData { error = Aborted });
            return;
        }
        // Off the calling (main) thread at once, so neither name look-up nor its context is involved.
        _ = Task.Run(async () => Deliver(complete, await Run(request).ConfigureAwait(false)));
    }

    private static void Deliver(Action<HttpResponseData> complete, HttpResponseData reply)
    {
        try { complete(reply); }
        catch (Exception) { /* the engine's completion only posts to its queue */ }
    }

    private async Task<HttpResponseData> Run(HttpRequestData request)
    {
        using var timeout = new CancellationTokenSource();
        // Zero or less means no limit. The cap, 2147483.647 seconds (about 24 days), keeps the
        // delay within what CancelAfter accepts.
        if (request.timeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(Math.Min(request.timeoutSeconds, int.MaxValue / 1000.0)));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _stop.Token);
        try
        {
            using var message = Build(request);
            // Returns once the headers are in; the body is read below under the same token, so the
            // limit covers both.
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            var reply = new HttpResponseData { status = (long)response.StatusCode, bytes = bytes };
            Copy(response.Headers, reply.headers);
            Copy(response.Content.Headers, reply.headers);
            return reply;
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // Tested before the time-out, so shutdown wins when both tokens have fired.
            return new HttpResponseData { error = Aborted };
        }
        catch (OperationCanceledException)
        {
            return new HttpResponseData { error = TimedOut };
        }
        catch (ObjectDisposedException)
        {
            // Reached when Dispose runs between Send's check and the use of the client. This
            // exception derives from InvalidOperationException, so it must be caught before the
            // branch that reports a malformed URL.
            return new HttpResponseData { error = Aborted };
        }
        catch (HttpRequestException e)
        {
            return new HttpResponseData { error = Describe(e) };
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Build's failures end here: an ftp address gives "Malformed URL: scheme 'ftp' is not
            // HTTP".
            return new HttpResponseData { error = $"{MalformedUrl}: {e.Message}" };
        }
        catch (Exception e)
        {
            return new HttpResponseData { error = $"Request failed: {e.Message}" };
        }
    }

    private static HttpRequestMessage Build(HttpRequestData request)
    {
        var uri = new Uri(request.url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) throw new NotSupportedException($"scheme '{uri.Scheme}' is not HTTP");
        var verb = request.method switch
        {
            HttpMethod.Get => SysHttpMethod.Get,
            HttpMethod.PutBytes => SysHttpMethod.Put,
            _ => SysHttpMethod.Post,
        };
        var message = new HttpRequestMessage(verb, uri);
        HttpContent? content = request.method switch
        {
            HttpMethod.PostForm => new FormUrlEncodedContent(request.form),
            HttpMethod.PostBytes or HttpMethod.PutBytes => new ByteArrayContent(request.body ?? Array.Empty<byte>()),
            _ => null,
        };
        if (content is not null)
        {
            message.Content = content;
            // Only a default: it is set before the header loop so that a Content-Type in the
            // request replaces it.
            if (request.method is HttpMethod.PostBytes or HttpMethod.PutBytes) content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        }
        foreach (var (name, value) in request.headers)
        {
            if (string.IsNullOrEmpty(name) || value is null) continue;
            // Returns false for names that belong to content, which then go to the body below or,
            // on a GET, are dropped.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content-Type and its kin belong to the body.
            if (content is null) continue;
            // Without the removal the new value would join the default; for a repeated content
            // header the last value wins.
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => CannotResolve,
        HttpRequestError.ConnectionError => CannotConnect,
        HttpRequestError.SecureConnectionError => $"Unable to complete SSL connection: {e.Message}",
        _ when e.InnerException is SocketException => CannotConnect,
        _ => $"Request failed: {e.Message}",
    };

    private static void Copy(HttpHeaders from, Dictionary<string, string> to)
    {
        // Repeated headers become one string: values "a" and "b" give "a, b".
        foreach (var (name, values) in from) to[name] = string.Join(", ", values);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Cancelled before the client is disposed: disposal also cancels running requests, and
        // with _stop not yet set they would be reported as time-outs.
        _stop.Cancel();
        _client.Dispose();
    }
}
