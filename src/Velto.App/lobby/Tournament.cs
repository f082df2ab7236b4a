using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Art;
using Velto.App.Games;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Lobby;

/// <summary>
/// One tournament of the promo lobby's scheduled list: the game's icon, the tournament's name and
/// game, and either a countdown to its start (once the player is registered) or a call to action.
/// A click is announced to the lobby through the event shared by every item.
/// </summary>
public class Tournament : ScheduledEvent
{
    public const string RegisterText = "Tap to register!";
    public const string PlayText = "Tap to play!";
    public const string RegisteringText = "Registering…";

    private static readonly HostEvent<Action<Tournament>> Clicked = new();

    /// <summary>Raised with the item when any item is clicked.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event Action<Tournament>? OnTournamentClicked
    {
        add => Clicked.Add(value);
        remove => Clicked.Remove(value);
    }

    public TournamentUpdateData? tournamentUpdate;
    public GameDef? game;
    public bool registered;

    /// <summary>The tournament's name.</summary>
    public Label? nameText;
    /// <summary>The game, its points multiplier and how many play.</summary>
    public Label? detailText;
    public Color registerColor = Palette.Primary;
    public Color playColor = Palette.Success;
    public Color waitingColor = Palette.TextSecondary;

    private bool _listening;
    private bool _registering;
    private (string text, Color color) _before;
    private TournamentUpdateData? _described;

    /// <summary>The tournament's id, 0 while the item holds no record.</summary>
    public int id => tournamentUpdate?.tournament_info?.id_tournament ?? 0;

    /// <summary>The player's status in the tournament ("NOT_ENROLLED", "ENROLLED", "PLAYING").</summary>
    public string playerStatus => tournamentUpdate?.status ?? "";

    /// <summary>The tournament's own status ("ENROLLING", "PLAYING", …).</summary>
    public string tournamentStatus => tournamentUpdate?.tournament_info?.status ?? "";

    /// <summary>Fills a new item from the player's entry and the tournament's game.</summary>
    public void SetTournament(TournamentUpdateData update, GameDef gameDef)
    {
        tournamentUpdate = update;
        game = gameDef;
        if (icon is not null) icon.sprite = gameDef.sprite;
        switch (update.status)
        {
            case "ENROLLED":
                registered = true;
                SetTime(update.tournament_info?.start_date_time ?? "");
                // A new item whose start has passed has no text yet: its countdown is at its end.
                if (!timerIsRunning) ShowCallToAction(DisplayTime(0), warningColor);
                break;
            case "PLAYING":
                registered = true;
                ShowCallToAction(PlayText, playColor);
                break;
            default:
                ShowCallToAction(RegisterText, registerColor);
                break;
        }
        Describe();
        if (_listening || eventClickButton is null) return;
        eventClickButton.onClick.AddListener(OnClicked);
        _listening = true;
    }

    /// <summary>
    /// A registration for this item is on its way (true) or has come back (false): meanwhile the
    /// item says so and takes no taps; afterwards an unregistered item offers registration again
    /// and a registered one shows what it showed before (its countdown follows from the lobby).
    /// </summary>
    public void SetRegistering(bool on)
    {
        if (on == _registering) return;
        _registering = on;
        if (eventClickButton is not null) eventClickButton.interactable = !on;
        if (on)
        {
            _before = (tTime?.text ?? "", tTime?.color ?? registerColor);
            ShowCallToAction(RegisteringText, waitingColor);
        }
        else if (!registered) ShowCallToAction(RegisterText, registerColor);
        else ShowCallToAction(_before.text, _before.color);
    }

    public bool registering => _registering;

    protected override void Update()
    {
        base.Update();
        // Over the countdown, which may still be running underneath.
        if (registered && playerStatus == "PLAYING") ShowCallToAction(PlayText, playColor);
        if (!ReferenceEquals(_described, tournamentUpdate)) Describe();
    }

    private void ShowCallToAction(string text, Color color)
    {
        countdown?.SetActive(false);
        if (tTime is null) return;
        tTime.text = text;
        tTime.color = color;
    }

    private void Describe()
    {
        _described = tournamentUpdate;
        var info = tournamentUpdate?.tournament_info;
        if (nameText is not null) nameText.text = info?.name is { Length: > 0 } n ? n : game?.gameName ?? "";
        if (detailText is null) return;
        var parts = new List<string>(3);
        if (game is not null) parts.Add(game.gameName);
        if (game is { multiplier: > 1 }) parts.Add("×" + game.multiplier.ToString(CultureInfo.InvariantCulture) + " points");
        var players = info?.num_players ?? 0;
        parts.Add(players == 1 ? "1 player" : players.ToString(CultureInfo.InvariantCulture) + " players");
        detailText.text = string.Join("  ·  ", parts);
    }

    private void OnClicked()
    {
        Debug.Log($"{name} :: clicked :: {nameText?.text}");
        Clicked.listeners?.Invoke(this);
    }
}
