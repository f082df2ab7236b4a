using System.Collections;
using System.Globalization;
using Velto.Engine;

namespace Velto.App.Pulltab;

/// <summary>
/// The pull-tab screen's money: the balance and the wager as the clients hold them (looked at
/// four times a second) and the last ticket's win, all in dollars and cents from whole cents.
/// A win starts the symbols' animations, pops the win sign in and rings the chime.
/// </summary>
public class NeonStripDisplayController : Component
{
    public PulltabComms? comms;
    public NeonStripGameController? gameController;
    public NeonStripSymbolController? neonStripSymbolController;
    public int balance;
    public int wager;
    public Label? balanceText;
    public Label? wagerText;
    public Label? winText;
    /// <summary>The win sign; its "Win" state pops it in, "Idle" holds it hidden.</summary>
    public Animator? winSign;
    public AudioSource? winAudio;

    public const string WinState = "Win";
    public const string IdleState = "Idle";

    protected override void Start()
    {
        UpdateBalanceDisplay();
        UpdateWagerDisplay();
        if (winText is not null) winText.text = FormatDollarsAndCents(0);
        winSign?.Play(IdleState);
        StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            if (comms is not null && comms.balance != balance)
            {
                balance = comms.balance;
                UpdateBalanceDisplay();
            }
            if (gameController is not null && gameController.wager != wager)
            {
                wager = gameController.wager;
                UpdateWagerDisplay();
            }
            yield return Wait.Seconds(0.25);
        }
    }

    public void SetWinAmount(int amount)
    {
        if (winText is not null) winText.text = FormatDollarsAndCents(amount);
        if (amount <= 0)
        {
            neonStripSymbolController?.StopAllAnimations();
            winSign?.Play(IdleState);
            return;
        }
        neonStripSymbolController?.StartAllAnimations();
        winSign?.Play(WinState, 0f);
        winAudio?.Play();
    }

    public void UpdateWagerDisplay()
    {
        if (wagerText is not null) wagerText.text = FormatDollarsAndCents(wager);
    }

    public void UpdateBalanceDisplay()
    {
        if (balanceText is not null) balanceText.text = FormatDollarsAndCents(balance);
    }

    /// <summary>
    /// "$" + whole dollars + "." + the cents in two digits: 0 reads $0.00, 105 reads $1.05. An
    /// amount below zero (which no ticket should pay) keeps its sign in front: -105 reads -$1.05.
    /// </summary>
    public static string FormatDollarsAndCents(int num)
    {
        var cents = Math.Abs((long)num);
        var text = "$" + (cents / 100).ToString(CultureInfo.InvariantCulture) + "." + (cents % 100).ToString("00", CultureInfo.InvariantCulture);
        return num < 0 ? "-" + text : text;
    }
}
