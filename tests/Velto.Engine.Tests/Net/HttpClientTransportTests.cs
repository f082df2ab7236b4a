/*
 * Checks HttpClientTransport by sending real requests to a LoopbackServer and comparing what each
 * side saw. Most tests go through SendDirect, which turns the completion callback into an
 * awaitable reply and leaves the engine out. The last test puts the transport inside a
 * HeadlessHost, wrapped in Signalling: Settle first waits for the expected number of completions,
 * then runs one frame, and only after that are the callbacks' effects checked. Each test creates
 * its own server and transport, so cookies and recorded requests do not carry over.
 */
using System.Net;
using System.Net.Sockets;
using Velto.Engine;

namespace Velto.Engine.Tests.Net;

/// <summary>The real transport against a real server on loopback.</summary>
public class HttpClientTransportTests
{
    /// <summary>Counts completions so a test can wait for the network without sleeping, then run a frame.</summary>
    private sealed class Signalling(IHttpTransport inner) : IHttpTransport
    {
        /// <summary>
        /// Starts at zero and gains one permit per completion, so taking n permits means n replies
        /// have come in, in whatever order.
        /// </summary>
        public readonly SemaphoreSlim done = new(0);
        /// <summary>
        /// The release comes after complete has returned. In the other order a waiter could run its
        /// frame before the engine had been handed the reply.
        /// </summary>
        public void Send(HttpRequestData request, Action<HttpResponseData> complete) =>
            inner.Send(request, r => { complete(r); done.Release(); });
    }

