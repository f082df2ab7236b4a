/*
 * Plays one short tournament over HTTP and then reads it back through the operator's web
 * endpoints, comparing each view with what the player's device saw. The login yields a token that
 * goes into the path of the later operator requests, and the clock moves only when the test
 * advances it. The points read after the last game are the reference for leaders, device list and
 * report, so nothing may be played after that reading. A small parser turns the report's text into
 * tuples, and refused logins, unknown tokens and malformed bodies are checked along the way.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

public sealed class WebInterfaceTests
{
    /// <summary>Reads the daily points report the way the standings board does: (session, user, points, location) per line.</summary>
    private static List<(string session, string user, int points, string location)> ReadReport(string text)
    {
        var players = new List<(string, string, int, string)>();
        // Anything before the heading is ignored, and Skip(1) then drops the heading line itself,
        // leaving one line per player.
        var from = text.IndexOf("Business Day", StringComparison.Ordinal);
        Assert.True(from >= 0);
        foreach (var raw in text[from..].Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            var q = raw.IndexOf('"');
            var b = raw.IndexOf('{');
            Assert.True(q >= 0 && b > q, $"line without player info: {raw}");
            // Cuts out the text from the first quote up to the opening brace, then splits at
            // commas. The player information holds a comma itself, so {contact:...,location:Harbor
            // Lights} spreads over f[5] and f[6]. A comma in an earlier field would shift every
            // index after it.
            var f = (raw[..q] + raw[b..]).Split(',');
            // Keeps what follows the first colon: "location:Harbor Lights}" becomes "Harbor
            // Lights}", and the next step cuts at the brace, dropping whatever trails it. Without
            // a colon, IndexOf gives -1 and the whole field stays.
            var loc = f[6][(f[6].IndexOf(':') + 1)..];
            if (loc.Contains('}')) loc = loc[..loc.IndexOf('}')];
            players.Add((f[1], f[3], int.Parse(f[4], CultureInfo.InvariantCulture), loc));
        }
        return players;
    }

    [Fact]
    public async Task The_operator_follows_a_tournament_and_reads_the_daily_points_report()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "2"), ("web_login", "op"), ("web_password", "s3cret"));
        var (bad, refused) = await venue.SendAsync(HttpMethod.Post, "tournament", "/web/app_login", "{\"userid\":\"op\",\"password\":\"wrong\"}");
        Assert.Equal(HttpStatusCode.Unauthorized, bad);
        // The status alone is not enough: a refused login must also carry no answer, where a
        // successful one puts its token.
        Assert.False(refused.TryGetProperty("answer", out _));
        var (ok, login) = await venue.SendAsync(HttpMethod.Post, "tournament", "/web/app_login", "{\"userid\":\"op\",\"password\":\"s3cret\"}");
        Assert.Equal(HttpStatusCode.OK, ok);
        var token = login.GetProperty("answer")[0].GetProperty("tournament_session_token").GetString()!;

        var device = await new TournamentClient(venue, "web-01").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        await device.RegisterAsync(id, "Marlene", "{contact:m@velto.test,location:Harbor Lights}");
        // Equals the two-minute enrolment set by the venue, so registration has to come before
        // this step and play after it.
        venue.Advance(TimeSpan.FromMinutes(2));
        // Three games, with two seconds passing between each play request and the reading of its
        // status; the games_played check further down expects this count.
        for (var i = 0; i < 3; i++)
        {
            var play = (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
            venue.Advance(TimeSpan.FromSeconds(2));
            await device.StatusAsync(play);
        }
        // Read once the third game is over. The clock stands still from here on, and the later
        // views are compared with this number.
        var myPoints = (await device.UpdateAsync(id)).GetProperty("points").GetInt32();

        var today = HouseTimeText(venue.Clock.Now);
        // The range spans the whole local day, with the space between date and time escaped as %20
        // because it travels in the path.
        var list = await venue.OkAsync($"/web/tournament/get_tournament_list/{token}/{today}%2000:00:00/{today}%2023:59:59");
        var row = list.GetProperty("answer").EnumerateArray().Single(t => t.GetProperty("id_tournament").GetInt32() == id);
        Assert.Equal("PLAYING", row.GetProperty("status").GetString());

        var details = (await venue.OkAsync($"/web/tournament/get_tournament/{token}/{id}")).GetProperty("answer")[0];
        // Compares the names as a sequence, so a field that is missing, added, renamed or merely
        // moved fails the test.
        Assert.Equal(
            ["id_tournament", "name", "recurrence", "recurrence_text", "weekday", "start_time", "start_date", "enroll_start_date", "created_date",
             "closed_date", "minimum_players", "id_status", "status", "id_tournament_schedule", "total_collected", "number_players", "type",
             "enroll_seconds", "game_id", "length", "number_games", "buyin", "min_cards", "max_cards", "last_play_points"],
            details.EnumerateObject().Select(p => p.Name));
        Assert.Equal(5, details.GetProperty("number_players").GetInt32());

        var leaders = (await venue.OkAsync($"/web/tournament/get_tournament_info/{token}/{id}")).GetProperty("answer")[0].GetProperty("leaders");
        Assert.Contains(leaders.EnumerateArray(), l => l.GetProperty("device_id").GetString() == "web-01" && l.GetProperty("points").GetInt32() == myPoints);

        var devices = (await venue.OkAsync($"/web/tournament/get_tournament_devices/{token}/{id}")).GetProperty("answer").EnumerateArray().ToList();
        var mine = devices.Single(d => d.GetProperty("device_id").GetString() == "web-01");
        // The password field must be present but empty, so the listing keeps its shape without
        // disclosing anything.
        Assert.Equal((3, myPoints, ""), (mine.GetProperty("games_played").GetInt32(), mine.GetProperty("points").GetInt32(), mine.GetProperty("password").GetString()));

        var (gpCode, gamePlay) = await venue.SendAsync(HttpMethod.Post, "tournament", $"/web/tournament/get_tournament_game_play/{token}/{id}",
            "{\"device_id\":null,\"location\":0,\"start_date\":null,\"end_date\":null,\"limit\":0}");
        Assert.Equal(HttpStatusCode.OK, gpCode);
        var last = gamePlay.GetProperty("answer")[0];
        // The results field is a string that itself contains JSON, hence the second parse.
        using var results = JsonDocument.Parse(last.GetProperty("results").GetString()!);
        var balls = results.RootElement.GetProperty("balls_drawn").EnumerateArray().Select(b => b.GetInt32()).ToArray();
        // One draw is reported three ways that must agree: an array, its count and a comma-joined
        // text. Balls 4 and 17 would give a count of 2 and "4,17".
        Assert.Equal(last.GetProperty("balls_drawn").GetInt32(), balls.Length);
        Assert.Equal(string.Join(",", balls), last.GetProperty("ball_draw").GetString());
        Assert.Equal("four corners", results.RootElement.GetProperty("first_pot_winners")[0].GetProperty("pattern_name").GetString());
        Assert.Contains("four corners", results.RootElement.GetProperty("prizes_won").EnumerateArray().Select(p => p.GetString()));

        // The app asks with a fixed, long-past date range; the report still covers what the house holds.
        var requestData = "{ \"name\":\"DailyPointsExport\",\"run_type\":\"csv\",\"params\":[{\"name\":\"start_date\",\"value\":\"2020-02-25\"},{\"name\":\"end_date\",\"value\":\"2020-03-24\"}]}";
        using var form = new FormUrlEncodedContent([new("requestData", requestData)]);
        using var resp = await venue.Http.PostAsync(venue.Url("tournament", $"/web/report/get_report/{token}"), form);
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        var report = ReadReport(await resp.Content.ReadAsStringAsync());
        var me = report.Single(p => p.user == "Marlene");
        Assert.Equal((myPoints, "Harbor Lights"), (me.points, me.location));
        Assert.StartsWith("Velto Night ", me.session);
        // House players are in it too, with the tournament's location made into their player information.
        Assert.True(report.Count >= 2);

        // A game's standings board reads the same report with its device's session; a made-up token reads nothing.
        using var deviceForm = new FormUrlEncodedContent([new("requestData", requestData)]);
        using var deviceResp = await venue.Http.PostAsync(venue.Url("tournament", $"/web/report/get_report/{device.Token}"), deviceForm);
        // The first response can be read again because PostAsync buffers the body by default. The
        // lists are compared in order, so operator and device must get the same rows in the same
        // sequence.
        Assert.Equal(ReadReport(await resp.Content.ReadAsStringAsync()), ReadReport(await deviceResp.Content.ReadAsStringAsync()));
        using var strangerForm = new FormUrlEncodedContent([new("requestData", requestData)]);
        using var strangerResp = await venue.Http.PostAsync(venue.Url("tournament", "/web/report/get_report/nope"), strangerForm);
        Assert.Equal(HttpStatusCode.Unauthorized, strangerResp.StatusCode);

        var (noToken, _) = await venue.GetAsync($"/web/tournament/get_tournament/nope/{id}");
        Assert.Equal(HttpStatusCode.Unauthorized, noToken);
        using var badForm = new FormUrlEncodedContent([new("requestData", "{not json")]);
        // The token is valid here, so the 400 can only concern the unreadable request data, unlike
        // the 401 for an unknown token.
        using var badResp = await venue.Http.PostAsync(venue.Url("tournament", $"/web/report/get_report/{token}"), badForm);
        Assert.Equal(HttpStatusCode.BadRequest, badResp.StatusCode);
    }

    /// <summary>
    /// Uses the machine's own time zone, so the date may differ from the UTC one: shortly after
    /// 20:00 UTC, a machine nine hours ahead already gives the next day.
    /// </summary>
    private static string HouseTimeText(DateTimeOffset t) => t.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
