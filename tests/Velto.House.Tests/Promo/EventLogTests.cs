/*
 * Tests how app events are logged over HTTP, kept in an EventLogStore and shown at /events. Most
 * tests send requests to a running house and then read the store through EventLogStore.For, which
 * gives the one the services write to. The last test builds a store directly, so it can set a
 * small capacity.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Hosting;
using Velto.House.Promo;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class EventLogTests
{
    [Fact]
    public async Task Keeps_the_events_the_app_sends_and_shows_them_to_the_operator()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");
        // As the app sends them: username then event, each value URL-encoded.
        string Url(string user, string text) => $"/logevent.php?username={Uri.EscapeDataString(user)}&event={Uri.EscapeDataString(text)}";

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(Url("bob@example.com", "Login Pressed"))).StatusCode);
        house.Clock.Advance(TimeSpan.FromSeconds(5));
        await client.GetAsync(Url("bob@example.com", "SendChat :: hi & bye = 100%"));
        await client.GetAsync(Url("ann", "Registering for tournament - 12"));

        var store = EventLogStore.For(house.Context);
        Assert.Equal(
            new[] { ("bob@example.com", "Login Pressed"), ("bob@example.com", "SendChat :: hi & bye = 100%"), ("ann", "Registering for tournament - 12") },
            store.Snapshot().Select(e => (e.Username, e.Event)));
        // The second event was sent after the clock moved on 5 seconds, so its time must come from
        // the house clock at arrival.
        Assert.Equal(TestHouse.DefaultStart.AddSeconds(5), store.Snapshot()[1].Time);

        using var view = JsonDocument.Parse(await client.GetStringAsync("/events?username=bob%40example.com&limit=1"));
        // The count covers both of the user's events although the limit returns one, and that one
        // is the newest.
        Assert.Equal(2, view.RootElement.GetProperty("count").GetInt32());
        var only = Assert.Single(view.RootElement.GetProperty("events").EnumerateArray());
        Assert.Equal("SendChat :: hi & bye = 100%", only.GetProperty("event").GetString());
        Assert.Equal("2026-03-14 18:30:05", only.GetProperty("time").GetString());
    }

    [Fact]
    public async Task The_event_log_host_of_its_own_keeps_into_the_same_store()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "eventlog"));

        await house.Client("eventlog").GetAsync("/logevent.php?username=ann&event=Application-Pause");
        await house.Client("promo").GetAsync("/logevent.php?username=ann&event=Application-Focus");

        // Events from both hosts appear in one list, in the order they were sent.
        Assert.Equal(new[] { "Application-Pause", "Application-Focus" }, EventLogStore.For(house.Context).ForUser("ann").Select(e => e.Event));
    }

    /// <summary>
    /// A missing or empty field is refused, and so is a repeated username, since it doesn't say
    /// which value is meant.
    /// </summary>
    [Theory]
    [InlineData("/logevent.php")]
    [InlineData("/logevent.php?username=bob")]
    [InlineData("/logevent.php?event=Login%20Pressed")]
    [InlineData("/logevent.php?username=&event=x")]
    [InlineData("/logevent.php?username=a&username=b&event=x")]
    public async Task Requests_without_both_fields_are_refused_and_not_kept(string path)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));

        var reply = await house.Client("promo").GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.NotEqual("ok", doc.RootElement.GetProperty("status").GetString());
        Assert.Equal(0, EventLogStore.For(house.Context).Count);
    }

    [Fact]
    public void Only_the_newest_events_are_kept()
    {
        var store = new EventLogStore(new ManualHouseClock(TestHouse.DefaultStart), capacity: 3);
        // Adds e1 to e5 to a store with room for 3, so e1 and e2 drop out and the rest stay oldest
        // first.
        for (var i = 1; i <= 5; i++) store.Add("u", "e" + i);

        Assert.Equal(new[] { "e3", "e4", "e5" }, store.Snapshot().Select(e => e.Event));
    }
}
