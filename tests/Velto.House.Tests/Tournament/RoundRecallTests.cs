/*
 * Checks that a press, the identifier a client sends along with a play request, leads to one game
 * however often it is sent or recalled. PlayingAsync prepares a venue with a registered device and
 * play already open. The tests send a press, move the clock past the draw and send or recall the
 * press again, comparing play ids, answer texts and games_played; the theory sends malformed
 * requests instead and expects no game to be counted.
 */
using System.Net;
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

public sealed class RoundRecallTests
{
    /// <summary>
    /// Throws when answer is empty, so it suits only replies that carry a play; refusals are read
    /// through their status instead.
    /// </summary>
    private static JsonElement First(JsonElement reply) => reply.GetProperty("answer")[0];

    private static string Text(JsonElement e, string key) => e.GetProperty(key).GetString()!;

    /// <summary>
    /// The venue is handed over undisposed, so the caller has to dispose it. The extra options are
    /// appended to the shared ones, and the clock is already two minutes past registration on
    /// return.
    /// </summary>
    private static async Task<(Venue venue, TournamentClient device, int id)> PlayingAsync(string deviceId, params (string key, string value)[] more)
    {
        var venue = await Venue.TournamentAsync([("bots", "2"), ("reserved_players", "false"), ("number_games", "5"), .. more]);
        var device = await new TournamentClient(venue, deviceId).ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        await device.RegisterAsync(id, "Marlene");
        venue.Advance(TimeSpan.FromMinutes(2));
        return (venue, device, id);
    }

    [Fact]
    public async Task A_press_sent_again_after_its_round_was_drawn_gets_that_result_and_costs_no_second_game()
    {
        var (venue, device, id) = await PlayingAsync("recall-01");
        await using var _ = venue;
        var queued = First((await device.PlayAsync(id, "press-1")).json);
        var playId = Text(queued, "play_request_id");
        Assert.Equal("queued", Text(queued, "status"));
        venue.Advance(TimeSpan.FromSeconds(2));
        var finished = (await device.StatusAsync(playId)).json;
        Assert.Equal("finished", Text(First(finished), "status"));

        // The reply was lost: the app sends the same press again, even after the play left the
        // status index, from a new session of the same device.
        venue.Advance(TimeSpan.FromMinutes(2));
        await device.ConnectAsync();
        var again = First((await device.PlayAsync(id, "press-1")).json);
        // A press whose round is drawn is answered as "finished" directly in the play reply, under
        // the old play id, rather than as "queued".
        Assert.Equal((playId, "finished"), (Text(again, "play_request_id"), Text(again, "status")));
        Assert.Equal(First(finished).GetProperty("current_tournament_points").GetInt32(), again.GetProperty("current_tournament_points").GetInt32());
        // After the resend, a status request by play id gives the same text as it did before the
        // long wait.
        Assert.Equal(First(finished).GetRawText(), First((await device.StatusAsync(playId)).json).GetRawText());
        Assert.Equal(1, (await device.UpdateAsync(id)).GetProperty("games_played").GetInt32());

        // A new press plays a new round.
        var next = First((await device.PlayAsync(id, "press-2")).json);
        Assert.NotEqual(playId, Text(next, "play_request_id"));
        Assert.Equal(2, (await device.UpdateAsync(id)).GetProperty("games_played").GetInt32());
    }

