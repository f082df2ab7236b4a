/*
 * Checks that the configuration served to the site director leads it to this house's own services.
 * The test starts a venue with the services concerned, reads the configuration, and rebuilds two
 * addresses from its key and value list for comparison with the real ones. It ends with names that
 * must be refused.
 */
using System.Net;
using Velto.House.Tests.Tournament;

namespace Velto.House.Tests.Config;

public sealed class ConfigServiceTests
{
    [Fact]
    public async Task The_configuration_points_the_site_director_at_this_house()
    {
        await using var venue = await Venue.StartAsync(["config", "tournament", "pulltab-manufacturer"]);
        var (code, json) = await venue.GetAsync("/config/config-29.4.4.json", "config");
        Assert.Equal(HttpStatusCode.OK, code);
        var config = json.GetProperty("config");
        // Fixes the order of the fields as well as their names.
        Assert.Equal(["devicename", "name", "properties"], config.EnumerateObject().Select(p => p.Name));
        // The requested file name without ".json".
        Assert.Equal("config-29.4.4", config.GetProperty("devicename").GetString());
        var props = config.GetProperty("properties").EnumerateArray().Select(p => (key: p.GetProperty("key").GetString()!, value: p.GetProperty("value").GetString()!)).ToList();
        Assert.All(config.GetProperty("properties").EnumerateArray(), p => Assert.Equal(["key", "value"], p.EnumerateObject().Select(x => x.Name)));

        // Read the way the site director reads it: each port key judged by the TLS flag met before it.
        string Address(string kind)
        {
            var ssl = false;
            string host = "", port = "", protocol = "";
            foreach (var (key, value) in props)
            {
                if (key == $"machine.{kind}.host.name") host = value;
                else if (key == $"expand.{kind}.useSSL") { ssl = value == "true"; protocol = ssl ? "https://" : "http://"; }
                else if (key == $"expand.{kind}.ssl.port" && ssl) port = value;
                else if (key == $"expand.{kind}.port" && !ssl) port = value;
            }
            return $"{protocol}{host}:{port}/";
        }
        Assert.Equal(venue.Host.AddressOf("tournament").ToString(), Address("tournament"));
        // The configuration calls this service "manufacturer", the house "pulltab-manufacturer".
        Assert.Equal(venue.Host.AddressOf("pulltab-manufacturer").ToString(), Address("manufacturer"));
        Assert.True(props.FindIndex(p => p.key == "expand.tournament.useSSL") < props.FindIndex(p => p.key == "expand.tournament.port"));

        foreach (var bad in new[] { "/config/", "/config/..%2F..%2Fetc", "/config/a/b", "/config/.hidden" })
        {
            var (c, j) = await venue.GetAsync(bad, "config");
            Assert.Equal(HttpStatusCode.NotFound, c);
            // Even a refusal is JSON with a status text.
            Assert.False(string.IsNullOrEmpty(j.GetProperty("status").GetString()));
        }
    }
}
