/*
 * Fetches the promo service's list of banned chat patterns and applies it to sample lines. Fetch
 * returns both the whole reply, for checks on its shape, and the bare patterns, for matching. One
 * test covers the built-in list, the other a list supplied through the bannedPatterns option.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class ChatRulesTests
{
    private static async Task<(JsonElement Reply, string[] Patterns)> Fetch(TestHouse house)
    {
        using var doc = JsonDocument.Parse(await house.Client("promo").GetStringAsync("/promo/get_user_id_rules.php"));
        // The clone outlives the document, which is disposed when this method returns.
        var root = doc.RootElement.Clone();
        return (root, root.GetProperty("answer").EnumerateArray().Select(r => r.GetProperty("pattern").GetString()!).ToArray());
    }

    [Fact]
    public async Task House_list_comes_in_the_rules_record_and_filters_as_the_app_does()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var (reply, patterns) = await Fetch(house);

        Assert.Equal(new[] { "status", "current_time", "version", "answer" }, reply.EnumerateObject().Select(p => p.Name));
        Assert.Equal("ok", reply.GetProperty("status").GetString());
        Assert.Equal("2026-03-14 18:30:00", reply.GetProperty("current_time").GetString());
        // Rule ids must count up from 1 without gaps, in list order.
        Assert.Equal(Enumerable.Range(1, patterns.Length), reply.GetProperty("answer").EnumerateArray().Select(r => r.GetProperty("id_user_id_rules").GetInt32()));

        // The app tests every pattern case-insensitively, a match anywhere bans the line.
        bool Banned(string line) => patterns.Any(p => Regex.IsMatch(line, p, RegexOptions.IgnoreCase));
        Assert.True(Banned("what the FUCK"));
        Assert.True(Banned("send it to my CashApp"));
        Assert.True(Banned("see www.example.com"));
        Assert.True(Banned("call me 313-555-0199"));
        Assert.False(Banned("Good luck everyone, see you at 9!"));
        // A town name with a banned word inside it must pass, so the patterns can't match bare
        // letter sequences.
        Assert.False(Banned("Scunthorpe United on the TV tonight"));
    }

    /// <summary>
    /// The option may be a JSON array or a list separated by semicolons. "([" is no valid
    /// expression and is dropped, while the others keep their order.
    /// </summary>
    [Theory]
    [InlineData("""["spam+", "([", "\\bscam\\b"]""")]
    [InlineData("spam+; ([ ;\\bscam\\b")]
    public async Task Option_replaces_the_list_and_leaves_out_invalid_patterns(string option)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo").Set("promo", "bannedPatterns", option));
        var (_, patterns) = await Fetch(house);

        Assert.Equal(new[] { "spam+", "\\bscam\\b" }, patterns);
    }
}
