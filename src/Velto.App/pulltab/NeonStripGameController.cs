using System.Collections;
using System.Globalization;
using PulltabMessage;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Pulltab;

/// <summary>
/// The pull-tab game screen's exchange with the game server: once the device's pull-tab
/// connection is up it fetches the game's wager and form, and every press of play consumes one
/// ticket, lays its four symbols out and shows what it won. The message line says what the
/// screen is waiting for and why a ticket was refused.
/// </summary>
public class NeonStripGameController : Component
{
    public const string ConnectingText = "Connecting to the pull-tab server…";
    public const string ReadyText = "Press PLAY to tear open a ticket";
    public const string NoReplyText = "No ticket: the pull-tab server did not answer. Press PLAY to try again";
    public const string UnreadableText = "The pull-tab server's reply could not be read. Press PLAY to try again";
    public const string CashingInText = "Asking the house for credits…";
    public const string WinText = "Winner! You won {0}";
    public const string LoseText = "No win this time";

    /// <summary>The game's name on the server.</summary>
    public string systemGameName = "NeonStrip";
    public PulltabComms? comms;
    public int wager;
    public string form = "";
    public NeonStripSymbolController? neonStripSymbolController;
    public NeonStripDisplayController? neonStripDisplayController;
    /// <summary>The line under the ticket.</summary>
    public Label? messageText;
    /// <summary>Tears the closed tabs off when a ticket opens.</summary>
    public NeonStripTear? tear;
    /// <summary>Tickets whose reply has not come yet.</summary>
    public int ticketsOut;

    protected override void Start()
    {
        Say(ConnectingText);
        // The screen opens its own pull-tab connection; one that is up already is used as it is.
        if (comms is { isConnected: false }) comms.StartComms();
        StartRoutine(FetchGameInformation());
    }

    private IEnumerator FetchGameInformation()
    {
        yield return Wait.Seconds(2);
        if (comms is null) yield break;
        // Without the activation there is no game server to ask yet.
        yield return Wait.Until(() => comms.receivedManufacturer);
        var url = comms.serverURL + "/game/game_information_for_device/" + UrlText.Segment(comms.deviceID) + "/" + UrlText.Segment(systemGameName);
        StartRoutine(Comms.MakeSimpleRequest(url, OnGameInformation));
    }

    private CoreComms Comms => comms!.coreComms = CoreCommsLookup.Resolve(comms, comms.coreComms);

    private void OnGameInformation(string reply)
    {
        Debug.Log("NeonStripGameController :: game information: " + reply);
        if (!JsonRecords.TryRead<GameInfoForDeviceResponse>(reply, out var r, out var error) || r.pulltab_games is not [{ } game, ..])
        {
            var why = reply.Length == 0 ? "no reply" : error.Length > 0 ? error : r.status;
            Debug.LogWarning("NeonStripGameController :: no game information for " + systemGameName + ": " + why);
            Say(Trouble(reply, r?.status));
            return;
        }
        wager = game.wager;
        form = game.form;
        Say(ReadyText);
    }

    public void HandlePlayPressed()
    {
        neonStripSymbolController?.HideAllSymbols();
        neonStripDisplayController?.SetWinAmount(0);
        if (comms is null) return;
        ticketsOut++;
        var url = comms.serverURL + "/game/consumeticket_3_0/" + UrlText.Segment(comms.sessionID) + "/" + UrlText.Segment(form);
        StartRoutine(Comms.MakeSimpleRequest(url, OnTicket));
    }

    private void OnTicket(string reply)
    {
        ticketsOut = Math.Max(0, ticketsOut - 1);
        Debug.Log("NeonStripGameController :: ticket: " + reply);
        if (!JsonRecords.TryRead<GamePlayResponse>(reply, out var r, out var error) || r.balance is not { Count: >= 3 } amounts)
        {
            Debug.LogWarning("NeonStripGameController :: ticket reply not usable: " + (reply.Length == 0 ? "no reply" : error.Length > 0 ? error : "fewer than three balance amounts"));
            ShowClosedTabs(Trouble(reply, r?.status));
            return;
        }
        for (var i = 0; i < amounts.Count; i++) Debug.Log("balance[" + i.ToString(CultureInfo.InvariantCulture) + "]: " + amounts[i].ToString(CultureInfo.InvariantCulture));
        comms!.balance = amounts[2];
        var symbols = r.ticket?.play?.symbols;
        if (symbols is not { Count: > 0 })
        {
            // A refused ticket (no credit left, an unknown form) carries no symbols: the tabs stay closed.
            ShowClosedTabs(Trouble(reply, r.status));
            return;
        }
        var win = amounts[2] - amounts[1];
        neonStripSymbolController?.SetSymbols(symbols, win);
        neonStripDisplayController?.SetWinAmount(win);
        tear?.Play();
        Say(win > 0 ? string.Format(CultureInfo.InvariantCulture, WinText, NeonStripDisplayController.FormatDollarsAndCents(win)) : LoseText);
    }

    /// <summary>The most of a server's own words the line under the ticket shows.</summary>
    public const int MaxServerText = 120;

    /// <summary>What to tell the player about a reply that cannot be used: the server's own words (cut to a line) when it gave any.</summary>
    private static string Trouble(string reply, string? status) =>
        reply.Length == 0 ? NoReplyText : status is { Length: > 0 } && status != "ok" ? Line(status) : UnreadableText;

    private static string Line(string text) => text.Length <= MaxServerText ? text : text[..(MaxServerText - 1)] + "…";

    private void ShowClosedTabs(string message)
    {
        neonStripSymbolController?.SetSymbols(NeonStripSymbolController.Placeholders, 0);
        Say(message);
    }

    /// <summary>Developer cash-in: a funded session for this device, as the house offers it.</summary>
    public void HandleCashInPressed()
    {
        if (comms is null || !comms.receivedManufacturer)
        {
            Say(ConnectingText);
            return;
        }
        Say(CashingInText);
        comms.HackCashIn();
        StartRoutine(AfterCashIn());
    }

    private IEnumerator AfterCashIn()
    {
        var asked = comms!.cashIns;
        yield return Wait.Until(() => comms.cashIns != asked);
        Say(comms.cashInStatus == "ok" ? ReadyText : Line(comms.cashInStatus));
    }

    private void Say(string text)
    {
        if (messageText is not null) messageText.text = text;
    }
}
