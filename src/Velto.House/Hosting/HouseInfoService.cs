/*
 * Answers GET / with a JSON status and the address of each service in house.Addresses, ordered by
 * key.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Velto.House.Hosting;

/// <summary>The house's own front door: lists the running services and their addresses.</summary>
public sealed class HouseInfoService : HouseService
{
    public override string Name => "house";
    public override int DefaultPort => 7400;
    public override int StartOrder => -100;

    public override void Map(WebApplication app, HouseContext house)
    {
        // house.Addresses is read inside the handler, on each request, so it need not be filled
        // when Map runs.
        app.MapGet("/", () => Results.Json(new
        {
            status = "ok",
            services = house.Addresses.OrderBy(a => a.Key).ToDictionary(a => a.Key, a => a.Value.ToString()),
        }));
    }
}
