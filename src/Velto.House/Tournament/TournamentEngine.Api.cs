/*
 * Answers the app's requests: opening a session, listing and entering tournaments, playing rounds
 * and reading the game catalogue. A tournament operation turns the session token into a device,
 * looks up the tournament by its ID, and reads or changes it under that tournament's Gate.
 * RoundPlay queues a play and indexes it; RoundStatus later finds it by its ID, has the round
 * settled if its time has come, and sends the result. Replies that rest on stored data carry a
 * Saved task next to the record. Gate must be free when Settle is called, because Settle takes it
 * itself.
 */
using System.Globalization;
using System.Text.Json;
using Velto.House.Catalogue;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

// The tournament server's operations, each answering with the reply record and an HTTP status:
// 200 for every answer the app acts on (refusals carry their text in "status"/"message"),
// 400 for a malformed request, 401 for an unknown session token, 404 for an unknown tournament,
// play or game.
public sealed partial class TournamentEngine
{
    public const string InvalidToken = "Invalid session token.";
    public const string TournamentNotFound = "Tournament not found.";
    public const string InvalidTournamentId = "Invalid tournament ID.";
    public const string CannotPurchase = "Cannot purchase this many cards.";
    public const string NotEnrolled = "Not enrolled in this tournament.";
    public const string NotPlaying = "Tournament is not playing.";
    public const string NoGamesLeft = "No games remaining.";
    public const string NotOpen = "Tournament is not open for registration.";
    public const string UnknownPlay = "Unknown play request.";
    public const string InvalidRequestId = "Invalid request ID.";

    /// <summary>
    /// Stamps the given record itself and returns that same instance, so a caller may fill in its
    /// answer before or after. The type parameter keeps the concrete reply type for the caller.
    /// </summary>
    private T Env<T>(T reply, string status) where T : Envelope
    {
        reply.status = status;
        reply.current_time = HouseTime.Text(_clock.Now);
        reply.version = Options.Version;
        return reply;
    }

    /// <summary>
    /// A refusal passes no items, which makes answer an empty array; T can't be inferred then, so
    /// refusals name it explicitly.
    /// </summary>
    private HouseReply Answer<T>(int code, string status, params T[] answer) =>
        new(code, Env(new AnswerReply<T> { answer = answer }, status));

    /// <summary>
    /// Accepts 1 to 64 characters with no control characters among them.
    /// </summary>
    private static bool ValidDevice(string id) => id.Length is > 0 and <= 64 && !id.Any(char.IsControl);

    /// <summary>
    /// NumberStyles.None takes digits only: "12" gives 12, while "-1", "+12", " 12", an empty text
    /// and anything above 2147483647 fail and lead to a 400.
    /// </summary>
    private static bool TryTournamentId(string text, out int id) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    public HouseReply Connect(string deviceId)
    {
        Pump();
        if (!ValidDevice(deviceId)) return Answer<ConnectResponseData>(400, "Invalid device ID.");
        // Runs only after the device check, so no token is made for a refused ID.
        var (token, saved) = NewToken(deviceId, _clock.Now);
        return Answer(200, "ok", new ConnectResponseData
        {
            tournament_session_token = token, min_user_chars = Options.MinUserChars, max_user_chars = Options.MaxUserChars, avatar_url = _avatarUrl(),
        }) with { Saved = saved };
    }

    public HouseReply TournamentList(string token)
    {
        Pump();
        if (DeviceOf(token) is null) return Answer<GetTournamentListResponseData>(401, InvalidToken);
        var now = _clock.Now;
        var open = new List<TournamentInfoData>();
        var upcoming = new List<UpComingTournamentInfo>();
        foreach (var t in _ordered)
        {
            // A closed tournament stays listed for KeepClosedMinutes, the last instant included:
            // with CloseAt 12:00 and 10 minutes it is still listed at 12:10:00 and skipped after
            // that.
            if (now > t.CloseAt + TimeSpan.FromMinutes(Options.KeepClosedMinutes)) continue;
            // Info counts entries and may rebuild the shared standings lines, so it needs the
            // lock. Each tournament is locked on its own, so the list is not one snapshot across
            // tournaments, though one value of now decides the status of each.
            lock (t.Gate)
            {
                open.Add(t.Info(now));
                // A tournament whose enrolment has not begun appears in both lists; from EnrollAt
                // on it is in the first only.
                if (t.StatusAt(now) == TournamentStatus.Created) upcoming.Add(t.Upcoming(now));
            }
        }
        return Answer(200, "ok", new GetTournamentListResponseData { tournament_info = open.ToArray(), upcoming_tournament_info = upcoming.ToArray() });
    }

