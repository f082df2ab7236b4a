using System.Collections;
using System.Numerics;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// Asks the promo host whether this app version may be used. Only an answer that this version is
/// too old shows the update warning with a button to the store page. While no usable answer has
/// come (no reply, a reply that is not the check's, or the server's own error), a status line says
/// what went wrong and a retry control sends the check again.
/// </summary>
public class VersionCheck : Component
{
    public const string CheckingText = "Checking for updates…";
    public const string UnreachableText = "The venue server cannot be reached. Check the connection and try again.";
    public const string ServerErrorText = "The venue server answered with an error. Try again in a moment.";
    /// <summary>Seconds without a usable answer before the status line says the server cannot be reached.</summary>
    public const double UnreachableAfterSeconds = 5;

    public CoreComms coreComms = null!;
    /// <summary>Promo host + "/promo/versioncheck.php" (setting).</summary>
    public string configURL = "";
    /// <summary>The app's own version, as the platform reports it.</summary>
    public string version = "";
    public bool passed;
    public GameObject? updateWarning;
    /// <summary>The lobby's copy checks only when asked.</summary>
    public bool isLobby;
    /// <summary>The app's store page (setting).</summary>
    public string storeURL = "";

    /// <summary>What the start screen shows under the logo while no usable answer has come ("" for nothing).</summary>
    public string statusMessage { get; private set; } = "";
    /// <summary>True while the retry control should be offered.</summary>
    public bool retryVisible { get; private set; }

    private bool _awaitingUsableReply;
    private double _sentAt;

    protected override void Awake() => version = host.appVersion;

    protected override void Start()
    {
        if (updateWarning is not null)
        {
            updateWarning.SetActive(false);
            ViewPlacement.ToOrigin(updateWarning);
        }
        if (!isLobby) GetVersionCheck();
    }

    protected override void Update()
    {
        if (_awaitingUsableReply && !retryVisible && host.time.time - _sentAt >= UnreachableAfterSeconds)
        {
            statusMessage = UnreachableText;
            retryVisible = true;
        }
    }

    public void GetVersionCheck() => StartRoutine(Check(null));

    /// <summary>The same check; afterwards <paramref name="callback"/> receives <see cref="passed"/>.</summary>
    public void GetVersionCheckCallBack(Action<bool> callback) => StartRoutine(Check(callback));

    /// <summary>Bound to the retry control: sends the check again.</summary>
    public void Retry() => GetVersionCheck();

    private IEnumerator Check(Action<bool>? callback)
    {
        var form = new WebForm();
        form.AddField("version", version);
        _awaitingUsableReply = true;
        _sentAt = host.time.time;
        statusMessage = CheckingText;
        retryVisible = false;
        yield return coreComms.MakePostRequest(configURL, form, ProcessResponse);
        callback?.Invoke(passed);
    }

    public void ProcessResponse(string response)
    {
        Debug.Log(name + " :: ProcessResponse :: " + response);
        if (string.IsNullOrEmpty(response))
        {
            Unusable(UnreachableText, "no reply came");
            return;
        }
        if (!JsonRecords.TryRead<VersionCheckResponse>(response, out var reply, out var error) || reply.status is null)
        {
            // A proxy's error page or anything else that is not the check's reply.
            Unusable(UnreachableText, "the reply cannot be read (" + (error == "" ? "no status" : error) + ")");
            return;
        }
        var answer = reply.Answer();
        if (reply.status != "ok" || answer is null)
        {
            // The server could not decide (an error of its own); that is no verdict on this version.
            Unusable(ServerErrorText, reply.status != "ok" ? "the server answered with the status '" + reply.status + "'" : "the reply has no true or false answer");
            return;
        }
        _awaitingUsableReply = false;
        statusMessage = "";
        retryVisible = false;
        passed = answer == true;
        // An answer of false means this version may not be used: the player must be told, or the start would wait for ever.
        if (!passed && updateWarning is not null) updateWarning.SetActive(true);
    }

    /// <summary>The check stays as it was; the status line says why and the retry control is offered.</summary>
    private void Unusable(string message, string why)
    {
        Debug.LogWarning($"{name} :: ProcessResponse :: no usable version check answer: {why}");
        _awaitingUsableReply = false;
        statusMessage = message;
        retryVisible = true;
    }

    /// <summary>Bound to the store button of the update warning; false when there is no store page or it could not be opened.</summary>
    public bool OpenAppstore() => storeURL.Length > 0 && Application.OpenURL(storeURL);
}
