/*
 * Checks the JSON that the promo service returns from /promo/getparameters.php for a posted
 * username. Each test starts a house of its own with the options it needs, and Fetch does the
 * posting, the check for 200 and the parsing for the tests that expect an answer. The cases cover
 * the defaults, values given to one user or to everybody, and where the tournament server address
 * comes from. The last test posts by itself, because it expects 400.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class ParametersTests
{
    /// <summary>
    /// Posts the username as JSON and returns the parsed root. An empty username is a valid request
    /// and gets the general values, while any code but 200 fails the calling test here.
    /// </summary>
    private static async Task<JsonElement> Fetch(TestHouse house, string username)
    {
        var body = new StringContent(JsonSerializer.Serialize(new { username }), Encoding.UTF8, "application/json");
        var reply = await house.Client("promo").PostAsync("/promo/getparameters.php", body);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The clone outlives the document, which is disposed on return; without it callers would
        // read from a disposed JsonDocument.
        return doc.RootElement.Clone();
    }

    [Fact]
    public async Task Defaults_come_in_the_order_the_app_reads_them()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var p = await Fetch(house, "");

        // EnumerateObject yields properties in document order and the sequences are compared item
        // by item, so a reordered, extra or missing property fails.
        Assert.Equal(
            new[] { "version", "state", "globalchat", "server", "port", "protocol", "bypassRealtime", "hideVeltoTV" },
            p.EnumerateObject().Select(e => e.Name));
        Assert.Equal("MI", p.GetProperty("state").GetString());
        Assert.Equal("Velto-Public", p.GetProperty("globalchat").GetString());
        // The port travels as a JSON string, not as a number.
        Assert.Equal(JsonValueKind.String, p.GetProperty("port").ValueKind);
        Assert.False(p.GetProperty("bypassRealtime").GetBoolean());
        Assert.False(p.GetProperty("hideVeltoTV").GetBoolean());
    }

    [Fact]
    public async Task A_user_can_be_given_other_parameters()
    {
        await using var house = await TestHouse.StartAsync(o =>
        {
            o.OnlyServices("promo");
            // Three ways to set a value: a key with the user's name after a colon, a plain key for
            // everybody, and a JSON object keyed by user.
            o.Set("promo", "state:alice", "OH");
            o.Set("promo", "bypassRealtime", "true");
            o.Set("promo", "userParameters", """{"bob":{"state":"IN","hideVeltoTV":true,"bypassRealtime":false}}""");
        });

        var alice = await Fetch(house, "alice");
        var bob = await Fetch(house, "bob");
        var carol = await Fetch(house, "carol");
        var start = await Fetch(house, "");

        Assert.Equal(("OH", true, false), (alice.GetProperty("state").GetString(), alice.GetProperty("bypassRealtime").GetBoolean(), alice.GetProperty("hideVeltoTV").GetBoolean()));
        // Bob's own false wins over the general true for bypassRealtime, which alice, having no
        // value of her own, inherits.
        Assert.Equal(("IN", false, true), (bob.GetProperty("state").GetString(), bob.GetProperty("bypassRealtime").GetBoolean(), bob.GetProperty("hideVeltoTV").GetBoolean()));
        Assert.Equal("MI", carol.GetProperty("state").GetString());
        Assert.Equal("MI", start.GetProperty("state").GetString());
    }

    [Fact]
    public async Task Tournament_server_is_the_running_house_listener()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "tournament").Set("promo", "tournamentHost", "elsewhere.example"));
        // The house's own tournament listener when it is part of this build; a stand-in address otherwise.
        var tournament = house.Context.Addresses.GetOrAdd("tournament", new Uri("http://127.0.0.1:45821/"));

        var p = await Fetch(house, "");

        // The running listener's address must win over the configured elsewhere.example. It may be
        // added only after the house has started, so the lookup has to see later additions.
        Assert.Equal(tournament.Host, p.GetProperty("server").GetString());
        Assert.Equal(tournament.Port.ToString(), p.GetProperty("port").GetString());
        Assert.Equal("http://", p.GetProperty("protocol").GetString());
    }

    [Fact]
    public async Task Without_a_tournament_listener_the_options_name_the_server()
    {
        await using var house = await TestHouse.StartAsync(o =>
        {
            o.OnlyServices("promo");
            o.Set("promo", "tournamentHost", "tournaments.venue.example");
            o.Set("promo", "tournamentPort", "8443");
            o.Set("promo", "tournamentProtocol", "https://");
        });

        var p = await Fetch(house, "someone");

        Assert.Equal(("tournaments.venue.example", "8443", "https://"),
            (p.GetProperty("server").GetString(), p.GetProperty("port").GetString(), p.GetProperty("protocol").GetString()));
    }

    /// <summary>
    /// In turn: an empty body, text that is not JSON, an array instead of an object, a username
    /// that is a number, and an object cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[\"alice\"]")]
    [InlineData("{\"username\":5}")]
    [InlineData("{\"username\":\"alice\"")]
    public async Task Unreadable_bodies_get_400_with_a_status_text(string body)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var reply = await house.Client("promo").PostAsync("/promo/getparameters.php", new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("status").GetString()));
    }
}