    public HouseReply TournamentUpdate(string token, string tournamentId)
    {
        Pump();
        var reply = new UpdateReply();
        var device = DeviceOf(token);
        if (device is null) return new(401, Env(reply, InvalidToken));
        if (!TryTournamentId(tournamentId, out var id)) return new(400, Env(reply, InvalidTournamentId));
        if (FindTournament(id) is not { } t) return new(404, Env(reply, TournamentNotFound));
        Task<bool>? saved;
        lock (t.Gate)
        {
            // A device without an entry is no error here: Update then reports the not-enrolled
            // status with zero points, and Saved below stays null.
            reply.answer = [t.Update(_clock.Now, device, Options.Version)];
            // Read under the same lock as the answer, so the task belongs to the entry state just
            // reported.
            saved = t.Find(device)?.Saved;
        }
        return new(200, Env(reply, "ok")) { Saved = saved };
    }

    /// <summary>The player's own fields of a registration or player-info body.</summary>
    public sealed record PlayerBody(string UserId, string AvatarLow, string AvatarMed, string AvatarHigh, string AddInfo);

    /// <summary>Reads a registration or player-info body; an empty body gives empty fields, text that is not a JSON object gives null.</summary>
    public static PlayerBody? ReadPlayerBody(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return new PlayerBody("", "", "", "", "");
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            // A missing key or a value that is not a string counts as empty, so one odd field does
            // not reject the whole body. Keys match case-sensitively, and values are trimmed.
            string S(string key) => doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
            // The user ID is not clipped, because callers check its length and a cut name could
            // slip past that check; the other fields are cut to 256 characters.
            return new PlayerBody(S("user_id"), Clip(S("avatar_low")), Clip(S("avatar_med")), Clip(S("avatar_high")), Clip(S("add_info")));
        }
        catch (JsonException)
        {
            return null;
        }

