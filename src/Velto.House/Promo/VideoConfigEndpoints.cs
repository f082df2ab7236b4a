using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Call;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// The video configuration service under "/promo/videoconfig/public/", JSON in and out:
/// "get_video_config.php" takes a player query (<c>email</c>) and answers the player's call channel
/// while the venue host has them live (<c>{"status":"ok","answer":channel}</c>), otherwise
/// <c>{"status":"not live","answer":""}</c>; every query puts the player on the host's page.
/// "add_player_config.php" takes the player's details (<c>userData</c>) for the host's page.
/// "get_player_configs.php" answers the asking player's own entry with its <c>is_live</c>: the
/// host's list holds other players' addresses and devices, which are nobody else's business.
/// </summary>
public sealed class VideoConfigEndpoints : PromoEndpoints
{
    public const string Base = "/promo/videoconfig/public/";

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var desk = CallService.DeskOf(house);
        app.MapPost(Base + "get_video_config.php", async (HttpContext http) =>
        {
            if (await ReadAsync<PlayerQuery>(http) is not { } query || CallDesk.Key(query.email) is not { } key) return Refuse("no player");
            var channel = desk.Seen(key).Channel;
            return Results.Json(new { status = channel is null ? "not live" : "ok", answer = channel ?? "" }, Json);
        });
        app.MapPost(Base + "add_player_config.php", async (HttpContext http) =>
        {
            if (await ReadAsync<UserData>(http) is not { } data || CallDesk.Key(data.email) is not { } key) return Refuse("no player");
            var p = desk.Seen(key);
            p.Username = Clip(data.username);
            p.Points = data.points;
            p.CallId = Clip(data.call_id);
            p.DeviceId = Clip(data.device_id);
            return Ok();
        });
        app.MapPost(Base + "get_player_configs.php", async (HttpContext http) =>
        {
            if (await ReadAsync<PlayerQuery>(http) is not { } query || CallDesk.Key(query.email) is not { } key) return Refuse("no player");
            var p = desk.Seen(key);
            var entry = new UserData(p.Username, p.Email, p.Points, p.CallId, p.DeviceId, p.Channel is null ? 0 : 1);
            return Results.Json(new { server_time = ServerTime(house), status = "ok", answer = new[] { entry } }, Json);
        });
    }

    private static string Clip(string? text) => text is null ? "" : text.Length <= 120 ? text : text[..120];

    private static async Task<T?> ReadAsync<T>(HttpContext http) where T : class
    {
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(http.Request.Body, Json, http.RequestAborted);
        }
        catch (JsonException)
        {
            return null;
        }
    }

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
    private sealed record PlayerQuery(string? email);

    private sealed record UserData(string? username, string? email, int points, string? call_id, string? device_id, int is_live);
#pragma warning restore IDE1006
}
