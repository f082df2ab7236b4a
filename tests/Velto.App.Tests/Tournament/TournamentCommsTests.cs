/*
 * Drives TournamentComms through its whole exchange with the tournament server: connect, updates,
 * registration, playing a round and finding the opponent. Each test builds a TournamentScene,
 * scripts replies by address, starts an action and runs simulated time, then checks the requests
 * sent, the client's fields and what the game was told. Most actions need the token from a connect
 * reply, which is why t.Connect() usually comes first. Much of the coverage is about replies that
 * are late, refused, cut short or of the wrong shape.
 */
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Tournament;

public class TournamentCommsTests
{
    [Fact]
    public void Reserved_players_leave_the_standings_and_the_others_close_up()
    {
        using var t = new TournamentScene();
        // Places 2 and 4 belong to reserved players. Each other player moves up by the number of
        // reserved places ahead: B goes from 3 to 2 and C from 5 to 3.
        var leaders = new[] { (1, "A"), (2, "hxqplayer1"), (3, "B"), (4, "hxqplayer2"), (5, "C") }
            .Select(x => new LeaderData { place = x.Item1, user_id = x.Item2 }).ToArray();
        t.app.Do(() => t.comms.ProcessLeaders(leaders));
        Assert.Equal(new[] { "A 1", "B 2", "C 3" }, t.comms.leaders!.Select(l => $"{l.user_id} {l.place}"));
        Assert.Equal(2, t.comms.secretPlayerCount);
        Assert.True(t.comms.secretPlayerFound);

        // The reserved places are kept: a later board without them still closes up.
        t.app.Do(() => t.comms.ProcessLeaders(new[] { new LeaderData { place = 5, user_id = "C" }, new LeaderData { place = 1, user_id = "A" } }));
        // C still moves from 5 to 3 because places 2 and 4 are remembered from the board before.
        // The order of the input is kept and not sorted by place.
        Assert.Equal(new[] { "C 3", "A 1" }, t.comms.leaders!.Select(l => $"{l.user_id} {l.place}"));
        // The count describes the latest board only, while the found flag stays set once a
        // reserved player has been seen.
        Assert.Equal(0, t.comms.secretPlayerCount);
        Assert.True(t.comms.secretPlayerFound);
    }

