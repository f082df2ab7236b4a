using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// Round points of the head-to-head game: "/VeltoTV/updateRoundID.php?roundID=R&amp;deviceID=D&amp;points=P"
/// records a device's points ({"status":"ok"}); "/VeltoTV/getRoundID.php?roundID=R" answers the
/// round's players as plain text "D1-P1,D2-P2" (empty while nobody reported).
/// </summary>
public sealed class RoundPointsEndpoints : PromoEndpoints
{
    private const int MaxId = 128;

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var store = RoundPointsStore.For(house);
        app.MapGet("/VeltoTV/updateRoundID.php", (HttpContext http) =>
        {
            var round = Single(http.Request.Query, "roundID");
            var device = Single(http.Request.Query, "deviceID");
            var pointsText = Single(http.Request.Query, "points");
            if (round is null || device is null || pointsText is null) return Refuse("missing roundID, deviceID or points");
            if (round.Length > MaxId || device.Length > MaxId) return Refuse("roundID or deviceID too long");
            // The players text is split at "," between entries, so a device id may not hold one.
            if (device.Contains(',')) return Refuse("deviceID may not contain a comma");
            if (!int.TryParse(pointsText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var points))
                return Refuse("points must be a whole number");
            store.Report(round, device, points);
            return Ok();
        });
        app.MapGet("/VeltoTV/getRoundID.php", (HttpContext http) =>
        {
            var round = Single(http.Request.Query, "roundID");
            if (round is null) return Refuse("missing roundID");
            if (round.Length > MaxId) return Refuse("roundID too long");
            return Text(store.PlayersText(round));
        });
    }
}
