using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// "/logevent.php?username=U&amp;event=E" keeps one usage event ({"status":"ok"}); the operator reads
/// them as JSON at "/events" (optional "username" filter, "limit" newest events, default 200).
/// Served by the promo host and by the event-log host of its own (<see cref="EventLogService"/>),
/// both into the one <see cref="EventLogStore"/> of the house.
/// </summary>
public sealed class EventLogEndpoints : PromoEndpoints
{
    private const int MaxField = 4096;

    public override void Map(IEndpointRouteBuilder app, HouseContext house) => MapEventLog(app, house);

    public static void MapEventLog(IEndpointRouteBuilder app, HouseContext house)
    {
        var store = EventLogStore.For(house);
        app.MapGet("/logevent.php", (HttpContext http) =>
        {
            var username = Single(http.Request.Query, "username");
            var text = Single(http.Request.Query, "event");
            if (username is null || text is null) return Refuse("missing username or event");
            if (username.Length > MaxField || text.Length > MaxField) return Refuse("username or event too long");
            store.Add(username, text);
            return Ok();
        });
        app.MapGet("/events", (HttpContext http) =>
        {
            var username = Single(http.Request.Query, "username");
            var limitText = Single(http.Request.Query, "limit");
            var limit = 200;
            if (limitText is not null && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1))
                return Refuse("limit must be a positive number");
            var events = username is null ? store.Snapshot() : store.ForUser(username);
            return Results.Json(new
            {
                status = "ok",
                count = events.Count,
                events = events.Skip(Math.Max(0, events.Count - limit)).Select(e => new
                {
                    time = e.Time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                    username = e.Username,
                    @event = e.Event,
                }),
            }, Json);
        });
    }
}
