/*
 * Fetches the games catalogue over HTTP from a running house's tournament server and checks it
 * against the GameCatalogue compiled into the app. Both sides are turned into lists of tuples of
 * the same shape, so the final assertion compares by value, and a different order of games fails
 * as well as a different field.
 */
using System.Text.Json;
using Velto.App.Games;
using Velto.EndToEnd.Tests.Support;

namespace Velto.EndToEnd.Tests.Tournament;

public class CatalogueAgreementTests
{
    [Fact]
    public async Task The_app_and_the_tournament_server_know_the_same_games()
    {
        await using var v = await LiveVenue.StartAsync(o => o.Disabled.AddRange(new[] { "realtime", "league", "avatars", "geocoder" }));
        using var http = new HttpClient();
        var json = await http.GetStringAsync(new Uri(v.house.AddressOf("tournament"), "/tournament/catalogue/games"));
        // Symbols are joined into one string because arrays inside a tuple would compare by
        // reference, not by content.
        var served = JsonDocument.Parse(json).RootElement.GetProperty("games").EnumerateArray()
            .Select(g => (
                id: g.GetProperty("game_id").GetString(),
                title: g.GetProperty("title").GetString(),
                scene: g.GetProperty("scene_name").GetString(),
                rows: g.GetProperty("rows").GetInt32(),
                columns: g.GetProperty("columns").GetInt32(),
                symbols: string.Join(",", g.GetProperty("symbols").EnumerateArray().Select(s => s.GetString())),
                multiplier: g.GetProperty("multiplier").GetInt32()))
            .ToList();
        var ours = GameCatalogue.Games
            .Select(g => (id: (string?)g.gameID, title: (string?)g.gameName, scene: (string?)g.sceneName, g.rows, g.columns, symbols: string.Join(",", g.symbols), g.multiplier))
            .ToList();
        Assert.Equal(ours, served);
    }
}
