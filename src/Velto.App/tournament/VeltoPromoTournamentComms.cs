/*
 * Feeds the promo lobby with the player's tournament entries. Connect waits briefly and asks for a
 * token, and the first usable reply starts one endless list loop. Each list reply starts
 * BuildTournamentList, which requests the entries one after another and hands the finished list to
 * the subscribers of OnAfterLoadTournaments. A list status other than "ok" goes back to Connect
 * with the stored arguments, while tournamentLoopRunning keeps the reconnect from starting a
 * second loop. RegisterTournament stands apart from this cycle and reports through its own
 * callback, but it needs the token that connecting has stored.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tournament;

/// <summary>The lobby's list of the player's entries, one per enrolling or playing tournament.</summary>
public delegate void OnAfterTournamentListRefresh(List<TournamentUpdateData> entries);

/// <summary>
/// The promo lobby's tournament client: after connecting it lists tournaments every 10 seconds,
/// fetches the player's entry in each enrolling or playing one and publishes the entries.
/// </summary>
public class VeltoPromoTournamentComms : Component
{
    /// <summary>
    /// Static, so a screen can subscribe without holding an instance of this component. Its
    /// listeners are null when nobody has subscribed.
    /// </summary>
    private static readonly HostEvent<OnAfterTournamentListRefresh> AfterLoad = new();

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event OnAfterTournamentListRefresh? OnAfterLoadTournaments
    {
        add => AfterLoad.Add(value);
        remove => AfterLoad.Remove(value);
    }

    public SiteDirector? siteDirector;
    public CoreComms? coreComms;
    public SessionManager? sessionManager;
    public string deviceID = "";
    public string tournamentSessionToken = "";
    public string currentServerTime = "";
    /// <summary>
    /// Set when the loop starts and not cleared in this class. Without it each reconnect would add
    /// another 10-second loop and multiply the requests.
    /// </summary>
    public bool tournamentLoopRunning;

    private CoreComms Comms => coreComms = CoreCommsLookup.Resolve(this, coreComms);

    /// <summary>
    /// Empty text while siteDirector is null, so that reference must be set before Connect is
    /// called.
    /// </summary>
    private string Url(string operation, params string[] args) => siteDirector?.TournamentUrl(operation, args) ?? "";

    /// <summary>
    /// Also called from OnTournamentList to reconnect, which is why both arguments are stored. With
    /// a null session manager the server choice of the site director is left as it is.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void Connect(string _deviceID, SessionManager? _sessionManager)
    {
        deviceID = _deviceID;
        sessionManager = _sessionManager;
        if (sessionManager is not null) siteDirector?.UseSessionServer(sessionManager.sessionData);
        StartRoutine(Connecting());
    }

    private IEnumerator Connecting()
    {
        // A new random wait of 1.5 to 3.5 seconds precedes each connect, reconnects included.
        var delay = Rng.Range(1.5f, 3.5f);
        Debug.Log($"VeltoPromoTournamentComms :: connecting in {delay.ToString(CultureInfo.InvariantCulture)} seconds");
        yield return Wait.Seconds(delay);
        StartRoutine(Comms.MakeSimpleRequest(Url("connect", deviceID) + "/", OnConnect));
    }

    private void OnConnect(string reply)
    {
        // An unusable reply keeps the old token and starts no loop. A loop that is already running
        // carries on and may trigger another connect through its next list reply.
        if (!JsonRecords.TryRead<ConnectResponse>(reply, out var r, out var error) || r.answer is not { Length: > 0 } || r.answer[0] is null)
        {
            Debug.LogWarning("VeltoPromoTournamentComms :: connect reply not usable: " + (reply.Length == 0 ? "no reply" : error.Length > 0 ? error : "no answer"));
            return;
        }
        currentServerTime = r.current_time;
        tournamentSessionToken = r.answer[0].tournament_session_token;
        host.log.AddSecret(tournamentSessionToken);
        // On a reconnect only the token and the server time are renewed; the running loop uses the
        // new token from its next request on.
        if (!tournamentLoopRunning) StartRoutine(ListLoop());
    }

    private IEnumerator ListLoop()
    {
        Debug.Log("STARTING TOURNAMENT LOOP");
        tournamentLoopRunning = true;
        while (true)
        {
            GetTournamentList();
            yield return Wait.Seconds(10);
        }
    }

    public void GetTournamentList() => StartRoutine(Comms.MakeSimpleRequest(Url("get_tournament_list", tournamentSessionToken) + "/", OnTournamentList));

    private void OnTournamentList(string reply)
    {
        Debug.Log("VeltoPromoTournamentComms :: " + reply);
        if (!JsonRecords.TryRead<GetTournamentListResponse>(reply, out var r, out var error))
        {
            Debug.LogWarning("VeltoPromoTournamentComms :: tournament list not readable: " + error);
            return;
        }
        // Checked before the answer is touched: a refused request leads to a new connect and
        // publishes nothing, so the lobby keeps its last list.
        if (r.status != "ok")
        {
            Debug.Log("VeltoPromoTournamentComms :: " + r.status);
            Debug.Log("NEED TO RECONNECT");
            Connect(deviceID, sessionManager);
            return;
        }
        currentServerTime = r.current_time;
        // A missing tournament_info ends here without telling the subscribers, whereas an empty
        // array goes on and publishes an empty list.
        var infos = r.answer is { Length: > 0 } ? r.answer[0]?.tournament_info : null;
        if (infos is not null) StartRoutine(BuildTournamentList(infos));
    }

    /// <summary>
    /// The requests run in sequence, so the entries come in the order of the list. For tournaments
    /// with status ENROLLING, CLOSED and PLAYING, two requests are sent and at most two entries
    /// published.
    /// </summary>
    private IEnumerator BuildTournamentList(TournamentInfoData[] infos)
    {
        Debug.Log("VeltoPromoTournamentComms :: BuildTournamentList :: START");
        var entries = new List<TournamentUpdateData>();
        foreach (var t in infos)
        {
            if (t is null || t.status is not ("ENROLLING" or "PLAYING")) continue;
            var id = t.id_tournament.ToString(CultureInfo.InvariantCulture);
            // Declared inside the loop, so a request that delivers nothing leaves null here and
            // not the reply of the tournament before.
            string? reply = null;
            // The routine resumes only when the request has ended, so the callback has had its
            // chance to fill reply before it is read below.
            yield return Comms.MakeSimpleRequest(Url("request_update", tournamentSessionToken, id), text => reply = text);
            // An entry that cannot be read is left out: the lobby shows what it knows.
            if (JsonRecords.TryRead<TournamentUpdateResponse>(reply, out var u, out var error) && u.answer is { Length: > 0 } && u.answer[0] is not null)
            {
                entries.Add(u.answer[0]);
                Debug.Log("VeltoPromoTournamentComms :: entry for tournament " + id);
            }
            else
                Debug.LogWarning($"VeltoPromoTournamentComms :: entry for tournament {id} not usable: " + (string.IsNullOrEmpty(reply) ? "no reply" : error.Length > 0 ? error : "no answer"));
        }
        // Read after the last request, so those who subscribed while the entries were loading are
        // served too. The local copy is both tested and called.
        var subscribers = AfterLoad.listeners;
        if (subscribers is null) yield break;
        Debug.Log("VeltoPromoTournamentComms :: BuildTournamentList :: SENDING LIST");
        subscribers(entries);
    }

    /// <summary>Logs the player's entry in one tournament.</summary>
    public void GetTournamentUpdate(string tournamentID) =>
        StartRoutine(Comms.MakeSimpleRequest(Url("request_update", tournamentSessionToken, tournamentID), reply => Debug.Log("VeltoPromoTournamentComms :: update " + reply)));

    /// <summary>
    /// Takes the device and the player as arguments and changes no field of this component. The
    /// session place in the URL gets the literal text "null", as in the direct mode of
    /// TournamentComms.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void RegisterTournament(string tournamentID, string _deviceID, string user_id, string avatar, Action<bool> callBack)
    {
        var seconds = ((float)host.time.time).ToString(CultureInfo.InvariantCulture);
        var url = Url("register", tournamentSessionToken, "null", tournamentID, _deviceID + seconds, user_id, "1");
        var password = VeltoSettings.Of(host).Tournament.RegistrationPassword;
        var body = SiteDirector.PlayerBody(password, user_id, avatar, "AVATAT_MED", "AVATAR_HIGH", "");
        StartRoutine(Comms.MakeRequest(url, body, reply =>
        {
            Debug.Log("VeltoPromo :: ProcessTournamentRegisterResponse :: " + reply);
            // Called for an unreadable reply too, then with false. Only the status "ok" gives
            // true: the "already registered" error that TournamentComms accepts is reported as
            // false here.
            callBack(JsonRecords.TryRead<RegisterResponse>(reply, out var r, out _) && r.status == "ok");
        }));
    }
}
