/*
 * Checks the reverse geocoder, which turns a latitude and longitude into a US state with an
 * accuracy and the distance to the nearest state line. The HTTP tests start a house with that one
 * service and ask through Reverse, mostly by way of Results, which insists on status 200 and
 * returns the result list. Near a line the list holds the state found first and its neighbour
 * second; away from one it holds a single result, and outside the states none. The accuracy curve
 * is also tested directly through ReverseGeocoder.AccuracyAt.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Geocoder;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Geocoder;

public class GeocoderServiceTests
{
    private const string Key = GeocoderService.DefaultApiKey;

    // The address as the app builds it: base + "v1.4/" + "reverse/?q=" + lat + "," + lng + "&api_key=" + key.
    private static Task<HttpResponseMessage> Reverse(TestHouse house, string q, string key = Key) =>
        house.Client("geocoder").GetAsync($"v1.4/reverse/?q={q}&api_key={key}");

    private static async Task<JsonElement[]> Results(TestHouse house, string q)
    {
        var reply = await Reverse(house, q);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // Clone is needed because the document is disposed on return, and the elements would be
        // unreadable after that.
        return doc.RootElement.GetProperty("results").EnumerateArray().Select(r => r.Clone()).ToArray();
    }

    private static string State(JsonElement result) => result.GetProperty("address_components").GetProperty("state").GetString()!;
    private static double Accuracy(JsonElement result) => result.GetProperty("accuracy").GetDouble();

    /// <summary>
    /// Great-circle distance by the haversine formula, with an earth radius of 6,371 km. One degree
    /// of latitude comes out at about 111.2 km.
    /// </summary>
    private static double Km(double lat1, double lng1, double lat2, double lng2)
    {
        double R(double d) => d * Math.PI / 180;
        var a = Math.Pow(Math.Sin(R(lat2 - lat1) / 2), 2) + Math.Cos(R(lat1)) * Math.Cos(R(lat2)) * Math.Pow(Math.Sin(R(lng2 - lng1) / 2), 2);
        return 6371 * 2 * Math.Asin(Math.Sqrt(a));
    }

    [Fact]
    public async Task Detroit_is_in_Michigan_near_a_Detroit_address()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));

        // Windsor, about 2 km away, lies in no state, yet there is one result with full accuracy:
        // the edge of the country does not count as a line to another state.
        var result = Assert.Single(await Results(house, "42.33,-83.05"));

        Assert.Equal("MI", State(result));
        Assert.Equal(1.0, Accuracy(result));
        var address = result.GetProperty("address_components");
        Assert.Equal("Detroit", address.GetProperty("city").GetString());
        Assert.Matches("^[0-9]{5}$", address.GetProperty("zip").GetString());
        Assert.Equal("US", address.GetProperty("country").GetString());
        Assert.Equal($"Detroit, MI {address.GetProperty("zip").GetString()}", result.GetProperty("formatted_address").GetString());
        var location = result.GetProperty("location");
        // The place returned is that of a nearby address and not the point asked for, so up to 15
        // km between them is allowed.
        Assert.InRange(Km(42.33, -83.05, location.GetProperty("lat").GetDouble(), location.GetProperty("lng").GetDouble()), 0, 15);
        Assert.Equal(JsonValueKind.String, result.GetProperty("accuracy_type").ValueKind);
        Assert.Equal(JsonValueKind.String, result.GetProperty("source").ValueKind);
    }

    /// <summary>
    /// A point outside the states is a valid question: the status is 200 and the list is empty,
    /// unlike the 422 for a position that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("43.5,-87.0")]        // Lake Michigan
    [InlineData("42.2,-81.5")]        // Lake Erie
    [InlineData("35.0,-70.0")]        // the Atlantic
    [InlineData("25.0,-90.0")]        // Gulf of Mexico
    [InlineData("42.3149,-83.0364")]  // Windsor, Canada, across the river from Detroit
    [InlineData("32.5149,-117.0382")] // Tijuana
    [InlineData("48.8566,2.3522")]    // Paris
    public async Task A_point_in_no_state_has_no_results(string q)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));
        Assert.Empty(await Results(house, q));
    }

    [Theory]
    [InlineData("41.6528,-83.5379", "OH")]    // Toledo
    [InlineData("41.8781,-87.6298", "IL")]    // Chicago
    [InlineData("46.5436,-87.3954", "MI")]    // Marquette, the Upper Peninsula
    [InlineData("21.3069,-157.8583", "HI")]   // Honolulu, an island of a multipolygon
    [InlineData("61.2181,-149.9003", "AK")]   // Anchorage
    [InlineData("52.84,173.18", "AK")]        // Attu Island, west of the 180° line
    [InlineData("38.9072,-77.0369", "DC")]
    [InlineData("41.0,-112.5", "UT")]         // on the Great Salt Lake: inland water is in its state
    [InlineData("24.5551,-81.78", "FL")]      // Key West
    public async Task Points_land_in_their_state(string q, string state)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));
        var results = await Results(house, q);
        // Looks at the first result alone, as a point near a line may bring the neighbouring state
        // as a second one.
        Assert.Equal(state, State(results[0]));
    }

    [Fact]
    public async Task Close_to_another_state_the_answer_is_less_sure()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));

        // Michigan half a kilometre north of the Ohio line, then 2 km, then 3.7 km, then well inside.
        var onTheLine = await Results(house, "41.7215,-84.0");
        var near = await Results(house, "41.735,-84.0");
        var fartherIn = await Results(house, "41.75,-84.0");
        // About 0.1 degree farther north than the point before, some 11 km, which puts it beyond
        // the range where a line matters, so Ohio drops out.
        var inside = await Results(house, "41.85,-84.0");

        Assert.All(new[] { onTheLine, near, fartherIn }, r => Assert.Equal(("MI", "OH"), (State(r[0]), State(r[1]))));
        // At half a kilometre the curve gives 0.6 + 0.3 × 0.5 = 0.75.
        Assert.InRange(Accuracy(onTheLine[0]), 0.6, 0.79);
        Assert.True(Accuracy(onTheLine[0]) < Accuracy(near[0]) && Accuracy(near[0]) < Accuracy(fartherIn[0]), "accuracy grows with the distance from the line");
        // At 3.7 km with a border distance of 5 km it gives 0.9 + 0.1 × 2.7 / 4, about 0.97: high,
        // but not yet 1.
        Assert.InRange(Accuracy(fartherIn[0]), 0.9, 0.99);
        Assert.True(Accuracy(onTheLine[1]) < Accuracy(onTheLine[0]), "the neighbouring state is the weaker answer");
        Assert.Equal(1.0, Accuracy(Assert.Single(inside)));
    }

    /// <summary>
    /// Two straight pieces: from 0.6 to 0.9 over the first kilometre, then from 0.9 to 1 at the
    /// border distance, and flat after it. At 3 km that is 0.9 + 0.1 × 2 / 4 = 0.95.
    /// </summary>
    [Theory]
    // Distance to the line in km, the accuracy there with the border distance of 5 km.
    [InlineData(0, 0.6)]
    [InlineData(0.5, 0.75)]
    [InlineData(1, 0.9)]
    [InlineData(3, 0.95)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    public void The_accuracy_falls_within_the_last_kilometre(double km, double accuracy) =>
        Assert.Equal(accuracy, ReverseGeocoder.AccuracyAt(km, 5), 6);

    /// <summary>
    /// With a border distance of 0.5 km the steep piece shrinks to fit: halfway, at 0.25 km, the
    /// accuracy is 0.75, and at 0.5 km it is 0.9.
    /// </summary>
    [Fact]
    public void A_border_distance_under_a_kilometre_keeps_the_fall_within_it() =>
        Assert.Equal((0.75, 0.9), (ReverseGeocoder.AccuracyAt(0.25, 0.5), ReverseGeocoder.AccuracyAt(0.5, 0.5)));

    /// <summary>
    /// The 0.8 mark is reached at (0.8 - 0.6) / 0.3, about 0.67 km from the line, so 0.5 km falls
    /// short and 2 km passes.
    /// </summary>
    [Theory]
    // Position, the state found, the state across the line, the distance to the line in km, and
    // whether the state found is still sure enough for the app (0.8).
    [InlineData("41.7215,-84.0", "MI", "OH", 0.5, false)] // Michigan, half a kilometre north of the Ohio line
    [InlineData("41.735,-84.0", "MI", "OH", 2.0, true)]   // Michigan, 2 km north of the Ohio line
    [InlineData("41.699,-84.0", "OH", "MI", 2.0, true)]   // Ohio, 2 km south of the Michigan line
    [InlineData("41.75,-84.0", "MI", "OH", 3.7, true)]
    public async Task Near_a_line_each_answer_says_how_far_the_line_is(string q, string state, string across, double km, bool sure)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));

        var results = await Results(house, q);

        Assert.Equal((state, across), (State(results[0]), State(results[1])));
        var border = results[0].GetProperty("border_km").GetDouble();
        // The distances in the cases are rounded, hence the 0.2 km either way.
        Assert.InRange(border, km - 0.2, km + 0.2);
        // Both answers speak of the same line, so they carry the same distance.
        Assert.Equal(border, results[1].GetProperty("border_km").GetDouble(), 2);
        Assert.Equal(sure, Accuracy(results[0]) >= 0.8);
        Assert.True(Accuracy(results[1]) < 0.8, "the state across the line never passes");
    }

    [Fact]
    public async Task Far_from_any_line_there_is_no_border_distance()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));

        var result = Assert.Single(await Results(house, "42.33,-83.05"));

        // The field is present with a null value rather than left out, so a reader can ask for it
        // without a check.
        Assert.Equal(JsonValueKind.Null, result.GetProperty("border_km").ValueKind);
    }

    [Theory]
    [InlineData("")]
    [InlineData("wrong")]
    [InlineData("0123456789abcdef0123456789abcdef0123457")] // one character off
    public async Task A_wrong_key_is_forbidden(string key)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));

        var reply = await Reverse(house, "42.33,-83.05", key);

        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The refusal is JSON with an error text, like the one for an unreadable position.
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("error").GetString()));
    }

    [Fact]
    public async Task The_key_is_an_option()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder").Set("geocoder", "apiKey", "abc123"));

        // The default key must stop working once another is set; the option replaces it and does
        // not add a second one.
        Assert.Equal(HttpStatusCode.Forbidden, (await Reverse(house, "42.33,-83.05")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Reverse(house, "42.33,-83.05", "abc123")).StatusCode);
    }

    /// <summary>
    /// Too few or too many numbers, a wrong separator and decimal commas fail on their form. NaN
    /// and Infinity can be parsed as doubles but are no position, and 91 and -181 lie just outside
    /// the ranges of ±90 and ±180.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("detroit")]
    [InlineData("42.33")]
    [InlineData("42.33,-83.05,10")]
    [InlineData("42.33;-83.05")]
    [InlineData("42,33,-83,05")]
    [InlineData("NaN,NaN")]
    [InlineData("Infinity,0")]
    [InlineData("91,0")]
    [InlineData("0,-181")]
    public async Task An_unreadable_position_is_unprocessable(string q)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("geocoder"));

        // Escaped so that the text arrives as one q value. The key is the right one, so a 403
        // cannot hide the answer.
        var reply = await Reverse(house, Uri.EscapeDataString(q));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("error").GetString()));
    }
}
