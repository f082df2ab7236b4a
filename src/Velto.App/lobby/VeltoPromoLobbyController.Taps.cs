/*
 * Handles a tap on a tournament by either registering the player or joining the game. The click
 * event reaches both RegisterHandler and JoinHandler, and the item's registered flag decides which
 * one goes on. Registering runs as a routine through location check, version check and, for a new
 * session or user, a warning and the user agreement, before SendRegistration sends the request.
 * Joining checks the version again and loads the game's scene. Two flags let one tapped
 * registration and one join run at a time, so each early exit has to clear its own flag.
 */
using System.Collections;
using System.Globalization;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Lobby;

// A tap on a tournament: registration (version check, new-session warning, user agreement) and joining.
public partial class VeltoPromoLobbyController
{
    public const double AutoRegisterFirstSeconds = 10;
    public const double AutoRegisterEverySeconds = 5;

    /// <summary>
    /// Held from the tap until the reply is in, popups included. AutoRegister does not set it; the
    /// item's own registering flag covers that case.
    /// </summary>
    private bool _registering;
    /// <summary>
    /// Stays set after a successful scene load and is cleared when the version check or the load
    /// fails, so the player can tap again.
    /// </summary>
    private bool _joining;

    private static string Id(Tournament t) => t.id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The id is appended as it is, so the text brings its own separator: "Registering for
    /// tournament - " with id 42 logs "Registering for tournament - 42".
    /// </summary>
    private void LogEvent(string text, Tournament t) => sessionManager?.LogEvent(text + Id(t));

    // Registration -----------------------------------------------------------------------------

    public void RegisterHandler(Tournament t)
    {
        Debug.Log($"{name} :: RegisterHandler :: {Id(t)}");
        if (t.registered) return;
        // One registration at a time: a second tap while the popups or the reply are pending would register twice.
        if (_registering || t.registering)
        {
            Debug.Log($"{name} :: RegisterHandler :: a registration is already under way");
            return;
        }
        _registering = true;
        StartRoutine(Register(t));
    }

    private IEnumerator Register(Tournament t)
    {
        // Starts out as a refusal, so a missing gate stops the registration; only a null from the
        // gate's callback lets it go on.
        string? refused = RegistrationLocationGate.LocationUnknownText;
        if (locationGate is not null) yield return locationGate.Check(r => refused = r);
        else Debug.LogError($"{name} :: there is no location check; the registration stops");
        if (refused is not null)
        {
            ShowNotice(refused);
            LogEvent("Tournament registration location check fail - ", t);
            _registering = false;
            yield break;
        }

        bool? passed = null;
        yield return CheckVersion(p => passed = p);
        if (passed != true)
        {
            LogEvent("Tournament registration version check fail - ", t);
            VersionCheckFailed();
            _registering = false;
            yield break;
        }
        LogEvent("Tournament registration version check pass -", t);

        var itemSession = t.tournamentUpdate?.tournament_info?.session_name ?? "";
        // A first registration has an empty sessionUsername, so it differs from username and the
        // warning shows even if both session names are empty. A later one with the same session
        // name and user goes straight to sending.
        if (itemSession != sessionName || sessionUsername != username)
        {
            if (sessionUsernameText is not null) sessionUsernameText.text = username;
            // Reset before the wait, or the answer to an earlier warning would end the loop below
            // at once.
            newSessionAccepted = -1;
            newSessionWarning?.SetActive(true);
            while (newSessionAccepted == -1) yield return null;
            newSessionWarning?.SetActive(false);
            if (newSessionAccepted == 1)
            {
                LogEvent("New session declined - ", t);
                _registering = false;
                yield break;
            }
            LogEvent("New session accepted - ", t);
            LogEvent("New session registered - ", t);
            sessionPoints = 0;
            Session.currentPoints = 0;
            if (sessionPointsText is not null) sessionPointsText.text = "0";

            var accepted = false;
            if (userAgreement is not null) yield return userAgreement.ShowAndWaitForResponse(itemSession, ok => accepted = ok);
            else Debug.LogError($"{name} :: there is no user agreement to show; the registration stops");
            if (!accepted)
            {
                LogEvent("User agreement declined - ", t);
                _registering = false;
                yield break;
            }
            LogEvent("User agreement accepted - ", t);
            sessionPointsObject?.SetActive(itemSession.Length > 0);
        }
        // The flag is released by the reply, not here, so a second tap stays blocked while the
        // request is out.
        SendRegistration(t, () => _registering = false);
    }

