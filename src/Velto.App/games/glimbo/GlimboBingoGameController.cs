/*
 * Runs a bingo test screen from its typed fields to the symbol grid. Start prepares the grid array
 * and refills the fields from stored preferences or the session, and ConnectPressed opens the
 * connection, starts the display polling and stores what was typed. RoundPlayPressed clears the
 * grid and asks for a round, whose reply arrives in RoundPlayFinished as raw JSON. That method
 * fills symbolList, shows it and, when the spin carries free games, starts a routine that plays
 * them over the same array. Start has to run before a round finishes, because it gives symbolList
 * its length.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.Glimbo;

/// <summary>
/// The bingo symbol game: a bare screen for trying a tournament's rounds. The tester types a
/// tournament, a device, a user and a league password, connects the pull-tab client and the
/// tournament client over it, and plays; each finished round's slot spin shows as a 3 × 3 grid,
/// followed by its free spins one after the other.
/// </summary>
public class GlimboBingoGameController : BingoGame
{
    public InputField? tournamentID;
    public InputField? deviceID;
    public InputField? userID;
    public InputField? kvxPassword;
    public TournamentComms? tournamentComms;
    public Label? credits;
    public Label? points;
    public GlimboBingoSymbolController? symbolController;
    /// <summary>The last credit balance shown (cents).</summary>
    public int balance;
    /// <summary>
    /// Length of the arrays that Fill writes; it has to be at least 9, since Fill writes indexes 0
    /// to 8 whatever this value is.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_SYMBOLS = 9;
    /// <summary>
    /// One shared array for the grid on show: each round and then each of its free spins overwrites
    /// it in place.
    /// </summary>
    public string[] symbolList = Array.Empty<string>();
    public SessionManager? sessionManager;
    /// <summary>The line that says what the screen is doing (connecting, playing, a free spin).</summary>
    public Label? statusText;
    /// <summary>Shown over the grid while a free spin plays; its text counts the spins.</summary>
    public GameObject? freeSpinBanner;
    public Label? freeSpinText;
    /// <summary>Played as a grid lights up.</summary>
    public AudioSource? gridAudio;

    public const string IdleText = "Type a tournament and a device, then CONNECT";
    public const string ConnectingText = "Connecting…";
    public const string ConnectedText = "Connected: press PLAY for a round";
    public const string NoTournamentText = "Type the tournament id first";
    public const string PlayingText = "Playing a round…";
    public const string RoundText = "Round shown: press PLAY for the next";
    public const string FreeSpinText = "FREE SPIN {0} OF {1}";
    public const string FreeSpinsOverText = "Free spins over: press PLAY for the next round";

    /// <summary>
    /// Handles of the two running routines: the first keeps polling from being started twice, the
    /// second lets a new round cut off the free spins of the last.
    /// </summary>
    private Routine? _display;
    private Routine? _freeSpins;
    /// <summary>
    /// Set at the first session token seen, so that later polls don't write the connected text over
    /// newer status lines.
    /// </summary>
    private bool _connected;

    /// <summary>
    /// Looks the session up again when the cached one is null or destroyed, and keeps the result
    /// for later reads.
    /// </summary>
    private SessionManager Session => sessionManager is { destroyed: false } ? sessionManager : sessionManager = SessionManager.FindOrCreate();
    private PulltabComms? Pulltab => tournamentComms?.pulltabComms;

    protected override void Start()
    {
        symbolList = new string[MAX_SYMBOLS];
        var session = Session.sessionData;
        // Opened from the lobby, the session names the tournament and the device when the screen has none stored.
        Fill(tournamentID, PreferenceKeys.TournamentID, session.tournamentID);
        Fill(deviceID, PreferenceKeys.DeviceID, session.deviceID);
        Fill(userID, PreferenceKeys.UserID, session.userID);
        if (kvxPassword is not null && PlayerPrefs.HasKey(PreferenceKeys.KVXPassword))
        {
            if (crypto.TryDecrypt(PlayerPrefs.GetString(PreferenceKeys.KVXPassword), out var password)) kvxPassword.text = password;
            else Debug.LogWarning(name + " :: the stored league password cannot be read; the field stays empty");
        }
        symbolController?.SetSymbols(GlimboBingoSymbolController.StartGrid, 0);
        freeSpinBanner?.SetActive(false);
        Say(IdleText);
    }

    /// <summary>
    /// A stored value wins over the fallback even when it is empty, since only the presence of the
    /// key is tested. With neither, the field keeps its text.
    /// </summary>
    private static void Fill(InputField? field, string key, string fallback)
    {
        if (field is null) return;
        if (PlayerPrefs.HasKey(key)) field.text = PlayerPrefs.GetString(key);
        else if (fallback.Length > 0) field.text = fallback;
    }

    /// <summary>
    /// A missing field reads as empty, and so does one holding only spaces.
    /// </summary>
    private static string Text(InputField? field) => field?.text.Trim() ?? "";

    public void ConnectPressed()
    {
        var tournament = Text(tournamentID);
        if (tournament.Length == 0)
        {
            Say(NoTournamentText);
            return;
        }
        DeveloperConnection.Connect(host, Session, Pulltab, tournamentComms, tournament, Text(deviceID));
        // A second press while polling runs keeps the same loop instead of adding another.
        if (_display is not { isRunning: true }) _display = StartRoutine(RefreshDisplay());
        Say(ConnectingText);

        PlayerPrefs.SetString(PreferenceKeys.TournamentID, tournament);
        PlayerPrefs.SetString(PreferenceKeys.DeviceID, Text(deviceID));
        PlayerPrefs.SetString(PreferenceKeys.UserID, Text(userID));
        // Stored encrypted, as Start decrypts it before filling the field. Unlike the other
        // fields, it is not trimmed.
        PlayerPrefs.SetString(PreferenceKeys.KVXPassword, crypto.Encrypt(kvxPassword?.text ?? ""));
        PlayerPrefs.Save();
    }

    public void RegisterPressed() => Debug.Log("Tournament ID: " + Text(tournamentID));

    public void RoundPlayPressed()
    {
        tournamentComms?.RoundPlay();
        // A free-spin show still running would put the last round's grids over the new one.
        if (_freeSpins is { isRunning: true }) StopRoutine(_freeSpins);
        freeSpinBanner?.SetActive(false);
        symbolController?.HideAllSymbols();
        Say(PlayingText);
    }

    private IEnumerator RefreshDisplay()
    {
        while (true)
        {
            var pulltab = Pulltab;
            // The label is written only on a change, so a balance that equals the starting value
            // of the field leaves the label's own text in place.
            if (pulltab is not null && pulltab.balance != balance)
            {
                balance = pulltab.balance;
                if (credits is not null) credits.text = NeonStripDisplayController.FormatDollarsAndCents(balance);
            }
            if (tournamentComms is not null && points is not null) points.text = tournamentComms.points.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_connected && tournamentComms is { tournamentSessionToken.Length: > 0 })
            {
                _connected = true;
                Say(ConnectedText);
            }
            yield return Wait.Seconds(0.25);
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundPlayFinished(RoundStatusResponseData _data, string _raw)
    {
        // Takes the first card of the first answer; a missing or null step on that path fails the
        // match. When the JSON itself parses, error is empty and the warning names the missing
        // spin instead.
        if (!JsonRecords.TryReadFull<RoundStatusResponse>(_raw, out var reply, out var error) || reply.answer is not [{ } answer, ..] ||
            answer.bingo?.round_result?.cards is not [{ result.slot.spin: { } spin }, ..])
        {
            Debug.LogWarning(name + " :: the round's spin cannot be read: " + (error.Length > 0 ? error : "no spin in the first card"));
            Say(RoundText);
            return;
        }
        Fill(symbolList, spin);
        symbolController?.SetSymbols(symbolList, 0);
        gridAudio?.Play();
        Say(RoundText);
        // Null means no free games; an empty array still starts the routine, which then only
        // blinks the grid.
        if (spin.freeGames is not { } free) return;
        Debug.Log("Free Games!!");
        foreach (var freeSpin in free) Debug.Log(string.Join(", ", Names(freeSpin)));
        _freeSpins = StartRoutine(FreeSpins(free));
    }

    /// <summary>The spin's grid row by row; a place outside the grid the server sent stays empty.</summary>
    private void Fill(string[] list, SlotSpin spin)
    {
        // Row r, column c lands at r * 3 + c, so row 2, column 1 goes to index 7. A null or
        // smaller grid leaves empty names.
        var grid = spin.reelsPositions;
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                list[r * 3 + c] = grid is not null && r < grid.GetLength(0) && c < grid.GetLength(1) ? grid[r, c] ?? "" : "";
    }

    /// <summary>
    /// Uses its own array, so logging the free spins leaves the grid on show untouched.
    /// </summary>
    private IEnumerable<string> Names(SlotSpin spin)
    {
        var names = new string[MAX_SYMBOLS];
        Fill(names, spin);
        return names;
    }

    private IEnumerator FreeSpins(SlotSpin[] free)
    {
        // Copied because the loop overwrites symbolList; the copy brings the triggering grid back
        // at the end.
        var triggering = (string[])symbolList.Clone();
        yield return Wait.Seconds(1);
        symbolController?.HideAllSymbols();
        yield return Wait.Seconds(0.25);
        // Each spin takes 1.25 seconds after an equal lead-in, so three spins bring the triggering
        // grid back after about 5 seconds.
        for (var i = 0; i < free.Length; i++)
        {
            Fill(symbolList, free[i]);
            symbolController?.SetSymbols(symbolList, 0);
            gridAudio?.Play();
            if (freeSpinText is not null) freeSpinText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, FreeSpinText, i + 1, free.Length);
            freeSpinBanner?.SetActive(true);
            yield return Wait.Seconds(1);
            symbolController?.HideAllSymbols();
            yield return Wait.Seconds(0.25);
        }
        freeSpinBanner?.SetActive(false);
        symbolController?.SetSymbols(triggering, 0);
        if (free.Length > 0) Say(FreeSpinsOverText);
    }

    private void Say(string text)
    {
        if (statusText is not null) statusText.text = text;
    }
}
