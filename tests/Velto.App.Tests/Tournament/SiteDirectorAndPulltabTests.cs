/*
 * Covers how SiteDirector arrives at its server addresses and how PulltabComms uses them to
 * activate a device and open a session. The director tests feed it configuration text, stored
 * preferences or the simulated flag and read back the composed base addresses. The pulltab tests
 * build the client through PulltabScene, route replies for a manufacturer host and a game host,
 * then call StartComms and let time run. The address of the game host comes from the activation
 * reply, so activation has to succeed before any session request.
 */
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Tests.Tournament;

public class SiteDirectorAndPulltabTests
{
    /// <summary>
    /// Properties are written in the order given, which matters because the director handles keys
    /// in sequence. Values go in unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private static string Config(params (string key, string value)[] props) =>
        "{\"config\":{\"devicename\":\"d\",\"name\":\"n\",\"properties\":[" + string.Join(",", props.Select(p => $"{{\"key\":\"{p.key}\",\"value\":\"{p.value}\"}}")) + "]}}";

    /// <summary>
    /// The plain port 1450 counts because the SSL flag has not been met when its key is read, even
    /// though useSSL follows in the same text. The flag then outlasts the call, so the later text
    /// with only the SSL port changes the port to 2450.
    /// </summary>
    [Fact]
    public void Port_keys_are_judged_by_the_flag_met_so_far()
    {
        using var app = new TestApp();
        var sd = app.Add<SiteDirector>("SiteDirector");
        app.Do(() => sd.Process(Config(("expand.tournament.port", "1450"), ("expand.tournament.useSSL", "true"), ("machine.tournament.host.name", "t.test"))));
        Assert.Equal(("https://", "t.test", "1450"), (sd.tournamentProtocol, sd.tournamentServer, sd.tournamentPort));
        app.Do(() => sd.Process(Config(("expand.tournament.ssl.port", "2450"), ("unknown.key", "x"))));
        Assert.Equal("2450", sd.tournamentPort);
        // Unreadable and empty configurations must leave the earlier address untouched, as the
        // last assertion shows.
        app.Do(() => sd.Process("<html>"));
        app.Do(() => sd.Process(""));
        Assert.Equal("https://t.test:2450", sd.tournamentBaseUrl);
    }

    [Fact]
    public void Simulated_connect_replaces_the_session_address_with_the_lab_values()
    {
        using var app = new TestApp();
        var sd = app.Add<SiteDirector>("SiteDirector", s => s.simulated = true);
        app.Do(() =>
        {
            // These values are there to be overwritten: Connect in simulated mode must not keep an
            // address set beforehand.
            sd.tournamentServer = "from-session";
            sd.tournamentPort = "9";
            sd.Connect();
        });
        Assert.Equal("https://127.0.0.1:2450", sd.tournamentBaseUrl);
        Assert.Equal("https://127.0.0.1:2438", sd.manufacturerBaseUrl);
    }

    [Fact]
    public void The_fixed_server_choices()
    {
        using var app = new TestApp();
        var sd = app.Add<SiteDirector>("SiteDirector");
        app.Do(() => sd.InitCutsomSiteDirector());
        // No preferences are stored yet, so the three address parts come back empty while the SSL
        // flag is on.
        Assert.Equal(("", "", ""), (sd.tournamentProtocol, sd.tournamentServer, sd.tournamentPort));
        Assert.True(sd.tournamentUseSSL);
        app.Do(() =>
        {
            // The same method is called again once preferences exist, and now takes all three
            // parts from them, including the plain http protocol.
            PlayerPrefs.SetString(PreferenceKeys.OtherProtocol, "http://");
            PlayerPrefs.SetString(PreferenceKeys.OtherServer, "other.test");
            PlayerPrefs.SetString(PreferenceKeys.OtherPort, "81");
            sd.InitCutsomSiteDirector();
        });
        Assert.Equal("http://other.test:81", sd.tournamentBaseUrl);
        app.Do(() => sd.InitProductionSiteDirector());
        Assert.Equal("https://127.0.0.1:2750", sd.tournamentBaseUrl);
        Assert.Contains(app.headless.lines, l => l.Contains("CONNECTING TO PRODUCTION SERVER"));
    }