    /// <summary>Sends the registration of <paramref name="t"/> and handles the reply; <paramref name="done"/> runs once it is in.</summary>
    private void SendRegistration(Tournament t, Action? done = null)
    {
        LogEvent("Registering for tournament - ", t);
        if (tournamentComms is null)
        {
            // Without a client no reply will come, so the caller's flag is released here.
            done?.Invoke();
            return;
        }
        t.SetRegistering(true);
        tournamentComms.RegisterTournament(Id(t), deviceID, username, avatarPath, ok =>
        {
            // Runs before the result is looked at, so success and failure both release the
            // caller's flag.
            done?.Invoke();
            if (!ok)
            {
                t.SetRegistering(false);
                LogEvent("Tournament registration fail - ", t);
                return;
            }
            Session.tournamentID = Id(t);
            // Must come before SetRegistering(false), which offers registration again to an item
            // not yet marked registered. SetTime follows so that its countdown replaces the
            // restored text.
            t.registered = true;
            t.SetRegistering(false);
            t.SetTime(t.tournamentUpdate?.tournament_info?.start_date_time ?? "");
            LogEvent("Tournament registration success - ", t);
            var itemSession = t.tournamentUpdate?.tournament_info?.session_name ?? "";
            // Kept both here and in the session data: the next registration compares against these
            // fields, and a reloaded lobby restores them from the session.
            sessionName = itemSession;
            Session.sessionName = itemSession;
            sessionUsername = username;
            Session.sessionUsername = username;
        });
    }

    /// <summary>
    /// Started only when the session manager allows hacks. It sends directly, without the checks
    /// and popups of Register, and looks only at the first item in the list. A failed attempt
    /// leaves that item unregistered, so a later pass tries again.
    /// </summary>
    private IEnumerator AutoRegister()
    {
        yield return Wait.Seconds(AutoRegisterFirstSeconds);
        while (true)
        {
            if (tournamentListController is { tournamentsList.Count: > 0 } list)
            {
                var first = list.tournamentsList[0];
                if (!first.registered && !first.registering && Session.autoRegister)
                {
                    Debug.Log("AUTO REGISTERING FOR TOURNAMENT: " + Id(first));
                    SendRegistration(first);
                }
            }
            yield return Wait.Seconds(AutoRegisterEverySeconds);
        }
    }

    // Joining ------------------------------------------------------------------------------------

    public void JoinHandler(Tournament t)
    {
        if (!t.registered)
        {
            Debug.Log($"{name} :: JoinHandler :: {Id(t)} :: not registered");
            return;
        }
        // This is the tournament's own status, not the player's: a registered player cannot join
        // until the tournament itself is playing.
        if (t.tournamentStatus != "PLAYING")
        {
            Debug.Log($"{name} :: JoinHandler :: {Id(t)} :: not playing yet");
            return;
        }
        if (_joining || t.game is null) return;
        _joining = true;
        // Written before the routine starts, so the session holds the id and multiplier by the
        // time the game scene loads.
        Session.tournamentID = Id(t);
        Session.gameMultiplier = t.game.multiplier;
        StartRoutine(Join(t));
    }

    private IEnumerator Join(Tournament t)
    {
        bool? passed = null;
        yield return CheckVersion(p => passed = p);
        if (passed != true)
        {
            LogEvent("Join-Tournament version check fail - ", t);
            VersionCheckFailed();
            _joining = false;
            yield break;
        }
        LogEvent("Join-Tournament version check pass - ", t);
        // JoinHandler has already turned away an item without a game.
        var load = SceneManager.LoadSceneAsync(t.game!.sceneName);
        while (!load.isDone) yield return null;
        // A scene that failed to build (logged by the loader) leaves the lobby here, ready for another tap.
        if (load.error is not null) _joining = false;
    }

    // Version check ---------------------------------------------------------------------------

    private IEnumerator CheckVersion(Action<bool> result)
    {
        if (versionCheck is null)
        {
            Debug.LogError($"{name} :: there is no version check; the tap goes no further");
            result(false);
            yield break;
        }
        // Turns the callback into something a routine can wait on; an answer given before the call
        // returns also works, as the loop then ends at once.
        var done = false;
        versionCheck.GetVersionCheckCallBack(p =>
        {
            done = true;
            result(p);
        });
        while (!done) yield return null;
    }

    /// <summary>
    /// An answer that this version is too old shows the update warning; a check the server could not
    /// answer says so instead, since an update would not help.
    /// </summary>
    private void VersionCheckFailed()
    {
        if (versionCheck is null) return;
        if (versionCheck.statusMessage.Length > 0) ShowNotice(versionCheck.statusMessage);
        else versionCheck.updateWarning?.SetActive(true);
    }
}