    [Fact]
    public async Task A_recall_answers_the_press_of_the_asking_device_only_and_never_plays()
    {
        var (venue, device, id) = await PlayingAsync("recall-02");
        await using var _ = venue;
        var other = await new TournamentClient(venue, "recall-03").ConnectAsync();
        // The second device is enrolled too, so the refusal it gets at the end is about whose
        // press it is and not about missing enrolment.
        await other.RegisterAsync(id, "Ruben");

        // A press the house never got: nothing was played, and the recall plays nothing either.
        var (code, unknown) = await device.RecallAsync(id, "press-a");
        // An unknown press is reported with HTTP 200 and an empty answer, whereas an unknown
        // tournament in the theory below gives 404.
        Assert.Equal((HttpStatusCode.OK, "Unknown play request.", 0), (code, Text(unknown, "status"), unknown.GetProperty("answer").GetArrayLength()));
        Assert.Equal(0, (await device.UpdateAsync(id)).GetProperty("games_played").GetInt32());

        var playId = Text(First((await device.PlayAsync(id, "press-a")).json), "play_request_id");
        var waiting = First((await device.RecallAsync(id, "press-a")).json);
        Assert.Equal(("waiting", playId), (Text(waiting, "status"), Text(waiting, "play_request_id")));
        Assert.True(waiting.GetProperty("wait_time").GetInt32() > 0);

        // The draw comes while nobody asks; long after, the press still recalls its finished round.
        venue.Advance(TimeSpan.FromSeconds(2));
        // Taken before the long wait, so the recall five minutes later has a text to be compared
        // with.
        var status = First((await device.StatusAsync(playId)).json).GetRawText();
        venue.Advance(TimeSpan.FromMinutes(5));
        await device.ConnectAsync();
        var recalled = First((await device.RecallAsync(id, "press-a")).json);
        Assert.Equal("finished", Text(recalled, "status"));
        Assert.Equal(status, recalled.GetRawText());
        Assert.Equal(1, (await device.UpdateAsync(id)).GetProperty("games_played").GetInt32());

        // Another device knowing the press's identifier learns nothing of it.
        Assert.Equal("Unknown play request.", Text((await other.RecallAsync(id, "press-a")).json, "status"));
    }

    /// <summary>
    /// {0} stands for the device token and {1} for the tournament id. In order, the cases are an
    /// empty press, a press with a control character (%01), an id that is not a number, an unknown
    /// tournament, an unknown token, and the control character again in a play request.
    /// </summary>
    [Theory]
    [InlineData("round_recall", "/{0}/{1}/", HttpStatusCode.BadRequest)]
    [InlineData("round_recall", "/{0}/{1}/" + "x%01y", HttpStatusCode.BadRequest)]
    [InlineData("round_recall", "/{0}/nine/press", HttpStatusCode.BadRequest)]
    [InlineData("round_recall", "/{0}/999999/press", HttpStatusCode.NotFound)]
    [InlineData("round_recall", "/nobody/{1}/press", HttpStatusCode.Unauthorized)]
    [InlineData("round_play", "/{0}/{1}/" + "x%01y", HttpStatusCode.BadRequest)]
    public async Task Malformed_recalls_and_press_identifiers_are_refused(string operation, string path, HttpStatusCode expected)
    {
        var (venue, device, id) = await PlayingAsync("recall-04");
        await using var _ = venue;
        var (code, _) = await venue.GetAsync("/tournament/" + operation + string.Format(System.Globalization.CultureInfo.InvariantCulture, path, device.Token, id));
        Assert.Equal(expected, code);
        // Reading the entry with the valid token and id shows that the refused request has not
        // used up a game.
        Assert.Equal(0, (await device.UpdateAsync(id)).GetProperty("games_played").GetInt32());
    }

    [Fact]
    public async Task A_press_sent_again_after_the_tournament_ended_gets_its_round_not_a_refusal()
    {
        // One minute of play means that the two-minute advance below takes the clock past the end
        // of the tournament.
        var (venue, device, id) = await PlayingAsync("recall-05", ("play_minutes", "1"));
        await using var _ = venue;
        var playId = Text(First((await device.PlayAsync(id, "press-last")).json), "play_request_id");
        venue.Advance(TimeSpan.FromMinutes(2));
        var again = (await device.PlayAsync(id, "press-last")).json;
        Assert.Equal(("ok", playId, "finished"), (Text(again, "status"), Text(First(again), "play_request_id"), Text(First(again), "status")));
        // A new press is refused at the same moment, which proves that the tournament is over and
        // that the old press was answered from its stored round.
        Assert.Equal("Tournament is not playing.", Text((await device.PlayAsync(id, "press-new")).json, "status"));
    }
}