    /// <summary>
    /// Builds a pulltab client whose director already knows the manufacturer's address. The caller
    /// owns the returned app and must dispose it, which the tests do through a using declaration.
    /// </summary>
    private static (TestApp app, PulltabComms comms) PulltabScene()
    {
        var app = new TestApp();
        var comms = app.host.Build(() =>
        {
            var go = new GameObject("Pulltab");
            var core = go.AddComponent<CoreComms>();
            var sd = go.AddComponent<SiteDirector>();
            sd.manufacturerProtocol = "http://";
            sd.manufacturerServer = "maker.test";
            sd.manufacturerPort = "1438";
            var p = go.AddComponent<PulltabComms>();
            p.coreCommsObject = go;
            p.siteDirectorObject = go;
            return p;
        });
        app.RunFrames(1);
        return (app, comms);
    }

    [Fact]
    public void Activation_is_repeated_every_second_until_a_usable_reply_then_the_session_opens()
    {
        var (app, comms) = PulltabScene();
        using var _ = app;
        var activations = 0;
        // The counter rises with each request, so the first two activations get an empty reply and
        // the third gets a usable one.
        app.http.Route("http://maker.test:1438/device/activate_3_0/", _ => ++activations < 3 ? "" : """{"status":"ok","device":{"device_id":"0a1b2c3d4e5f","server":"game.test:1500"}}""");
        // The unreadable cash reply shows that the session counts as initialized all the same,
        // with a balance of 0.
        app.http.Route("http://game.test:1500/session/cash_amount/", "not json");
        app.Do(() => comms.StartComms());
        app.RunFor(4.5);
        // 4.5 seconds leave room for a fourth attempt at one per second, so exactly three proves
        // that the repetition stops on success.
        Assert.Equal(3, activations);
        Assert.Equal("http://maker.test:1438/device/activate_3_0/0a1b2c3d4e5f/29.4.4/127.0.0.1", app.http.requests[0].url);
        Assert.True(comms.IsConnected());
        Assert.True(comms.sessionInitialized);
        Assert.Equal(0, comms.GetBalance());
        // No session token has been stored, so the address ends with an empty last segment.
        Assert.Equal("http://game.test:1500/session/cash_amount/", app.http.requests.Last().url);
    }

    [Fact]
    public void A_cash_in_keeps_the_balance_and_the_enciphered_token_for_the_next_start()
    {
        var (app, comms) = PulltabScene();
        using var _ = app;
        app.http.Route("http://maker.test:1438/", """{"status":"ok","device":{"server":"game.test:1500"}}""");
        app.http.Route("http://game.test:1500/hack/", """{"status":"ok","session":{"token":"sess-secret-1","name":"blah","cash":50000}}""");
        app.http.Route("http://game.test:1500/session/cash_amount/", """{"status":"ok","cash":50000}""");
        app.Do(() => comms.StartComms());
        app.RunFor(2.5);
        app.Do(() => comms.HackCashIn());
        app.RunFrames(2);
        Assert.Equal(50000, comms.balance);
        var stored = app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SessionID));
        // Decrypting the stored preference must give the token back, so the preference holds the
        // enciphered form that the next start can read.
        Assert.Equal("sess-secret-1", app.Do(() => crypto.Decrypt(stored)));
        // The plain token must not show up in the log output either.
        Assert.DoesNotContain(app.headless.lines, l => l.Contains("sess-secret-1"));

        // The second client shares the director and request layer but is not handed the token, so
        // it can know it only from the stored preference.
        var again = app.host.Build(() =>
        {
            var p = new GameObject("Again").AddComponent<PulltabComms>();
            p.siteDirector = comms.siteDirector;
            p.coreComms = comms.coreComms;
            return p;
        });
        app.RunFrames(1);
        app.Do(() => again.StartComms());
        app.RunFor(2.5);
        Assert.EndsWith("/session/cash_amount/sess-secret-1", app.http.requests.Last().url);
    }
}
