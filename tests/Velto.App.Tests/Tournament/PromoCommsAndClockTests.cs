/*
 * Checks two tournament parts against a scripted network and stepped time: the promo client that
 * lists tournaments, and the clock that runs between server times. PromoScene builds the client
 * with its session, request layer and site director, then sets the server address and a route that
 * hands out the token tok-p. The tests add their own routes before calling Connect, run simulated
 * time forward, and judge the client by the requests it sent and the lists it published. The clock
 * test needs no network and writes server times straight into a TournamentComms.
 */
using Velto.App.Core;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Tournament;

public class PromoCommsAndClockTests
{
    private const string Base = TournamentScene.Base;

    /// <summary>
    /// Holds one promo client and what it did. The lists it publishes gather in published in order
    /// of arrival, and its requests can be counted through Sent.
    /// </summary>
    private sealed class PromoScene : IDisposable
    {
        public readonly TestApp app = new();
        public readonly VeltoPromoTournamentComms comms;
        public readonly SessionManager session;
        public readonly List<List<TournamentUpdateData>> published = new();

        public PromoScene()
        {
            // Requests without a route stay unanswered, so a test sees just the replies it
            // scripted.
            app.http.handler = _ => FakeReply.unanswered;
            (session, comms) = app.host.Build(() =>
            {
                var sm = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
                var go = new GameObject("Promo");
                var c = go.AddComponent<VeltoPromoTournamentComms>();
                c.coreComms = go.AddComponent<CoreComms>();
                c.siteDirector = go.AddComponent<SiteDirector>();
                return (sm, c);
            });
            app.RunFrames(1);
            app.Do(() =>
            {
                // Protocol, server and port together must spell Base, or the routes registered
                // under Base would never match.
                session.sessionData.tournamentProtocol = "https://";
                session.sessionData.tournamentServer = "tour.test";
                session.sessionData.tournamentPort = "2750";
                VeltoPromoTournamentComms.OnAfterLoadTournaments += published.Add;
            });
            app.http.Route(Base + "/tournament/connect/", Json.Connect("tok-p"));
        }

        /// <summary>
        /// The slashes on both sides make the operation a whole path segment, so a longer name that
        /// merely contains it is not counted.
        /// </summary>
        public int Sent(string op) => app.http.requests.Count(r => r.url.Contains("/tournament/" + op + "/"));

        public void Dispose() => app.Dispose();
    }

    private static string List(params (int id, string status)[] t) =>
        "{\"status\":\"ok\",\"current_time\":\"2026-12-22 20:00:00\",\"version\":\"1\",\"answer\":[{\"tournament_info\":[" +
        string.Join(",", t.Select(x => $"{{\"id_tournament\":{x.id},\"status\":\"{x.status}\"}}")) + "]}]}";

    /// <summary>
    /// Points repeat the tournament id, so a published entry shows which tournament's reply it came
    /// from.
    /// </summary>
    private static string Entry(int id) =>
        $"{{\"status\":\"ok\",\"current_time\":\"t\",\"version\":\"1\",\"command\":\"\",\"answer\":[{{\"status\":\"ENROLLED\",\"points\":{id},\"tournament_info\":{{\"id_tournament\":{id}}}}}]}}";

    [Fact]
    public void Entries_are_fetched_one_at_a_time_for_enrolling_and_playing_tournaments()
    {
        using var s = new PromoScene();
        s.app.http.Route(Base + "/tournament/get_tournament_list/", List((1, "ENROLLING"), (2, "CLOSED"), (3, "PLAYING")));
        // With half a second per reply, a client that did not wait for the first entry would have
        // two requests open at once.
        s.app.http.latency = 0.5;
        s.app.http.Route(Base + "/tournament/request_update/tok-p/1", Entry(1));
        s.app.http.Route(Base + "/tournament/request_update/tok-p/3", Entry(3));
        // The second Connect is deliberate: it must join the running loop and not start another.
        s.app.Do(() => { s.comms.Connect("dev-9", s.session); s.comms.Connect("dev-9", s.session); });
        s.app.RunUntil(() => s.published.Count > 0, 600, "a published list");
        // Tournament 2 is CLOSED and gets no entry; the entries for 1 and 3 keep the order of the
        // list.
        Assert.Equal(new[] { 1, 3 }, s.published[0].Select(e => e.points));
        // The last character of the address is taken as the id, which works only while the ids
        // here have one digit.
        var updates = s.app.http.requests.Where(r => r.url.Contains("request_update")).Select(r => r.url[^1..]).ToList();
        Assert.Equal(new[] { "1", "3" }, updates.Take(2));
        s.app.RunFor(20);
        // Two connects, one loop: a list every 10 seconds.
        Assert.InRange(s.Sent("get_tournament_list"), 3, 4);
        Assert.Single(s.app.Lines("STARTING TOURNAMENT LOOP"));
    }

