/*
 * Connects the tournament engine to the house's web host. Map registers the routes, and
 * HandleAsync turns the segments of a request path into one engine call: segment 0 is the route's
 * own name, 1 the operation, and 2 the token or, for the catalogue, its kind. Tokens are handed on
 * to the engine and not looked at here. Map has to run before Started and StopAsync, since it sets
 * the engine field both of them use. Requests under "/web/" go to a TournamentWeb that works on
 * the same engine.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.House.Catalogue;
using Velto.House.Hosting;
using Velto.House.Promo;

namespace Velto.House.Tournament;

/// <summary>
/// The tournament server: "/tournament/" + operation + "/" + token + arguments, the game catalogue
/// and the default avatar list. Options (service "tournament"): concurrent, enroll_minutes,
/// play_minutes, gap_minutes, featured_game, paying_seconds, keep_closed_minutes, keep_plays_seconds, number_games, bots,
/// reserved_players, round_ms, base_balls, round_partner, leaders, pot_seed, free_games_odds, bonus_odds,
/// min_user_chars,
/// max_user_chars, seed, version, avatar_url, timer, web_login, web_password.
/// </summary>
public sealed class TournamentService : HouseService
{
    /// <summary>
    /// Set by Map; while it is null, Started and StopAsync do nothing.
    /// </summary>
    private TournamentEngine? _engine;

    public override string Name => "tournament";
    public override int DefaultPort => 7403;

    /// <summary>
    /// The avatar base is passed as a function, so the house's addresses are looked up when the
    /// engine asks and not while it is being built.
    /// </summary>
    public static TournamentEngine EngineOf(HouseContext house) =>
        house.Shared(h => new TournamentEngine(TournamentOptions.From(h.Options), h.Clock, h.Logging.CreateLogger("tournament"), () => AvatarBase(h)));

    private static string AvatarBase(HouseContext house)
    {
        // A configured address wins over the house's own hosts and is returned just as written.
        var configured = house.Options.Option("tournament", "avatar_url");
        if (!string.IsNullOrEmpty(configured)) return configured;
        // Tried in this order, so "avatars" wins when both names have an address. The leading
        // slash in "/avatars/" replaces any path the address already has.
        foreach (var name in new[] { "avatars", "avatar" })
            if (house.Addresses.TryGetValue(name, out var uri)) return new Uri(uri, "/avatars/").ToString();
        return "";
    }

    public override void Map(WebApplication app, HouseContext house)
    {
        var engine = _engine = EngineOf(house);
        // The house players of the baseball tournaments join the derby boards.
        Promo.LongballDerbyStore.For(house).Follow(engine);
        // Holds the operator logins in memory, so they last only as long as this object.
        var web = new TournamentWeb(engine);
        // A dancer alone in the round points service meets another player of its bingo round.
        RoundPointsStore.For(house).OpponentSource = (round, device, _) => engine.RoundOpponent(round, device);
        app.MapGet("/avatars/default/VeltoConfig.default_avatars", () => Results.Json(AvatarCatalogue.DefaultAvatarsJson(), HouseReply.Options));
        // Map takes every HTTP method, unlike MapGet above, so that HandleAsync can answer a wrong
        // one with its own 405 envelope.
        app.Map("/tournament/{**rest}", async http => await RequestPath.WriteAsync(http, await HandleAsync(engine, http)));
        app.Map("/web/{**rest}", async http => await RequestPath.WriteAsync(http, await web.HandleAsync(http)));
    }

    public override void Started(HouseContext house) => _engine?.StartTimer();

    public override ValueTask StopAsync()
    {
        _engine?.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// This reply and the next are shared by all requests, so they must not be changed once made.
    /// </summary>
    private static readonly HouseReply UnknownOperation = new(404, new Envelope { status = "Unknown operation." });
    private static readonly HouseReply WrongMethod = new(405, new Envelope { status = "Method not allowed." });

    internal static async Task<HouseReply> HandleAsync(TournamentEngine engine, HttpContext http)
    {
        var s = RequestPath.Segments(http);
        var op = s.At(1);
        var get = HttpMethods.IsGet(http.Request.Method);
        var post = HttpMethods.IsPost(http.Request.Method);
        // Each operation checks its method before the engine is called, so a request with the
        // wrong method has no effect on the tournaments.
        switch (op)
        {
            case "connect": return get ? engine.Connect(s.At(2)) : WrongMethod;
            case "get_tournament_list": return get ? engine.TournamentList(s.At(2)) : WrongMethod;
            case "request_update": return get ? engine.TournamentUpdate(s.At(2), s.At(3)) : WrongMethod;
            case "register":
                if (!post) return WrongMethod;
                // Eight segments are "tournament", "register" and the six values named in the
                // message. The session, segment 3, must be present to keep the later positions
                // right, but is not passed on.
                if (s.Length < 8) return Bad("Registration needs token, session, tournament, device, user and cards.");
                // The body is read only after the method and segment count have passed; a null
                // body here means it was over the size limit.
                return await RequestPath.ReadBodyAsync(http) is { } registration
                    ? engine.Register(s.At(2), s.At(4), s.At(5), s.At(6), s.At(7), registration)
                    : RequestPath.TooLarge;
            case "update_player_info":
                if (!post) return WrongMethod;
                return await RequestPath.ReadBodyAsync(http) is { } info ? engine.UpdatePlayerInfo(s.At(2), s.At(3), info) : RequestPath.TooLarge;
            case "round_play": return get ? engine.RoundPlay(s.At(2), s.At(3), s.At(4)) : WrongMethod;
            case "round_status": return get ? engine.RoundStatus(s.At(2), s.At(3)) : WrongMethod;
            case "round_recall": return get ? engine.RoundRecall(s.At(2), s.At(3), s.At(4)) : WrongMethod;
            case "get_tournament_game_list": return get ? engine.GameList(s.At(2)) : WrongMethod;
            case "get_tournament_game_names": return get ? engine.GameNames(s.At(2)) : WrongMethod;
            case "get_tournament_game_def": return get ? engine.GameDefinition(s.At(2), s.At(3)) : WrongMethod;
            // Takes no token, as "games" stands in the token's place; any other kind falls through
            // to the unknown operation.
            case "catalogue" when s.At(2) == "games": return get ? HouseReply.Ok(GameCatalogue.Json()) : WrongMethod;
            default: return UnknownOperation;
        }
    }

    private static HouseReply Bad(string status) => new(400, new Envelope { status = status });
}
