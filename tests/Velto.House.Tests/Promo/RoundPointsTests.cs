/*
 * Exercises the round points pages, where devices report points for a round and then read back who
 * played it. Report writes one entry through updateRoundID.php and Players reads the round as
 * comma-separated device-points pairs. A device left alone in a round gets an opponent after a
 * wait, which the tests control through the opponentAfterSeconds option, the house clock and
 * RoundPointsStore. No test sleeps: time moves only when the clock is advanced.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Promo;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class RoundPointsTests
{
    /// <summary>
    /// Escapes each value, so that a device or round name cannot break up the query string.
    /// </summary>
    private static Task<HttpResponseMessage> Report(HttpClient client, string round, string device, string points) =>
        client.GetAsync($"/VeltoTV/updateRoundID.php?roundID={Uri.EscapeDataString(round)}&deviceID={Uri.EscapeDataString(device)}&points={Uri.EscapeDataString(points)}");

    private static Task<string> Players(HttpClient client, string round) =>
        client.GetStringAsync("/VeltoTV/getRoundID.php?roundID=" + Uri.EscapeDataString(round));

    [Fact]
    public async Task Devices_of_the_same_round_are_answered_together_in_report_order()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");

        // A round nobody has reported to reads as empty text, not as an error.
        Assert.Equal("", await Players(client, "r-1"));
        var first = await Report(client, "r-1", "ab12-cd34", "120");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("{\"status\":\"ok\"}", await first.Content.ReadAsStringAsync());
        Assert.Equal("ab12-cd34-120", await Players(client, "r-1"));

        await Report(client, "r-1", "ef56", "78");
        await Report(client, "r-2", "zz", "5");
        Assert.Equal("ab12-cd34-120,ef56-78", await Players(client, "r-1"));

        await Report(client, "r-1", "ab12-cd34", "150"); // a second report replaces the first
        // The replaced entry keeps its first place: the order is that of each device's first
        // report.
        Assert.Equal("ab12-cd34-150,ef56-78", await Players(client, "r-1"));
        Assert.Equal("zz-5", await Players(client, "r-2"));
    }

    [Fact]
    public async Task A_lone_device_meets_a_house_opponent_once_the_wait_is_over()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo").Set("promo", "opponentAfterSeconds", "3"));
        var client = house.Client("promo");
        await Report(client, "round-9", "dev-1", "40");

        // At 2.5 of 3 seconds the device is still alone.
        house.Clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal("dev-1-40", await Players(client, "round-9"));

        // Now exactly 3 seconds have passed, so the limit itself already counts as over.
        house.Clock.Advance(TimeSpan.FromSeconds(0.5));
        var text = await Players(client, "round-9");
        var entries = text.Split(',');
        Assert.Equal(2, entries.Length);
        Assert.Equal("dev-1-40", entries[0]);
        // Device names may hold hyphens themselves, so the points start after the last one:
        // ab12-cd34-120 is device ab12-cd34 with 120 points.
        var cut = entries[1].LastIndexOf('-');
        Assert.StartsWith("house-", entries[1][..cut]);
        Assert.InRange(int.Parse(entries[1][(cut + 1)..]), 0, 100);
        Assert.Equal(text, await Players(client, "round-9")); // the opponent stays
    }

    [Fact]
    public async Task Another_service_can_name_the_opponent_and_a_negative_wait_gives_none()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo").Set("promo", "opponentAfterSeconds", "0"));
        var client = house.Client("promo");
        var store = RoundPointsStore.For(house.Context);
        // Replaces the source of opponents for this house's store. With a wait of 0 the first read
        // already shows it: 10 points for the device give 11 for bot-7.
        store.OpponentSource = (round, device, points) => new RoundEntry("bot-7", points + 1);

        await Report(client, "a", "me", "10");
        Assert.Equal("me-10,bot-7-11", await Players(client, "a"));

        // Null switches opponents off, so even an hour later the device is alone.
        store.OpponentAfter = null;
        await Report(client, "b", "me", "10");
        house.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal("me-10", await Players(client, "b"));
    }

    /// <summary>
    /// Covers missing parameters, points that are not whole numbers or exceed the 32-bit range, and
    /// a device name with a comma, which would split one entry into two when the list is read.
    /// </summary>
    [Theory]
    [InlineData("/VeltoTV/updateRoundID.php?deviceID=d&points=1")]
    [InlineData("/VeltoTV/updateRoundID.php?roundID=r&points=1")]
    [InlineData("/VeltoTV/updateRoundID.php?roundID=r&deviceID=d")]
    [InlineData("/VeltoTV/updateRoundID.php?roundID=r&deviceID=d&points=12.5")]
    [InlineData("/VeltoTV/updateRoundID.php?roundID=r&deviceID=d&points=lots")]
    [InlineData("/VeltoTV/updateRoundID.php?roundID=r&deviceID=d&points=99999999999")]
    [InlineData("/VeltoTV/updateRoundID.php?roundID=r&deviceID=a%2Cb&points=1")]
    [InlineData("/VeltoTV/getRoundID.php")]
    [InlineData("/VeltoTV/getRoundID.php?roundID=")]
    public async Task Malformed_requests_get_400_with_a_status_text(string path)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");

        var reply = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.NotEqual("ok", doc.RootElement.GetProperty("status").GetString());
        // The refused reports that name a round use r, so an empty r shows that nothing was stored
        // before the refusal.
        Assert.Equal("", await Players(client, "r"));
    }
}
