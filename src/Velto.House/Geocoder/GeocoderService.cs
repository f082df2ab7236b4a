using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Geocoder;

/// <summary>
/// The reverse geocoder: "/v1.4/reverse/?q=LAT,LNG&amp;api_key=KEY" answers the states and nearest
/// places of a position as a list of address records, best first.
/// Options: <c>apiKey</c> (the access key; <see cref="DefaultApiKey"/> when unset) and
/// <c>borderKm</c> (distance to another state under which an answer gives the distance to its line; 5).
/// </summary>
public sealed class GeocoderService : HouseService
{
    /// <summary>The key the app's geocoding setting carries by default.</summary>
    public const string DefaultApiKey = "0123456789abcdef0123456789abcdef0123456";

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    public override string Name => "geocoder";
    public override int DefaultPort => 7402;

    public override void Map(WebApplication app, HouseContext house)
    {
        var log = house.Logging.CreateLogger("geocoder");
        var expected = Encoding.UTF8.GetBytes(HouseKeys.Shared(house.Options, Name, "apiKey", DefaultApiKey, log));
        var borderKm = house.Options.OptionDouble(Name, "borderKm", ReverseGeocoder.DefaultBorderKm);

        // Routing matches "/v1.4/reverse" with or without the trailing slash the app sends.
        app.MapGet("/v1.4/reverse", (HttpContext http) =>
        {
            var query = http.Request.Query;
            var given = query["api_key"];
            if (given.Count != 1 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given[0] ?? ""), expected))
                return Results.Json(new { error = "Invalid API key" }, Json, statusCode: StatusCodes.Status403Forbidden);
            var q = query["q"];
            if (q.Count != 1 || !TryParsePosition(q[0], out var lat, out var lng))
                return Results.Json(new { error = "Could not parse q: expected LATITUDE,LONGITUDE in decimal degrees" }, Json,
                    statusCode: StatusCodes.Status422UnprocessableEntity);

            var matches = ReverseGeocoder.Shared.Reverse(lat, lng, borderKm);
            log.LogDebug("reverse {Lat},{Lng}: {Count} results", lat, lng, matches.Count);
            return Results.Json(new
            {
                input = new { location = new { lat, lng } },
                results = matches.Select(ToRecord).ToArray(),
            }, Json);
        });
    }

    internal static bool TryParsePosition(string? q, out double lat, out double lng)
    {
        lat = lng = 0;
        if (string.IsNullOrWhiteSpace(q) || q.Length > 64) return false;
        var parts = q.Split(',');
        return parts.Length == 2
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lat)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lng)
            && double.IsFinite(lat) && double.IsFinite(lng)
            && lat is >= -90 and <= 90 && lng is >= -180 and <= 180;
    }

    private static object ToRecord(GeocodeMatch m)
    {
        var city = m.Place?.City ?? "";
        var zip = m.Place?.Zip ?? "";
        var formatted = city.Length > 0 ? $"{city}, {m.State} {zip}".TrimEnd() : m.StateName;
        return new
        {
            address_components = new
            {
                number = "",
                street = "",
                suffix = "",
                postdirectional = "",
                formatted_street = "",
                city,
                county = "",
                state = m.State,
                zip,
                country = "US",
            },
            formatted_address = formatted,
            location = new { lat = m.Place?.Lat ?? 0, lng = m.Place?.Lng ?? 0 },
            accuracy = m.Accuracy,
            // Kilometres to the state line when it lies within the border distance; null farther in.
            border_km = m.BorderKm,
            accuracy_type = m.Place is null ? "state" : "place",
            source = "US Census Bureau",
        };
    }
}
