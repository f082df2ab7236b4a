using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;

namespace Velto.House.Realtime;

/// <summary>
/// The realtime game server: custom-id accounts with session tokens, users, storage and the
/// chat socket with its public room, where the house's bots hang out too.
/// Options ("realtime"): serverKey, signingKey, refreshKey (unless set, made at first start and
/// kept in the data folder's "keys/"), tokenSeconds, refreshSeconds, chatBots, botSeed, botTickMs.
/// </summary>
public sealed class RealtimeService : HouseService
{
    private RealtimeServer? _server;
    private ChatBots? _bots;

    public override string Name => "realtime";
    public override int DefaultPort => 7350;

    public override void Map(WebApplication app, HouseContext house)
    {
        var server = _server = house.Shared(h => new RealtimeServer(h));
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.MapPost("/v2/account/authenticate/custom", server.AuthenticateCustom);
        app.MapPost("/v2/account/session/refresh", server.RefreshSession);
        app.MapGet("/v2/account", server.GetAccount);
        app.MapPut("/v2/account", server.UpdateAccount);
        app.MapGet("/v2/user", server.GetUsers);
        app.MapPut("/v2/storage", server.WriteStorage);
        app.Map("/ws", async (HttpContext http) =>
        {
            var user = server.UserOfToken(http.Request.Query["token"].ToString(), out var reason);
            if (user is null)
            {
                await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, reason);
                return;
            }
            if (!http.WebSockets.IsWebSocketRequest)
            {
                await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "WebSocket upgrade expected.");
                return;
            }
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            await new RealtimeConnection(socket, server, user).RunAsync(http.RequestAborted);
        });
    }

    /// <summary>Refusals in the realtime server's error form, which the client library can read.</summary>
    public override Task WriteRefusalAsync(HttpContext http, int statusCode, string reason) =>
        RealtimeJson.Error(http, statusCode, RealtimeCodes.InvalidArgument, reason);

    public override void Started(HouseContext house)
    {
        if (_server is null || _server.Settings.ChatBots == 0) return;
        _bots = house.Shared(_ => new ChatBots(_server, _server.Settings.ChatBots, _server.Settings.BotSeed));
        _bots.Step();
        _bots.Start(TimeSpan.FromMilliseconds(Math.Max(50, house.Options.OptionInt("realtime", "botTickMs", 1000))));
    }

    public override ValueTask StopAsync()
    {
        _bots?.Dispose();
        if (_server is not null)
        {
            foreach (var c in _server.Connections.Values) c.Stop();
            _server.Dispose();
        }
        return ValueTask.CompletedTask;
    }
}
