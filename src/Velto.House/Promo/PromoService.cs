using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// The promo web host: version check, jurisdiction parameters, legal texts, event log, chat rules and
/// round points on one plain-HTTP listener. Its pages come from every <see cref="PromoEndpoints"/>
/// of this assembly, so a feature that lives on the promo host adds a class of its own.
/// </summary>
public sealed class PromoService : HouseService
{
    public const string ServiceName = "promo";

    public override string Name => ServiceName;
    public override int DefaultPort => 7401;

    private HouseContext? _house;

    public override void Map(WebApplication app, HouseContext house)
    {
        _house = house;
        // Unknown pages and wrong methods answer in the same JSON form as every other refusal.
        app.Use(async (http, next) =>
        {
            await next(http);
            if (http.Response.HasStarted || http.Response.ContentType is not null) return;
            if (http.Response.StatusCode == StatusCodes.Status404NotFound)
                await http.Response.WriteAsJsonAsync(new { status = "not found" });
            else if (http.Response.StatusCode == StatusCodes.Status405MethodNotAllowed)
                await http.Response.WriteAsJsonAsync(new { status = "method not allowed" });
        });
        foreach (var endpoints in DiscoverEndpoints()) endpoints.Map(app, house);
    }

    public override ValueTask StopAsync()
    {
        if (_house is not null) Puzzle.PuzzleBoards.For(_house).Dispose();
        return ValueTask.CompletedTask;
    }

    public static IReadOnlyList<PromoEndpoints> DiscoverEndpoints() =>
        typeof(PromoEndpoints).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsClass: true } && t.IsSubclassOf(typeof(PromoEndpoints)) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (PromoEndpoints)Activator.CreateInstance(t)!)
            .ToList();
}