    [Fact]
    public void Connect_waits_the_random_delay_and_encodes_the_device_as_one_segment()
    {
        // The id contains characters that would split or end a path if sent as they are, plus a
        // space and a letter outside ASCII.
        using var t = new TournamentScene(deviceID: "a/b?c#d%e f é");
        t.app.http.Route(TournamentScene.Base + "/tournament/connect/", Json.Connect("tok-1"));
        t.app.http.Route("https://127.0.0.1:8181/avatars/", """{"default_avatars":[{"avatar_low":"avatar1","avatar_med":"m","avatar_high":"h"}]}""");
        t.app.Do(() => t.comms.StartTournamentComms());
        t.app.RunFor(1.9);
        // The delay is random, so the test brackets it: nothing may be sent by 1.9 seconds and
        // exactly one connect must be out by 3.6.
        Assert.Empty(t.Sent("connect"));
        t.app.RunFor(1.7);
        var connect = Assert.Single(t.Sent("connect"));
        // The slash becomes %2F and so cannot start a new segment, the space becomes %20, and é
        // becomes its two UTF-8 bytes, %C3%A9.
        Assert.Equal(TournamentScene.Base + "/tournament/connect/a%2Fb%3Fc%23d%25e%20f%20%C3%A9/", connect.url);
        t.app.RunFrames(2);
        Assert.Equal("tok-1", t.comms.tournamentSessionToken);
        // The token is kept in the client and also written to the shared session data.
        Assert.Equal("tok-1", t.app.Do(() => t.session.sessionData.tournamentSessionToken));
        Assert.Equal("2026-12-22 20:00:00", t.comms.currentServerTime);
        Assert.Equal("http://av.test/avatars/", t.comms.avatarURL);
        Assert.Equal("avatar1", t.comms.defaultAvatars![0].avatar_low);
        Assert.DoesNotContain(t.app.headless.lines, l => l.Contains("tok-1", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_update_that_is_not_ok_reconnects_once_and_unreadable_ones_change_nothing()
    {
        using var t = new TournamentScene();
        t.Connect();
        // One good update, a refusal, a web page, an ok without an entry, and a second refusal.
        // Only the two refusals may cause a reconnect.
        var replies = new Queue<string>(new[]
        {
            Json.Update("ok", 40, Json.Leader(1, "amy") + "," + Json.Leader(2, "hxqplayer1") + "," + Json.Leader(3, "bob")),
            Json.Update("bad token"),
            "<html>502</html>",
            """{"status":"ok","answer":[]}""",
            Json.Update("expired"),
        });
        t.app.http.Route(TournamentScene.Base + "/tournament/request_update/", _ => replies.Count > 0 ? replies.Dequeue() : FakeReply.unanswered);
        t.app.Do(() => t.comms.RequestTournamentUpdate());
        t.app.RunFor(5.1);
        // The first update goes out within 5.1 seconds and the next is not yet due, so the fields
        // below come from the first reply alone.
        Assert.Single(t.Sent("request_update"));
        Assert.Equal(40, t.comms.points);
        Assert.Equal(new[] { "amy 1", "bob 2" }, t.comms.leaders!.Select(l => $"{l.user_id} {l.place}"));
        Assert.Equal("ENROLLED", t.comms.tournamentData!.status);

        t.app.RunFor(40);
        Assert.Equal(5, t.Sent("request_update").Count);
        // The opening connect plus one for each of the two refused statuses; the unreadable and
        // the empty reply add none.
        Assert.Equal(1 + 2, t.Sent("connect").Count);
        // The refused updates carry 0 points and no leaders, so 40 points and two leaders show
        // that their content was not taken over.
        Assert.Equal(40, t.comms.points);
        Assert.Equal(2, t.comms.leaders!.Length);
        Assert.Contains(t.app.headless.lines, l => l.Contains("Not enrolled in a tournament!"));
    }

    /// <summary>
    /// All four replies say ok, so the status alone is not enough: the client needs a first entry
    /// that is present and whose token is text. The cases are a null entry, an empty array, a null
    /// array and a token of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"ok","answer":[null]}""")]
    [InlineData("""{"status":"ok","answer":[]}""")]
    [InlineData("""{"status":"ok","answer":null}""")]
    [InlineData("""{"status":"ok","answer":[{"tournament_session_token":["t"]}]}""")]
    public void A_connect_reply_without_a_usable_answer_leaves_the_client_unconnected(string reply)
    {
        using var t = new TournamentScene();
        t.app.http.Route(TournamentScene.Base + "/tournament/connect/", reply);
        t.app.Do(() => t.comms.StartTournamentComms());
        t.app.RunFor(4);
        // An unusable connect reply is logged and not tried again within the four seconds.
        Assert.Single(t.Sent("connect"));
        Assert.Equal("", t.comms.tournamentSessionToken);
        Assert.Contains(t.app.headless.lines, l => l.Contains("connect reply not usable", StringComparison.Ordinal));
    }

    /// <summary>
    /// The refusal about too many cards counts as registered and is reported as "ok"; another
    /// refusal keeps the server's message. Empty or cut-off replies leave the player unregistered
    /// with no message.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"ok","message":"","answer":[]}""", true, "ok")]
    [InlineData("""{"status":"error","message":"Cannot purchase this many cards."}""", true, "ok")]
    [InlineData("""{"status":"error","message":"Tournament is closed."}""", false, "Tournament is closed.")]
    [InlineData("", false, "")]
    [InlineData("{\"status\":", false, "")]
    public void Registration_outcomes(string reply, bool registered, string message)
    {
        using var t = new TournamentScene();
        t.Connect();
        t.app.http.Route(TournamentScene.Base + "/tournament/register/", reply);
        t.app.Do(() => t.comms.RegisterTournament("12", "Amy \"A\"", "amy@x.test", "Velto Tavern"));
        t.app.RunFrames(2);
        Assert.Equal(registered, t.comms.isRegistered);
        Assert.Equal(message, t.comms.registerMessage);
        // The session takes the new tournament id only on success; otherwise it keeps the 7 that
        // the scene set.
        Assert.Equal(registered ? "12" : "7", t.session.sessionData.tournamentID);

        var sent = Assert.Single(t.Sent("register"));
        Assert.StartsWith(TournamentScene.Base + "/tournament/register/tok-1/null/12/dev-1", sent.url);
        Assert.EndsWith("/Amy%20%22A%22/1", sent.url);
        // The quotes in the name are escaped with backslashes here but percent-encoded in the
        // address. The avatar3 of the session has become a file name by the time it is sent.
        Assert.Equal("""{"password":"amy@x.test", "user_id":"Amy \"A\"", "avatar_low":"default/avatar3.jpg", "avatar_med":"avatarMed", "avatar_high":"avatarHigh", "add_info":"{contact:amy@x.test,location:Velto Tavern}"}""",
            System.Text.Encoding.UTF8.GetString(sent.body));
        t.app.RunFor(5.1);
        // Updates begin only after a successful registration, and the first is out within 5.1
        // seconds.
        Assert.Equal(registered ? 1 : 0, t.Sent("request_update").Count);
    }

    /// <summary>
    /// Bare names get the default/ folder and an extension, .jpg for avatar3 and .png for robot.
    /// Names that already have a folder, an extension or a full address pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("avatar3", "default/avatar3.jpg")]
    [InlineData("robot", "default/robot.png")]
    [InlineData("default/avatar3.jpg", "default/avatar3.jpg")]
    [InlineData("kvx_1042.png", "kvx_1042.png")]
    [InlineData("http://league.test/Content/Images/u/7.jpg", "http://league.test/Content/Images/u/7.jpg")]
    public void Avatar_file_names(string avatar, string file) => Assert.Equal(file, TournamentComms.AvatarFileName(avatar));

    [Fact]
    public void A_round_is_paced_by_the_servers_wait_and_handed_over_once()
    {
        using var t = new TournamentScene();
        t.Connect();
        t.app.http.Route(TournamentScene.Base + "/tournament/round_play/", Json.Play("p-77", 1500));
        // Dequeue throws on an empty queue, so these two replies cover exactly the two status
        // requests the round may make.
        var statuses = new Queue<string>(new[] { Json.Status("p-77", "drawing", 500), RoundReplyFixture.Finished });
        t.app.http.Route(TournamentScene.Base + "/tournament/round_status/", _ => statuses.Dequeue());
        t.app.Do(() => t.comms.RoundPlay());
        t.app.RunFor(1.45);
        // The play reply asks for 1500 ms: no status request at 1.45 seconds, one at 1.55. The
        // drawing status then asks for 500 ms, so the second is still missing at 2.0 seconds and
        // present at 2.1.
        Assert.Empty(t.Sent("round_status"));
        t.app.RunFor(0.1);
        Assert.Equal(TournamentScene.Base + "/tournament/round_status/tok-1/p-77", Assert.Single(t.Sent("round_status")).url);
        t.app.RunFor(0.45);
        Assert.Single(t.Sent("round_status"));
        t.app.RunFor(0.1);
        Assert.Equal(2, t.Sent("round_status").Count);
        t.app.RunFrames(2);

        var (data, raw) = Assert.Single(t.game.finished);
        Assert.Equal(RoundReplyFixture.Finished, raw);
        // The game gets the record without its two-dimensional arrays, which is why the raw text
        // is handed over with it.
        Assert.Null(data.bingo!.round_result!.cards![0].result!.slot!.spin!.reelsPositions);
        Assert.Equal(1450, t.comms.points);
        Assert.Equal(250, t.comms.GetRoundCards()![0].total_win);
        // The finished round clears its request id, and the five seconds after it must bring no
        // more status requests.
        Assert.Equal("", t.comms.play_request_id);
        t.app.RunFor(5);
        Assert.Equal(2, t.Sent("round_status").Count);
    }

    /// <summary>
    /// The server's wait is not taken at face value: zero and negative waits must neither stop the
    /// polling nor turn it into a request per frame, and the largest int must not overflow into a
    /// short one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5000)]
    [InlineData(int.MaxValue)]
    public void Server_waits_are_bounded(int waitMs)
    {
        using var t = new TournamentScene();
        t.Connect();
        t.app.http.Route(TournamentScene.Base + "/tournament/round_play/", Json.Play("p-1", waitMs));
        t.app.http.Route(TournamentScene.Base + "/tournament/round_status/", Json.Status("p-1", "drawing", waitMs));
        t.app.Do(() => t.comms.RoundPlay());
        t.app.RunFor(10);
        var n = t.Sent("round_status").Count;
        // Short waits must give at least one request and at most one per MinimumWaitSeconds, plus
        // one for the edge of the window. int.MaxValue milliseconds is over 24 days, so no request
        // at all is acceptable there.
        Assert.InRange(n, waitMs == int.MaxValue ? 0 : 1, (int)(10 / TournamentComms.MinimumWaitSeconds) + 1);
    }

    /// <summary>
    /// The replies range from no text and a web page to cut-off JSON, a wait that is a word or too
    /// large for an int, a missing or empty answer, and a bare array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>Bad gateway</body></html>")]
    [InlineData("{\"status\":\"ok\",\"answer\":[{\"play_request_id\":")]
    [InlineData("{\"status\":\"ok\",\"answer\":[{\"wait_time\":\"soon\"}]}")]
    [InlineData("{\"status\":\"ok\",\"answer\":[{\"wait_time\":99999999999999}]}")]
    [InlineData("{\"status\":\"ok\"}")]
    [InlineData("{\"status\":\"ok\",\"answer\":[]}")]
    [InlineData("[1,2,3]")]
    public void Garbage_ends_the_round_cycle_quietly(string reply)
    {
        using var t = new TournamentScene();
        t.Connect();
        t.app.http.Route(TournamentScene.Base + "/tournament/round_play/", Json.Play("p-1", 100));
        t.app.http.Route(TournamentScene.Base + "/tournament/round_status/", reply);
        t.app.Do(() => t.comms.RoundPlay());
        t.app.RunFor(3);
        Assert.Single(t.Sent("round_status"));
        Assert.Empty(t.game.finished);

        // The second half gives the same text to round_play itself. This route has to take the
        // place of the earlier one, and the count of status requests stays at one because no
        // further poll may follow.
        t.app.http.Route(TournamentScene.Base + "/tournament/round_play/", reply);
        t.app.Do(() => t.comms.RoundPlay());
        t.app.RunFor(3);
        Assert.Single(t.Sent("round_status"));
    }

    [Fact]
    public void The_opponent_comes_from_the_round_players_text()
    {
        using var t = new TournamentScene(deviceID: "ab12-cd34");
        // The leaders go in first because the round text holds only device ids and points; the
        // opponent's record is looked up among them.
        t.app.Do(() => t.comms.ProcessLeaders(new[] { new LeaderData { place = 1, device_id = "zz" }, new LeaderData { place = 2, device_id = "ef56", user_id = "opp" } }));
        var opp = t.app.Do(() =>
        {
            t.comms.SetDeviceID("ab12-cd34");
            // Entries are split at commas, and the points follow the last dash, since a device id
            // may contain dashes: ab12-cd34-120 is device ab12-cd34 with 120 points.
            return t.comms.GetOpponentInfo("ab12-cd34-120,ef56-78");
        });
        Assert.Equal(120, t.comms.myPoints);
        Assert.Equal(78, t.comms.oppPoints);
        Assert.Equal("opp", opp!.user_id);
        // Entries without a dash, without a device or without a number are passed over, which
        // leaves no opponent.
        Assert.Null(t.app.Do(() => t.comms.GetOpponentInfo("garbage,-,x-y-notanumber")));
    }

    [Fact]
    public void Round_players_are_fetched_every_half_second_until_both_reported()
    {
        using var t = new TournamentScene();
        // The first two replies list only this device, so the client has to ask again until the
        // third brings the other player.
        var replies = new Queue<string>(new[] { "dev-1-50", "dev-1-50", "dev-1-50,ef56-78" });
        t.app.http.Route("http://127.0.0.1:7401/VeltoTV/updateRoundID.php", "ok");
        t.app.http.Route("http://127.0.0.1:7401/VeltoTV/getRoundID.php", _ => replies.Count > 0 ? replies.Dequeue() : FakeReply.unanswered);
        t.app.Do(() => { t.comms.SetDeviceID("dev-1"); t.comms.UpdateRoundID("r 9&x", 50); });
        t.app.RunFrames(2);
        var update = t.app.http.requests[0];
        // Query values are encoded as form data, so the space becomes a plus sign, unlike the %20
        // used in the path of the connect request.
        Assert.Equal("http://127.0.0.1:7401/VeltoTV/updateRoundID.php?roundID=r+9%26x&deviceID=dev-1&points=50", update.url);
        t.app.RunFor(1.1);
        // At half-second intervals 1.1 seconds hold three fetches: one at the start, one near 0.5
        // and one near 1.0.
        Assert.Equal(3, t.app.http.requests.Count(r => r.url.Contains("getRoundID")));
        // The game hears nothing of the incomplete replies and gets the complete text once.
        Assert.Equal(new[] { "dev-1-50,ef56-78" }, t.game.details);
    }
}

/// <summary>
/// Feeds the same unusable replies to connecting and to the tournament list, and expects the
/// client's fields to stay at their starting values.
/// </summary>
public class TournamentCommsGarbageTests
{
    /// <summary>
    /// Besides empty, cut-off and non-JSON text, the cases include a number too large for 64 bits,
    /// an object where an array belongs, an absent answer, and the JSON value null.
    /// </summary>
    public static readonly TheoryData<string> Garbage = new()
    {
        "",
        "<html><head><title>502</title></head></html>",
        "{\"status\":\"ok\",\"answer\":[{\"tournament_session_token\":",
        "{\"status\":\"ok\",\"answer\":[{\"min_user_chars\":99999999999999999999}]}",
        "{\"status\":\"ok\",\"answer\":{}}",
        "{\"status\":\"ok\"}",
        "null",
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Unreadable_connect_list_and_avatar_replies_change_nothing_and_retry_nothing(string reply)
    {
        using var t = new TournamentScene();
        t.app.http.Route(TournamentScene.Base + "/tournament/connect/", reply);
        t.app.Do(() => t.comms.StartTournamentComms());
        t.app.RunFor(10);
        // Ten seconds are far longer than the connect delay, so a single request shows that no
        // retry is made.
        Assert.Single(t.Sent("connect"));
        Assert.Equal("", t.comms.tournamentSessionToken);
        Assert.Equal("", t.comms.currentServerTime);

        t.app.http.Route(TournamentScene.Base + "/tournament/get_tournament_list/", reply);
        // The list is asked for directly, without a token, since the connect above could not
        // provide one.
        t.app.Do(() => t.comms.GetTournamentList());
        t.app.RunFrames(2);
        // The list stays null and does not become an empty array, so code that reads it has to
        // allow for that.
        Assert.Null(t.comms.tournamentsList);
        Assert.Equal(0, t.comms.availableTournamentCount);
    }
}
