/*
 * Wraps the tournament server's HTTP paths so that tests can act as one device. ConnectAsync comes
 * first, because it obtains the session token that the other requests carry in their path. Rounds
 * then go through PlayAsync, whose answer holds the play id that StatusAsync asks about. Methods
 * that return a status code with the JSON leave it to the test to judge a refusal.
 */
using System.Net;
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

/// <summary>One device talking to the tournament server the way the app does.</summary>
internal sealed class TournamentClient(Venue venue, string deviceId)
{
    public string DeviceId { get; } = deviceId;
    /// <summary>
    /// Empty until ConnectAsync stores the server's token, or On copies it to a client for another
    /// venue.
    /// </summary>
    public string Token { get; private set; } = "";

    public async Task<TournamentClient> ConnectAsync()
    {
        var json = await venue.OkAsync($"/tournament/connect/{Uri.EscapeDataString(DeviceId)}/");
        Token = json.GetProperty("answer")[0].GetProperty("tournament_session_token").GetString()!;
        return this;
    }

    /// <summary>The same device, with the same session token, talking to another house (one started again on the same data).</summary>
    public TournamentClient On(Venue other) => new(other, DeviceId) { Token = Token };

    public async Task<JsonElement[]> TournamentsAsync()
    {
        var json = await venue.OkAsync($"/tournament/get_tournament_list/{Token}/");
        return json.GetProperty("answer")[0].GetProperty("tournament_info").EnumerateArray().ToArray();
    }

    /// <summary>
    /// Throws when no listed tournament has the status, so a test stops here instead of going on
    /// with an empty element.
    /// </summary>
    public async Task<JsonElement> FirstAsync(string status) =>
        (await TournamentsAsync()).First(t => t.GetProperty("status").GetString() == status);

    /// <summary>The tournament whose enrolment opened last (the one with the most time ahead).</summary>
    public async Task<JsonElement> OpeningAsync() =>
        (await TournamentsAsync()).Where(t => t.GetProperty("status").GetString() == "ENROLLING")
            .MaxBy(t => t.GetProperty("enroll_date_time").GetString(), StringComparer.Ordinal);

    /// <summary>
    /// The user id goes out twice, escaped in the path and unchanged in the JSON body. It and
    /// addInfo must therefore hold no quotes or backslashes.
    /// </summary>
    public Task<(HttpStatusCode code, JsonElement json)> RegisterAsync(int tournamentId, string userId, string addInfo = "{contact:me@velto.test,location:Velto Tavern}") =>
        venue.SendAsync(HttpMethod.Post, "tournament",
            $"/tournament/register/{Token}/null/{tournamentId}/{Uri.EscapeDataString(DeviceId)}12.5/{Uri.EscapeDataString(userId)}/1",
            $"{{\"password\":\"me@velto.test\", \"user_id\":\"{userId}\", \"avatar_low\":\"default/avatar3.jpg\", \"avatar_med\":\"avatarMed\", \"avatar_high\":\"avatarHigh\", \"add_info\":\"{addInfo}\"}}");

    /// <summary>
    /// The element returned describes the player's entry; the tournament itself is nested under
    /// tournament_info.
    /// </summary>
    public async Task<JsonElement> UpdateAsync(int tournamentId) =>
        (await venue.OkAsync($"/tournament/request_update/{Token}/{tournamentId}")).GetProperty("answer")[0];

    public Task<(HttpStatusCode code, JsonElement json)> PlayAsync(int tournamentId) =>
        venue.GetAsync($"/tournament/round_play/{Token}/{tournamentId}");

    /// <summary>A round play carrying the app's own identifier of the press.</summary>
    public Task<(HttpStatusCode code, JsonElement json)> PlayAsync(int tournamentId, string requestId) =>
        venue.GetAsync($"/tournament/round_play/{Token}/{tournamentId}/{Uri.EscapeDataString(requestId)}");

    /// <summary>
    /// Looks a round up by the app's own request id, the one given to the longer PlayAsync.
    /// </summary>
    public Task<(HttpStatusCode code, JsonElement json)> RecallAsync(int tournamentId, string requestId) =>
        venue.GetAsync($"/tournament/round_recall/{Token}/{tournamentId}/{Uri.EscapeDataString(requestId)}");

    /// <summary>
    /// Takes the play_request_id from a PlayAsync answer, not the app's request id.
    /// </summary>
    public Task<(HttpStatusCode code, JsonElement json)> StatusAsync(string playId) =>
        venue.GetAsync($"/tournament/round_status/{Token}/{Uri.EscapeDataString(playId)}");
}
