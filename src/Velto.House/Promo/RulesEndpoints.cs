using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// Plain-text legal pages: "/promo/rules/rules.txt" (default rules), "/promo/rules/SESSION/rules.txt"
/// (a session's rules, 404 when it has none, 400 for a name that is not a session name),
/// "/promo/get_privacy_policy.php" and "/promo/get_tos.php".
/// </summary>
public sealed class RulesEndpoints : PromoEndpoints
{
    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var rules = RulesStore.For(house);
        app.MapGet("/promo/rules/{**path}", (string? path) =>
        {
            if (path == "rules.txt") return Text(rules.DefaultRules);
            const string suffix = "/rules.txt";
            if (path is null || !path.EndsWith(suffix, StringComparison.Ordinal)) return Refuse("not found", StatusCodes.Status404NotFound);
            var session = path[..^suffix.Length];
            if (!RulesStore.IsValidSessionName(session)) return Refuse("invalid session name");
            return rules.TryGetSessionRules(session, out var text) ? Text(text) : Refuse("no rules for this session", StatusCodes.Status404NotFound);
        });
        app.MapGet("/promo/get_privacy_policy.php", () => Text(PromoTexts.PrivacyPolicy));
        app.MapGet("/promo/get_tos.php", () => Text(PromoTexts.TermsOfService));
    }
}
