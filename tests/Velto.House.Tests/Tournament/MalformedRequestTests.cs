/*
 * Sends a table of broken requests to one running tournament service and checks the status code
 * and the JSON body of the answers. The cases share a venue, a device and a real open tournament,
 * so a request that upset the server would spoil the ones after it. A valid token is used wherever
 * the fault under test lies in a later part of the request, so that the refusal comes from that
 * part. At the end the device's entry is read back to show that the refused registrations left
 * nothing behind.
 */
using System.Net;
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

public sealed class MalformedRequestTests
{
    [Fact]
    public async Task Bad_requests_get_a_4xx_with_a_json_status_and_the_server_keeps_serving()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "0"));
        var device = await new TournamentClient(venue, "bad-01").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        // Malformed and unknown are told apart below: abc, -5 and 99999999999999, which is too
        // large for a 32-bit integer, give 400, while 424242 is a proper number that no tournament
        // has and gives 404.
        var t = device.Token;

        (HttpMethod, string, string?, HttpStatusCode)[] cases =
        [
            (HttpMethod.Get, "/tournament/", null, HttpStatusCode.NotFound),
            (HttpMethod.Get, "/tournament/no_such_thing/x/", null, HttpStatusCode.NotFound),
            (HttpMethod.Get, "/tournament/connect//", null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, $"/tournament/connect/{new string('x', 80)}/", null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, "/tournament/get_tournament_list/not-a-token/", null, HttpStatusCode.Unauthorized),
            (HttpMethod.Get, $"/tournament/request_update/{t}/abc", null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, $"/tournament/request_update/{t}/-5", null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, $"/tournament/request_update/{t}/99999999999999", null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, $"/tournament/request_update/{t}/424242", null, HttpStatusCode.NotFound),
            (HttpMethod.Get, $"/tournament/round_play/{t}/", null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, $"/tournament/round_status/{t}/nope", null, HttpStatusCode.NotFound),
            (HttpMethod.Get, $"/tournament/register/{t}/null/{id}/bad-011.0/Marlene/1", null, HttpStatusCode.MethodNotAllowed),
            (HttpMethod.Post, $"/tournament/register/{t}/null/{id}/bad-011.0/Marlene", "{}", HttpStatusCode.BadRequest),
            (HttpMethod.Post, $"/tournament/register/{t}/null/{id}/bad-011.0/Marlene/one", "{}", HttpStatusCode.BadRequest),
            (HttpMethod.Post, $"/tournament/register/{t}/null/{id}/bad-011.0/Marlene/1", "{\"user_id\":", HttpStatusCode.BadRequest),
            (HttpMethod.Post, $"/tournament/register/{t}/null/{id}/bad-011.0/Marlene/1", "[1,2]", HttpStatusCode.BadRequest),
            (HttpMethod.Post, $"/tournament/update_player_info/{t}/{id}", "not json", HttpStatusCode.BadRequest),
            (HttpMethod.Post, $"/tournament/register/{t}/null/{id}/bad-011.0/Marlene/1", "{\"add_info\":\"" + new string('x', 70_000) + "\"}", HttpStatusCode.RequestEntityTooLarge),
            (HttpMethod.Get, $"/tournament/get_tournament_game_def/{t}/00000000/", null, HttpStatusCode.NotFound),
        ];
        // The method and path go into the failure message, since a bare status code would not tell
        // which case broke.
        foreach (var (method, path, body, expected) in cases)
        {
            var (code, json) = await venue.SendAsync(method, "tournament", path, body);
            Assert.True(code == expected, $"{method} {path} answered {(int)code}, expected {(int)expected}");
            // Even a refusal has to be a JSON object with a non-empty status, so a client can
            // parse it like any other reply.
            Assert.Equal(JsonValueKind.Object, json.ValueKind);
            Assert.False(string.IsNullOrEmpty(json.GetProperty("status").GetString()));
        }

        // An encoded "/" stays inside its one argument, so it cannot reach another operation.
        var (slash, _) = await venue.GetAsync($"/tournament/request_update/{t}%2F..%2F/{id}");
        // Decoded after splitting, the whole text lands in the token argument and matches no
        // session, hence 401 rather than a normal update.
        Assert.Equal(HttpStatusCode.Unauthorized, slash);

        // None of the refused registrations took a place.
        Assert.Equal("NOT_ENROLLED", (await device.UpdateAsync(id)).GetProperty("status").GetString());
    }
}