    private static async Task<HttpResponseData> SendDirect(HttpClientTransport t, HttpRequestData request)
    {
        // Without the asynchronous option the rest of the test could run inside SetResult, on the
        // transport's own completing thread and before its callback returned.
        var tcs = new TaskCompletionSource<HttpResponseData>(TaskCreationOptions.RunContinuationsAsynchronously);
        // SetResult throws if called twice, so a request must complete exactly once.
        t.Send(request, tcs.SetResult);
        // The limit turns a completion that never comes into a TimeoutException instead of a hung
        // test run.
        return await tcs.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>Waits for the completions, then runs a frame; returns the thread that ran it.</summary>
    private static async Task<int> Settle(HeadlessHost h, Signalling s, int count)
    {
        for (var i = 0; i < count; i++) Assert.True(await s.done.WaitAsync(TimeSpan.FromSeconds(20)), "no completion from the network");
        h.RunFrames(1);
        // Must be read here, with no await after RunFrames: the awaits above may resume on a
        // different thread from the one that called Settle.
        return Environment.CurrentManagedThreadId;
    }

    [Fact]
    public async Task Cookies_go_back_to_the_host_that_set_them_and_to_no_other()
    {
        // Paths other than /set echo the request's Cookie header as the reply text, so the client
        // side can read what was really sent.
        using var server = new LoopbackServer(ctx => ctx.Request.Url!.AbsolutePath == "/set"
            ? LoopbackServer.Reply(ctx, 200, "set", ("Set-Cookie", "sid=abc123; Path=/"))
            : LoopbackServer.Reply(ctx, 200, ctx.Request.Headers["Cookie"] ?? "(none)"));
        using var transport = new HttpClientTransport();

        await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/set") });
        var sameHost = await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/echo") });
        var otherHost = await SendDirect(transport, new HttpRequestData { url = server.Url("localhost", "/echo") });
        var sameHostPost = await SendDirect(transport, new HttpRequestData { method = HttpMethod.PostForm, url = server.Url("127.0.0.1", "/echo"), form = { new("a", "b") } });

        Assert.Equal("sid=abc123", sameHost.text);
        Assert.Equal("(none)", otherHost.text);
        Assert.Equal("sid=abc123", sameHostPost.text);
        Assert.Single(transport.cookies.GetCookies(new Uri(server.Url("127.0.0.1", "/"))));

        // A second transport is a second run: it starts without cookies.
        using var fresh = new HttpClientTransport();
        Assert.Equal("(none)", (await SendDirect(fresh, new HttpRequestData { url = server.Url("127.0.0.1", "/echo") })).text);
    }

    [Fact]
    public async Task Form_and_byte_posts_and_byte_puts_carry_their_bodies_and_headers()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 200, "ok"));
        using var transport = new HttpClientTransport();

        await SendDirect(transport, new HttpRequestData
        {
            method = HttpMethod.PostForm, url = server.Url("127.0.0.1", "/login"),
            form = { new("log", "ann b"), new("pwd", "p&w=ü+"), new("a", "") },
        });
        await SendDirect(transport, new HttpRequestData
        {
            method = HttpMethod.PostBytes, url = server.Url("127.0.0.1", "/json"), body = "{\"id\":1}"u8.ToArray(),
            headers = { new("Accept", "application/json"), new("Content-Type", "application/json"), new("X-Device", "dev 1") },
        });
        // No body is given here: the request must still go out with its Content-Type and an
        // explicit length of 0.
        await SendDirect(transport, new HttpRequestData
        {
            method = HttpMethod.PostBytes, url = server.Url("127.0.0.1", "/empty"),
            headers = { new("Accept", "application/json"), new("Content-Type", "application/json") },
        });
        // With no Content-Type among the headers, the transport is expected to supply
        // application/octet-stream.
        await SendDirect(transport, new HttpRequestData { method = HttpMethod.PostBytes, url = server.Url("127.0.0.1", "/raw"), body = [1, 2, 3] });
        await SendDirect(transport, new HttpRequestData
        {
            method = HttpMethod.PutBytes, url = server.Url("127.0.0.1", "/account"), body = "{\"username\":\"Ann\"}"u8.ToArray(),
            headers = { new("Authorization", "Bearer t0k") },
        });

        // ToDictionary throws on a repeated key, so every request in this test needs its own path.
        var seen = server.seen.ToDictionary(s => s.path);
        var form = seen["/login"];
        Assert.Equal(("POST", "application/x-www-form-urlencoded"), (form.method, form.contentType));
        // Form encoding at work: the space becomes +, a literal + becomes %2B, ü becomes its two
        // UTF-8 bytes %C3%BC, and the empty value keeps its "a=".
        Assert.Equal("log=ann+b&pwd=p%26w%3D%C3%BC%2B&a=", form.bodyText);

        var json = seen["/json"];
        Assert.Equal(("POST", "application/json", "application/json", "dev 1", "{\"id\":1}"), (json.method, json.contentType, json.headers["Accept"], json.headers["X-Device"], json.bodyText));

        var empty = seen["/empty"];
        Assert.Equal(("POST", "application/json", "0", 0), (empty.method, empty.contentType, empty.headers["Content-Length"], empty.body.Length));

        Assert.Equal("application/octet-stream", seen["/raw"].contentType);
        Assert.Equal(new byte[] { 1, 2, 3 }, seen["/raw"].body);

        var put = seen["/account"];
        Assert.Equal(("PUT", "Bearer t0k", "{\"username\":\"Ann\"}"), (put.method, put.headers["Authorization"], put.bodyText));
    }

    [Fact]
    public async Task Replies_of_any_status_keep_status_body_and_headers()
    {
        using var server = new LoopbackServer(ctx => ctx.Request.Url!.AbsolutePath switch
        {
            "/missing" => LoopbackServer.Reply(ctx, 404, "no such page"),
            "/broken" => LoopbackServer.Reply(ctx, 500, ""),
            "/moved" => LoopbackServer.Reply(ctx, 302, "", ("Location", "/target")),
            _ => LoopbackServer.Reply(ctx, 200, "target body", ("X-Reply", "yes")),
        });
        using var transport = new HttpClientTransport();

        var missing = await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/missing") });
        var broken = await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/broken") });
        var moved = await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/moved") });

        // An HTTP error status is still an answer: error stays null and only isSuccess tells of
        // the 404.
        Assert.Equal((404L, "no such page", (string?)null, false), (missing.status, missing.text, missing.error, missing.isSuccess));
        Assert.Equal((500L, "", (string?)null), (broken.status, broken.text, broken.error));
        // The 302 was followed to /target, so the caller sees the final reply's status, body and
        // headers, not the redirect's.
        Assert.Equal((200L, "target body", "yes"), (moved.status, moved.text, moved.headers["X-Reply"]));
        // The header may be absent, but if present it must start with text/plain; a charset after
        // it is accepted.
        Assert.StartsWith("text/plain", moved.headers.GetValueOrDefault("Content-Type") ?? "text/plain");
    }

    [Fact]
    public async Task Transport_failures_give_an_error_and_no_body()
    {
        int closedPort;
        {
            // Port 0 lets the system pick a free port. Once the probe stops, nothing listens there
            // and a connection is refused.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        var hang = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => hang.Task);
        using var transport = new HttpClientTransport();
        try
        {
            var unreachable = await SendDirect(transport, new HttpRequestData { url = $"http://127.0.0.1:{closedPort}/x" });
            // The server's handler waits on hang, so only the 0.3 second limit can end this
            // request, long before SendDirect's 20 seconds.
            var slow = await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/slow"), timeoutSeconds = 0.3 });
            var malformed = await SendDirect(transport, new HttpRequestData { url = "not a url" });
            // A well-formed URL whose scheme is not HTTP is reported with the same error as an
            // unparsable one.
            var ftp = await SendDirect(transport, new HttpRequestData { url = "ftp://127.0.0.1/x" });

            Assert.Equal((HttpClientTransport.CannotConnect, 0L, ""), (unreachable.error, unreachable.status, unreachable.text));
            Assert.Equal((HttpClientTransport.TimedOut, ""), (slow.error, slow.text));
            Assert.StartsWith(HttpClientTransport.MalformedUrl, malformed.error);
            Assert.StartsWith(HttpClientTransport.MalformedUrl, ftp.error);
        }
        finally
        {
            // Runs even when an assertion fails, and before the using declarations dispose the
            // transport and server, so the handler is no longer waiting by then.
            hang.SetResult();
        }
    }

    [Fact]
    public async Task A_disposed_transport_answers_with_an_error_instead_of_throwing()
    {
        var hang = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => hang.Task);
        var transport = new HttpClientTransport();
        var inFlight = SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/slow") });
        while (server.seen.IsEmpty) await Task.Yield();
        // The loop above has seen the request reach the server, so this disposal hits one that is
        // truly in flight.
        transport.Dispose();
        Assert.Equal(HttpClientTransport.Aborted, (await inFlight).error);
        Assert.Equal(HttpClientTransport.Aborted, (await SendDirect(transport, new HttpRequestData { url = server.Url("127.0.0.1", "/x") })).error);
        hang.SetResult();
    }

    public sealed class Caller : Component;

    [Fact]
    public async Task Through_the_engine_replies_land_on_the_main_thread_and_stop_at_a_destroyed_owner()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 200, "reply " + ctx.Request.Url!.AbsolutePath));
        using var transport = new HttpClientTransport();
        var signal = new Signalling(transport);
        using var h = new HeadlessHost(s => s.http = signal);
        var (kept, dropped) = h.Do(() => (new GameObject("Kept").AddComponent<Caller>(), new GameObject("Dropped").AddComponent<Caller>()));

        var heard = new List<string>();
        EngineHost? inside = null;
        // Managed thread ids are positive, so -1 cannot match if the callback never runs.
        var thread = -1;
        h.Do(() =>
        {
            Http.Send(new HttpRequestData { url = server.Url("127.0.0.1", "/kept") }, kept, op => { heard.Add(op.text); inside = EngineHost.currentOrNull; thread = Environment.CurrentManagedThreadId; });
            Http.Send(new HttpRequestData { url = server.Url("127.0.0.1", "/dropped") }, dropped, op => heard.Add(op.text));
            // Destroyed after its request was sent but before Settle runs the frame, so the reply
            // finds its owner gone.
            h.host.DestroyNow(dropped.gameObject);
        });
        var plain = h.Do(() => Http.Get($"http://127.0.0.1:{server.port}/plain"));
        // Three completions: /kept, /dropped and /plain. The dropped one counts too, because
        // Signalling sits below the engine's owner check.
        var mainThread = await Settle(h, signal, 3);

        Assert.Equal(new[] { "reply /kept" }, heard);
        Assert.Same(h.host, inside);
        Assert.Equal(mainThread, thread);
        Assert.True(plain.isSuccess);
        Assert.Equal("reply /plain", plain.text);
    }
}
