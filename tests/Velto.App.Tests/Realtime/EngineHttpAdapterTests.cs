/*
 * Runs the Nakama client over EngineHttpAdapter on a headless host, where a fake transport answers
 * with scripted replies. A call is started inside h.Do and gives a task; the test then runs
 * virtual time until that task completes, and only afterwards reads its result or exception. One
 * test goes through the whole client to check the requests it produces, and the others call the
 * adapter's SendAsync directly to check how failures come back.
 */
using System.Text;
using Nakama;
using Velto.App.Realtime;
using Velto.Engine;
using HttpMethod = Velto.Engine.HttpMethod;

namespace Velto.App.Tests.Realtime;

/// <summary>The realtime client library over the host's transport: scripted replies in virtual time.</summary>
public class EngineHttpAdapterTests
{
    /// <summary>
    /// Builds three dot-separated parts in base64url: padding trimmed, '+' turned into '-' and '/'
    /// into '_'. The client reads the user id and name from the middle part, which is how the
    /// session below gets "u1" and "ann"; the last part is a constant.
    /// </summary>
    private static string Token(string userId, string username)
    {
        static string Part(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var exp = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        return $"{Part("{\"alg\":\"HS256\",\"typ\":\"JWT\"}")}.{Part($"{{\"exp\":{exp},\"uid\":\"{userId}\",\"usn\":\"{username}\"}}")}.c2ln";
    }

    /// <summary>
    /// The transport needs the host's clock, so it is created in the host's setup callback and
    /// captured from there; it is null until the HeadlessHost constructor has run that callback.
    /// Automatic session refresh is off so that the client adds no requests of its own to the
    /// recorded list.
    /// </summary>
    private static (HeadlessHost h, FakeHttpTransport http, Client client) Rig()
    {
        FakeHttpTransport? http = null;
        var h = new HeadlessHost(s => s.http = http = new FakeHttpTransport(s.clock) { latency = 2 });
        var client = new Client("http", "rt.test", 7350, "key1", new EngineHttpAdapter(h.host), autoRefreshSession: false);
        return (h, http!, client);
    }

