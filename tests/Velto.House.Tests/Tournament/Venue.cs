using System.Net;
using System.Text;
using System.Text.Json;
using Velto.House.Hosting;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Tournament;

/// <summary>
/// The test house running only the named services, with the tournament timetable moved by the
/// requests alone (no timer), fixed random seeds and a two-minute enrolment (unless a test sets
/// its own), plus request helpers that read JSON replies.
/// </summary>
internal sealed class Venue : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 22, 20, 0, 0, TimeSpan.Zero);

    private readonly TestHouse _house;

    public HouseHost Host => _house.Host;
    public ManualHouseClock Clock => _house.Clock;
    public HttpClient Http { get; } = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(20) };

    private Venue(TestHouse house) => _house = house;

    /// <summary>Starts the services; options are (service, key, value). The timetable timer is off unless asked for.</summary>
    public static Task<Venue> StartAsync(string[] services, params (string service, string key, string value)[] options) =>
        StartAsync(services, "", Start, options);

    /// <summary>Starts the services with a data folder for what survives a restart, the clock set to <paramref name="at"/>.</summary>
    public static async Task<Venue> StartAsync(string[] services, string dataFolder, DateTimeOffset at, params (string service, string key, string value)[] options)
    {
        var house = await TestHouse.StartAsync(o =>
        {
            o.OnlyServices(services);
            o.DataFolder = dataFolder;
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "seed", "4242");
            // A short enrolment: the tournament that opens with the house plays two minutes later.
            o.Set("tournament", "enroll_minutes", "2");
            foreach (var (service, key, value) in options) o.Set(service, key, value);
        }, at);
        return new Venue(house);
    }

    public static Task<Venue> TournamentAsync(params (string key, string value)[] options) =>
        StartAsync(["tournament"], options.Select(kv => ("tournament", kv.key, kv.value)).ToArray());

    public Uri Url(string service, string path) => new(Host.AddressOf(service), path);

    public void Advance(TimeSpan by) => Clock.Advance(by);

    public async Task<(HttpStatusCode code, JsonElement json)> SendAsync(HttpMethod method, string service, string path, string? body = null, string contentType = "application/json")
    {
        using var req = new HttpRequestMessage(method, Url(service, path));
        if (body is not null) req.Content = new StringContent(body, Encoding.UTF8, contentType);
        using var resp = await Http.SendAsync(req);
        var text = await resp.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text.Length == 0 ? "null" : text);
        return (resp.StatusCode, doc.RootElement.Clone());
    }

    public Task<(HttpStatusCode code, JsonElement json)> GetAsync(string path, string service = "tournament") => SendAsync(HttpMethod.Get, service, path);

    public async Task<JsonElement> OkAsync(string path, string service = "tournament")
    {
        var (code, json) = await GetAsync(path, service);
        Assert.True(code == HttpStatusCode.OK, $"GET {path} answered {(int)code}: {json}");
        return json;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _house.DisposeAsync();
    }
}
