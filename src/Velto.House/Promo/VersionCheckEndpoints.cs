/*
 * Tells an app whether its posted version is new enough. Each request is checked as a form, its
 * version parsed, then compared with a minimum worked out anew for that request. Malformed input
 * is refused before the comparison, while a version that is too low still gets a normal reply.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// "/promo/versioncheck.php": a form post with the field "version"; answers {"status":"ok","answer":true}
/// for versions at or above the option <c>minVersion</c> (default "1.0.0"), otherwise answer false.
/// </summary>
public sealed class VersionCheckEndpoints : PromoEndpoints
{
    public const string DefaultMinVersion = "1.0.0";

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var log = house.Logging.CreateLogger("promo");
        app.MapPost("/promo/versioncheck.php", async (HttpContext http) =>
        {
            if (!http.Request.HasFormContentType) return Refuse("expected a form with the field version");
            var form = await HouseForms.ReadAsync(http);
            // A repeated field is refused too, since the count must be exactly 1.
            if (!form.TryGetValue("version", out var field) || field.Count != 1 || string.IsNullOrWhiteSpace(field[0]))
                return Refuse("missing version");
            if (!DottedVersion.TryParse(field[0], out var version)) return Refuse("invalid version");
            var passed = version.CompareTo(MinVersion(house, log)) >= 0;
            return Results.Json(new { status = "ok", answer = passed }, Json);
        });
    }

    private static DottedVersion MinVersion(HouseContext house, ILogger log)
    {
        var configured = Option(house, "minVersion");
        // An unset option falls through to the default silently, an unparsable one with a warning
        // on each check.
        if (configured is not null && DottedVersion.TryParse(configured, out var min)) return min;
        if (configured is not null) log.LogWarning("promo option minVersion '{Value}' is not a dotted version; using {Default}", configured, DefaultMinVersion);
        // The result is not checked, so DefaultMinVersion must stay parsable.
        DottedVersion.TryParse(DefaultMinVersion, out min);
        return min;
    }
}
