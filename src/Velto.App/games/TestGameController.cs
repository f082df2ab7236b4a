/*
 * Drives a manual test screen from its input fields. Start fills them from the stored preferences
 * and the session's password; Connect hands the typed tournament and device ids to
 * DeveloperConnection, starts the display loop and then stores what was typed for the next visit.
 * The loop polls the two clients for balance and points, so neither has to notify the screen.
 */
using System.Collections;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The developer screen "TestGame": connects the pull-tab client and a tournament client for the
/// tournament, device and user typed in, shows the credits and points, and plays rounds. Opened
/// only by the StartScene setting, never from the player's path.
/// </summary>
public class TestGameController : Component
{
    public InputField? tournamentIDInput;
    public InputField? deviceIDInput;
    public InputField? userIDInput;
    public InputField? passwordInput;
    public Label? creditsText;
    public Label? pointsText;
    public PulltabComms? pulltabComms;
    public TournamentComms? tournamentComms;
    public SessionManager? sessionManager;

    private Routine? _display;
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first pass writes the label even when the
    /// balance is 0.
    /// </summary>
    private int _shownCredits = int.MinValue;

    /// <summary>
    /// Looks the manager up again when the kept one is null or destroyed, so callers don't hold on
    /// to a dead session.
    /// </summary>
    private SessionManager Session => sessionManager is { destroyed: false } ? sessionManager : sessionManager = SessionManager.FindOrCreate();

    protected override void Start()
    {
        Fill(tournamentIDInput, PlayerPrefs.GetString(PreferenceKeys.TournamentID));
        Fill(deviceIDInput, PlayerPrefs.GetString(PreferenceKeys.DeviceID));
        Fill(userIDInput, PlayerPrefs.GetString(PreferenceKeys.UserID));
        Fill(passwordInput, Session.sessionData.password);
    }

    private static void Fill(InputField? field, string value)
    {
        // An empty stored value leaves the field's present text alone.
        if (field is not null && value.Length > 0) field.text = value;
    }

    private static string Text(InputField? field) => field?.text.Trim() ?? "";

    /// <summary>Connects both clients for the typed tournament and keeps the display fresh.</summary>
    public void Connect()
    {
        var tournament = Text(tournamentIDInput);
        if (tournament.Length == 0)
        {
            Debug.Log(name + " :: Connect :: no tournament id");
            return;
        }
        DeveloperConnection.Connect(host, Session, pulltabComms, tournamentComms, tournament, Text(deviceIDInput));
        // A second Connect keeps the running loop, which reads the client fields afresh on each
        // pass; two loops would only repeat the work.
        if (_display is not { isRunning: true }) _display = StartRoutine(RefreshDisplay());

        PlayerPrefs.SetString(PreferenceKeys.TournamentID, tournament);
        PlayerPrefs.SetString(PreferenceKeys.DeviceID, Text(deviceIDInput));
        PlayerPrefs.SetString(PreferenceKeys.UserID, Text(userIDInput));
        PlayerPrefs.Save();
        // The password goes untrimmed into the session record, not into the preferences saved
        // above.
        Session.sessionData.password = passwordInput?.text ?? "";
    }

    private IEnumerator RefreshDisplay()
    {
        while (true)
        {
            // The label is checked before the balance is marked as shown, so a label set later
            // still gets the current value.
            if (pulltabComms is not null && pulltabComms.balance != _shownCredits && creditsText is not null)
            {
                _shownCredits = pulltabComms.balance;
                creditsText.text = _shownCredits.ToString(CultureInfo.InvariantCulture);
            }
            if (tournamentComms is not null && pointsText is not null) pointsText.text = tournamentComms.points.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.25);
        }
    }

    public void RoundPlay() => tournamentComms?.RoundPlay();

    public void Register() => Debug.Log("Tournament ID: " + Text(tournamentIDInput));
}
