/*
 * Exercises the Http calls against a FakeHttpTransport, with a HeadlessHost supplying a virtual
 * clock so that delays and timeouts cost no real time. Make builds the pair; a test then sends
 * inside h.Do, moves time on with RunFor, RunFrames or RunUntil, and reads the returned operation.
 * What reached the transport is read from fake.requests, and what still waits for a reply from
 * fake.pending. Two tests leave Make out, one to run without a transport and one to use a
 * transport that throws.
 */
using System.Collections;
using Velto.Engine;

namespace Velto.Engine.Tests.Net;

public class HttpFacadeTests
{
    public sealed class Caller : Component
    {
        public readonly List<string> replies = new();
        /// <summary>
        /// The text is read only after the yield, so an entry in replies shows that the routine was
        /// held until the operation finished.
        /// </summary>
        public IEnumerator Fetch(string url)
        {
            var op = Http.Get(url);
            yield return op;
            replies.Add(op.text);
        }
    }

    /// <summary>
    /// The fake needs the host's clock, so it can only be built inside the callback that configures
    /// the host. Returning it relies on that callback having run before the HeadlessHost
    /// constructor returns. The setup action runs before the fake becomes the transport, and the
    /// calling test has to dispose the host.
    /// </summary>
    private static (HeadlessHost h, FakeHttpTransport fake) Make(Action<FakeHttpTransport>? setup = null)
    {
        FakeHttpTransport fake = null!;
        var h = new HeadlessHost(s =>
        {
            fake = new FakeHttpTransport(s.clock);
            setup?.Invoke(fake);
            s.http = fake;
        });
        return (h, fake);
    }

    [Fact]
    public void Reply_arrives_when_the_virtual_clock_passes_send_time_plus_latency()
    {
        var (h, fake) = Make(f => { f.latency = 0.5; f.handler = _ => "pong"; });
        using var _ = h;
        h.RunFor(1.0);
        var op = h.Do(() => Http.Get("http://promo/ping"));
        var sentAt = h.clock.seconds;
        Assert.Single(fake.pending);

        h.RunUntil(() => op.isDone);
        var arrivedAt = h.clock.seconds;
        // The reply cannot come before the 0.5 s latency, and may come up to two clock steps after
        // it because time moves in whole frames. The 1e-9 absorbs floating-point rounding.
        Assert.InRange(arrivedAt - sentAt, 0.5, 0.5 + 2 * h.step + 1e-9);
        Assert.Equal(("pong", 200L, true, (string?)null), (op.text, op.status, op.isSuccess, op.error));
        Assert.Empty(fake.pending);
        Assert.Single(fake.requests);

        // A reply's own latency overrides the transport's.
        fake.Route("http://promo/slow", FakeReply.Text("slow").After(3));
        var slow = h.Do(() => Http.Get("http://promo/slow"));
        // 2.9 s is well past the transport's 0.5 s but short of the reply's own 3 s, so a finished
        // operation here would mean the override was ignored. The next 0.2 s brings the total to
        // 3.1 s.
        h.RunFor(2.9);
        Assert.False(slow.isDone);
        h.RunFor(0.2);
        Assert.Equal("slow", slow.text);
    }

    [Fact]
    public void Routes_pick_the_longest_prefix_and_unknown_addresses_get_404()
    {
        // The address ending in connect/abc matches both tournament routes. The longer one wins
        // although it was added second, so the result does not come from the order of
        // registration.
        var (h, fake) = Make(f => f
            .Route("http://t/tournament/", FakeReply.Text("general"))
            .Route("http://t/tournament/connect/", r => FakeReply.Text("connect " + r.method, 201))
            .Route("http://down/", FakeReply.unreachable));
        using var _ = h;
        var ops = h.Do(() => new[]
        {
            Http.Get("http://t/tournament/connect/abc"),
            Http.Get("http://t/tournament/list/abc"),
            Http.Get("http://t/other"),
            Http.Get("http://down/x"),
        });
        h.RunFrames(2);
        Assert.Equal(
            new[] { ("connect Get", 201L, (string?)null), ("general", 200L, null), ("Not Found", 404L, null), ("", 0L, FakeReply.UnreachableText) },
            ops.Select(o => (o.text, o.status, o.error)));
        // Both kinds of failure count as unsuccessful: a 404 has a real status and a text, while
        // an unreachable address has status 0 and an empty text.
        Assert.False(ops[2].isSuccess);
        Assert.False(ops[3].isSuccess);
        Assert.Equal(4, fake.requests.Count);
    }

