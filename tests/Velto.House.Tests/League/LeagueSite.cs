using System.Net;
using System.Text.Json;
using HtmlAgilityPack;
using Velto.House.Hosting;
using Velto.House.League;

namespace Velto.House.Tests.League;

/// <summary>A house on free ports and a browser-like client (cookies kept) for its league site.</summary>
internal sealed class LeagueSite : IAsyncDisposable
{
    public HouseHost Host { get; }
    public Uri Address => Host.AddressOf("league");

    private LeagueSite(HouseHost host) => Host = host;

    public static async Task<LeagueSite> StartAsync(string dataFolder = "")
    {
        var o = new HouseOptions { AnyFreePort = true, DataFolder = dataFolder };
        o.Set("league", "passwordIterations", "1000");
        o.Set("realtime", "chatBots", "0");
        return new LeagueSite(await HouseHost.StartAsync(o, clock: new ManualHouseClock(DateTimeOffset.UtcNow)));
    }

    public IReadOnlyList<LeagueMail> Mail => Host.Context.Shared<LeagueMailbox>(_ => throw new InvalidOperationException()).Sent;

    public Device NewDevice() => new(Address);

    public ValueTask DisposeAsync() => Host.DisposeAsync();

    /// <summary>One app run: an HTTP client whose cookies live as long as it does.</summary>
    internal sealed class Device : IDisposable
    {
        public CookieContainer Cookies { get; } = new();
        public HttpClient Http { get; }

        public Device(Uri address) => Http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies }) { BaseAddress = address };

        public async Task<JsonElement> PostForm(string path, params (string Key, string Value)[] fields)
        {
            using var reply = await Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
        }

        public Task<JsonElement> Login(string email, string password) =>
            PostForm("/Accounts/Login/Login", ("Login", email), ("Password", password));

        public async Task<HtmlDocument> Page(string path)
        {
            var doc = new HtmlDocument();
            doc.LoadHtml(await Http.GetStringAsync(path));
            return doc;
        }

        public void Dispose() => Http.Dispose();
    }

    // The app's reading rules for the site's replies, so the tests read exactly what it reads.

    /// <summary>Messages of a ValidationHTML list: the text of each list item, in order.</summary>
    public static string[] Messages(string validationHtml)
    {
        var at = validationHtml.IndexOf("<li>", StringComparison.Ordinal);
        if (at < 0) return [];
        return validationHtml[at..].Replace("\r", "").Replace("\n", "")
            .Split("<li>").Where(p => p.Length > 0)
            .Select(p => p.IndexOf("</", StringComparison.Ordinal) is var end and >= 0 ? p[..end] : p).ToArray();
    }

    /// <summary>User id from the first script element: after ": '" up to the next "',".</summary>
    public static string UserId(HtmlDocument page)
    {
        var text = page.DocumentNode.SelectSingleNode("//script")?.InnerText ?? "";
        var from = text.IndexOf(": '", StringComparison.Ordinal) + 3;
        return text[from..text.IndexOf("',", from, StringComparison.Ordinal)];
    }

    /// <summary>Avatar path from the home page's logged-user container.</summary>
    public static string AvatarPath(string home)
    {
        var part = home[home.IndexOf("logged-user__container", StringComparison.Ordinal)..];
        part = part[..part.IndexOf("logged-user__welcome-container", StringComparison.Ordinal)];
        part = part[part.IndexOf("img src=", StringComparison.Ordinal)..];
        part = part[..part.IndexOf("\" alt", StringComparison.Ordinal)];
        return part[part.IndexOf('/')..];
    }

    public static string? Value(HtmlDocument page, string xpath) =>
        page.DocumentNode.SelectSingleNode(xpath)?.GetAttributeValue("value", null!);
}
