using System.Net;
using System.Text.Json;
using Velto.House.Tests.Tournament;

namespace Velto.House.Tests.Squares;

/// <summary>One app's talk with the squares server: its own cookies (the session the connect gives), its requests and their replies.</summary>
internal sealed class SquaresPlayerClient : IDisposable
{
    private readonly HttpClient _http;

    public int Id { get; set; } = -1;

    /// <param name="cookies">The cookies of an app that keeps them for its run (a fresh jar when not given).</param>
    public SquaresPlayerClient(Venue venue, CookieContainer? cookies = null) =>
        _http = new HttpClient(new SocketsHttpHandler { CookieContainer = cookies ?? new CookieContainer() })
        {
            BaseAddress = venue.Url("squares", "/GridBlitz/"), Timeout = TimeSpan.FromSeconds(20),
        };

    public async Task<SquaresPlayerClient> ConnectAsync(string email, string name)
    {
        var reply = await _http.GetStringAsync($"connect.php?strEmail={Uri.EscapeDataString(email)}&strScreenName={Uri.EscapeDataString(name)}");
        Id = int.Parse(reply, System.Globalization.CultureInfo.InvariantCulture);
        return this;
    }

    public async Task<JsonElement> GetAsync(string page)
    {
        using var doc = JsonDocument.Parse(await _http.GetStringAsync(page));
        return doc.RootElement.Clone();
    }

    public Task<JsonElement> GameAsync() => GetAsync("gameinfo.php");

    public Task<JsonElement> BoardAsync() => GetAsync($"boardinfo.php?iUserID={Id}");

    public async Task<int[]> OwnersAsync() => JsonSerializer.Deserialize<int[]>((await BoardAsync()).GetProperty("strBoard").GetString()!)!;

    /// <summary>Saves the board the way the app does: the whole board with this player's squares set.</summary>
    public async Task<(HttpStatusCode code, JsonElement json)> SaveAsync(int board, int[] owners)
    {
        using var resp = await _http.GetAsync($"saveboardinfo.php?iBoardID={board}&board={Uri.EscapeDataString("[" + string.Join(",", owners) + "]")}");
        using var doc = JsonDocument.Parse(await resp.Content.ReadAsStringAsync());
        return (resp.StatusCode, doc.RootElement.Clone());
    }

    /// <summary>Claims the given squares on the board as last read (keeps its other squares).</summary>
    public async Task<(HttpStatusCode code, JsonElement json)> ClaimAsync(int board, params int[] squares)
    {
        var owners = await OwnersAsync();
        foreach (var s in squares) owners[s] = Id;
        return await SaveAsync(board, owners);
    }

    public void Dispose() => _http.Dispose();
}