    [Fact]
    public void Unanswered_requests_stay_pending_until_answered_and_timeouts_use_the_request_limit()
    {
        var (h, fake) = Make(f => f.Route("http://slow/", FakeReply.unanswered).Route("http://hang/", FakeReply.timeout));
        using var _ = h;
        var never = h.Do(() => Http.Get("http://slow/a"));
        // The limit belongs to this request: it is still open after 1.9 s and has failed by 2.1 s.
        var hang = h.Do(() => Http.Send(new HttpRequestData { url = "http://hang/b", timeoutSeconds = 2 }));
        h.RunFor(1.9);
        Assert.False(hang.isDone);
        h.RunFor(0.2);
        Assert.Equal(FakeReply.TimeoutText, hang.error);
        Assert.Equal("", hang.text);

        // Another minute passes without ending the unanswered request, so nothing but the explicit
        // Answer below completes it.
        h.RunFor(60);
        Assert.False(never.isDone);
        Assert.Equal("http://slow/a", Assert.Single(fake.pending).url);
        Assert.True(fake.Answer(fake.pending[0], "late"));
        // A frame runs between the answer and the read, so the test does not demand that the text
        // is there the moment Answer returns.
        h.RunFrames(1);
        Assert.Equal("late", never.text);
    }

    [Fact]
    public void Shapes_reach_the_transport_as_sent()
    {
        var (h, fake) = Make(f => f.handler = _ => "ok");
        using var _ = h;
        // No time passes after these sends. The checks read the requests as recorded on sending,
        // in call order, so r[0] is the form, r[1] the bytes and r[2] the get.
        h.Do(() =>
        {
            Http.PostForm("http://kvx/login", new[] { KeyValuePair.Create("log", "ann"), KeyValuePair.Create("pwd", "x y") });
            Http.PostBytes("http://t/json", "{}"u8.ToArray(), new[] { KeyValuePair.Create("Accept", "application/json"), KeyValuePair.Create("Content-Type", "application/json") });
            Http.Get("http://t/get", new[] { KeyValuePair.Create("X-Test", "1") });
        });
        var r = fake.requests;
        Assert.Equal((HttpMethod.PostForm, "x y"), (r[0].method, r[0].FormValue("pwd")));
        Assert.Equal(new[] { "log", "pwd" }, r[0].form.Select(f => f.Key));
        // The header was sent as "Content-Type" and is looked up in lower case, which pins that
        // header names match without regard to case.
        Assert.Equal((HttpMethod.PostBytes, "{}", "application/json"), (r[1].method, r[1].bodyText, r[1].Header("content-type")));
        Assert.Equal((HttpMethod.Get, "1"), (r[2].method, r[2].Header("X-Test")));
    }

    [Fact]
    public void A_host_without_transport_finishes_at_once_with_an_error()
    {
        using var h = new HeadlessHost();
        // No frame is run before the checks, so the operation must already be finished when Get
        // returns it. The caller gets a failed operation with an empty text, not an exception or
        // null.
        var op = h.Do(() => Http.Get("http://promo/x"));
        Assert.True(op.isDone);
        Assert.Equal(Http.NoTransport, op.error);
        Assert.Equal("", op.text);
        Assert.False(op.isSuccess);
    }

