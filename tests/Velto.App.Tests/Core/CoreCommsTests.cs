/*
 * Exercises CoreComms against a scripted transport: what each kind of request sends, what its
 * callback receives and what is written to the log. The Make methods only return a routine, and
 * nothing goes out until a Runner component starts it. Parts builds both components inside a
 * TestApp, whose fake transport records requests and answers through the handler a test sets. The
 * routine's life is tied to the Runner that started it, which the scene test relies on.
 */
using Velto.App.Core;
using Velto.Engine;
using HttpMethod = Velto.Engine.HttpMethod;

namespace Velto.App.Tests.Core;

public class CoreCommsTests
{
    private const string Url = "http://promo.test/promo/x.php";

    [Fact]
    public void The_three_shapes_send_what_they_should()
    {
        using var app = new TestApp();
        app.http.handler = _ => "{}";
        var (comms, runner) = Parts(app);
        var form = new WebForm();
        form.AddField("version", "1.2.3");
        form.AddField("name", "a b&c");
        app.Do(() =>
        {
            // All three routines start inside one Do call, in this order, and the assertions below
            // index the recorded requests by it.
            runner.Run(comms.MakePostRequest(Url, form, _ => { }));
            runner.Run(comms.MakeRequest(Url, "", _ => { }));
            runner.Run(comms.MakeSimpleRequest(Url + "?q=1", _ => { }));
        });
        var sent = app.http.requests;
        // No frames are run before this check, so each request must reach the transport as soon as
        // its routine starts.
        Assert.Equal(3, sent.Count);

        Assert.Equal(HttpMethod.PostForm, sent[0].method);
        // The fields are compared as they were added, in order and unescaped: the space and the
        // ampersand in "a b&c" are still plain here.
        Assert.Equal(new[] { "version=1.2.3", "name=a b&c" }, sent[0].form.Select(f => f.Key + "=" + f.Value));

        // An empty JSON body is still a POST, with zero bytes and both JSON headers in order.
        Assert.Equal(HttpMethod.PostBytes, sent[1].method);
        Assert.Empty(sent[1].body);
        Assert.Equal(new[] { "Accept: application/json", "Content-Type: application/json" }, sent[1].headers.Select(h => h.Key + ": " + h.Value));

        Assert.Equal(HttpMethod.Get, sent[2].method);
        Assert.Equal(Url + "?q=1", sent[2].url);
        Assert.Empty(sent[2].headers);
    }

    [Theory]
    [InlineData("unreachable", "")]
    [InlineData("error page", "<html>oops</html>")]
    [InlineData("ok", "{\"status\":\"ok\"}")]
    public void Callback_gets_the_body_text_once(string kind, string expected)
    {
        using var app = new TestApp();
        // An unreachable server must give the callback an empty string, while a status 500 page
        // must hand over its body just like a successful reply.
        app.http.handler = _ => kind switch
        {
            "unreachable" => FakeReply.unreachable,
            "error page" => FakeReply.Text("<html>oops</html>", 500),
            _ => FakeReply.Text(expected),
        };
        var (comms, runner) = Parts(app);
        var got = new List<string>();
        app.Do(() => runner.Run(comms.MakeSimpleRequest(Url, got.Add)));
        // Running several frames gives a repeated callback time to show up; the list must still
        // hold exactly one entry.
        app.RunFrames(5);
        Assert.Equal(new[] { expected }, got);
    }

    [Fact]
    public void Nothing_is_sent_until_the_routine_runs()
    {
        using var app = new TestApp();
        var (comms, _) = Parts(app);
        // The returned routine is dropped on purpose, so even after two frames the transport must
        // have seen no request.
        app.Do(() => comms.MakeRequest(Url, "{}", _ => { }));
        app.RunFrames(2);
        Assert.Empty(app.http.requests);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(10, 2)]
    public void Debug_level_decides_the_two_log_lines(int debug, int lines)
    {
        using var app = new TestApp();
        app.http.handler = _ => "reply";
        var (comms, runner) = Parts(app);
        app.Do(() => comms.DEBUG = debug);
        app.Do(() => runner.Run(comms.MakeRequest(Url, "{\"a\":1}", _ => { })));
        app.RunFrames(3);
        // Adds the matches for both fragments: level 0 must give 0, while levels 1 and 10 must
        // both give 2, so a higher level adds no further lines of these kinds.
        Assert.Equal(lines, app.Lines("Making Request").Count() + app.Lines("CoreComms::").Count());
    }

    [Fact]
    public void Secrets_never_reach_the_log()
    {
        using var app = new TestApp();
        app.http.handler = _ => "{\"tournament_session_token\":\"tok-7f3a9\",\"status\":\"ok\"}";
        var (comms, runner) = Parts(app);
        app.Do(() =>
        {
            // Secrets travel by four routes here: the query string, a JSON body, a form field and
            // the session token in the reply.
            runner.Run(comms.MakeRequest(Url + "?api_key=k3y-0a1b2c", "{\"username\":\"bob\",\"password\":\"hunter22\"}", _ => { }));
            var form = new WebForm();
            form.AddField("password", "hunter22");
            runner.Run(comms.MakePostRequest(Url, form, _ => { }));
        });
        app.RunFrames(3);
        var all = string.Join("\n", app.headless.lines);
        // The harmless user name has to appear, which proves that request content was logged at
        // all; with an empty log the checks for absent secrets would pass without meaning
        // anything.
        Assert.Contains("bob", all);
        foreach (var secret in new[] { "hunter22", "tok-7f3a9", "k3y-0a1b2c" }) Assert.DoesNotContain(secret, all);
    }

    [Fact]
    public void A_scene_load_drops_the_callback_of_a_request_in_flight()
    {
        using var app = new TestApp();
        // Holds the reply back long enough for scene B to load while the request is still open.
        app.http.latency = 1;
        app.http.handler = _ => "late";
        app.host.scenes.Register("A", _ => new GameObject("Runner").AddComponent<Runner>());
        app.host.scenes.Register("B", _ => { });
        app.headless.Load("A");
        // The CoreComms object is kept across scene loads, so the only thing scene B removes is
        // the Runner that scene A created. The TestRunner from Parts is ignored for the same
        // reason.
        var (comms, _) = Parts(app, keep: true);
        var runner = app.Do(() => GameObject.Find("Runner")!.GetComponent<Runner>()!);
        var calls = 0;
        app.Do(() => runner.Run(comms.MakeSimpleRequest(Url, _ => calls++)));
        app.headless.Load("B");
        // Runs past the latency, so the reply has had time to arrive before the callback count is
        // checked.
        app.RunFor(2);
        Assert.Single(app.http.requests);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Adds CoreComms and a Runner on separate objects. With keep set, only the CoreComms object is
    /// marked to outlive a scene load.
    /// </summary>
    private static (CoreComms, Runner) Parts(TestApp app, bool keep = false)
    {
        var comms = app.Add<CoreComms>("CoreComms");
        if (keep) app.Do(() => GameObject.DontDestroyOnLoad(comms.gameObject));
        return (comms, app.Add<Runner>("TestRunner"));
    }
}
