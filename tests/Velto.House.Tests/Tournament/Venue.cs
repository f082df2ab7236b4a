using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.House.Hosting;

namespace Velto.House.Tests.Tournament;

/// <summary>A house running only the named services, on free loopback ports, with a hand-moved clock.</summary>
internal sealed class Venue : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 22, 20, 0, 0, TimeSpan.Zero);

    public HouseHost Host { get; }
    public ManualHouseClock Clock { get; }
    public HttpClient Http { get; } = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(20) };

    private Venue(HouseHost host, ManualHouseClock clock)
    {
        Host = host;
        Clock = clock;
    }

    /// <summary>Starts the services; options are (service, key, value). The timetable timer is off unless asked for.</summary>
    public static Task<Venue> StartAsync(string[] services, params (string service, string key, string value)[] options) =>
        StartAsync(services, "", Start, options);

    /// <summary>Starts the services with a data folder for what survives a restart, the clock set to <paramref name="at"/>.</summary>
    public static async Task<Venue> StartAsync(string[] services, string dataFolder, DateTimeOffset at, params (string service, string key, string value)[] options)
    {
        var o = new HouseOptions { AnyFreePort = true, DataFolder = dataFolder };
        o.Disabled.AddRange(HouseHost.DiscoverServices().Select(s => s.Name).Where(n => !services.Contains(n)));
        o.Set("tournament", "timer", "false");
        o.Set("tournament", "seed", "4242");
        foreach (var (service, key, value) in options) o.Set(service, key, value);
        var clock = new ManualHouseClock(at);
        var host = await HouseHost.StartAsync(o, NullLoggerFactory.Instance, clock);
        return new Venue(host, clock);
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
        await Host.DisposeAsync();
    }
}
