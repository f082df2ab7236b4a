/*
 * Follows one tournament over HTTP and keeps the latest readings in public fields. Start fills the
 * connection values and launches Follow, which runs strictly in order: log in, find a tournament,
 * then poll. Up to three polls run beside the one Follow itself waits on, and all of them build
 * their addresses from the shared session token and tournament ID. Each poll hands a non-empty
 * reply to its Read method, which overwrites fields only when the reply parses, so the getters go
 * on returning the last good values through a failure.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Leaderboard;

/// <summary>
/// The web tournament client: logs in to the tournament server's web interface with the operator
/// account, finds today's enrolling or playing tournament (or the one the preferences name) and
/// then follows it, asking every second after each reply for its details and, as configured, its
/// leaders, its devices and its game play. What it read is exposed through its getters. Every
/// failed or unreadable reply is asked again a second later. It follows while it is enabled, and
/// takes up again where it was when enabled once more.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows them")]
public class VeltoComms : Component
{
    public const string LoginPath = "/web/app_login";
    public const string ListPath = "/web/tournament/get_tournament_list/";
    public const string TournamentPath = "/web/tournament/get_tournament/";
    public const string InfoPath = "/web/tournament/get_tournament_info/";
    public const string DevicesPath = "/web/tournament/get_tournament_devices/";
    public const string GamePlayPath = "/web/tournament/get_tournament_game_play/";
    /// <summary>
    /// Sent as the body of the game play request, which makes that poll a POST; the other polls
    /// pass no body.
    /// </summary>
    public const string GamePlayQuery = "{\"device_id\":null,\"location\":0,\"start_date\":null,\"end_date\":null,\"limit\":0}";
    /// <summary>
    /// Also the pause before another login or tournament search.
    /// </summary>
    public const float PollSeconds = 1f;

    private static readonly KeyValuePair<string, string>[] JsonHeaders =
    {
        new("Accept", "application/json"),
        new("Content-Type", "application/json"),
    };

    public string login = "";
    public string password = "";
    public bool getLeaderBoard = true;
    public bool coverall = true;
    public bool getDeviceData = true;
    public bool useLastTournament;
    /// <summary>
    /// Scheme and host only; Address adds the port.
    /// </summary>
    public string URL = "";
    /// <summary>The web interface's port; empty takes the tournament server's port of the settings.</summary>
    public string PORT = "";
    /// <summary>
    /// Empty means not logged in. Nothing in this class clears it, so a later Follow skips the
    /// login.
    /// </summary>
    public string tournamentSessionToken = "";
    public string avatarURL = "";
    public string type = "";
    public string currentServerTime = "";
    public int startTime, lengthSeconds, lengthGames, totalPrizes, totalPlayers, totalCoverallPot, ballsDrawn;
    public int[] ballDraw = Array.Empty<int>();
    public string status = "";
    /// <summary>
    /// Written by both ReadTournament and ReadGamePlay, so it holds whichever reply was read last.
    /// </summary>
    public int statusID;
    public LeaderData[]? leaders;
    public GamePlayCard[]? cards;
    public DeviceData[]? deviceData;
    /// <summary>
    /// Set only by a game play reply that lists prizes, and kept until a later one names the same
    /// pattern.
    /// </summary>
    public Winner[]? coverallWinners, mWinners, boxWinners, lineWinners;
    /// <summary>The tournament followed; 0 until one is found.</summary>
    public int tournamentID;

    /// <summary>
    /// Set once Start has filled URL and PORT, so that an OnEnable running earlier cannot launch
    /// Follow without an address.
    /// </summary>
    private bool _started;

    /// <summary>
    /// Values already set on the component win over the settings, and for URL and PORT a stored
    /// preference wins over both. The blanks must be filled first, because Preferred stores what it
    /// is given when no usable preference exists.
    /// </summary>
    protected override void Start()
    {
        var settings = VeltoSettings.Of(host);
        if (login.Length == 0) login = settings.Tournament.WebLogin;
        if (password.Length == 0) password = settings.Tournament.WebPassword;
        if (URL.Length == 0) URL = settings.Tournament.SchemePrefix + settings.Tournament.Host;
        if (PORT.Length == 0) PORT = settings.Tournament.Port.ToString(CultureInfo.InvariantCulture);
        URL = Preferred(PreferenceKeys.TournamentURL, URL);
        PORT = Preferred(PreferenceKeys.TournamentPort, PORT);
        _started = true;
        StartRoutine(Follow());
    }

    protected override void OnEnable()
    {
        // The token and tournament ID are still held, so if both were found, this run goes
        // straight to polling.
        if (_started) StartRoutine(Follow());
    }

    /// <summary>A stored value of more than one character wins; otherwise the value is stored.</summary>
    private static string Preferred(string key, string value)
    {
        // A one-character value counts as unset: a stored "8" is overwritten by the value passed
        // in, while "80" is returned.
        var stored = PlayerPrefs.GetString(key);
        if (stored.Length > 1) return stored;
        // Once stored, a value of two or more characters wins on later runs, even if the settings
        // have changed since.
        PlayerPrefs.SetString(key, value);
        return value;
    }

    /// <summary>
    /// Adds only the colon, so each path must bring its leading slash: URL "h", PORT "80" and
    /// LoginPath give h:80/web/app_login.
    /// </summary>
    private string Address(string path) => URL + ":" + PORT + path;

    /// <summary>
    /// The token has to come first, since the tournament list's address contains it. Login and
    /// FindTournament do their own waiting when a reply gives no answer or no open tournament,
    /// which keeps these loops from spinning.
    /// </summary>
    private IEnumerator Follow()
    {
        while (tournamentSessionToken.Length == 0) yield return Login();
        while (tournamentID == 0) yield return FindTournament();
        // Remembered for FindTournament, which can take it up again when useLastTournament is set.
        PlayerPrefs.SetInt(PreferenceKeys.LastPlayedID, tournamentID);
        // The three switches are read only here, so changing one takes effect the next time Follow
        // runs.
        if (getLeaderBoard) StartRoutine(Poll(InfoPath, null, ReadLeaders));
        if (getDeviceData) StartRoutine(Poll(DevicesPath, null, ReadDevices));
        if (coverall) StartRoutine(Poll(GamePlayPath, GamePlayQuery, ReadGamePlay));
        // Poll has no end, so Follow stays on this line while the component runs.
        yield return Poll(TournamentPath, null, ReadTournament);
    }

    private IEnumerator Login()
    {
        // Both values are escaped because they are placed inside quoted JSON strings.
        var body = "{\"userid\":\"" + JsonRecords.Escape(login) + "\",\"password\":\"" + JsonRecords.Escape(password) + "\"}";
        var reply = "";
        yield return Request(Address(LoginPath), body, r => reply = r);
        // Needs a readable reply whose answer array has a non-null first element; later elements
        // are ignored.
        if (JsonRecords.TryRead<LoginResponse>(reply, out var r, out _) && r.answer is [{ } first, ..])
        {
            currentServerTime = r.current_time;
            tournamentSessionToken = first.tournament_session_token;
            avatarURL = first.avatar_url;
            Debug.Log("VeltoComms :: logged in");
            yield break;
        }
        Debug.Log("VeltoComms :: the login has no answer; again in a second");
        yield return Wait.Seconds(PollSeconds);
    }

    /// <summary>
    /// Tries three sources in order: the override preference, the last tournament if allowed, then
    /// today's list. The first two send no request, so the status of the tournament they name is
    /// not checked here.
    /// </summary>
    private IEnumerator FindTournament()
    {
        // The override needs at least two characters and must be a whole number: "12" is taken,
        // while "7" or "abc" falls through to the next source.
        var stored = PlayerPrefs.GetString(PreferenceKeys.TournamentIDOverride);
        if (stored.Length > 1 && int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var chosen))
        {
            Debug.Log("Overriding tournamentID");
            tournamentID = chosen;
            yield break;
        }
        // An ID of 0 or less counts as no last tournament, and the search goes on to the list.
        if (useLastTournament && PlayerPrefs.GetInt(PreferenceKeys.LastPlayedID) is > 0 and var last)
        {
            Debug.Log("Overriding tournamentID with last tournament");
            tournamentID = last;
            yield break;
        }
        // The day comes from the host's clock, not from currentServerTime. The range runs from
        // 00:00:00 to 23:59:59 of that day, with the space already written as %20.
        var day = host.now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var url = Address(ListPath + UrlText.Segment(tournamentSessionToken) + "/" + day + "%2000:00:00/" + day + "%2023:59:59");
        var reply = "";
        yield return Request(url, null, r => reply = r);
        // Takes the first match in the reply's order; the status must match exactly, including its
        // capitals.
        if (JsonRecords.TryRead<TournamentListResponse>(reply, out var list, out _) &&
            list.answer?.FirstOrDefault(t => t is { status: "ENROLLING" or "PLAYING" }) is { } open)
        {
            tournamentID = open.id_tournament;
            yield break;
        }
        yield return Wait.Seconds(PollSeconds);
    }

    /// <summary>Asks <paramref name="path"/> for the tournament, then a second after each reply again, for as long as the component runs.</summary>
    private IEnumerator Poll(string path, string? body, Action<string> read)
    {
        while (true)
        {
            var reply = "";
            yield return Request(Address(path + UrlText.Segment(tournamentSessionToken) + "/" + tournamentID.ToString(CultureInfo.InvariantCulture)), body, r => reply = r);
            // An empty reply means the request failed, so the earlier readings stay.
            if (reply.Length > 0) read(reply);
            // The wait starts after the reply, so one poll never overlaps itself: a reply that
            // takes 0.4 seconds makes a round of about 1.4.
            yield return Wait.Seconds(PollSeconds);
        }
    }

    private void ReadTournament(string reply)
    {
        // Leaves before the first assignment when the reply is unusable, so the fields are not
        // left half updated.
        if (!JsonRecords.TryRead<GetTournamentResponse>(reply, out var r, out _) || r.answer is not [{ } t, ..]) return;
        currentServerTime = r.current_time;
        startTime = t.start_time;
        totalPrizes = t.total_collected;
        totalPlayers = t.number_players;
        status = t.status;
        statusID = t.id_status;
        lengthSeconds = t.length;
        lengthGames = t.number_games;
        type = t.type;
    }

    private void ReadLeaders(string reply)
    {
        if (JsonRecords.TryRead<TournamentInfoResponse>(reply, out var r, out _) && r.answer is [{ leaders: { } found }, ..]) leaders = found;
    }

    private void ReadDevices(string reply)
    {
        // The whole answer array is the device list here, whereas the other readers take its first
        // element.
        if (JsonRecords.TryRead<TournamentDevicesResponse>(reply, out var r, out _) && r.answer is { } found) deviceData = found;
    }

    private void ReadGamePlay(string reply)
    {
        if (!JsonRecords.TryRead<TournamentGamePlayResponse>(reply, out var r, out var error) || r.answer is not [{ } play, ..])
        {
            if (error.Length > 0) Debug.Log("VeltoComms :: the game play is not readable: " + error);
            return;
        }
        // The results are JSON text held inside the reply, so they need a second read. It comes
        // before any assignment, so a failure leaves the previous round's values whole.
        if (!JsonRecords.TryRead<GamePlayResults>(play.results, out var results, out error))
        {
            Debug.Log("VeltoComms :: the game play's results are not readable: " + error);
            return;
        }
        // A missing draw becomes an empty array, which makes ballsDrawn 0.
        ballDraw = results.balls_drawn ?? Array.Empty<int>();
        ballsDrawn = ballDraw.Length;
        cards = results.cards;
        totalCoverallPot = results.total_pot;
        // With no prizes listed, the winner fields are left as they were.
        if (results.prizes_won is { Length: > 0 } prizes)
        {
            foreach (var prize in prizes) Debug.Log("VeltoComms :: prize won: " + prize);
            foreach (var pot in results.first_pot_winners ?? Array.Empty<FirstPotWinner>())
            {
                // Names must match exactly and other patterns are ignored; if a pattern appears
                // twice, the later entry wins.
                switch (pot.pattern_name)
                {
                    case "coverall": coverallWinners = pot.winners; break;
                    case "large m": mWinners = pot.winners; break;
                    case "large frame": boxWinners = pot.winners; break;
                    case "line win": lineWinners = pot.winners; break;
                }
            }
        }
        statusID = play.id_status;
    }

    /// <summary>A GET, or a POST of <paramref name="body"/>, with the JSON headers; the reply text (empty on failure) to <paramref name="done"/>.</summary>
    private IEnumerator Request(string url, string? body, Action<string> done)
    {
        // Each request gets its own list of the shared headers. Without a body the method keeps
        // its default.
        var request = new HttpRequestData { url = url, headers = JsonHeaders.ToList() };
        if (body is not null)
        {
            request.method = Velto.Engine.HttpMethod.PostBytes;
            request.body = Encoding.UTF8.GetBytes(body);
        }
        var op = Http.Send(request);
        yield return op;
        // Runs only after the operation has finished, so a caller's reply variable is filled by
        // the time its own yield resumes.
        done(op.text);
    }

    /// <summary>
    /// The getters return the fields as they stand, without asking the server. Arrays are handed
    /// out uncopied, but each reading replaces the array instead of changing it, so a caller
    /// holding an old one keeps the old reading.
    /// </summary>
    public int getStartTime() => startTime;
    public int getLengthSeconds() => lengthSeconds;
    public int getLengthGames() => lengthGames;
    public int getTotalPrizes() => totalPrizes;
    public int getTotalPlayers() => totalPlayers;
    public string getCurrentServerTime() => currentServerTime;
    public DeviceData[]? GetDeviceData() => deviceData;
    public LeaderData[]? GetLeaders() => leaders;
    public int getBallsDrawn() => ballsDrawn;
    public int[] getBallDraw() => ballDraw;
    public string getAvatarURL() => avatarURL;
    public GamePlayCard[]? GetCards() => cards;
    public int GetTotalCoverallPot() => totalCoverallPot;
    public int GetStatusID() => statusID;
    public string getType() => type;
    /// <summary>
    /// The winner getters return null until a game play reply has supplied winners for their
    /// pattern.
    /// </summary>
    public Winner[]? getCoverallWinners() => coverallWinners;
    public Winner[]? getMWinners() => mWinners;
    public Winner[]? getBoxWinners() => boxWinners;
    public Winner[]? getLineWinners() => lineWinners;
}
