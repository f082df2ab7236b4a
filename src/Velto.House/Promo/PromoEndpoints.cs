using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>A group of pages served by the promo web host (see <see cref="PromoService"/>).</summary>
public abstract class PromoEndpoints
{
    /// <summary>Keys exactly as written in the records (no camel-casing).</summary>
    public static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    public abstract void Map(IEndpointRouteBuilder app, HouseContext house);

    /// <summary>A refused request: an HTTP 4xx whose JSON body tells why in <c>status</c>.</summary>
    public static IResult Refuse(string status, int code = StatusCodes.Status400BadRequest) =>
        Results.Json(new { status }, Json, statusCode: code);

    public static IResult Ok() => Results.Json(new { status = "ok" }, Json);

    public static IResult Text(string text) => Results.Text(text, "text/plain; charset=utf-8");

    /// <summary>The house time in the form the tournament records carry (UTC).</summary>
    public static string ServerTime(HouseContext house) =>
        house.Clock.Now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The one value of a query key, or null when it is missing, repeated or empty.</summary>
    public static string? Single(IQueryCollection query, string key) =>
        query.TryGetValue(key, out var v) && v.Count == 1 && !string.IsNullOrEmpty(v[0]) ? v[0] : null;

    public static string? Option(HouseContext house, string key) => house.Options.Option(PromoService.ServiceName, key);
}
