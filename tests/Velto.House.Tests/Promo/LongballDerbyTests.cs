/*
 * Tests the derby pages of the promo service, where devices report rounds and read them back by
 * round, tournament or session. Report posts the fields that Round builds, and Answer fetches a
 * list after checking the reply around it. Two tests use a bare promo house with made-up rounds.
 * The third runs the tournament service beside it, plays a real round, and looks for the house
 * player's report in the same lists.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Tests.TestSupport;
using Velto.House.Tests.Tournament;

namespace Velto.House.Tests.Promo;

public class LongballDerbyTests
{
    private const string Root = "/promo/LongballDerby/";

    private static Task<HttpResponseMessage> Report(HttpClient client, params (string key, string value)[] fields) =>
        client.PostAsync(Root + "updateRoundID.php", new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.key, f.value))));

    /// <summary>
    /// The user and display names are the device id in capitals, so "dev-a" gives "DEV-A" and a
    /// test can tell which column an answer came from.
    /// </summary>
    private static (string key, string value)[] Round(string round, string tournament, string device, int points, string model = "Foxy", string session = "Night") =>
        [("roundID", round), ("tournamentID", tournament), ("deviceID", device), ("username", device.ToUpperInvariant()), ("points", points.ToString()),
         ("modelName", model), ("displayName", device.ToUpperInvariant()), ("sessionName", session)];

    /// <summary>
    /// Checks the status and server time on each call, so tests deal only with the rows. The rows
    /// are cloned because the document is disposed on return.
    /// </summary>
    private static async Task<JsonElement[]> Answer(HttpClient client, string path)
    {
        using var doc = JsonDocument.Parse(await client.GetStringAsync(Root + path));
        Assert.Equal("ok", doc.RootElement.GetProperty("status").GetString());
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("server_time").GetString()));
        return doc.RootElement.GetProperty("answer").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>
    /// GetString throws on a JSON number, so reading points this way also checks that they are sent
    /// as text.
    /// </summary>
    private static string[] Column(JsonElement[] rows, string key) => rows.Select(r => r.GetProperty(key).GetString()!).ToArray();

    [Fact]
    public async Task Rounds_are_answered_by_round_and_the_boards_list_the_best_of_a_tournament_and_a_session()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");
        // An unknown round is no error: it answers "ok" with an empty list.
        Assert.Empty(await Answer(client, "getRoundID.php?roundID=r1"));

        var ok = await Report(client, Round("r1", "1001", "dev-a", 120));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal("{\"status\":\"ok\"}", await ok.Content.ReadAsStringAsync());
        await Report(client, Round("r1", "1001", "dev-b", 900, "Robo"));
        await Report(client, Round("r2", "1001", "dev-a", 8000));
        await Report(client, Round("r3", "1002", "dev-c", 50, session: "Other night"));
        await Report(client, Round("r1", "1001", "dev-a", 130)); // a second report of a round replaces the first

        var r1 = await Answer(client, "getRoundID.php?roundID=r1");
        // dev-a's second report changed its 120 to 130 and left dev-b's row in the same round
        // alone, so a report is replaced by round and device together.
        Assert.Equal(["dev-b", "dev-a"], Column(r1, "deviceID"));
        Assert.Equal(["900", "130"], Column(r1, "points"));
        Assert.Equal(["Robo", "Foxy"], Column(r1, "modelName"));
        Assert.Equal("DEV-B", r1[0].GetProperty("displayName").GetString());
        Assert.Equal("1001", r1[0].GetProperty("tournamentID").GetString());
        // These fields were never reported, yet they must be present as strings and not null.
        Assert.All(new[] { "id", "firstName", "lastName", "email", "phone", "createdTime" }, k => Assert.Equal(JsonValueKind.String, r1[0].GetProperty(k).ValueKind));

        Assert.Equal(["8000", "900", "130"], Column(await Answer(client, "getTournamentID.php?tournamentID=1001"), "points"));
        // The board keeps a row for each round and not for each player, so DEV-A appears twice,
        // with 8000 and 130.
        Assert.Equal(["DEV-A", "DEV-B", "DEV-A"], Column(await Answer(client, "getSessionName.php?sessionName=Night"), "username"));
        Assert.Equal(["dev-c"], Column(await Answer(client, "getSessionName.php?sessionName=Other%20night"), "deviceID"));
    }

    [Theory]
    [InlineData("tournamentID")]
    [InlineData("points")]
    [InlineData("deviceID")]
    public async Task A_report_without_a_key_field_or_with_bad_points_is_refused(string missing)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");
        var without = await Report(client, Round("r1", "1001", "dev-a", 10).Where(f => f.key != missing).ToArray());
        Assert.Equal(HttpStatusCode.BadRequest, without.StatusCode);
        // Replaces the points with a word. This request has all its fields, so only the unreadable
        // number can cause the refusal.
        var bad = await Report(client, Round("r1", "1001", "dev-a", 10).Select(f => f.key == "points" ? (f.key, "lots") : f).ToArray());
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(Root + "getRoundID.php")).StatusCode);
        // An empty board shows that neither refused report was stored.
        Assert.Empty(await Answer(client, "getTournamentID.php?tournamentID=1001"));
    }

    [Fact]
    public async Task The_house_players_of_a_baseball_tournament_join_the_round_and_the_boards()
    {
        await using var venue = await Venue.StartAsync(["tournament", "promo"],
            ("tournament", "bots", "2"), ("tournament", "reserved_players", "false"), ("tournament", "featured_game", "29292906"));
        var device = await new TournamentClient(venue, "derby-01").ConnectAsync();
        var tournament = await device.OpeningAsync();
        Assert.Equal("29292906", tournament.GetProperty("game_id").GetString());
        var id = tournament.GetProperty("id_tournament").GetInt32();
        await device.RegisterAsync(id, "Marlene");
        venue.Advance(TimeSpan.FromMinutes(2));

        // A play is answered in two steps: first a request id and a waiting time, then, once the
        // clock has moved on by that time, the result from the status call.
        var queued = (await device.PlayAsync(id)).json.GetProperty("answer")[0];
        venue.Advance(TimeSpan.FromMilliseconds(queued.GetProperty("wait_time").GetInt32()));
        var answer = (await device.StatusAsync(queued.GetProperty("play_request_id").GetString()!)).json.GetProperty("answer")[0];
        var roundId = answer.GetProperty("bingo").GetProperty("round_id").GetString()!;
        var won = answer.GetProperty("bingo").GetProperty("round_result").GetProperty("cards")[0].GetProperty("total_win").GetInt32();

        using var promo = new HttpClient { BaseAddress = venue.Host.AddressOf("promo") };
        // The device has not reported yet, so the single row must come from the house player that
        // shared the round.
        var partner = Assert.Single(await Answer(promo, "getRoundID.php?roundID=" + roundId));
        Assert.StartsWith("house-", partner.GetProperty("deviceID").GetString());
        Assert.Contains(partner.GetProperty("modelName").GetString(), new[] { "Slugger", "Bruin", "Foxy", "Robo" });
        Assert.Equal(id.ToString(), partner.GetProperty("tournamentID").GetString());

        // The test sends the device's own report, using the real win and session name, so that it
        // joins the house player under the same round id.
        await Report(promo, Round(roundId, id.ToString(), "derby-01", won, session: tournament.GetProperty("session_name").GetString()!));
        var round = await Answer(promo, "getRoundID.php?roundID=" + roundId);
        Assert.Equal([partner.GetProperty("deviceID").GetString()!, "derby-01"], Column(round, "deviceID"));
        var board = await Answer(promo, "getTournamentID.php?tournamentID=" + id);
        Assert.Contains("derby-01", Column(board, "deviceID"));
        // Points are compared as numbers because they arrive as text, where "900" would sort above
        // "8000".
        Assert.Equal(board.Select(r => int.Parse(r.GetProperty("points").GetString()!)).OrderByDescending(p => p), board.Select(r => int.Parse(r.GetProperty("points").GetString()!)));
        Assert.NotEmpty(await Answer(promo, "getSessionName.php?sessionName=" + Uri.EscapeDataString(tournament.GetProperty("session_name").GetString()!)));
    }
}
