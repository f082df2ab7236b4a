/*
 * Answers the operator's requests from the live state of the tournament engine. HandleAsync pumps
 * the engine, checks the token and picks the operation; Login is what issues operator tokens.
 * Requests for a single tournament go through WithTournament, which finds it and builds the answer
 * while holding its Gate, so the row builders below rely on their caller for that lock. Replies
 * are JSON envelopes made by Reply and Fail, apart from the report, which is sent as CSV text, and
 * the fixed reply to a body that is too large.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;
using Velto.House.Tournament.Bingo;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

/// <summary>
/// The tournament server's web interface ("/web/"): the operator login, today's tournaments, one
/// tournament's details, standings, devices and game play, and the daily points report
/// ("DailyPointsExport", comma-separated).
/// </summary>
internal sealed class TournamentWeb(TournamentEngine engine)
{
    /// <summary>
    /// Serves both as the number of rounds listed when no limit is asked for and as the highest
    /// limit granted.
    /// </summary>
    private const int MaxRoundsListed = 50;
    /// <summary>
    /// Cuts only the cards listed for a round; its player count and total win still cover every
    /// play.
    /// </summary>
    private const int MaxCardsListed = 100;
    /// <summary>
    /// Tokens with the moment of their login, compared by exact case. Concurrent because requests
    /// add and look up tokens at the same time; kept in memory, so operators log in again after a
    /// restart.
    /// </summary>
    private readonly ConcurrentDictionary<string, DateTimeOffset> _operators = new(StringComparer.Ordinal);

    /// <summary>
    /// A null answer gives a bare envelope, while an empty array still gives an answer field. A
    /// list without matches is therefore a success with no rows and not a failure.
    /// </summary>
    private HouseReply Reply<T>(int code, string status, T[]? answer)
    {
        var now = HouseTime.Text(engine.Now);
        return answer is null
            ? new HouseReply(code, new Envelope { status = status, current_time = now, version = engine.Options.Version })
            : new HouseReply(code, new AnswerReply<T> { status = status, current_time = now, version = engine.Options.Version, answer = answer });
    }

    /// <summary>
    /// The type argument is there only to satisfy the compiler, as a null answer never uses it.
    /// </summary>
    private HouseReply Fail(int code, string status) => Reply<object>(code, status, null);

    public async Task<HouseReply> HandleAsync(HttpContext http)
    {
        var s = RequestPath.Segments(http);
        var get = HttpMethods.IsGet(http.Request.Method);
        var post = HttpMethods.IsPost(http.Request.Method);
        // Comes before any state is read, because with the Timer option off it is the requests
        // that move the timetable along.
        engine.Pump();
        switch (s.At(1))
        {
            case "app_login":
                if (!post) return Fail(405, "Method not allowed.");
                return await RequestPath.ReadBodyAsync(http) is { } login ? Login(login) : RequestPath.TooLarge;
            case "tournament":
                // The token is checked before the operation, so without a valid one even an
                // unknown operation answers 401.
                if (!_operators.ContainsKey(s.At(3))) return Fail(401, TournamentEngine.InvalidToken);
                // A known operation asked with the wrong method matches none of the arms above the
                // last and answers 404, where the login and the report answer 405.
                return (s.At(2), get, post) switch
                {
                    ("get_tournament_list", true, _) => List(s.At(4), s.At(5)),
                    ("get_tournament", true, _) => WithTournament(s.At(4), (t, now) => Reply(200, "ok", new[] { Details(t, now) })),
                    ("get_tournament_info", true, _) => WithTournament(s.At(4), (t, now) => Reply(200, "ok", new[] { t.Info(now) })),
                    ("get_tournament_devices", true, _) => WithTournament(s.At(4), (t, now) => Reply(200, "ok", Devices(t, now))),
                    ("get_tournament_game_play", _, true) => await RequestPath.ReadBodyAsync(http) is { } query ? GamePlay(s.At(4), query) : RequestPath.TooLarge,
                    _ => Fail(404, "Unknown operation."),
                };
            case "report":
                // Here the operation and method are checked before the token, the other way round
                // from the tournament branch.
                if (s.At(2) != "get_report") return Fail(404, "Unknown operation.");
                if (!post) return Fail(405, "Method not allowed.");
                // The standings boards of the games read the report with their device's session.
                if (!_operators.ContainsKey(s.At(3)) && !engine.IsDeviceToken(s.At(3))) return Fail(401, TournamentEngine.InvalidToken);
                return await ReportAsync(http);
            default:
                return Fail(404, "Unknown operation.");
        }
    }

    private HouseReply Login(string? body)
    {
        string user = "", password = "";
        try
        {
            // Empty text is not valid JSON, so a missing body ends in the catch below as a
            // malformed login.
            using var doc = JsonDocument.Parse(body ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail(400, "Malformed login.");
            // A field that is missing or not a string counts as empty text and goes on to the
            // comparison like any other value.
            user = doc.RootElement.TryGetProperty("userid", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString()! : "";
            password = doc.RootElement.TryGetProperty("password", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
        }
        catch (JsonException)
        {
            return Fail(400, "Malformed login.");
        }
        // The single bar compares both values even when the first already differs, so neither the
        // time taken nor the shared message tells which one was wrong.
        if (!Same(user, engine.Options.WebLogin) | !Same(password, engine.Options.WebPassword)) return Fail(401, "Invalid login.");
        // Sixteen random bytes become 32 hex characters; they are stored in lower case and must
        // come back that way, since the lookup is case-sensitive.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        _operators[token] = engine.Now;
        return Reply(200, "ok", new[] { new LoginResponseData { tournament_session_token = token, access = "operator", avatar_url = "" } });
    }

    /// <summary>
    /// Hashing first gives two inputs of 32 bytes whatever the text lengths, as FixedTimeEquals
    /// returns at once when lengths differ.
    /// </summary>
    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));

    private HouseReply WithTournament(string idText, Func<Tournament, DateTimeOffset, HouseReply> answer)
    {
        // NumberStyles.None accepts digits only, so "12" passes while "-12", "+12" and " 12"
        // answer 400. A well-formed number that no tournament has answers 404 below.
        if (!int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return Fail(400, TournamentEngine.InvalidTournamentId);
        if (engine.FindTournament(id) is not { } t) return Fail(404, TournamentEngine.TournamentNotFound);
        // The answer must be complete when the callback returns: a lazy query left in it would
        // read the tournament after the lock is released.
        lock (t.Gate) return answer(t, engine.Now);
    }

    private HouseReply List(string from, string to)
    {
        // Text without an offset is taken as the house's local time, to match the local start
        // times it is compared with; a date alone means its midnight.
        static bool Parse(string text, out DateTime at) => DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out at);
        if (!Parse(from, out var start) || !Parse(to, out var end)) return Fail(400, "Invalid date range.");
        // Read once, so that all rows show their status at the same moment.
        var now = engine.Now;
        var rows = new List<TournamentListData>();
        foreach (var t in engine.Ordered)
        {
            var local = t.StartAt.LocalDateTime;
            // Both ends of the range are included.
            if (local < start || local > end) continue;
            // Each tournament is locked only while its own row is built, so a long list does not
            // hold them all up together.
            lock (t.Gate) rows.Add(ListRow(t, now));
        }
        return Reply(200, "ok", rows.ToArray());
    }

    /// <summary>
    /// The caller must hold the tournament's Gate. The game's id must be the text of a whole
    /// number, or int.Parse throws. Lanes count from 0 and schedules from 1, so lane 0 is sent as
    /// schedule 1; an enrolment opening six minutes before the start is sent as 360 seconds.
    /// </summary>
    private static TournamentListData ListRow(Tournament t, DateTimeOffset now)
    {
        // Worked out once, so that the code, the text and the closing date agree; the closing date
        // stays 0 in every state but Closed.
        var status = t.StatusAt(now);
        return new TournamentListData
        {
            id_tournament = t.Id, name = t.Name, recurrence = 1, recurrence_text = "Daily", weekday = (int)t.StartAt.LocalDateTime.DayOfWeek,
            start_time = HouseTime.UnixSeconds(t.StartAt), start_date = HouseTime.UnixSeconds(t.StartAt), enroll_start_date = HouseTime.UnixSeconds(t.EnrollAt),
            created_date = HouseTime.UnixSeconds(t.CreatedAt), closed_date = status == TournamentStatus.Closed ? HouseTime.UnixSeconds(t.CloseAt) : 0,
            minimum_players = 1, id_status = (int)status, status = TournamentStatusText.Of(status), id_tournament_schedule = t.Lane + 1, type = "POINTS",
            enroll_seconds = (int)(t.StartAt - t.EnrollAt).TotalSeconds, game_id = int.Parse(t.Game.game_id, CultureInfo.InvariantCulture),
            length = (int)(t.EndAt - t.StartAt).TotalSeconds, number_games = t.NumberGames, buyin = 0, min_cards = 1, max_cards = 1, last_play_points = 0,
        };
    }

    private static GetTournamentData Details(Tournament t, DateTimeOffset now)
    {
        // Starts from the list row so that both views show the same values, then adds the pot and
        // the number of players. A new field in ListRow must be copied here too.
        var r = ListRow(t, now);
        return new GetTournamentData
        {
            id_tournament = r.id_tournament, name = r.name, recurrence = r.recurrence, recurrence_text = r.recurrence_text, weekday = r.weekday,
            start_time = r.start_time, start_date = r.start_date, enroll_start_date = r.enroll_start_date, created_date = r.created_date,
            closed_date = r.closed_date, minimum_players = r.minimum_players, id_status = r.id_status, status = r.status,
            id_tournament_schedule = r.id_tournament_schedule, total_collected = t.TotalPot, number_players = t.EntriesInJoinOrder.Count, type = r.type,
            enroll_seconds = r.enroll_seconds, game_id = r.game_id, length = r.length, number_games = r.number_games, buyin = r.buyin,
            min_cards = r.min_cards, max_cards = r.max_cards, last_play_points = r.last_play_points,
        };
    }

    /// <summary>
    /// Zero stands for a moment that has not come, such as the first play of a player who has only
    /// enrolled.
    /// </summary>
    private static long Unix(DateTimeOffset? t) => t is { } v ? v.ToUnixTimeSeconds() : 0;

    private static DeviceData[] Devices(Tournament t, DateTimeOffset now)
    {
        // Compares by code, so Cancelled counts as over too, and its entries get status 3 and the
        // tournament's end as completion date.
        var over = t.StatusAt(now) >= TournamentStatus.Paying;
        // The row's id joins tournament and entry: tournament 12 with Seq 0 gives 120001, and Seq
        // 7 gives 120008. The status is 1 before the first game, 2 after it and 3 once play is
        // over.
        return t.EntriesInJoinOrder.Select(e => new DeviceData
        {
            id_tournament_device = t.Id * 10_000 + e.Seq + 1, created_date = Unix(e.RegisteredAt), device_id = e.DeviceId, id_tournament = t.Id,
            id_status = over ? 3 : e.GamesPlayed > 0 ? 2 : 1, user_id = e.UserId, enrolled_date = Unix(e.RegisteredAt),
            first_play_date = Unix(e.FirstPlayAt), last_play_date = Unix(e.LastPlayAt), completed_date = over ? Unix(t.EndAt) : 0,
            points = e.Points, games_played = e.GamesPlayed, last_play_request_id = e.LastPlayId, cards = 1,
            avatar_low = e.AvatarLow, avatar_med = e.AvatarMed, avatar_high = e.AvatarHigh, win_amt = e.WinAmt,
            low_place = t.PlaceOf(e), place = t.PlaceOf(e),
        }).ToArray();
    }

    private HouseReply GamePlay(string idText, string? body)
    {
        // Zero means no limit was asked for; an empty body leaves it so.
        var limit = 0;
        if (!string.IsNullOrWhiteSpace(body))
        {
            try
            {
                using var doc = JsonDocument.Parse(body);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail(400, "Malformed game play request.");
                // A limit that is absent, not a number, fractional or too large for an int is
                // treated as not given and does not fail the request.
                if (doc.RootElement.TryGetProperty("limit", out var l) && l.ValueKind == JsonValueKind.Number) limit = l.TryGetInt32(out var n) ? n : 0;
            }
            catch (JsonException)
            {
                return Fail(400, "Malformed game play request.");
            }
        }
        // A limit of 20 gives 20 rounds, while 200, 0 and -5 all give 50.
        var count = limit > 0 ? Math.Min(limit, MaxRoundsListed) : MaxRoundsListed;
        return WithTournament(idText, (t, _) =>
        {
            var rounds = t.DrawnRounds;
            var rows = new List<TournamentGamePlayData>();
            // Walks back from the latest round. The number sent is the position in DrawnRounds
            // counted from 1: with 120 rounds and a limit of 2, the rows are numbered 120 and 119.
            for (var i = rounds.Count - 1; i >= 0 && rows.Count < count; i--) rows.Add(Round(t, rounds[i], i + 1));
            return Reply(200, "ok", rows.ToArray());
        });
    }

    /// <summary>One drawn round, most recent first; its results are written as JSON text inside the record.</summary>
    private static TournamentGamePlayData Round(Tournament t, Round round, int number)
    {
        // A set, because every listed card is checked against the drawn balls once for each
        // pattern.
        var drawn = round.Balls.ToHashSet();
        // Only pot entries with a ball index of 0 or more count as won for the jackpots and
        // prizes, while first_pot_winners keeps them all. A play without a card result shows zero
        // wins.
        var results = new GamePlayResults
        {
            total_pot = t.TotalPot, balls_drawn = round.Balls, round_id = round.Id,
            jackpot_winners = round.FirstPotWinners.Where(p => p.pattern_name == BingoPattern.Coverall.Name && p.ball_index >= 0)
                .Select(p => new JackpotWinners { bonus_balls_count = p.bonus_balls_count, ball_index = p.ball_index }).ToArray(),
            cards = round.Plays.Take(MaxCardsListed).Select(p => new GamePlayCard
            {
                bingo_player = new BingoPlayer
                {
                    location = p.Entry.Location, location_name = p.Entry.Location, city = t.City, device = p.Entry.DeviceId, distributor = "Velto",
                    user_id = p.Entry.UserId,
                    bingo_game_info = new BingoGameInfo
                    {
                        bingo_prize_id = t.Game.bingo_prize_id, slot_definition_id = t.Game.slot_definition_id,
                        bingo_definition_id = t.Game.bingo_definition_id, bingo_game_id = t.Game.game_id,
                    },
                },
                extra_win = p.CardResult?.extra_win ?? 0, slot_win = p.CardResult?.slot_win ?? 0, card_balls = p.Card,
                total_win = p.CardResult?.total_win ?? 0, card_id = p.CardId,
                till_win = BingoPattern.All.Select(pat => new TillWin { pattern_name = pat.Name, balls_til_win = pat.Missing(p.Card, drawn) }).ToArray(),
            }).ToArray(),
            prizes_won = round.FirstPotWinners.Where(p => p.ball_index >= 0).Select(p => p.pattern_name).ToArray(),
            first_pot_winners = round.FirstPotWinners,
        };
        // The totals are taken from all plays of the round, so they can exceed the sum of the
        // cards listed in the results.
        return new TournamentGamePlayData
        {
            id_tournament_bingo_round = number, id_tournament = t.Id, started_date = HouseTime.UnixSeconds(round.OpenAt),
            ended_date = HouseTime.UnixSeconds(round.DrawnAt), total_win = round.Plays.Sum(p => p.CardResult?.total_win ?? 0),
            number_players = round.Plays.Count, id_status = 5, results = JsonSerializer.Serialize(results, HouseReply.Options),
            balls_drawn = round.Balls.Length, ball_draw = string.Join(",", round.Balls),
        };
    }

    private async Task<HouseReply> ReportAsync(HttpContext http)
    {
        // A request that is not a form is not read at all and gets the same answer as a form
        // without the field.
        var requestData = http.Request.HasFormContentType ? (await HouseForms.ReadAsync(http))["requestData"].FirstOrDefault() : null;
        if (string.IsNullOrEmpty(requestData)) return Fail(400, "Missing requestData.");
        DailyPointsReport.Request request;
        try
        {
            // Parsing signals bad input by several exception types; those listed below become a
            // 400, and any other goes on to the host.
            request = DailyPointsReport.Request.Parse(requestData);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return Fail(400, "Malformed requestData.");
        }
        // Both name and run type must match exactly, so "CSV" in capitals is refused.
        if (request.Name != DailyPointsReport.Name || request.RunType != "csv") return Fail(400, "Unknown report.");
        return HouseReply.Text(200, DailyPointsReport.Csv(engine, request), "text/csv; charset=utf-8");
    }
}
