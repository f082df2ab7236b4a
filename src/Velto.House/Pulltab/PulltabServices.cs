/*
 * Serves the HTTP side of the pull-tab games: one service activates devices and tells them where
 * the game server listens, the other handles cash and tickets. A device typically activates, gets
 * a session token from the cash-in, reads a game's information to learn the form of its open deal,
 * then consumes tickets with that token and form. Balances and deals live in a PulltabFloor shared
 * through the house, so the handlers keep no state themselves. Paths are read as segments: index 0
 * is the route's first word, 1 the operation, later ones its arguments.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;
using Velto.House.Tournament;

namespace Velto.House.Pulltab;

/// <summary>
/// The pull-tab manufacturer server: "/device/activate_3_0/" + device + "/" + version + "/" + address
/// activates a device and names the game server that serves it. Options (service
/// "pulltab-manufacturer"): location_name, organization_name.
/// </summary>
public sealed class PulltabManufacturerService : HouseService
{
    public override string Name => "pulltab-manufacturer";
    public override int DefaultPort => 7406;

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
    public sealed record Device(string device_id, string device_alias, string server, string server_ssl, string location_name,
        string location_id, string organization_name, string business_date, string timezone, string msg_system);

    public sealed record ActivateResponse(string status, Device? device);
#pragma warning restore IDE1006

    public override void Map(WebApplication app, HouseContext house)
    {
        // Mapped for every HTTP method, so that Activate can answer a wrong one with 405 and its
        // own status body.
        app.Map("/device/{**rest}", async http => await RequestPath.WriteAsync(http, Activate(house, http)));
    }

    /// <summary>
    /// The cash-in and the game information apply this check too, so a change here alters which
    /// devices all three accept.
    /// </summary>
    internal static bool ValidDevice(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':' or '.');

    private static HouseReply Activate(HouseContext house, HttpContext http)
    {
        var s = RequestPath.Segments(http);
        if (s.At(1) != "activate_3_0") return new HouseReply(404, new ActivateResponse("Unknown operation.", null));
        if (!HttpMethods.IsGet(http.Request.Method)) return new HouseReply(405, new ActivateResponse("Method not allowed.", null));
        var device = s.At(2);
        if (!ValidDevice(device)) return new HouseReply(400, new ActivateResponse("Invalid device ID.", null));
        // The key must equal PulltabGameService.Name; while that service has no address,
        // activation answers 503.
        if (!house.Addresses.TryGetValue("pulltab-game", out var game)) return new HouseReply(503, new ActivateResponse("No game server is running.", null));
        var server = $"{game.Host}:{game.Port}";
        var now = house.Clock.Now;
        // The alias takes the last four characters in upper case, so "cab-00a7" becomes
        // "VTV-00A7"; an id of four or fewer is used whole. The same host and port go out as both
        // server and server_ssl.
        return HouseReply.Ok(new ActivateResponse("ok", new Device(
            device, "VTV-" + (device.Length > 4 ? device[^4..] : device).ToUpperInvariant(), server, server,
            house.Options.Option("pulltab-manufacturer", "location_name") ?? "Velto Tavern", "1",
            house.Options.Option("pulltab-manufacturer", "organization_name") ?? "Velto Venues",
            HouseTime.Day(now), TimeZoneInfo.Local.Id, "")));
    }
}

/// <summary>
/// The pull-tab game server: cash amount of a session, the test cash-in, game information for a
/// device and ticket consumption. All amounts are cents.
/// </summary>
public sealed class PulltabGameService : HouseService
{
    public const string Version = "3.0.0";

    public override string Name => "pulltab-game";
    public override int DefaultPort => 7407;

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
    public sealed record CashAmountResponse(string status, string version, string current_time, int cash);

    public sealed record SessionData(string token, string name, int cash);

    public sealed record HackCashinResponse(string status, string version, string current_time, SessionData? session);

    public sealed record BonusGame(string name, string alias, int freeplays);

    public sealed record Flare(int pays, int count, string bonus);

    public sealed record Paytable(string[] symbols, int pays, int count, int index, string mode);

    public sealed record GameInfo(string form, string serial, string title, BonusGame[] bonusgames, int wager, int rows, int columns, Flare[] flare,
        Paytable[] paytable, bool autoclose, int autocloselimit, int ticketcount, string opened_time, string created_time, float rtp);

    public sealed record GameInfoForDeviceResponse(string status, GameInfo[] pulltab_games);

    public sealed record Play(string[] symbols);

    public sealed record TicketResponse(Play play);

    public sealed record GamePlayResponse(string status, string command, int[] balance, string form, string serial, TicketResponse ticket);
#pragma warning restore IDE1006

    /// <summary>
    /// Balances and open deals exist only inside this instance; a second floor would know none of
    /// the first one's tokens.
    /// </summary>
    public static PulltabFloor FloorOf(HouseContext house) => house.Shared(h => new PulltabFloor(h.Options, h.Clock));

    public override void Map(WebApplication app, HouseContext house)
    {
        var floor = FloorOf(house);
        app.Map("/session/{**rest}", async http => await RequestPath.WriteAsync(http, CashAmount(floor, http)));
        app.Map("/hack/{**rest}", async http => await RequestPath.WriteAsync(http, await CashInAsync(floor, http)));
        app.Map("/game/{**rest}", async http => await RequestPath.WriteAsync(http, Game(floor, http)));
    }

    private static string Now(PulltabFloor floor) => HouseTime.Text(floor.Clock.Now);

    /// <summary>
    /// The operation is checked before the method, so a POST to an unknown operation gets 404, not
    /// 405. Refusals carry cash 0, which only the status tells apart from an empty balance.
    /// </summary>
    private static HouseReply CashAmount(PulltabFloor floor, HttpContext http)
    {
        var s = RequestPath.Segments(http);
        if (s.At(1) != "cash_amount") return new HouseReply(404, new CashAmountResponse("Unknown operation.", Version, Now(floor), 0));
        if (!HttpMethods.IsGet(http.Request.Method)) return new HouseReply(405, new CashAmountResponse("Method not allowed.", Version, Now(floor), 0));
        // CashOf takes the session's lock, so the reading waits for a ticket being played on it.
        return floor.SessionOf(s.At(2)) is { } session
            ? HouseReply.Ok(new CashAmountResponse("ok", Version, Now(floor), floor.CashOf(session)))
            : new HouseReply(404, new CashAmountResponse("Invalid session.", Version, Now(floor), 0));
    }

    private static async Task<HouseReply> CashInAsync(PulltabFloor floor, HttpContext http)
    {
        HouseReply Fail(int code, string status) => new(code, new HackCashinResponse(status, Version, Now(floor), null));
        var s = RequestPath.Segments(http);
        if (s.At(1) != "create_and_assign") return Fail(404, "Unknown operation.");
        if (!HttpMethods.IsPost(http.Request.Method)) return Fail(405, "Method not allowed.");
        if (!floor.CashInAllowed) return Fail(403, "Cash-in is not offered here.");
        var form = http.Request.HasFormContentType ? await HouseForms.ReadAsync(http) : null;
        // A form value wins over the query even when it is empty; the query serves only when the
        // form lacks the key. A field found in neither becomes "".
        string Field(string key) => form is not null && form.TryGetValue(key, out var v) && v.Count > 0 ? v[0] ?? "" : http.Request.Query[key].FirstOrDefault() ?? "";
        var device = Field("device_id");
        var name = Field("name");
        if (!PulltabManufacturerService.ValidDevice(device)) return Fail(400, "Invalid device ID.");
        // NumberStyles.None admits digits only, so "-5", "+5", " 5" and an empty field fail, as
        // does a number too big for an int. Cash therefore cannot be negative, but 0 is accepted,
        // and so is exactly MaxCashIn.
        if (!int.TryParse(Field("cash"), NumberStyles.None, CultureInfo.InvariantCulture, out var cash) || cash > floor.MaxCashIn)
            return Fail(400, "Invalid cash amount.");
        // An overlong name is cut, not refused, unlike an invalid device or amount.
        if (name.Length > 64) name = name[..64];
        var session = floor.CashIn(device, name, cash);
        return HouseReply.Ok(new HackCashinResponse("ok", Version, Now(floor), new SessionData(session.Token, session.Name, floor.CashOf(session))));
    }

    /// <summary>
    /// Here the method is checked first, so a POST gets 405 even for an unknown operation.
    /// </summary>
    private static HouseReply Game(PulltabFloor floor, HttpContext http)
    {
        var s = RequestPath.Segments(http);
        if (!HttpMethods.IsGet(http.Request.Method)) return new HouseReply(405, new { status = "Method not allowed." });
        return s.At(1) switch
        {
            "game_information_for_device" => Information(floor, s.At(2), s.At(3)),
            "consumeticket_3_0" => ConsumeTicket(floor, s.At(2), s.At(3)),
            _ => new HouseReply(404, new { status = "Unknown operation." }),
        };
    }

    private static HouseReply Information(PulltabFloor floor, string device, string gameName)
    {
        if (!PulltabManufacturerService.ValidDevice(device)) return new HouseReply(400, new GameInfoForDeviceResponse("Invalid device ID.", []));
        if (floor.Game(gameName) is not { } game) return new HouseReply(404, new GameInfoForDeviceResponse("Unknown game.", []));
        // This is the deal open right now; it may be used up before the device plays, and the
        // ticket reply then names a newer serial.
        var deal = floor.OpenDeal(game);
        // The flare drops levels without tickets while the paytable keeps them with count 0: in a
        // 100-ticket deal "seven" scales to 0.2 and rounds to 0. The rtp is a fraction, not a
        // percentage: 500 NeonStrip tickets pay 11000 on wagers of 12500, giving 0.88.
        var info = new GameInfo(
            deal.Form, deal.Serial, game.Title, [], game.Wager, 1, PulltabGame.Symbols,
            game.PayTable.Where(p => p.Count > 0).Select(p => new Flare(p.Pays, p.Count, "")).ToArray(),
            game.PayTable.Select(p => new Paytable(Enumerable.Repeat(p.Symbol, PulltabGame.Symbols).ToArray(), p.Pays, p.Count, p.Index, "all")).ToArray(),
            true, 0, game.TicketCount, HouseTime.Text(deal.CreatedAt), HouseTime.Text(deal.CreatedAt), (float)Math.Round(game.Rtp, 4));
        return HouseReply.Ok(new GameInfoForDeviceResponse("ok", [info]));
    }

    private static HouseReply ConsumeTicket(PulltabFloor floor, string token, string form)
    {
        // The balance stays empty when the token or form is unknown.
        static GamePlayResponse Refused(string status, string form, int[] balance) => new(status, "consumeticket", balance, form, "", new TicketResponse(new Play([])));
        if (floor.SessionOf(token) is not { } session) return new HouseReply(404, Refused("Invalid session.", form, []));
        // The form only leads to the game. Consume takes from whichever deal is open at that
        // moment, which is why the reply reads form and serial from played.Deal.
        if (floor.DealOfForm(form) is not { } deal) return new HouseReply(404, Refused("Unknown game form.", form, []));
        var played = floor.Consume(session, deal.Game);
        if (played is null)
        {
            // Lack of funds is answered with HTTP 200 and told by the status. The unchanged cash
            // fills all three places so the balance keeps its usual shape.
            var cash = floor.CashOf(session);
            return HouseReply.Ok(Refused("Insufficient funds.", form, [cash, cash, cash]));
        }
        // The balance runs before, after the wager, after the prize: 1000 cents on a 25-cent
        // ticket paying 100 gives 1000, 975, 1075.
        return HouseReply.Ok(new GamePlayResponse("ok", "consumeticket", [played.Before, played.AfterWager, played.After],
            played.Deal.Form, played.Deal.Serial, new TicketResponse(new Play(played.Ticket.Symbols))));
    }
}
