using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

// The tournament as the server writes it: info, upcoming info, standings lines and a player's entry.
// Callers hold the tournament's lock.
internal sealed partial class Tournament
{
    private string? _startText, _enrollText;
    private int _weekday = -1;

    // The tournament's times are fixed: written once, not for every reply.
    private string StartText => _startText ??= HouseTime.Text(StartAt);
    private string EnrollText => _enrollText ??= HouseTime.Text(EnrollAt);
    private int Weekday => _weekday >= 0 ? _weekday : _weekday = (int)StartAt.ToLocalTime().DayOfWeek;

    public TournamentInfoData Info(DateTimeOffset now, Entry? self = null)
    {
        var status = StatusAt(now);
        return new TournamentInfoData
        {
            name = Name, id_tournament = Id, recurrence = 1, recurrence_text = "Daily", weekday = Weekday,
            start_time = HouseTime.UnixSeconds(StartAt), minimum_players = 1, status = TournamentStatusText.Of(status), id_status = (int)status,
            type = "POINTS", start_date_time = StartText, enroll_date_time = EnrollText,
            num_players = _entries.Count, total_pot = TotalPot, game_id = Game.game_id, length = (int)_options.Play.TotalSeconds,
            number_games = NumberGames, id_progressive = 0, buyin = 0, min_cards = 1, max_cards = 1, id_tournament_schedule = Lane + 1,
            pot_seed = _options.PotSeed, leaders = Leaders(self), session_name = SessionName,
        };
    }

    public UpComingTournamentInfo Upcoming(DateTimeOffset now)
    {
        var status = StatusAt(now);
        return new UpComingTournamentInfo
        {
            name = Name, id_tournament = Id, recurrene = 1, recurrence_text = "Daily", weekday = Weekday,
            start_time = HouseTime.UnixSeconds(StartAt), minimum_players = 1, status = TournamentStatusText.Of(status), id_status = (int)status,
            type = "POINTS", start_date_time = StartText, num_players = _entries.Count, total_pot = TotalPot,
            game_id = Game.game_id, length = (int)_options.Play.TotalSeconds, number_games = NumberGames, id_progressive = 0, buyin = 0,
            min_cards = 1, max_cards = 1, id_tournament_schedule = Lane + 1, pot_seed = _options.PotSeed,
        };
    }

    /// <summary>The top of the standings, plus the asking player's own line when it is further down.</summary>
    public LeaderData[] Leaders(Entry? self)
    {
        var standings = Standings();
        if (_top is null)
        {
            // The top lines are built once per change of the standings and shared by every reply until the next.
            var count = Math.Min(_options.Leaders, standings.Count);
            _top = new LeaderData[count];
            for (var i = 0; i < count; i++) _top[i] = Leader(standings[i]);
        }
        if (self is null || IndexInStandings(self) < _top.Length) return _top;
        var lines = new LeaderData[_top.Length + 1];
        _top.CopyTo(lines, 0);
        lines[^1] = Leader(self);
        return lines;
    }

    /// <summary>Drops the shared standings lines after a player's shown details changed.</summary>
    public void ForgetLeaderLines() => _top = null;

    public LeaderData Leader(Entry e) => new()
    {
        points = e.Points, location_name = e.Location, games_played = e.GamesPlayed, device_id = e.DeviceId, place = PlaceOf(e),
        user_id = e.UserId, city = City, win_amt = e.WinAmt, jackpot_amt = 0, avatar_low = e.AvatarLow, add_info = e.AddInfo,
    };

    /// <summary>The player's entry: enrolment status, points and plays, and the tournament with its standings.</summary>
    public TournamentUpdateData Update(DateTimeOffset now, string deviceId, string version)
    {
        var e = Find(deviceId);
        var status = e is null ? TournamentStatusText.NotEnrolled
            : StatusAt(now) == TournamentStatus.Playing ? TournamentStatusText.Playing
            : TournamentStatusText.Enrolled;
        return new TournamentUpdateData
        {
            status = status, current_time = HouseTime.Text(now), version = version, win_amt = e?.WinAmt ?? 0, points = e?.Points ?? 0,
            last_play_points = e?.LastPlayPoints ?? 0, games_played = e?.GamesPlayed ?? 0, user_id = e?.UserId ?? "",
            avatar_low = e?.AvatarLow ?? "", cards = e is null ? 0 : 1, jackpot_amt = 0, add_info = e?.AddInfo ?? "",
            tournament_info = Info(now, e),
        };
    }
}
