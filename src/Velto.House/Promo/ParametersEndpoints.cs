/*
 * Works out which settings an app receives for a username and where it should connect for
 * tournaments. The POST handler reduces the JSON body to a username, and For builds the reply from
 * it. For looks up the user-specific values through its local functions Param and Flag, backed by
 * the table UserTable parses from one option, and takes the server address from the running
 * listener or from options. Nothing is kept between requests.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// "/promo/getparameters.php": a JSON post {"username":"NAME"} answered with the jurisdiction
/// parameters {"version","state","globalchat","server","port","protocol","bypassRealtime","hideVeltoTV"}.
/// The tournament server is the house's own "tournament" listener while it runs, otherwise the
/// options <c>tournamentHost</c>, <c>tournamentPort</c> and <c>tournamentProtocol</c>.
/// Options <c>version</c>, <c>state</c>, <c>globalChat</c>, <c>bypassRealtime</c> and <c>hideVeltoTV</c>
/// can be given for one user as "KEY:USERNAME", or for several in the JSON option
/// <c>userParameters</c>: {"NAME":{"state":"OH","hideVeltoTV":true}}.
/// </summary>
public sealed class ParametersEndpoints : PromoEndpoints
{
    public const string DefaultState = "MI";
    public const string DefaultGlobalChat = "Velto-Public";
    public const string DefaultVersion = "1.0.0";
    public const string DefaultTournamentHost = "127.0.0.1";
    /// <summary>
    /// Text rather than a number, because the reply carries the port as a string.
    /// </summary>
    public const string DefaultTournamentPort = "7403";
    public const string DefaultTournamentProtocol = "http://";
    private const int MaxUsername = 256;

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var log = house.Logging.CreateLogger("promo");
        app.MapPost("/promo/getparameters.php", async (HttpContext http) =>
        {
            string username;
            try
            {
                using var body = await JsonDocument.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted);
                if (body.RootElement.ValueKind != JsonValueKind.Object) return Refuse("expected a JSON object with username");
                // An object without a username is accepted and treated as the empty name, which
                // gets the house-wide values; only a username of another JSON type is refused.
                username = "";
                if (body.RootElement.TryGetProperty("username", out var u))
                {
                    if (u.ValueKind != JsonValueKind.String) return Refuse("username must be text");
                    username = u.GetString() ?? "";
                }
            }
            catch (JsonException)
            {
                return Refuse("unreadable JSON body");
            }
            if (username.Length > MaxUsername) return Refuse("username too long");
            return Results.Json(For(house, username, log), Json);
        });
    }

    /// <summary>The parameters one user gets (the empty name is the app at start, before any login).</summary>
    public static JurisdictionReply For(HouseContext house, string username, ILogger? log = null)
    {
        // Parsed anew on each call, so an unusable userParameters option logs its warning again
        // for each request.
        var users = UserTable(house, log);
        // The most specific value wins, and only null falls through. With "state:ANN" = OH, a
        // userParameters state of PA for ANN and a plain "state" of NJ, ANN gets OH; without the
        // first she gets PA; a user with no entries gets NJ. With none of them set, the caller's
        // default applies.
        string? Param(string key)
        {
            if (username.Length > 0)
            {
                if (Option(house, key + ":" + username) is { } own) return own;
                if (users is not null && users.TryGetValue(username, out var table) && table.TryGetValue(key, out var v)) return v;
            }
            return Option(house, key);
        }
        // Only text that bool.TryParse reads as true switches a flag on; "1", "yes" or a missing
        // value gives false.
        bool Flag(string key) => bool.TryParse(Param(key), out var b) && b;

        string server, port, protocol;
        // Looked up per call, and host, port and scheme are taken together so that they describe
        // the same listener. The tournament options are not consulted in this case.
        if (house.Addresses.TryGetValue("tournament", out var tournament))
        {
            server = tournament.Host;
            port = tournament.Port.ToString(CultureInfo.InvariantCulture);
            protocol = tournament.Scheme + "://";
        }
        else
        {
            server = Option(house, "tournamentHost") ?? DefaultTournamentHost;
            port = Option(house, "tournamentPort") ?? DefaultTournamentPort;
            protocol = Option(house, "tournamentProtocol") ?? DefaultTournamentProtocol;
        }
        return new JurisdictionReply(
            Param("version") ?? DefaultVersion,
            Param("state") ?? DefaultState,
            Param("globalChat") ?? DefaultGlobalChat,
            server, port, protocol,
            Flag("bypassRealtime"),
            Flag("hideVeltoTV"));
    }

    /// <summary>
    /// Gives null when the option is blank or unusable, which Param treats as having no per-user
    /// table. User names and keys both ignore case.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>>? UserTable(HouseContext house, ILogger? log)
    {
        var text = Option(house, "userParameters");
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var users = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
            // Throws InvalidOperationException when the root is not an object, for instance an
            // array; the catch below turns that into an ignored option.
            foreach (var user in doc.RootElement.EnumerateObject())
            {
                // One malformed user entry is skipped without losing the others.
                if (user.Value.ValueKind != JsonValueKind.Object) continue;
                var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                // Values that are not strings keep their JSON text, so true becomes "true", which
                // Flag can parse.
                foreach (var p in user.Value.EnumerateObject())
                    values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
                // A name listed twice, even in different case, keeps only its last entry; the two
                // are not merged.
                users[user.Name] = values;
            }
            return users;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            log?.LogWarning("promo option userParameters is not a JSON object of users; ignored");
            return null;
        }
    }
}

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
/// <summary>The jurisdiction parameters, keys in the order the app reads them.</summary>
public sealed record JurisdictionReply(
    string version, string state, string globalchat, string server, string port, string protocol,
    bool bypassRealtime, bool hideVeltoTV);
#pragma warning restore IDE1006
