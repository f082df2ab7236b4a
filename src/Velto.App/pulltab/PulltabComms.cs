/*
 * Starts from StartComms, whose Init routine runs two polling loops in order: activation until
 * receivedManufacturer is set, then the cash amount until sessionInitialized is set. The reply
 * handlers set those flags, so the loops and the handlers work together only through the fields.
 * Every game server address is built on serverURL, which stays empty until activation, so
 * HackCashIn has to come after it. Other components read balance, sessionID, isConnected and
 * cashIns straight from here.
 */
using System.Collections;
using System.Security.Cryptography;
using PulltabMessage;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Pulltab;

/// <summary>
/// Connects the app as a pull-tab device: activation with the manufacturer server named by the
/// site director, then the cash session on the game server that the activation names. The
/// tournament client can borrow this connection.
/// </summary>
public class PulltabComms : Component
{
    public GameObject? coreCommsObject;
    public GameObject? siteDirectorObject;
    public bool simulateSiteDirector;
    public SiteDirector? siteDirector;
    public CoreComms? coreComms;
    public string deviceID = "";
    public string version = "";
    public string localIPAddress = "";
    public string serverURL = "";
    public bool receivedManufacturer;
    public bool sessionInitialized;
    public string sessionID = "";
    public int balance;
    public bool isConnected;
    /// <summary>Cash-in replies handled so far, and the last one's status ("ok", the server's refusal, or why it could not be read).</summary>
    public int cashIns;
    public string cashInStatus = "";

    protected override void Awake()
    {
        // Settings only fill fields that are still empty, so a value already set on the component
        // wins.
        var s = VeltoSettings.Of(host).PullTabDevice;
        if (deviceID.Length == 0) deviceID = s.DeviceId;
        if (version.Length == 0) version = s.Version;
        if (localIPAddress.Length == 0) localIPAddress = s.LocalIPAddress;
    }

    public void StartComms()
    {
        // A component found on the object replaces the field; with no object or no such component,
        // the field keeps what it held.
        siteDirector = siteDirectorObject?.GetComponent<SiteDirector>() ?? siteDirector;
        coreComms = coreCommsObject?.GetComponent<CoreComms>() ?? coreComms;
        StartRoutine(Init());
    }

    public int GetBalance() => balance;
    public void SetBalance(int newBalance) => balance = newBalance;
    public bool IsConnected() => isConnected;

    private IEnumerator Init()
    {
        // Read ahead of the site director check, so sessionID is filled even when the device
        // cannot activate.
        sessionID = StoredSessionToken();
        if (siteDirector is null)
        {
            Debug.LogWarning("PulltabComms :: no site director; the device cannot activate");
            yield break;
        }
        // This only ever switches simulation on; when false, the director's own setting stands. It
        // is set ahead of Connect so that the connection starts with it.
        if (simulateSiteDirector) siteDirector.simulated = true;
        siteDirector.Connect();
        var comms = coreComms = CoreCommsLookup.Resolve(this, coreComms);

        // Each pass sends a new request without waiting for the last reply, so a slow server can
        // have several under way and OnActivated may run more than once. The address is rebuilt
        // each time from the director's current base URL.
        while (!receivedManufacturer)
        {
            var url = siteDirector.manufacturerBaseUrl + "/device/activate_3_0/" + UrlText.Segment(deviceID) + "/" + UrlText.Segment(version) + "/" + UrlText.Segment(localIPAddress);
            StartRoutine(comms.MakeSimpleRequest(url, OnActivated));
            yield return Wait.Seconds(1);
        }
        Debug.Log("Manufacturer received");

        while (!sessionInitialized)
        {
            StartRoutine(comms.MakeSimpleRequest(serverURL + "/session/cash_amount/" + UrlText.Segment(sessionID), OnCashAmount));
            yield return Wait.Seconds(1);
        }
        Debug.Log("Session Initialized");
    }

    private void OnActivated(string reply)
    {
        Debug.Log("InitManufacturer::" + reply);
        // An activation we cannot read is asked for again on the next second.
        if (!JsonRecords.TryRead<ActivateResponse>(reply, out var r, out var error) || r.device is null || r.device.server.Length == 0)
        {
            Debug.LogWarning("PulltabComms :: activation reply not usable: " + (reply.Length == 0 ? "no reply" : error.Length > 0 ? error : "no game server named"));
            return;
        }
        serverURL = "http://" + r.device.server;
        receivedManufacturer = true;
        isConnected = true;
    }

    private void OnCashAmount(string reply)
    {
        Debug.Log("InitSession::" + reply);
        // An empty or unreadable reply counts as a balance of 0 and still ends the session loop.
        balance = JsonRecords.TryRead<CashAmountResponse>(reply, out var r, out _) ? r.cash : 0;
        Debug.Log("balance: " + balance);
        sessionInitialized = true;
    }

    /// <summary>Developer shortcut: a funded session for this device on the game server.</summary>
    public void HackCashIn()
    {
        var form = new WebForm();
        form.AddField("name", "blah");
        form.AddField("cash", "50000");
        form.AddField("device_id", deviceID);
        var url = serverURL + "/hack/create_and_assign?name=blah&cash=50000&device_id=" + UrlText.Query(deviceID);
        coreComms = CoreCommsLookup.Resolve(this, coreComms);
        StartRoutine(coreComms.MakePostRequest(url, form, OnCashIn));
    }

    private void OnCashIn(string reply)
    {
        // Failures count too: NeonStripGameController.AfterCashIn waits for this number to change
        // and then shows cashInStatus.
        cashIns++;
        if (!JsonRecords.TryRead<HackCashinResponse>(reply, out var r, out _) || r.session is null)
        {
            cashInStatus = reply.Length == 0 ? "No reply from the pull-tab server" : r?.status is { Length: > 0 } refused ? refused : "The cash-in reply could not be read";
            Debug.Log("Error processing HackCashInResponse");
            return;
        }
        cashInStatus = "ok";
        // Whole cents, so a cash value of 50000 is displayed as $500.00.
        balance = r.session.cash;
        sessionID = r.session.token;
        host.log.AddSecret(sessionID);
        // Stored enciphered; StoredSessionToken deciphers it at the next StartComms, which lets
        // the session outlast a restart.
        PlayerPrefs.SetString(PreferenceKeys.SessionID, crypto.Encrypt(sessionID));
    }

    private string StoredSessionToken()
    {
        var stored = PlayerPrefs.GetString(PreferenceKeys.SessionID);
        if (stored.Length == 0) return "";
        try
        {
            var token = crypto.Decrypt(stored);
            host.log.AddSecret(token);
            return token;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            // A token enciphered with another pass phrase (or damaged) is useless: start without one.
            Debug.LogWarning("PulltabComms :: the stored session token cannot be read; starting without one");
            return "";
        }
    }
}
