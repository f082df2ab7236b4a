/*
 * Runs a player's tournament session as a chain of web requests whose replies arrive later in
 * callbacks. StartTournamentComms waits until the direct or the pull-tab connection is available,
 * then asks for a session token, which the list, registration and update requests carry in their
 * URLs. A successful registration sets tournamentID and starts the update loop; an update whose
 * status is not "ok" leads to a new connect while that loop keeps running. Handlers write into
 * public fields that the getters return, and an unreadable list or update leaves the previous
 * values in place. The list loop is separate, started by RefreshTournamentList or at the end of
 * the catalogue chain.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Pulltab;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tournament;

/// <summary>
/// The app's client of the tournament server, one per scene that plays: connects with the device
/// identifier, keeps the tournament list fresh, registers the player and polls the player's entry
/// for points and standings. The round play cycle is in TournamentComms.RoundPlay.cs.
/// </summary>
public partial class TournamentComms : Component
{
    /// <summary>
    /// ProcessLeaders compares this and the next name with user_id exactly, case included, so they
    /// must match the server's spelling.
    /// </summary>
    public const string ReservedPlayer1 = "hxqplayer1";
    public const string ReservedPlayer2 = "hxqplayer2";
    /// <summary>
    /// The server's own error text, compared literally in OnRegistered. A change of a single
    /// character here would turn that reply from a success into a failed registration.
    /// </summary>
    public const string AlreadyRegistered = "Cannot purchase this many cards.";

    public PulltabComms? pulltabComms;
    public CoreComms? coreComms;
    public SiteDirector? siteDirector;
    public BingoGame? bingoGame;
    public SessionManager? sessionManager;

    public string tournamentID = "";
    public string currentServerTime = "";
    public string tournamentSessionToken = "";
    public string avatarURL = "";
    public string play_request_id = "";
    public int points;
    public LeaderData[]? leaders;
    public GetTournamentListResponseData? tournamentsList;
    public int availableTournamentCount;
    public BingoCardResult[]? cards;
    /// <summary>
    /// Chooses the branch in Starting: true waits for pulltabComms to be connected and takes over
    /// its identifiers, false uses this component's own siteDirector and coreComms.
    /// </summary>
    public bool usingPullTabComms = true;
    public string deviceID = "";
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string _avatar = "";
    public string sessionID = "";
    public string userID = "";
    public string email = "";
    public string location = "";
    public string registerMessage = "";
    public bool isRegistered;
    public TournamentUpdateData? tournamentData;
    public AvatarData[]? defaultAvatars;
    public int skinIndex;
    public int myPoints;
    public int oppPoints;
    /// <summary>
    /// ProcessLeaders sets this and does not clear it, while secretPlayerCount is counted anew on
    /// each call, so the flag can stay true when the count is back to 0.
    /// </summary>
    public bool secretPlayerFound;
    public int secretPlayerCount;
    /// <summary>
    /// Place of the first reserved player as last seen. The starting value 99 stands for "not seen"
    /// in effect: a place is lowered only when it is greater than this number, so places 1 to 99
    /// stay as they are.
    /// </summary>
    public int spStanding1 = 99;
    public int spStanding2 = 99;

    /// <summary>
    /// Resolved on each use and stored back, so the field holds the latest result of the lookup.
    /// </summary>
    private CoreComms Comms => coreComms = CoreCommsLookup.Resolve(this, coreComms);
    /// <summary>
    /// The cached manager is reused only while it is not destroyed; a null or destroyed one is
    /// replaced through FindOrCreate and the field is updated in the same expression.
    /// </summary>
    private SessionManager Session => sessionManager is { destroyed: false } ? sessionManager : sessionManager = SessionManager.FindOrCreate();
    /// <summary>A request URL on the tournament server this client talks to.</summary>
    private string Url(string operation, params string[] args) => siteDirector?.TournamentUrl(operation, args) ?? "";

    /// <summary>
    /// Returns before the reply exists: the request runs as a routine and the handler gets the
    /// reply text later. The handlers take an empty text as "no reply".
    /// </summary>
    private void Get(string url, Action<string> handle) => StartRoutine(Comms.MakeSimpleRequest(url, handle));

    // Start and connection ---------------------------------------------------------------

    public void StartTournamentComms() => StartRoutine(Starting());

    /// <summary>
    /// Copies the session's values first, then polls until one of the two connection branches can
    /// run. The conditions are tested again on each pass, so the references they need may be set
    /// after the start.
    /// </summary>
    private IEnumerator Starting()
    {
        var session = Session.sessionData;
        deviceID = session.deviceID;
        tournamentID = session.tournamentID;
        _avatar = session.avatar;
        siteDirector?.UseSessionServer(session);

        // One random value serves twice: as the first wait and as the pause between checks. With
        // 2.5, the checks come about 2.5, 5 and 7.5 seconds after the start.
        var delay = Rng.Range(2f, 3.5f);
        Debug.Log($"TournamentComms :: starting in {delay.ToString(CultureInfo.InvariantCulture)} seconds");
        yield return Wait.Seconds(delay);
        while (true)
        {
            if (!usingPullTabComms && coreComms is not null && siteDirector is not null)
            {
                // This is the four-letter text, not a null reference: it fills the session place
                // in the register URL when there is no pull-tab session.
                sessionID = "null";
                siteDirector.Connect();
                Connect();
                yield break;
            }
            if (usingPullTabComms && pulltabComms is not null && pulltabComms.IsConnected())
            {
                // These values must be taken over before Connect, because the connect URL is built
                // at once from siteDirector and deviceID. The coreComms already held is kept if
                // the pull-tab client has none.
                siteDirector = pulltabComms.siteDirector;
                coreComms = pulltabComms.coreComms ?? coreComms;
                deviceID = pulltabComms.deviceID;
                sessionID = pulltabComms.sessionID;
                Connect();
                yield break;
            }
            yield return Wait.Seconds(delay);
        }
    }

    /// <summary>
    /// Used for the first connection and again by OnUpdate when the server answers with a status
    /// other than "ok". The URL is built from the current deviceID each time.
    /// </summary>
    private void Connect() => Get(Url("connect", deviceID) + "/", OnConnect);

    private void OnConnect(string reply)
    {
        // The reply carries the session token: only the fact is logged.
        Debug.Log("TournamentComms::Connect");
        // The order of the tests matters: the answer is looked at only after a successful read,
        // and its first element only after the length check. A reply that parses but lacks an
        // answer leaves the error text empty, hence the "no answer" wording below.
        if (!JsonRecords.TryRead<ConnectResponse>(reply, out var r, out var error) || r.answer is not { Length: > 0 } || r.answer[0] is null)
        {
            Debug.LogWarning("TournamentComms :: connect reply not usable: " + (reply.Length == 0 ? "no reply" : error.Length > 0 ? error : "no answer"));
            return;
        }
        currentServerTime = r.current_time;
        tournamentSessionToken = r.answer[0].tournament_session_token;
        // The token is registered with the log before it is shared through the session and put
        // into later request URLs.
        host.log.AddSecret(tournamentSessionToken);
        Session.sessionData.tournamentSessionToken = tournamentSessionToken;
        avatarURL = r.answer[0].avatar_url;
        // The avatar menu waits for the stock list; the connect reply is the first moment we can ask.
        if (defaultAvatars is null) GetAvatarList();
    }

    // Tournament list ----------------------------------------------------------------------

    public void RefreshTournamentList() => StartRoutine(ListLoop());

    /// <summary>
    /// Asks at once, then every 60 seconds. The loop has no exit of its own, so each call of
    /// RefreshTournamentList adds one more loop beside those already running.
    /// </summary>
    private IEnumerator ListLoop()
    {
        while (true)
        {
            GetTournamentList();
            yield return Wait.Seconds(60);
        }
    }

    /// <summary>
    /// The URL is built on each call, so a token renewed by a reconnect is used from the next
    /// request on.
    /// </summary>
    public void GetTournamentList() => Get(Url("get_tournament_list", tournamentSessionToken) + "/", OnTournamentList);

    private void OnTournamentList(string reply)
    {
        if (!JsonRecords.TryRead<GetTournamentListResponse>(reply, out var r, out var error))
        {
            Debug.LogWarning("TournamentComms :: tournament list not readable: " + error);
            return;
        }
        currentServerTime = r.current_time;
        var first = r.answer is { Length: > 0 } ? r.answer[0] : null;
        // List and count change together, and only when the reply holds tournament_info. An empty
        // array sets the count to 0, whereas a missing one keeps the previous list and count.
        if (first?.tournament_info is not null)
        {
            tournamentsList = first;
            availableTournamentCount = first.tournament_info.Length;
        }
        if (first?.upcoming_tournament_info is not null)
            Debug.Log("TournamentComms :: upcoming tournaments: " + first.upcoming_tournament_info.Length);
    }

    // Registration -------------------------------------------------------------------------

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void RegisterTournament(string _tournamentID, string _userID, string _email, string _location)
    {
        // Kept for UpdatePlayerInfo, which prefers them to the session's values. The requested
        // tournament is not stored yet: tournamentID changes only once the server has accepted.
        userID = _userID;
        email = _email;
        location = _location;
        // The running time is joined straight onto the device identifier: "dev7" at 12.5 seconds
        // gives "dev712.5".
        var url = Url("register", tournamentSessionToken, sessionID, _tournamentID, deviceID + SecondsSinceStart(), _userID, "1");
        // Doubled braces print as single ones, so contact X and location Y give the text
        // {contact:X,location:Y}, without quotes around keys or values.
        var body = SiteDirector.PlayerBody(_email, _userID, AvatarFileName(_avatar), "avatarMed", "avatarHigh", $"{{contact:{_email},location:{_location}}}");
        // The lambda holds on to the identifier of this request, so the handler stores the
        // tournament that was really asked for even if another registration starts meanwhile.
        StartRoutine(Comms.MakeRequest(url, body, reply => OnRegistered(reply, _tournamentID)));
    }

    private void OnRegistered(string reply, string requested)
    {
        var readable = JsonRecords.TryRead<RegisterResponse>(reply, out var r, out var error);
        // An "error" status with the AlreadyRegistered text counts as registered, so a player who
        // enters again still gets updates. Any other error message falls through to the failure
        // branch.
        if (readable && (r.status == "ok" || (r.status == "error" && r.message == AlreadyRegistered)))
        {
            isRegistered = true;
            registerMessage = "ok";
            // tournamentID has to be set before the update loop is requested, since the loop puts
            // it into its URL.
            tournamentID = requested;
            Session.sessionData.tournamentID = requested;
            RequestTournamentUpdate();
            return;
        }
        // tournamentID keeps its earlier value here. registerMessage holds the server's message,
        // or stays empty when the reply could not be read, and the log then shows the reason
        // instead.
        isRegistered = false;
        registerMessage = readable ? r.message : "";
        Debug.Log("TournamentComms :: registration failed: " + (registerMessage.Length > 0 ? registerMessage : reply.Length == 0 ? "no reply" : error));
    }

    /// <summary>
    /// "default/" + name + ".jpg" for the stock avatars (names holding "avatar"), else ".png". The
    /// session's avatar is often a path already ("default/avatar3.jpg", a league file name or a
    /// full address): that is the file name as it is, not a name to wrap a second time.
    /// </summary>
    public static string AvatarFileName(string avatar)
    {
        // Anything with a slash or an image ending, in whatever case, passes unchanged:
        // "default/avatar3.jpg" stays as it is.
        if (avatar.Contains('/') || avatar.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || avatar.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
            return avatar;
        // The test for "avatar" is case-sensitive: "avatar3" gives "default/avatar3.jpg", while
        // "bear" and "Avatar3" give "default/bear.png" and "default/Avatar3.png".
        return "default/" + avatar + (avatar.Contains("avatar", StringComparison.Ordinal) ? ".jpg" : ".png");
    }

    /// <summary>The engine's running time as the server expects it after the device identifier.</summary>
    private string SecondsSinceStart() => ((float)host.time.time).ToString(CultureInfo.InvariantCulture);

    // Updates ------------------------------------------------------------------------------

    /// <summary>Starts an update loop of its own (every 10 seconds after a short random delay).</summary>
    public void RequestTournamentUpdate() => StartRoutine(UpdateLoop());

    private IEnumerator UpdateLoop()
    {
        var delay = Rng.Range(2.5f, 5f);
        Debug.Log($"TournamentComms :: updates start in {delay.ToString(CultureInfo.InvariantCulture)} seconds");
        yield return Wait.Seconds(delay);
        while (true)
        {
            // Token and tournamentID are read on each pass, so a loop already running follows a
            // reconnect or a newly registered tournament without being restarted.
            Get(Url("request_update", tournamentSessionToken, tournamentID), OnUpdate);
            yield return Wait.Seconds(10);
        }
    }

    private void OnUpdate(string reply)
    {
        Debug.Log("TournamentComms::Update " + reply);
        // An unreadable reply is taken as "not enrolled"; points, leaders and tournamentData keep
        // the values of the last good update.
        if (!JsonRecords.TryRead<TournamentUpdateResponse>(reply, out var r, out var error))
        {
            Debug.Log("TournamentComms:: Not enrolled in a tournament!");
            return;
        }
        // Asks for a new token and drops this reply. The loop is not restarted, as its next pass
        // picks up the token that OnConnect stores.
        if (r.status != "ok")
        {
            Debug.Log("TournamentComms :: " + r.status);
            Debug.Log("NEED TO RECONNECT");
            Connect();
            return;
        }
        var entry = r.answer is { Length: > 0 } ? r.answer[0] : null;
        // Without tournament_info there are no standings, so the entry is dropped whole and its
        // points are not taken over either.
        if (entry?.tournament_info is null)
        {
            Debug.Log("TournamentComms :: update without " + (entry is null ? "an answer" : "tournament info") + (error.Length > 0 ? ": " + error : ""));
            return;
        }
        tournamentData = entry;
        points = entry.points;
        // A missing leaders array becomes an empty one, so leaders ends up empty and not null
        // after an update.
        ProcessLeaders(entry.tournament_info.leaders ?? Array.Empty<LeaderData>());
        currentServerTime = r.current_time;
    }

    /// <summary>
    /// Drops the two reserved players from the standings and closes up the places of the others
    /// by the reserved places seen so far (kept between updates).
    /// </summary>
    public void ProcessLeaders(LeaderData[] all)
    {
        // The records are changed in place, not copied: tournamentData still holds the full array,
        // reserved players included, with the others' places already lowered. Running this twice
        // on the same array would lower them twice.
        var kept = new List<LeaderData>(all.Length);
        var removed = 0;
        foreach (var leader in all)
        {
            if (leader is null) continue;
            if (leader.user_id is ReservedPlayer1 or ReservedPlayer2)
            {
                secretPlayerFound = true;
                // Takes effect for the lines that follow in the array. Lines met earlier were
                // compared with the standing remembered from a previous update.
                if (leader.user_id == ReservedPlayer1) spStanding1 = leader.place;
                else spStanding2 = leader.place;
                Debug.Log("secret player found :: place " + leader.place);
                removed++;
                continue;
            }
            var place = leader.place;
            // One place is taken off for each reserved player ranked above. With the reserved
            // players at 2 and 4, place 1 stays 1, 3 becomes 2 and 5 becomes 3.
            leader.place = place - (spStanding1 < place ? 1 : 0) - (spStanding2 < place ? 1 : 0);
            kept.Add(leader);
        }
        secretPlayerCount = removed;
        leaders = kept.ToArray();
    }

    // Player info and catalogue ------------------------------------------------------------

    public void UpdatePlayerInfo()
    {
        var session = Session.sessionData;
        // Values given at registration win; the session fills only the empty fields, and what it
        // fills in stays for later calls.
        if (email.Length == 0) email = session.email;
        if (userID.Length == 0) userID = session.userID;
        if (location.Length == 0) location = session.location;
        var info = $"{{contact:{email},location:{location},skin:{skinIndex.ToString(CultureInfo.InvariantCulture)}}}";
        var body = SiteDirector.PlayerBody(email, userID, AvatarFileName(_avatar), "avatarMed", "avatarHigh", info);
        StartRoutine(Comms.MakeRequest(Url("update_player_info", tournamentSessionToken, tournamentID), body,
            reply => Debug.Log("TournamentComms::UpdatePlayerInfo" + reply)));
    }

    /// <summary>
    /// Asks the address from the settings, not the tournament server. On failure defaultAvatars
    /// keeps its value; while that is null, the next successful connect asks again.
    /// </summary>
    private void GetAvatarList() => Get(VeltoSettings.Of(host).Tournament.AvatarListUrl, reply =>
    {
        if (JsonRecords.TryRead<AvatarListResponse>(reply, out var r, out var error) && r.default_avatars is not null)
            defaultAvatars = r.default_avatars;
        else
            Debug.LogWarning("TournamentComms :: default avatar list not usable: " + (reply.Length == 0 ? "no reply" : error.Length > 0 ? error : "no default_avatars"));
    });

    /// <summary>The catalogue chain: game list, game names, one game definition, then the list loop.</summary>
    internal void GetGameList() => Get(Url("get_tournament_game_list", tournamentSessionToken) + "/", reply =>
    {
        // The chain goes on whatever the reply holds: the next request is sent even when this one
        // could not be read.
        JsonRecords.TryRead<GameListResponse>(reply, out _, out _);
        GetGameNames();
    });

    private void GetGameNames() => Get(Url("get_tournament_game_names", tournamentSessionToken) + "/", reply =>
    {
        // A missing answer is walked as an empty array and a null element logs a null title, so
        // neither stops the chain.
        if (JsonRecords.TryRead<GameNameResponse>(reply, out var r, out _))
            foreach (var g in r.answer ?? Array.Empty<GameNameResponseData>()) Debug.Log(g?.title);
        GetGameDef("29292902");
    });

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    private void GetGameDef(string _game_id) => Get(Url("get_tournament_game_def", tournamentSessionToken, _game_id) + "/", reply =>
    {
        JsonRecords.TryRead<GameDefResponse>(reply, out _, out _);
        // Last step of the chain: the 60-second list loop begins only after the three catalogue
        // replies have come in.
        RefreshTournamentList();
    });

    // Getters the screens use ----------------------------------------------------------------

    public int GetPoints() => points;
    public string GetAvatarURL() => avatarURL;
    /// <summary>
    /// Null until the first usable update; afterwards without the reserved players and with the
    /// places closed up, unlike the leaders inside GetRegisteredTournamentData.
    /// </summary>
    public LeaderData[]? GetLeaders() => leaders;
    public GetTournamentListResponseData? GetTournaments() => tournamentsList;
    public string GetCurrentServerTime() => currentServerTime;
    public int GetTournamentsCount() => availableTournamentCount;
    public TournamentUpdateData? GetRegisteredTournamentData() => tournamentData;
    public AvatarData[]? GetAvatars() => defaultAvatars;
    public bool IsRegistered() => isRegistered;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string getUserID() => userID;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string getLocation() => location;
    /// <summary>
    /// Starting overwrites deviceID with the session's value, and in pull-tab mode again with that
    /// client's, so a value set before those steps does not last.
    /// </summary>
    public void SetDeviceID(string id) => deviceID = id;
}
