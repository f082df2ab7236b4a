using System.Text;

namespace Velto.Engine;

/// <summary>What the scripted transport answers to one request.</summary>
public sealed class FakeReply
{
    public const string UnreachableText = "Cannot connect to destination host";
    public const string TimeoutText = "Request timeout";

    public long status { get; init; } = 200;
    public byte[] bytes { get; init; } = Array.Empty<byte>();
    public Dictionary<string, string> headers { get; init; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>A transport error instead of a reply.</summary>
    public string? error { get; init; }
    /// <summary>Seconds of virtual time before this reply arrives; null uses the transport's <see cref="FakeHttpTransport.latency"/>.</summary>
    public double? latency { get; init; }
    internal bool never { get; init; }
    internal bool timesOut { get; init; }

    public FakeReply() { }

    public FakeReply(long status, string text) : this(status, Encoding.UTF8.GetBytes(text ?? "")) { }

    public FakeReply(long status, byte[] bytes)
    {
        this.status = status;
        this.bytes = bytes ?? Array.Empty<byte>();
    }

    public static FakeReply Text(string text, long status = 200) => new(status, text);
    public static FakeReply Bytes(byte[] bytes, long status = 200) => new(status, bytes);
    public static FakeReply Status(long status, string text = "") => new(status, text);

    /// <summary>The host cannot be reached: no reply, an error, empty text.</summary>
    public static FakeReply unreachable { get; } = new() { status = 0, error = UnreachableText };

    /// <summary>No reply until the request's own time-out passes (virtual seconds), then the time-out error.</summary>
    public static FakeReply timeout { get; } = new() { status = 0, error = TimeoutText, timesOut = true };

    /// <summary>Never answered: the request stays in <see cref="FakeHttpTransport.pending"/> until the test answers it.</summary>
    public static FakeReply unanswered { get; } = new() { never = true };

    public FakeReply After(double seconds) => new()
    {
        status = status, bytes = bytes, headers = headers, error = error, latency = seconds, never = never, timesOut = timesOut,
    };

    public static implicit operator FakeReply(string text) => Text(text);
}

/// <summary>
/// The scripted transport of tests: a handler (or per-URL-prefix routes) decides each reply, every
/// request is recorded, and replies arrive after a latency in host seconds on the host's virtual
/// clock. Unanswered requests stay visible in <see cref="pending"/>.
/// </summary>
public sealed class FakeHttpTransport : IHttpTransport, IPolledTransport
{
    private readonly object _gate = new();
    private readonly List<(string prefix, Func<HttpRequestData, FakeReply> handler)> _routes = new();
    private readonly List<Pending> _pending = new();
    private readonly List<HttpRequestData> _requests = new();

    private sealed record Pending(HttpRequestData request, FakeReply? reply, double due, Action<HttpResponseData> complete);

    /// <param name="clock">The host's clock (the headless host's virtual clock); without one replies come at once.</param>
    public FakeHttpTransport(IClock? clock = null, Func<HttpRequestData, FakeReply>? handler = null)
    {
        this.clock = clock;
        this.handler = handler;
    }

    /// <summary>Replies on the host's own clock.</summary>
    public FakeHttpTransport(EngineHost host, Func<HttpRequestData, FakeReply>? handler = null) : this(host.clock, handler) { }

    public IClock? clock { get; set; }
    /// <summary>Answers requests that match no route; without it they get 404.</summary>
    public Func<HttpRequestData, FakeReply>? handler { get; set; }
    /// <summary>Seconds of host time between sending and the reply.</summary>
    public double latency { get; set; }

    /// <summary>Every request sent, in order.</summary>
    public IReadOnlyList<HttpRequestData> requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>Requests sent and not answered yet (in flight or never answered).</summary>
    public IReadOnlyList<HttpRequestData> pending
    {
        get { lock (_gate) return _pending.Select(p => p.request).ToArray(); }
    }

    /// <summary>Answers the requests whose URL starts with <paramref name="urlPrefix"/> (the longest matching prefix wins).</summary>
    public FakeHttpTransport Route(string urlPrefix, Func<HttpRequestData, FakeReply> reply)
    {
        lock (_gate)
        {
            _routes.RemoveAll(r => r.prefix == urlPrefix);
            _routes.Add((urlPrefix, reply));
            _routes.Sort((a, b) => b.prefix.Length.CompareTo(a.prefix.Length));
        }
        return this;
    }

    public FakeHttpTransport Route(string urlPrefix, FakeReply reply) => Route(urlPrefix, _ => reply);

    public void Send(HttpRequestData request, Action<HttpResponseData> complete)
    {
        Func<HttpRequestData, FakeReply>? h;
        lock (_gate)
        {
            _requests.Add(request);
            h = _routes.FirstOrDefault(r => request.url.StartsWith(r.prefix, StringComparison.Ordinal)).handler ?? handler;
        }
        var reply = h is null ? FakeReply.Status(404, "Not Found") : h(request) ?? FakeReply.Status(404, "Not Found");
        var now = clock?.seconds ?? 0;
        var wait = reply.timesOut ? request.timeoutSeconds : reply.latency ?? latency;
        // A time-out without a limit waits for ever, as the real transport does.
        var unanswered = reply.never || (reply.timesOut && request.timeoutSeconds <= 0);
        lock (_gate) _pending.Add(new Pending(request, unanswered ? null : reply, now + wait, complete));
        Poll();
    }

    /// <summary>Answers a pending request by hand (one left with <see cref="FakeReply.unanswered"/>); false when it is not pending.</summary>
    public bool Answer(HttpRequestData request, FakeReply reply)
    {
        Pending? p;
        lock (_gate)
        {
            p = _pending.Find(x => ReferenceEquals(x.request, request));
            if (p is null) return false;
            _pending.Remove(p);
        }
        p.complete(ToResponse(reply));
        return true;
    }

    /// <summary>Releases the replies whose time has come.</summary>
    public void Poll()
    {
        List<Pending> due;
        var now = clock?.seconds ?? double.MaxValue;
        lock (_gate)
        {
            due = _pending.Where(p => p.reply is not null && (clock is null || now >= p.due - 1e-9)).ToList();
            foreach (var p in due) _pending.Remove(p);
        }
        foreach (var p in due) p.complete(ToResponse(p.reply!));
    }

    private static HttpResponseData ToResponse(FakeReply r)
    {
        if (r.error is not null) return new HttpResponseData { error = r.error };
        var response = new HttpResponseData { status = r.status, bytes = r.bytes.ToArray() };
        foreach (var (k, v) in r.headers) response.headers[k] = v;
        return response;
    }
}