    [Fact]
    public async Task Client_calls_go_out_on_the_host_transport_and_complete_in_virtual_time()
    {
        var (h, http, client) = Rig();
        using var _ = h;
        http.Route("http://rt.test:7350/v2/account/authenticate/custom", r => $"{{\"token\":\"{Token("u1", "ann")}\",\"created\":true}}");
        http.Route("http://rt.test:7350/v2/account", r => "{}");

        var auth = h.Do(() => client.AuthenticateCustomAsync("custom-id-1", "ann", true));
        // The transport's latency is 2, so at 1.5 the call must still be open. This proves that
        // the reply follows virtual time.
        h.RunFor(1.5);
        Assert.False(auth.IsCompleted);
        h.RunUntil(() => auth.IsCompleted, 300, "the authentication");
        var session = await auth;
        Assert.Equal(("u1", "ann", true), (session.UserId, session.Username, session.Created));

        var update = h.Do(() => client.UpdateAccountAsync(session, "ann", "Ann Lee", "default/fox.png"));
        h.RunUntil(() => update.IsCompleted, 300, "the account update");
        await update;

        // The requests are recorded in sending order: the authentication first, then the account
        // update.
        var (post, put) = (http.requests[0], http.requests[1]);
        Assert.Equal((HttpMethod.PostBytes, "http://rt.test:7350/v2/account/authenticate/custom?create=true&username=ann&"), (post.method, post.url));
        // Authentication uses the server key as the user name with nothing after the colon. The
        // later call carries the session's token instead.
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("key1:")), post.Header("Authorization"));
        Assert.Contains("\"id\":\"custom-id-1\"", post.bodyText);
        Assert.Equal((HttpMethod.PutBytes, "http://rt.test:7350/v2/account", "Bearer " + session.AuthToken), (put.method, put.url, put.Header("Authorization")));
        Assert.Contains("\"display_name\":\"Ann Lee\"", put.bodyText);
        Assert.Equal(10, put.timeoutSeconds);
    }

    /// <summary>
    /// Each row holds the reply, the expected exception type, the HTTP status, the library's code
    /// and the message. A code that is missing, is not a number or does not fit an int becomes -1,
    /// as 2147483648 does, being one past the largest int, while a readable message is kept. Rows
    /// without an HTTP answer carry 0 for both numbers, which only the retry check looks at.
    /// </summary>
    public static TheoryData<FakeReply, string, long, int, string> failures => new()
    {
        { FakeReply.Status(401, "{\"code\":16,\"message\":\"Server key invalid\"}"), nameof(ApiResponseException), 401, 16, "Server key invalid" },
        { FakeReply.Status(404, ""), nameof(ApiResponseException), 404, -1, "" },
        { FakeReply.Status(409, "<html>Conflict</html>"), nameof(ApiResponseException), 409, -1, "" },
        { FakeReply.Status(400, "{\"code\":\"3\",\"message\":7}"), nameof(ApiResponseException), 400, -1, "" },
        { FakeReply.Status(503, "{\"code\":14,\"message\":\"busy\"}"), nameof(ApiResponseException), 503, 14, "busy" },
        // Codes out of range: past an int, and past a long (a big integer that threw out of the reply's handling).
        { FakeReply.Status(400, "{\"code\":2147483648,\"message\":\"x\"}"), nameof(ApiResponseException), 400, -1, "x" },
        { FakeReply.Status(400, "{\"code\":99999999999999999999,\"message\":\"x\"}"), nameof(ApiResponseException), 400, -1, "x" },
        { FakeReply.unreachable, nameof(HttpRequestException), 0, 0, FakeReply.UnreachableText },
        { FakeReply.timeout, nameof(TimeoutException), 0, 0, FakeReply.TimeoutText },
    };

    [Theory, MemberData(nameof(failures))]
    public void Failures_come_back_as_the_library_reports_them_and_only_outages_are_retried(FakeReply reply, string type, long status, int code, string message)
    {
        var (h, http, _) = Rig();
        using var __ = h;
        http.handler = _ => reply;
        var adapter = new EngineHttpAdapter(h.host);

        var sent = h.Do(() => adapter.SendAsync("GET", new Uri("http://rt.test:7350/v2/account"), new Dictionary<string, string>(), null!, 10, null));
        h.RunUntil(() => sent.IsCompleted, 2_000, "the reply");

        // A task wraps its failure in an AggregateException, so the adapter's own exception is the
        // inner one.
        var e = sent.Exception!.InnerException!;
        Assert.Equal(type, e.GetType().Name);
        if (e is ApiResponseException api) Assert.Equal((status, code, message), (api.StatusCode, api.GrpcStatusCode, api.Message));
        else Assert.Equal(message, e.Message);
        // Worth retrying are a status of 500 or more and an unreachable host. So 503 gives true,
        // while 409 and a timeout give false.
        Assert.Equal(status >= 500 || type == nameof(HttpRequestException), adapter.TransientExceptionDelegate(e));
    }

    [Fact]
    public void A_verb_the_transport_cannot_send_or_a_missing_transport_fails_the_call_without_sending()
    {
        // This host is built without a transport. Both tasks have already failed when SendAsync
        // returns, so no time is run, and DELETE is refused for its verb even though the transport
        // is missing too.
        using var h = new HeadlessHost();
        var adapter = new EngineHttpAdapter(h.host);
        var delete = adapter.SendAsync("DELETE", new Uri("http://rt.test/v2/friend"), new Dictionary<string, string>(), null!, 10, null);
        var get = adapter.SendAsync("GET", new Uri("http://rt.test/v2/account"), new Dictionary<string, string>(), null!, 10, null);

        Assert.IsType<NotSupportedException>(delete.Exception!.InnerException);
        Assert.IsType<HttpRequestException>(get.Exception!.InnerException);
        Assert.Equal(Http.NoTransport, get.Exception.InnerException!.Message);
    }
}
