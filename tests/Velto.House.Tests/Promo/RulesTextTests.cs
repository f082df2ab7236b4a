/*
 * Checks the plain-text pages of the promo service: default rules, rules per session, privacy
 * policy and terms. Session rules reach the pages either through a rules: option at start or
 * through RulesStore while the house runs. The remaining tests make sure that a session name can't
 * be used as a path, first over HTTP with raw addresses and then on the store directly.
 */
using System.Net;
using Velto.House.Promo;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class RulesTextTests
{
    [Fact]
    public async Task Serves_default_and_session_rules_and_the_legal_texts_as_plain_text()
    {
        // The option key carries the session name unescaped after the colon. The space and the #
        // make the request below depend on escaping, since a bare # would start a fragment and cut
        // the path short.
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo").Set("promo", "rules:Friday Night #1", "Friday rules: three plays each."));
        var client = house.Client("promo");

        var defaults = await client.GetAsync("/promo/rules/rules.txt");
        Assert.Equal(HttpStatusCode.OK, defaults.StatusCode);
        // Compares only the start, so a charset may follow the media type.
        Assert.StartsWith("text/plain", defaults.Content.Headers.ContentType?.ToString());
        Assert.Contains("NO PURCHASE NECESSARY", await defaults.Content.ReadAsStringAsync());

        // The app percent-encodes the session name in the path.
        Assert.Equal("Friday rules: three plays each.", await client.GetStringAsync("/promo/rules/" + Uri.EscapeDataString("Friday Night #1") + "/rules.txt"));

        // Rules set after the start must be served at once, without a restart.
        RulesStore.For(house.Context).SetSessionRules("Spring-Cup", "Spring rules.");
        Assert.Equal("Spring rules.", await client.GetStringAsync("/promo/rules/Spring-Cup/rules.txt"));

        // A session without rules of its own is missing, so the app falls back to the default rules.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/promo/rules/Unknown/rules.txt")).StatusCode);

        var privacy = await client.GetStringAsync("/promo/get_privacy_policy.php");
        var terms = await client.GetStringAsync("/promo/get_tos.php");
        Assert.Contains("PRIVACY POLICY", privacy);
        Assert.Contains("TERMS OF SERVICE", terms);
        // Paragraphs are separated by blank lines; four pieces need at least three such breaks.
        Assert.True(privacy.Split("\n\n").Length >= 4 && terms.Split("\n\n").Length >= 4, "texts of several paragraphs");
    }

    [Theory]
    [InlineData("/promo/rules/..%2F..%2Fetc/rules.txt")]
    [InlineData("/promo/rules/..%2f..%2fetc%2fpasswd%00/rules.txt")]
    [InlineData("/promo/rules/%2e%2e/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/promo/rules/../../../etc/passwd")]
    [InlineData("/promo/rules/..%5C..%5Cwindows/rules.txt")]
    [InlineData("/promo/rules/.hidden/rules.txt")]
    [InlineData("/promo/rules/a/b/rules.txt")]
    [InlineData("/promo/rules/%2Fetc%2Fpasswd/rules.txt")]
    public async Task Session_names_cannot_leave_the_rules(string rawPath)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        // Sent exactly as written: no client-side clean-up of dot segments or escapes.
        var uri = new Uri(house.AddressOf("promo").ToString().TrimEnd('/') + rawPath, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });

        var reply = await house.Client("promo").GetAsync(uri);

        // Any 4xx will do, but a success, a redirect or a server error fails.
        Assert.InRange((int)reply.StatusCode, 400, 499);
        // A Unix passwd file normally holds a line starting with root:, so this would reveal its
        // content in the answer.
        Assert.DoesNotContain("root:", await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The store throws for separators of either kind and for dot segments, so code that calls it
    /// without going through a page is held to the same rule.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    public void The_store_refuses_names_that_are_not_session_names(string name) =>
        Assert.Throws<ArgumentException>(() => new RulesStore().SetSessionRules(name, "x"));
}
