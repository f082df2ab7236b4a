/*
 * Tests the minimum version check at two levels. The first two tests call DottedVersion directly
 * for parsing and comparing, and the others post a form to /promo/versioncheck.php and read the
 * answer. A version that is too old is still a successful request with answer false; 400 is kept
 * for input that holds no version.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Promo;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class VersionCheckTests
{
    [Theory]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.0.0", "0.9.9", false)]
    [InlineData("1.2.0", "1.10", true)]          // numeric, not text order
    [InlineData("1.10.0", "1.9.99", false)]
    [InlineData("1.0.0", "1.0", true)]           // missing parts count as 0
    [InlineData("1.0.1", "1.0", false)]
    [InlineData("1.0", "1.0.0.1", true)]
    [InlineData("1.0.0", "01.00.000", true)]     // leading zeros
    [InlineData("2.0.0", "10.0.0", true)]
    [InlineData("1.5.0", "1.5.0-beta", true)]    // suffix after the digits is ignored
    [InlineData("1.0.0", "99999999999999999999999.0", true)] // beyond any integer type
    [InlineData("99999999999999999999999.1", "99999999999999999999999.0", false)]
    public void Versions_compare_numerically_by_dotted_parts(string min, string version, bool passes)
    {
        Assert.True(DottedVersion.TryParse(min, out var m));
        Assert.True(DottedVersion.TryParse(version, out var v));
        // The client's version stands on the left, so zero, meaning equal, passes as well.
        Assert.Equal(passes, v.CompareTo(m) >= 0);
    }

    /// <summary>
    /// Parts missing at the end count as 0, but an empty part before or between dots is refused.
    /// Letters are accepted only after digits, so v1.0 fails where 1.5.0-beta parses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1..2")]
    [InlineData(".1")]
    [InlineData("v1.0")]
    public void Texts_that_are_not_versions_do_not_parse(string text) =>
        Assert.False(DottedVersion.TryParse(text, out _));

    [Fact]
    public async Task Form_post_answers_status_and_answer_against_the_minimum_option()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo").Set("promo", "minVersion", "1.4.2"));
        var client = house.Client("promo");

        // 1.4.10 passes because 10 is more than 2, though it sorts lower as text; 2 is read as
        // 2.0.0.
        foreach (var (version, passes) in new[] { ("1.4.2", true), ("1.4.10", true), ("1.4.1", false), ("2", true) })
        {
            var reply = await client.PostAsync("/promo/versioncheck.php", new FormUrlEncodedContent(new Dictionary<string, string> { ["version"] = version }));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            var text = await reply.Content.ReadAsStringAsync();
            // Compares the exact text, so spacing and property order count. The literals are
            // spelled out because formatting a C# bool gives True or False, which is not JSON.
            Assert.Equal($"{{\"status\":\"ok\",\"answer\":{(passes ? "true" : "false")}}}", text);
        }
    }

    [Fact]
    public async Task Default_minimum_is_1_0_0()
    {
        // No minVersion is set here, so the built-in minimum applies.
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");
        async Task<bool> Passes(string v)
        {
            var reply = await client.PostAsync("/promo/versioncheck.php", new FormUrlEncodedContent(new Dictionary<string, string> { ["version"] = v }));
            using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            return doc.RootElement.GetProperty("answer").GetBoolean();
        }
        Assert.True(await Passes("1.0.0"));
        // The leading 0 is below 1 and settles it; the 99 is never weighed.
        Assert.False(await Passes("0.99"));
    }

    [Fact]
    public async Task Malformed_checks_get_400_with_a_status_text()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var client = house.Client("promo");
        // No version field, an empty one, a word instead of a number, and a good version sent as
        // JSON, which is refused because the page reads form fields.
        var bodies = new HttpContent[]
        {
            new FormUrlEncodedContent(new Dictionary<string, string>()),
            new FormUrlEncodedContent(new Dictionary<string, string> { ["version"] = "" }),
            new FormUrlEncodedContent(new Dictionary<string, string> { ["version"] = "latest" }),
            new StringContent("{\"version\":\"1.0.0\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        foreach (var body in bodies)
        {
            var reply = await client.PostAsync("/promo/versioncheck.php", body);
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
            using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            Assert.NotEqual("ok", doc.RootElement.GetProperty("status").GetString());
        }
    }
}
