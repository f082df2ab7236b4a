using System.Globalization;
using Velto.House.Hosting;

namespace Velto.House.Tournament;

/// <summary>The tournament server's options (house options of service "tournament").</summary>
public sealed record TournamentOptions
{
    /// <summary>Lanes of tournaments side by side, each with its own location (see <see cref="Timetable"/>).</summary>
    public int Concurrent { get; init; } = 3;
    /// <summary>How long a tournament enrols before it starts.</summary>
    public double EnrollMinutes { get; init; } = 6;
    public double PlayMinutes { get; init; } = 5;
    /// <summary>Pause on a lane between the end of one tournament's play and the next one's start.</summary>
    public double GapMinutes { get; init; } = 1;
    /// <summary>The game that comes back every few tournaments (the game the app plays first); empty takes the games in turn.</summary>
    public string FeaturedGame { get; init; } = "29292901";
    public double PayingSeconds { get; init; } = 30;
    /// <summary>How long a closed tournament stays in the list (with a start every two minutes, ten minutes keep five).</summary>
    public double KeepClosedMinutes { get; init; } = 10;
    /// <summary>How long a drawn play (and its round) can still be asked for; the app asks within seconds.</summary>
    public double KeepPlaysSeconds { get; init; } = 60;
    public int NumberGames { get; init; } = 10;
    public int Bots { get; init; } = 8;
    /// <summary>Whether the two reserved house players (hxqplayer1, hxqplayer2) take part in every tournament.</summary>
    public bool ReservedPlayers { get; init; } = true;
    /// <summary>A round collects plays for this long, then it is drawn.</summary>
    public int RoundMilliseconds { get; init; } = 1000;
    /// <summary>Balls every round shows before bonus balls.</summary>
    public int BaseBalls { get; init; } = 30;
    /// <summary>Whether a house player joins a round that would otherwise have a single card.</summary>
    public bool RoundPartner { get; init; } = true;
    /// <summary>Standings lines sent with a tournament (the asking player's own line is added when below them).</summary>
    public int Leaders { get; init; } = 20;
    public int PotSeed { get; init; } = 100;
    /// <summary>About one slot spin in this many awards free games; 0 turns free games off.</summary>
    public double FreeGamesOdds { get; init; } = Slots.SlotMachine.DefaultFreeGamesOdds;
    /// <summary>About one slot spin in this many is made a bonus chance beside those the strips give; 0 adds none.</summary>
    public double BonusOdds { get; init; } = Slots.SlotMachine.DefaultBonusOdds;
    public int MinUserChars { get; init; } = 3;
    public int MaxUserChars { get; init; } = 24;
    /// <summary>Seed of the house's random draws; 0 draws a fresh seed.</summary>
    public int Seed { get; init; }
    public string Version { get; init; } = "1.4.0";
    /// <summary>Base address of avatar pictures given at connect; empty takes the avatar host of this house when it runs.</summary>
    public string AvatarUrl { get; init; } = "";
    /// <summary>Whether a background timer moves the timetable along (tests move it by their requests).</summary>
    public bool Timer { get; init; } = true;
    /// <summary>Operator account of the web interface.</summary>
    public string WebLogin { get; init; } = "operator";
    public string WebPassword { get; init; } = "velto-operator";
    /// <summary>Folder of the tournament history file; empty keeps the history in memory.</summary>
    public string DataFolder { get; init; } = "";

    public static TournamentOptions From(HouseOptions o, string service = "tournament")
    {
        var d = new TournamentOptions();
        return new TournamentOptions
        {
            Concurrent = Math.Clamp(o.OptionInt(service, "concurrent", d.Concurrent), 1, 16),
            EnrollMinutes = Math.Max(0.05, o.OptionDouble(service, "enroll_minutes", d.EnrollMinutes)),
            PlayMinutes = Math.Max(0.05, o.OptionDouble(service, "play_minutes", d.PlayMinutes)),
            GapMinutes = Math.Max(0, o.OptionDouble(service, "gap_minutes", d.GapMinutes)),
            FeaturedGame = o.Option(service, "featured_game") ?? d.FeaturedGame,
            PayingSeconds = Math.Max(0, o.OptionDouble(service, "paying_seconds", d.PayingSeconds)),
            KeepClosedMinutes = Math.Max(0, o.OptionDouble(service, "keep_closed_minutes", d.KeepClosedMinutes)),
            KeepPlaysSeconds = Math.Max(1, o.OptionDouble(service, "keep_plays_seconds", d.KeepPlaysSeconds)),
            NumberGames = Math.Clamp(o.OptionInt(service, "number_games", d.NumberGames), 1, 1000),
            Bots = Math.Clamp(o.OptionInt(service, "bots", d.Bots), 0, 200),
            ReservedPlayers = o.OptionBool(service, "reserved_players", d.ReservedPlayers),
            RoundMilliseconds = Math.Clamp(o.OptionInt(service, "round_ms", d.RoundMilliseconds), 50, 60_000),
            BaseBalls = Math.Clamp(o.OptionInt(service, "base_balls", d.BaseBalls), 1, 75),
            RoundPartner = o.OptionBool(service, "round_partner", d.RoundPartner),
            Leaders = Math.Clamp(o.OptionInt(service, "leaders", d.Leaders), 1, 1000),
            PotSeed = Math.Max(0, o.OptionInt(service, "pot_seed", d.PotSeed)),
            FreeGamesOdds = Math.Max(0, o.OptionDouble(service, "free_games_odds", d.FreeGamesOdds)),
            BonusOdds = Math.Max(0, o.OptionDouble(service, "bonus_odds", d.BonusOdds)),
            MinUserChars = Math.Max(1, o.OptionInt(service, "min_user_chars", d.MinUserChars)),
            MaxUserChars = Math.Max(1, o.OptionInt(service, "max_user_chars", d.MaxUserChars)),
            Seed = o.OptionInt(service, "seed", 0),
            Version = o.Option(service, "version") ?? d.Version,
            AvatarUrl = o.Option(service, "avatar_url") ?? "",
            Timer = o.OptionBool(service, "timer", d.Timer),
            WebLogin = o.Option(service, "web_login") ?? d.WebLogin,
            WebPassword = o.Option(service, "web_password") ?? d.WebPassword,
            DataFolder = o.DataFolder,
        };
    }

    public TimeSpan Enroll => TimeSpan.FromMinutes(EnrollMinutes);
    public TimeSpan Play => TimeSpan.FromMinutes(PlayMinutes);
    public TimeSpan Gap => TimeSpan.FromMinutes(GapMinutes);
    public TimeSpan Paying => TimeSpan.FromSeconds(PayingSeconds);
    /// <summary>A lane's time from one start to the next.</summary>
    public TimeSpan Period => Play + Gap;
}

/// <summary>Date and time texts of the venue's servers: local time, "yyyy-MM-dd HH:mm:ss", so texts sort as times do.</summary>
public static class HouseTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Text(DateTimeOffset t) => t.ToLocalTime().ToString(Format, CultureInfo.InvariantCulture);

    public static string Day(DateTimeOffset t) => t.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static int UnixSeconds(DateTimeOffset t) => (int)Math.Clamp(t.ToUnixTimeSeconds(), int.MinValue, int.MaxValue);

    public static long UnixMilliseconds(DateTimeOffset t) => t.ToUnixTimeMilliseconds();
}
