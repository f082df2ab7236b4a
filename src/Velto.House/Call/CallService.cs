/*
 * Puts the call service's WebSocket endpoint and the host's pages on the house's web application.
 * All routes work on one CallDesk: a player's socket is handed to a CallConnection, which finds
 * the player by channel, while the host's routes list players, switch them live and serve their
 * latest picture. The channel made by a switch to live is what a socket must then name to join,
 * and switching off cancels the running call through the desk. Each host route calls Operator
 * first and goes on only when it returns null.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Call;

/// <summary>
/// The video-call service: players join their call channel over the WebSocket at "/call/ws"
/// (<see cref="CallConnection"/>); the venue host works at "/host/", a page that lists the players,
/// makes them live or takes them out, and shows each caller's camera. The host's pages ask for
/// the operator's login ("operator" and the key, option "operatorKey") and take changes only from
/// the page's own scripts (a header no other site can send without the house's leave).
/// </summary>
public sealed class CallService : HouseService
{
    public const string ServiceName = "call";
    public const string OperatorLogin = "operator";
    public const string DefaultOperatorKey = "velto-host";
    /// <summary>
    /// The script in HostPage writes this name out literally, so renaming it here alone makes the
    /// page's changes end in 403.
    /// </summary>
    public const string ChangeHeader = "X-Velto-Host";

    /// <summary>
    /// Kept as UTF-8 bytes because Operator compares bytes; Map fills it before it registers the
    /// routes that need it.
    /// </summary>
    private byte[] _operatorKey = [];

    public override string Name => ServiceName;
    public override int DefaultPort => 7412;

    public static CallDesk DeskOf(HouseContext house) => house.Shared(h => new CallDesk(() => h.Clock.Now));

    public override void Map(WebApplication app, HouseContext house)
    {
        var log = house.Logging.CreateLogger("Velto.House.Call");
        var desk = DeskOf(house);
        _operatorKey = Encoding.UTF8.GetBytes(HouseKeys.Shared(house.Options, ServiceName, "operatorKey", DefaultOperatorKey, log));
        // Must come before the endpoint runs, since this middleware is what lets a request be seen
        // and accepted as a WebSocket.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.Map("/call/ws", async (HttpContext http) =>
        {
            if (!http.WebSockets.IsWebSocketRequest)
            {
                await WriteRefusalAsync(http, StatusCodes.Status400BadRequest, "WebSocket upgrade expected");
                return;
            }
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            // Awaited to the call's end: returning earlier would dispose the socket and finish the
            // request under it.
            await new CallConnection(socket, desk, () => house.Clock.Now, log).RunAsync(http.RequestAborted);
        });

        app.MapGet("/host/", (HttpContext http) => Operator(http) ?? Results.Content(HostPage.Html, "text/html; charset=utf-8"));
        // The property names are the keys the page's script reads. The channel is taken once into
        // c, so a player taken out meanwhile cannot leave a path without its channel.
        app.MapGet("/host/players", (HttpContext http) => Operator(http) ?? Results.Json(desk.Players.Select(p => new
        {
            email = p.Email, username = p.Username, points = p.Points, device_id = p.DeviceId, live = p.Channel is not null, inCall = p.InCall, cameraOn = p.CameraOn, microphoneOpen = p.MicrophoneOpen,
            picture = p.Channel is { } c && p.Picture is not null ? $"/host/picture/{c}.jpg" : null,
        })));
        app.MapPost("/host/live", async (HttpContext http) =>
        {
            if (Operator(http) is { } refused) return refused;
            // Browsers resend a Basic login by themselves, so the login alone does not show that
            // the page made the request. Only the header's presence counts, not its value.
            if (!http.Request.Headers.ContainsKey(ChangeHeader)) return Results.Json(new { status = "changes come from the host's page" }, statusCode: StatusCodes.Status403Forbidden);
            LiveChange? change;
            try
            {
                change = await http.Request.ReadFromJsonAsync<LiveChange>(http.RequestAborted);
            }
            catch (System.Text.Json.JsonException)
            {
                change = null;
            }
            if (change is null) return Results.Json(new { status = "bad request" }, statusCode: StatusCodes.Status400BadRequest);
            if (!desk.SetLive(change.email, change.live)) return Results.Json(new { status = "no such player" }, statusCode: StatusCodes.Status404NotFound);
            log.LogInformation("call :: the host made {Player} {State}", CallDesk.Key(change.email), change.live ? "live" : "not live");
            return Results.Json(new { status = "ok" });
        });
        app.MapGet("/host/picture/{name}", (HttpContext http, string name) =>
        {
            if (Operator(http) is { } refused) return refused;
            // "venue-3f.jpg" becomes "venue-3f"; another ending becomes empty text, which
            // OfChannel answers with null, hence 404.
            var channel = name.EndsWith(".jpg", StringComparison.Ordinal) ? name[..^4] : "";
            if (desk.OfChannel(channel)?.Picture is not { } jpeg) return Results.Json(new { status = "no picture" }, statusCode: StatusCodes.Status404NotFound);
            http.Response.Headers.CacheControl = "no-store";
            http.Response.Headers["X-Content-Type-Options"] = "nosniff";
            return Results.Bytes(jpeg, "image/jpeg");
        });
    }

    /// <summary>Null for the operator; otherwise the refusal that makes a browser ask for the login.</summary>
    private IResult? Operator(HttpContext http)
    {
        if (AuthenticationHeaderValue.TryParse(http.Request.Headers.Authorization, out var auth)
            && auth.Scheme.Equals("Basic", StringComparison.OrdinalIgnoreCase) && auth.Parameter is { } encoded)
        {
            try
            {
                var pair = Encoding.UTF8.GetString(Convert.FromBase64String(encoded));
                var colon = pair.IndexOf(':');
                // Splitting at the first colon lets the key contain colons: "operator:a:b" gives
                // key "a:b". A missing colon (-1) or empty login (0) fails.
                if (colon > 0 && pair[..colon] == OperatorLogin && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(pair[(colon + 1)..]), _operatorKey))
                    return null;
            }
            catch (FormatException)
            {
            }
        }
        http.Response.Headers.WWWAuthenticate = "Basic realm=\"VeltoTV host\", charset=\"UTF-8\"";
        return Results.Json(new { status = "operator login needed" }, statusCode: StatusCodes.Status401Unauthorized);
    }

#pragma warning disable IDE1006 // wire record: its members are the keys on the wire
    /// <summary>
    /// A body without "live" reads as false and so takes the player out; one without "email" ends
    /// in 404.
    /// </summary>
    private sealed record LiveChange(string? email, bool live);
#pragma warning restore IDE1006
}