        static string Clip(string s) => s.Length > 256 ? s[..256] : s;
    }

    /// <summary>
    /// The outcome goes in status as "ok" or "error" and the reason in message, unlike Answer,
    /// which puts the reason in status.
    /// </summary>
    private static HouseReply Registration(int code, string status, string message, RegisterResponseData? data = null) =>
        new(code, new RegisterResponse { status = status, message = message, answer = data is null ? [] : [data] });

    public HouseReply Register(string token, string tournamentId, string deviceWithTime, string userId, string cards, string? body)
    {
        Pump();
        var device = DeviceOf(token);
        if (device is null) return Registration(401, "error", InvalidToken);
        if (!TryTournamentId(tournamentId, out var id)) return Registration(400, "error", InvalidTournamentId);
        // Only the form is checked here: "x" gets a 400, while "0" or "2" parse and are refused
        // under the lock with CannotPurchase.
        if (!int.TryParse(cards, NumberStyles.None, CultureInfo.InvariantCulture, out var cardCount)) return Registration(400, "error", "Invalid number of cards.");
        // The device argument is the session's device with the app's running seconds appended.
        if (!deviceWithTime.StartsWith(device, StringComparison.Ordinal)) return Registration(403, "error", "Device does not match the session.");
        var player = ReadPlayerBody(body);
        if (player is null) return Registration(400, "error", "Malformed registration body.");
        if (FindTournament(id) is not { } t) return Registration(404, "error", TournamentNotFound);

        var user = userId.Trim();
        // The user ID argument wins; the one in the body counts only when the argument is blank.
        if (user.Length == 0) user = player.UserId;
        if (user.Length < Options.MinUserChars || user.Length > Options.MaxUserChars)
            return Registration(200, "error", $"User ID must be {Options.MinUserChars} to {Options.MaxUserChars} characters.");

        var now = _clock.Now;
        lock (t.Gate)
        {
            var existing = t.Find(device);
            // Exactly one card per device is allowed. This comes before the check on the
            // tournament's state, so a device that is already entered gets its entry and that
            // entry's Saved task back even after play has ended. A wrong card count without an
            // entry gets no data.
            if (cardCount < 1 || cardCount > 1 || existing is not null)
                return Registration(200, "error", CannotPurchase,
                    existing is null ? null : new RegisterResponseData { status = TournamentStatusText.Enrolled, tournament_info = t.Info(now, existing) })
                    with { Saved = existing?.Saved };
            // Joining late is allowed: registration stays open from EnrollAt until EndAt, not just
            // until the start.
            if (t.StatusAt(now) is not (TournamentStatus.Enrolling or TournamentStatus.Playing)) return Registration(200, "error", NotOpen);
            // Enter gives null only for a device that already has an entry, which was ruled out
            // above under this same lock. Without a location in the add info, the tournament's own
            // is used.
            var e = t.Enter(device, user, Entry.LocationOf(player.AddInfo) ?? t.Location, now)!;
            e.AvatarLow = player.AvatarLow;
            e.AvatarMed = player.AvatarMed;
            e.AvatarHigh = player.AvatarHigh;
            e.AddInfo = player.AddInfo;
            t.ForgetLeaderLines();
            // The player's fields must be set before this, as the store is handed the entry
            // itself. Without a store, Done stands in for the task.
            e.Saved = _store?.Entered(t.Id, e) ?? SqliteTournamentStore.Done;
            _log.LogDebugRegistration(t.Id, user);
            return Registration(200, "ok", "", new RegisterResponseData { status = TournamentStatusText.Enrolled, tournament_info = t.Info(now, e) })
                with { Saved = e.Saved };
        }
    }

    /// <summary>
    /// Changes only what the body supplies: an empty field leaves the entry's old value in place.
    /// </summary>
    public HouseReply UpdatePlayerInfo(string token, string tournamentId, string? body)
    {
        Pump();
        var device = DeviceOf(token);
        if (device is null) return new(401, Env(new Envelope(), InvalidToken));
        if (!TryTournamentId(tournamentId, out var id)) return new(400, Env(new Envelope(), InvalidTournamentId));
        var player = ReadPlayerBody(body);
        if (player is null) return new(400, Env(new Envelope(), "Malformed player information."));
        if (FindTournament(id) is not { } t) return new(404, Env(new Envelope(), TournamentNotFound));
        Task<bool> saved;
        lock (t.Gate)
        {
            if (t.Find(device) is not { } e) return new(200, Env(new Envelope(), NotEnrolled));
            // An ID outside the length limits is passed over without refusing the request, so the
            // other fields still take effect.
            if (player.UserId.Length >= Options.MinUserChars && player.UserId.Length <= Options.MaxUserChars) e.UserId = player.UserId;
            if (player.AvatarLow.Length > 0) e.AvatarLow = player.AvatarLow;
            if (player.AddInfo.Length > 0)
            {
                e.AddInfo = player.AddInfo;
                e.Location = Entry.LocationOf(player.AddInfo) ?? e.Location;
            }
            // No points changed, so the standings are not sorted again and would not drop the
            // shared lines themselves; without this call, replies would go on showing the old name
            // and avatar.
            t.ForgetLeaderLines();
            saved = e.Saved = _store?.Entered(t.Id, e) ?? SqliteTournamentStore.Done;
        }
        return new(200, Env(new Envelope(), "ok")) { Saved = saved };
    }

    /// <param name="requestId">
    /// The app's own identifier of the press (optional): the same identifier again gets the play
    /// it made, and <see cref="RoundRecall"/> finds that play by it.
    /// </param>
    public HouseReply RoundPlay(string token, string tournamentId, string requestId = "")
    {
        Pump();
        var device = DeviceOf(token);
        if (device is null) return Answer<RoundPlayResponseData>(401, InvalidToken);
        if (!TryTournamentId(tournamentId, out var id)) return Answer<RoundPlayResponseData>(400, InvalidTournamentId);
        // An empty ID means the app sent none and is let through; only a given one must be valid.
        if (requestId.Length > 0 && !ValidRequestId(requestId)) return Answer<RoundPlayResponseData>(400, InvalidRequestId);
        if (FindTournament(id) is not { } t) return Answer<RoundPlayResponseData>(404, TournamentNotFound);
        var now = _clock.Now;
        Play? play;
        Tournament.PlayRefusal refusal;
        int points;
        bool drawn;
        // The play, the points and the drawn flag are read under one hold of the lock, so a draw
        // being booked can't leave new points beside a "queued" status.
        lock (t.Gate)
        {
            if (t.Find(device) is not { } e) return Answer<RoundPlayResponseData>(200, NotEnrolled);
            // Queue returns null only with a refusal set. For a press sent again it returns the
            // earlier play, which may already be drawn; the reply then says "finished" with no
            // wait.
            play = t.Queue(e, now, out refusal, requestId);
            points = e.Points;
            drawn = play?.Round.Drawn ?? false;
        }
        if (play is null)
            return Answer<RoundPlayResponseData>(200, refusal == Tournament.PlayRefusal.NoGamesLeft ? NoGamesLeft : NotPlaying);
        // A press sent again may find a play that has left the status index since.
        Index(play);
        return Answer(200, "ok", new RoundPlayResponseData
        {
            status = drawn ? "finished" : "queued", play_request_id = play.Id, wait_time = drawn ? 0 : WaitMs(play.Round, now), current_tournament_points = points,
        }) with { Saved = drawn ? play.Round.Saved : play.Saved };
    }

    /// <summary>
    /// Time until the round closes plus 50 ms, so the app asks just after the draw is due, held
    /// between 100 ms and a minute. Closing in 2000 ms gives 2050; closed 500 ms ago gives -450,
    /// raised to 100; closing in 90 s gives 60000.
    /// </summary>
    private static int WaitMs(Round round, DateTimeOffset now) =>
        (int)Math.Clamp((round.CloseAt - now).TotalMilliseconds + 50, 100, 60_000);

    public HouseReply RoundStatus(string token, string playId)
    {
        Pump();
        var device = DeviceOf(token);
        if (device is null) return Answer<RoundStatusResponseData>(401, InvalidToken);
        // Another device's play gets the same answer as an unknown one, so a reply does not reveal
        // that the play exists.
        if (!_plays.TryGetValue(playId, out var play) || play.Entry.DeviceId != device) return Answer<RoundStatusResponseData>(404, UnknownPlay);
        return StatusOf(play);
    }

    /// <summary>A play's status: "waiting" with the time to its draw, or its finished answer.</summary>
    private HouseReply StatusOf(Play play)
    {
        var now = _clock.Now;
        // The first to ask after the round closed draws it (unless the timer already does); the
        // others are told to wait a moment, without taking the lock while another draws it. A drawn
        // round's results are read without the lock.
        if (!play.Round.Answerable && !play.Round.Claimed && now >= play.Round.CloseAt) play.Tournament.Settle(now);
        // Points shown are those from when the play was queued: Book raises the entry's points
        // before the round becomes answerable, and the current figure could give the result away
        // early.
        if (!play.Round.Answerable)
            return Answer(200, "ok", new RoundStatusResponseData
            {
                status = "waiting", play_request_id = play.Id, wait_time = WaitMs(play.Round, now), current_tournament_points = play.PointsBefore,
            }) with { Saved = play.Saved };
        // Book sets Answerable last, after each play's card result and points, so the result is
        // there once the check above has passed.
        var answer = play.ResultParts()!;
        // The reply is joined from bytes: this opening, the play's own parts, then Tail. The
        // version is serialized to get its quotes and escaping, while the time goes in as it is
        // and so must hold nothing that needs escaping.
        var head = System.Text.Encoding.UTF8.GetBytes(
            $"{{\"status\":\"ok\",\"current_time\":\"{HouseTime.Text(now)}\",\"version\":{JsonSerializer.Serialize(Options.Version)},\"answer\":[");
        return new HouseReply(200, null) { Parts = [head, .. answer, Tail], Saved = play.Round.Saved };
    }

    /// <summary>
    /// Closes the answer array and the object opened in StatusOf. The array is shared by the
    /// finished replies, so its bytes must not be changed.
    /// </summary>
    private static readonly byte[] Tail = "]}"u8.ToArray();

    private static TournamentGameDef GameDef(GameEntry g) => new()
    {
        game_id = g.game_id, lobby_ordering = g.lobby_ordering, manufacturer = "Velto", title = g.title, wager = 0, payout = 0, active = true,
        bingo_definition_id = g.bingo_definition_id, bingo_prize_id = g.bingo_prize_id, slot_definition_id = g.slot_definition_id, type = g.type,
    };

    /// <summary>
    /// Reads only the catalogue, so it needs no tournament lock and does not call Pump.
    /// </summary>
    public HouseReply GameList(string token) =>
        DeviceOf(token) is null ? Answer<GameDefData>(401, InvalidToken)
        : Answer(200, "ok", GameCatalogue.Games.Select(g => new GameDefData { gamedef = GameDef(g) }).ToArray());

    public HouseReply GameNames(string token) =>
        DeviceOf(token) is null ? Answer<GameNameResponseData>(401, InvalidToken)
        : Answer(200, "ok", GameCatalogue.Games.Select(g => new GameNameResponseData { game_id = g.game_id, title = g.title, type = g.type, buy_in = 0 }).ToArray());

    /// <summary>
    /// The token is checked first, so an unknown game is reported only to a known session.
    /// </summary>
    public HouseReply GameDefinition(string token, string gameId)
    {
        if (DeviceOf(token) is null) return Answer<GameDefData>(401, InvalidToken);
        return GameCatalogue.Find(gameId) is { } g
            ? Answer(200, "ok", new GameDefData { gamedef = GameDef(g) })
            : Answer<GameDefData>(404, "Unknown game.");
    }
}

internal static partial class TournamentLog
{
    /// <summary>
    /// The logging source generator supplies the method body and matches {Id} and {User} to the
    /// parameters by name, so renaming one means changing the message too.
    /// </summary>
    [Microsoft.Extensions.Logging.LoggerMessage(Level = Microsoft.Extensions.Logging.LogLevel.Debug, Message = "Tournament {Id}: {User} registered")]
    public static partial void LogDebugRegistration(this Microsoft.Extensions.Logging.ILogger log, int id, string user);
}
