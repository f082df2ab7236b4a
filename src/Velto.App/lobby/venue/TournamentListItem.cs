/*
 * Shows one tournament in the lobby's list and keeps it current with two routines begun in Start.
 * Countdown runs only for an item whose status is "ENROLLING" at that moment, compares the start
 * time with the time keeper's clock once a second, and moves itemStatus from Started to Expired.
 * UpdateLoop runs for any status and copies the latest tournamentUpdate into the labels every two
 * seconds. The fields are filled from outside, so the status, start time and button must be set
 * before Start. Results leave through events that carry the item itself.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Art;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Lobby;

/// <summary>
/// One tournament of the venue lobby's list: name, game and multiplier pictures, player count and
/// a countdown to its start against the server clock. An enrolling item counts down; once the
/// server time passes its start it is "expired", and the list drops it unless the player is in it.
/// </summary>
public class TournamentListItem : Component
{
    public const string Started = "started";
    public const string Expired = "expired";
    public const string NoStartText = "00:00:00";

    private static readonly HostEvent<Action<TournamentListItem>> RegisterPressed = new();
    /// <summary>
    /// Shared by all items, so a listener tells them apart by the item it is handed.
    /// </summary>
    private static readonly HostEvent<Action<TournamentListItem>> CountdownEnd = new();

    /// <summary>Raised with the item when its register button is clicked.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event Action<TournamentListItem>? OnAfterRegisterPressed
    {
        add => RegisterPressed.Add(value);
        remove => RegisterPressed.Remove(value);
    }

    /// <summary>Raised with the item when a registered item's start time has passed.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event Action<TournamentListItem>? OnAfterCountdownEnd
    {
        add => CountdownEnd.Add(value);
        remove => CountdownEnd.Remove(value);
    }

    /// <summary>Raised with this item when it is destroyed.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public event Action<TournamentListItem>? OnAfterDestroy;

    public Label? tournamentNameText;
    public Label? countDownText;
    /// <summary>The player count.</summary>
    public Label? statusText;
    public Label? registerText;
    public Image? tournamentImage;
    public Image? multiplierImage;
    public GameObject? playersLabel;
    public GameObject? countdownLabel;
    public GameObject? background;
    public GameObject? highlight;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Button? RegisterButton;

    public string gameID = "";
    public string startDateTime = "";
    public int remainingSeconds;
    /// <summary>
    /// The tournament's own state, overwritten from each update; Start reads it once, so a later
    /// change to "ENROLLING" starts no countdown.
    /// </summary>
    public string status = "";
    public bool registered;
    public int tournamentID;
    /// <summary>
    /// Where the countdown stands: Started or Expired, and empty for an item that was not enrolling
    /// at Start.
    /// </summary>
    public string itemStatus = "";
    public string scene = "";
    public int multiplier;
    public TimeKeeper? timeKeeper;
    public TournamentUpdateData? tournamentUpdate;

    protected override void Start()
    {
        if (status == "ENROLLING")
        {
            StartRoutine(Countdown());
            itemStatus = Started;
            // The button gets its handler only if somebody has subscribed to
            // OnAfterRegisterPressed before Start. The handler reads the listeners again at each
            // click, so later changes to the subscriptions count.
            if (RegisterButton is not null && RegisterPressed.listeners is not null)
                RegisterButton.onClick.AddListener(() => RegisterPressed.listeners?.Invoke(this));
        }
        StartRoutine(UpdateLoop());
    }

    protected override void OnDestroy() => OnAfterDestroy?.Invoke(this);

    /// <summary>Hides everything the item shows.</summary>
    public void HideTournament()
    {
        background?.SetActive(false);
        tournamentNameText?.gameObject.SetActive(false);
        countDownText?.gameObject.SetActive(false);
        tournamentImage?.gameObject.SetActive(false);
        statusText?.gameObject.SetActive(false);
        playersLabel?.SetActive(false);
        highlight?.SetActive(false);
        multiplierImage?.gameObject.SetActive(false);
    }

    /// <summary>Blanks the texts and hides the game picture and players label.</summary>
    public void Initialize()
    {
        // The name comes back with the next update that UpdateLoop copies, but nothing here shows
        // the picture again: whoever sets it must also activate it.
        if (tournamentNameText is not null) tournamentNameText.text = "";
        if (countDownText is not null) countDownText.text = "";
        if (statusText is not null) statusText.text = "";
        tournamentImage?.gameObject.SetActive(false);
        playersLabel?.SetActive(false);
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            // The start is parsed again on each pass, so a changed startDateTime takes effect
            // within a second. An empty or unreadable one ends the routine for good and leaves
            // itemStatus as it is; only the unreadable one is logged.
            if (startDateTime.Length == 0 || !TimeKeeper.TryParse(startDateTime, out var start))
            {
                if (startDateTime.Length > 0) Debug.LogWarning($"{name} :: the start '{startDateTime}' cannot be read; the countdown shows {NoStartText}");
                SetCountdown(NoStartText, Palette.Text);
                yield break;
            }
            // Without a time keeper the time is the earliest there is, so the item does not
            // expire.
            var now = timeKeeper?.GetCurrentTime() ?? default;
            if (now > start)
            {
                itemStatus = Expired;
                // An expired item the player is not registered for keeps looping with its last
                // text, so registered being set later still raises the event. For a registered
                // item the routine ends here, which keeps the event from being raised again every
                // second.
                if (registered)
                {
                    CountdownEnd.listeners?.Invoke(this);
                    Debug.Log("LOADING GAME>>>" + tournamentID.ToString(CultureInfo.InvariantCulture));
                    yield break;
                }
            }
            else
            {
                var remaining = start - now;
                // The fraction is cut off: 59.9 seconds left gives 59 and the warning colour, 60
                // still gives the normal one. At the exact start time this branch still runs and
                // shows "00:00".
                remainingSeconds = (int)remaining.TotalSeconds;
                SetCountdown(CountdownText(remaining), remainingSeconds < 60 ? Palette.Warning : Palette.Text);
            }
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>"hh:mm:ss" with the hours left out under an hour; whole days are not shown.</summary>
    public static string CountdownText(TimeSpan remaining)
    {
        // 1 hour, 5 minutes and 9 seconds gives "01:05:09", and 5 minutes and 9 seconds gives
        // "05:09". Hours is only the part beyond whole days, so 25 hours gives "01:00:00".
        var text = "";
        if (remaining.Hours > 0) text = string.Format(CultureInfo.InvariantCulture, "{0,2:D2}", remaining.Hours) + ":";
        return text + string.Format(CultureInfo.InvariantCulture, "{0,2:D2}", remaining.Minutes) + ":" + string.Format(CultureInfo.InvariantCulture, "{0,2:D2}", remaining.Seconds);
    }

    private void SetCountdown(string text, Color color)
    {
        if (countDownText is null) return;
        countDownText.text = text;
        countDownText.color = color;
    }

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            if (tournamentUpdate is { } update)
            {
                Debug.Log("TournamentListItem :: UpdateLoop :: " + tournamentID.ToString(CultureInfo.InvariantCulture));
                var info = update.tournament_info;
                if (info is not null)
                {
                    status = info.status;
                    // At 20 players or fewer neither label nor text is touched, so a count already
                    // shown stays.
                    if (info.num_players > 20)
                    {
                        playersLabel?.SetActive(true);
                        if (statusText is not null) statusText.text = info.num_players.ToString(CultureInfo.InvariantCulture);
                    }
                    if (tournamentNameText is not null) tournamentNameText.text = info.name;
                }
                // This is the status of the update itself, not the one in tournament_info that was
                // copied above.
                if (update.status == "ENROLLED" && countdownLabel is { activeSelf: false }) countdownLabel.SetActive(true);
            }
            yield return Wait.Seconds(2);
        }
    }
}