    [Fact]
    public void A_list_without_open_tournaments_publishes_an_empty_list_and_a_bad_status_reconnects()
    {
        using var s = new PromoScene();
        // Replies come in this order: a list with nothing open, a refused token, unreadable text.
        // After that the queue is empty and requests go unanswered.
        var lists = new Queue<string>(new[] { List((4, "CLOSED")), """{"status":"invalid token"}""", "garbage" });
        s.app.http.Route(Base + "/tournament/get_tournament_list/", _ => lists.Count > 0 ? lists.Dequeue() : FakeReply.unanswered);
        s.app.Do(() => s.comms.Connect("dev-9", s.session));
        s.app.RunFor(25);
        // The inner assertion returns the only published list, which must itself be empty. The two
        // failed replies therefore published nothing.
        Assert.Empty(Assert.Single(s.published));
        // One connect opens the session and one follows the refused token; no more may come within
        // the 25 seconds.
        Assert.Equal(2, s.Sent("connect"));
    }

    [Theory]
    [InlineData("""{"status":"ok","message":""}""", true)]
    [InlineData("""{"status":"error","message":"Cannot purchase this many cards."}""", false)]
    [InlineData("", false)]
    public void Registration_reports_through_the_callback(string reply, bool expected)
    {
        using var s = new PromoScene();
        s.app.http.Route(Base + "/tournament/register/", reply);
        s.app.Do(() => s.comms.Connect("dev-9", s.session));
        // The register address contains the token, so the call has to wait until the connect reply
        // has been taken in.
        s.app.RunUntil(() => s.comms.tournamentSessionToken.Length > 0, 600);
        // Starts as null so that a callback that never ran is told apart from one that reported
        // false.
        bool? result = null;
        s.app.Do(() => s.comms.RegisterTournament("5", "dev-9", "amy", "default/avatar1.jpg", ok => result = ok));
        s.app.RunFrames(2);
        Assert.Equal(expected, result);
        var sent = s.app.http.requests.Single(r => r.url.Contains("/register/"));
        Assert.StartsWith(Base + "/tournament/register/tok-p/null/5/dev-9", sent.url);
        // The body is compared as exact text, so key order, the spaces after commas and the
        // spelling AVATAT_MED all count.
        Assert.Equal("""{"password":"velto-promo", "user_id":"amy", "avatar_low":"default/avatar1.jpg", "avatar_med":"AVATAT_MED", "avatar_high":"AVATAR_HIGH", "add_info":""}""", System.Text.Encoding.UTF8.GetString(sent.body));
    }

    [Fact]
    public void The_clock_counts_between_server_times_and_jumps_to_new_ones()
    {
        // A step of 0.25 has an exact binary form, so whole seconds add up without rounding and
        // the times below can be compared for equality.
        using var app = new TestApp(step: 0.25);
        var source = app.Add<TournamentComms>("Comms");
        var clock = app.Add<TimeKeeper>("Clock", k => k.tournamentComms = source);
        app.RunFor(3);
        // Without a server time the clock does not start, however long the app runs.
        Assert.Equal(default, clock.currentTime);

        source.currentServerTime = "2026-12-22 12:00:00";
        app.RunUntil(() => clock.timeOfConnection != default, 10);
        Assert.Equal(new DateTime(2026, 12, 22, 12, 0, 0), clock.timeOfConnection);
        app.RunFor(5);
        Assert.Equal(new DateTime(2026, 12, 22, 12, 0, 5), clock.GetCurrentTime());

        source.currentServerTime = "2026-12-22 12:00:10";
        app.RunFor(1);
        // Counting alone would give about 12:00:06. The new server time replaces the count, with
        // nothing of the elapsed second added.
        Assert.Equal(new DateTime(2026, 12, 22, 12, 0, 10), clock.currentTime);
        source.currentServerTime = "not a time";
        app.RunFor(2);
        // An unreadable time is passed over: the clock counts on from 12:00:10 for two seconds,
        // while lastConnection stays at the last time that could be read.
        Assert.Equal(new DateTime(2026, 12, 22, 12, 0, 12), clock.currentTime);
        Assert.Equal(new DateTime(2026, 12, 22, 12, 0, 10), clock.lastConnection);
    }
}