    [Fact]
    public void A_routine_waits_for_its_request()
    {
        var (h, _) = Make(f => { f.latency = 0.25; f.handler = r => "reply to " + r.url; });
        using var __ = h;
        var c = h.Do(() => new GameObject("Caller").AddComponent<Caller>());
        h.Do(() => c.StartRoutine(c.Fetch("http://a/1")));
        // The two runs of 0.2 s bracket the 0.25 s latency: nothing at 0.2 s, the reply by 0.4 s.
        h.RunFor(0.2);
        Assert.Empty(c.replies);
        h.RunFor(0.2);
        Assert.Equal(new[] { "reply to http://a/1" }, c.replies);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("keep")]
    public void Owned_callbacks_are_dropped_once_the_owner_goes_away(string what)
    {
        // With a latency of 1 s, the owner is changed at 0.5 s, while the request is still under
        // way. The "keep" case matches no switch branch and proves that the callback does run when
        // the owner stays.
        var (h, fake) = Make(f => { f.latency = 1; f.handler = _ => "late reply"; });
        using var _ = h;
        var c = h.Do(() => new GameObject("Caller").AddComponent<Caller>());
        var calls = 0;
        h.RunFrames(1);
        h.Do(() => Http.Send(new HttpRequestData { url = "http://t/x" }, c, op => { calls++; Assert.Equal("late reply", op.text); }));
        h.RunFor(0.5);
        h.Do(() =>
        {
            switch (what)
            {
                case "destroy": GameObject.Destroy(c.gameObject); break;
                case "disable": c.enabled = false; break;
                case "deactivate": c.gameObject.SetActive(false); break;
            }
        });
        h.RunFor(0.2);
        // The owner is enabled again at 0.7 s, before the reply is due, and the callback must
        // still not run. Disabling therefore drops it for good; it is not a check of the owner's
        // state on arrival.
        if (what == "disable") h.Do(() => c.enabled = true);
        h.RunFor(2);
        Assert.Equal(what == "keep" ? 1 : 0, calls);
        // The transport's request is finished in every case, including those where the callback
        // was dropped.
        Assert.Empty(fake.pending);
    }

    [Fact]
    public void An_inactive_or_destroyed_owner_sends_nothing()
    {
        var (h, fake) = Make(f => f.handler = _ => "x");
        using var _ = h;
        var c = h.Do(() => new GameObject("Caller").AddComponent<Caller>());
        h.Do(() => c.gameObject.SetActive(false));
        var op1 = h.Do(() => Http.Send(new HttpRequestData { url = "http://t/1" }, c, _ => { }));
        // The variable c still refers to the component after this, so the second send gets an
        // owner that is destroyed but not a null reference.
        h.Do(() => h.host.DestroyNow(c.gameObject));
        var op2 = h.Do(() => Http.Send(new HttpRequestData { url = "http://t/2" }, c, _ => { }));
        Assert.Empty(fake.requests);
        Assert.True(op1.isDone && op2.isDone);
        Assert.StartsWith("Not sent", op1.error);
        Assert.StartsWith("Not sent", op2.error);
    }

    /// <summary>
    /// Throws out of Send without calling complete, so the operation can only finish if the caller
    /// of Send turns the exception into a failure.
    /// </summary>
    private sealed class ThrowingTransport : IHttpTransport
    {
        public void Send(HttpRequestData request, Action<HttpResponseData> complete) => throw new InvalidOperationException("broken transport");
    }

    [Fact]
    public void A_throwing_transport_is_logged_as_an_error_and_the_operation_fails()
    {
        using var h = new HeadlessHost(s => s.http = new ThrowingTransport());
        h.ExpectError("transport failed");
        var op = h.Do(() => Http.Get("http://t/x"));
        h.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Contains("broken transport", op.error);
    }

    [Fact]
    public void Reply_text_follows_the_charset_and_drops_a_byte_order_mark()
    {
        // In ISO-8859-1 the byte 0xE9 is "é", while in UTF-8 it cannot stand alone at the end of a
        // text. Reading "café" therefore proves that the charset in the header was used.
        var latin = new FakeReply(200, new byte[] { 0x63, 0x61, 0x66, 0xE9 }) { headers = new(StringComparer.OrdinalIgnoreCase) { ["Content-Type"] = "text/html; charset=ISO-8859-1" } };
        // The three bytes before the brace are the UTF-8 byte order mark. If they were kept, the
        // text would start with an invisible character and differ from "{}".
        var (h, _) = Make(f => f.Route("http://latin", latin).Route("http://bom", FakeReply.Bytes([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'])));
        using var __ = h;
        var ops = h.Do(() => new[] { Http.Get("http://latin/"), Http.Get("http://bom/") });
        h.RunFrames(1);
        Assert.Equal("café", ops[0].text);
        Assert.Equal("{}", ops[1].text);
    }
}
