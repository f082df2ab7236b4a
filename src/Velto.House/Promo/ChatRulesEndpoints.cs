using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// "/promo/get_user_id_rules.php": the chat's banned patterns as
/// {"status":"ok","current_time","version","answer":[{"id_user_id_rules":1,"pattern":"…"}]}.
/// The option <c>bannedPatterns</c> replaces the house list: a JSON array of texts, or texts
/// separated by ";". Patterns that are not valid regular expressions are left out (and logged),
/// since one bad pattern would break the app's filter.
/// </summary>
public sealed class ChatRulesEndpoints : PromoEndpoints
{
    public const string RulesVersion = "1.0";

    /// <summary>The venue's standing list: strong language, money and contact offers, links.</summary>
    public static readonly IReadOnlyList<string> DefaultPatterns = new[]
    {
        @"f+u+c+k",
        @"sh[i1!]+t",
        @"\bc+u+n+t",
        @"b[i1!]+t+c+h",
        @"a+s+s+h+o+l+e",
        @"cash\s*app",
        @"venmo",
        @"paypal\.me",
        @"https?://|www\.",
        @"\b\d{3}[-. ]?\d{3}[-. ]?\d{4}\b",
    };

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var log = house.Logging.CreateLogger("promo");
        app.MapGet("/promo/get_user_id_rules.php", () => Results.Json(new
        {
            status = "ok",
            current_time = ServerTime(house),
            version = RulesVersion,
            answer = Patterns(house, log).Select((p, i) => new { id_user_id_rules = i + 1, pattern = p }),
        }, Json));
    }

    public static IReadOnlyList<string> Patterns(HouseContext house, ILogger? log = null)
    {
        var option = Option(house, "bannedPatterns");
        if (option is null) return DefaultPatterns;
        IEnumerable<string> given;
        if (option.TrimStart().StartsWith('['))
        {
            try { given = JsonSerializer.Deserialize<string[]>(option) ?? Array.Empty<string>(); }
            catch (JsonException)
            {
                log?.LogWarning("promo option bannedPatterns is not a JSON array of texts; no chat rules served");
                return Array.Empty<string>();
            }
        }
        else given = option.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return given.Where(p => IsValid(p, log)).ToArray();
    }

    private static bool IsValid(string pattern, ILogger? log)
    {
        if (string.IsNullOrEmpty(pattern)) return false;
        try
        {
            _ = new Regex(pattern, RegexOptions.IgnoreCase, TimeSpan.FromMilliseconds(100));
            return true;
        }
        catch (ArgumentException)
        {
            log?.LogWarning("promo chat pattern '{Pattern}' is not a regular expression; left out", pattern);
            return false;
        }
    }
}
