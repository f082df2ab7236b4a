/*
 * Tests how JurisdictionManager fetches its parameters, repeats a request that gets no quick
 * reply, and hands the values on to the geocoder and the saved session. Most tests build the whole
 * start scene, which sends the first request by itself, so later counts include that one. Replies
 * are swapped through parametersReply between requests. The last two tests cover refreshing and
 * the manager's life across scene loads.
 */
using Velto.App.Core;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Tests.Start;

public class JurisdictionManagerTests
{
    [Fact]
    public void A_reply_after_three_and_a_half_seconds_means_four_requests()
    {
        using var s = new StartScene();
        // Kept in a local, because a lambda that read the field again would call itself without
        // end.
        var reply = s.parametersReply;
        // Requests leave about 0, 1, 2 and 3 s after the first one; its reply comes at 3.5 s,
        // before a fifth would be due at 4 s.
        s.parametersReply = r => reply(r).After(3.5);
        s.app.RunUntil(() => s.Requests("getparameters.php") > 0);
        var sentAt = new List<double> { s.app.headless.clock.seconds };
        s.app.RunUntil(() =>
        {
            // Run again and again by RunUntil, this notes the time whenever the count has grown by
            // one.
            if (s.Requests("getparameters.php") > sentAt.Count) sentAt.Add(s.app.headless.clock.seconds);
            return s.jurisdiction.parametersReceived;
        }, 600);
        // The late replies to the other three requests arrive in this time and must not set off
        // new ones.
        s.app.RunFor(5);
        Assert.Equal(4, s.Requests("getparameters.php"));
        var gaps = sentAt.Zip(sentAt.Skip(1), (a, b) => b - a);
        // One second between requests, with 0.02 s of room because time moves in frames.
        Assert.All(gaps, g => Assert.InRange(g, 0.98, 1.02));
        Assert.All(s.app.http.requests.Where(r => r.url.EndsWith("getparameters.php", StringComparison.Ordinal)),
            r => Assert.Equal("{\"username\":\"\"}", r.bodyText));
    }

    [Fact]
    public void Parameters_go_into_the_manager_and_the_session()
    {
        using var s = new StartScene();
        s.app.RunFrames(10);
        Assert.Equal("MI", s.jurisdiction.validState);
        Assert.Equal("Velto-Public", s.jurisdiction.globalChatName);
        Assert.Equal("2.0", s.jurisdiction.version);
        // The state is passed on to the geocoder, which judges positions by it.
        Assert.Equal("MI", s.geocode.validLocationState);
        s.app.Do(() =>
        {
            var d = s.session.sessionData;
            Assert.Equal(("t.test", "8443", "https://", true, false),
                (d.tournamentServer, d.tournamentPort, d.tournamentProtocol, d.bypassRealtime, d.hideVeltoTV));
        });
        // The values are also written to the session file, not only held in memory.
        Assert.Contains("\"_tournamentServer\":\"t.test\"", s.app.files.ReadText(SessionManager.FileName));
    }

    [Fact]
    public void The_user_name_is_escaped_into_the_body()
    {
        using var s = new StartScene();
        s.app.RunFrames(10);
        s.app.Do(() => s.jurisdiction.GetParametersForUser("ann \"the\" \\ one"));
        // Quotes and backslashes in the name are escaped, so the body stays valid JSON; parsing it
        // back below gives the same name. The index ^1 takes the latest request.
        Assert.Equal("{\"username\":\"ann \\\"the\\\" \\\\ one\"}", s.app.http.requests[^1].bodyText);
        Assert.Equal("ann \"the\" \\ one", Newtonsoft.Json.Linq.JObject.Parse(s.app.http.requests[^1].bodyText)["username"]!.ToString());
    }

    /// <summary>
    /// The broken replies that name a state say "OH", and two of them go wrong only at a later
    /// field. The state must still be "MI" afterwards, so a reply is taken as a whole or not at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("{\"state\":\"OH\",\"server\":")]
    [InlineData("{\"state\":\"OH\",\"bypassRealtime\":\"maybe\"}")]
    [InlineData("{\"state\":\"OH\",\"port\":{\"n\":1}}")]
    [InlineData("[]")]
    public void An_unreadable_reply_ends_the_wait_and_changes_nothing(string reply)
    {
        using var s = new StartScene();
        s.app.RunFrames(10);
        s.parametersReply = _ => reply;
        s.app.Do(() => s.jurisdiction.GetParametersForUser("ann"));
        s.app.RunFrames(10);
        // True although nothing was taken over: the flag ends the wait, it doesn't promise new
        // values.
        Assert.True(s.jurisdiction.parametersReceived);
        Assert.Equal("MI", s.jurisdiction.validState);
        Assert.Equal("t.test", s.app.Do(() => s.session.sessionData.tournamentServer));
        // One request from the start and one from here: an unreadable reply counts as an answer
        // and isn't asked for again.
        Assert.Equal(2, s.Requests("getparameters.php"));
    }

    [Fact]
    public void Refresh_fetches_again_only_after_a_first_reply()
    {
        using var s = new StartScene(build: false);
        var m = s.app.Add<JurisdictionManager>(JurisdictionManager.ObjectName, j =>
        {
            j.coreComms = s.app.Add<CoreComms>("CoreComms");
            j.configURL = StartScene.Promo + "/promo/getparameters.php";
        });
        // Before a first reply there is no user to ask for, so a refresh sends nothing.
        s.app.Do(m.RefreshParameters);
        s.app.RunFrames(3);
        Assert.Empty(s.app.http.requests);
        s.app.Do(() => m.GetParametersForUser("bob"));
        s.app.RunFrames(3);
        s.app.Do(m.RefreshParameters);
        s.app.RunFrames(3);
        // The refresh repeats the user name of the request before it.
        Assert.Equal(new[] { "bob", "bob" }, s.app.http.requests.Select(r => (string)Newtonsoft.Json.Linq.JObject.Parse(r.bodyText)["username"]!));
    }

    [Fact]
    public void It_survives_scene_loads_and_a_new_start_scene_takes_over()
    {
        using var s = new StartScene(build: false);
        s.app.host.scenes.Register("Login", _ => s.Build());
        s.app.host.scenes.Register("Lobby", _ => { });
        s.app.headless.Load("Login");
        s.app.RunFrames(10);
        s.app.headless.Load("Lobby");
        // Still there after a load that builds nothing, so the manager outlives its scene.
        Assert.NotNull(s.app.Do(() => GameObject.Find(JurisdictionManager.ObjectName)));
        s.app.headless.Load("Login");
        s.app.RunFrames(10);
        // The second start scene brings its own manager, yet only one may remain, or two would
        // fetch side by side.
        s.app.Do(() => Assert.Single(s.app.host.FindObjectsOfType<JurisdictionManager>()));
        Assert.Equal(1, s.login.initCount);
    }
}
