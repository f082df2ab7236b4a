using System.Collections;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// Fetches the jurisdiction parameters (valid state, tournament server, two switches) from the
/// promo host, resending every second until a reply comes, and copies them into the session.
/// Kept across scene loads; others find it by its object name "JurisdictionManager".
/// </summary>
public class JurisdictionManager : Component
{
    public const string ObjectName = "JurisdictionManager";

    public CoreComms coreComms = null!;
    /// <summary>Promo host + "/promo/getparameters.php" (setting).</summary>
    public string configURL = "";
    public string version = "";
    public string validState = "";
    public string globalChatName = "";
    public bool hideVeltoTV;
    public bool parametersReceived;
    public string username = "";
    /// <summary>Host-clock seconds of the last location check that passed, and the state it passed for.</summary>
    public double validLocationAt = double.NegativeInfinity;
    public string validLocationFor = "";
    /// <summary>False leaves the session's servers as they are: a lobby that asked only for the venue's state.</summary>
    public bool copyToSession = true;

    protected override void Awake()
    {
        // The start scene makes a new manager each time it loads; the newest one takes over.
        KeepNewestAcrossLoads<JurisdictionManager>();
    }

    /// <summary>Keeps the last verdict: a pass counts for a while, a fail cancels an earlier pass.</summary>
    public void RecordLocationVerdict(bool valid, string state, double at)
    {
        validLocationAt = valid ? at : double.NegativeInfinity;
        validLocationFor = valid ? state : "";
    }

    /// <summary>Whether a check passed for <paramref name="state"/> at most <paramref name="maxSeconds"/> before <paramref name="now"/>.</summary>
    public bool HasRecentValidLocation(string state, double now, double maxSeconds) =>
        validLocationFor.Length > 0 && validLocationFor == state && validLocationAt <= now && now - validLocationAt <= maxSeconds;

    public void GetParametersForUser(string username)
    {
        this.username = username ?? "";
        StartRoutine(GetParametersFromHost(this.username));
    }

    /// <summary>Fetches again for the remembered user, if parameters were received before.</summary>
    public void RefreshParameters()
    {
        if (parametersReceived) StartRoutine(GetParametersFromHost(username));
    }

    public IEnumerator GetParametersFromHost(string username)
    {
        var body = "{\"username\":\"" + JsonRecords.Escape(username) + "\"}";
        parametersReceived = false;
        while (!parametersReceived)
        {
            Debug.Log("making request... for: " + username);
            // Requests still in flight stay in flight; whichever reply comes first ends the wait.
            StartRoutine(coreComms.MakeRequest(configURL, body, ParametersReceived));
            yield return Wait.Seconds(1);
        }
    }

    public void ParametersReceived(string text)
    {
        // Any reply ends the wait, even one that cannot be read: the start goes on with what it has.
        parametersReceived = true;
        if (!JsonRecords.TryRead<JurisdictionParameters>(text, out var p, out var error))
        {
            Debug.LogWarning($"{name} :: ParametersReceived :: the jurisdiction parameters cannot be read ({error}); keeping the values I have");
            return;
        }
        version = p.version ?? "";
        validState = p.state ?? "";
        globalChatName = p.globalchat ?? "";
        hideVeltoTV = p.hideVeltoTV;
        if (!copyToSession) return;

        var manager = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (manager is null) return;
        var session = manager.sessionData;
        session.tournamentServer = p.server ?? "";
        session.tournamentPort = p.port ?? "";
        session.tournamentProtocol = p.protocol ?? "";
        session.bypassRealtime = p.bypassRealtime;
        session.hideVeltoTV = p.hideVeltoTV;
    }
}
