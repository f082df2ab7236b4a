using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>The round: the play press, the delayed request with its retry timer, and the finished round.</summary>
public abstract partial class ThemedGameController
{
    /// <summary>Half-second steps of the retry timer before the wait warning shows (2.5 seconds).</summary>
    public const int WarningAfterSteps = 5;
    /// <summary>Half-second steps before the round play is asked again (15 seconds).</summary>
    public const int RetryAfterSteps = 30;

    /// <summary>The server's points as last reported when play was pressed: the receipt's points before.</summary>
    private int _pointsBeforeRound;

    /// <summary>Bound to the play button and used by auto play.</summary>
    public void RoundPlayPressed()
    {
        roundComplete = true;
        playsCount++;
        if (leaderBoardController is not null)
        {
            leaderBoardController.ForceUpdate();
            leaderBoardController.showUpdate = false;
        }
        canShow = false;
        OnRoundRequested();
        _pointsBeforeRound = tournamentComms?.points ?? points;

        currPoints = points;
        calculatedCurrentPoints = standingPointsAtStart + points;
        ShowPoints();
        ShowSessionPoints();

        awayNotice?.SetActive(false);
        if (drawDEBUG) DEBUG();
        else
        {
            KeepRoundInFlight();
            StartRoutine(PlayWithRandomDelay());
        }
        PlayDisabled();
    }

    /// <summary>The press gets its own identifier, kept in the data folder with the round until its result is taken.</summary>
    private void KeepRoundInFlight()
    {
        if (tournamentComms is null) return;
        var round = RoundInFlight.Of(tournamentComms.tournamentID.Length > 0 ? tournamentComms.tournamentID : tournamentID, _pointsBeforeRound, host);
        tournamentComms.pressID = round.requestID;
        InFlight.Write(round);
    }

    private IEnumerator PlayWithRandomDelay()
    {
        var delay = Rng.Range(0.5f, 1.0f);
        Debug.Log(name + " :: Waiting " + delay.ToString(CultureInfo.InvariantCulture));
        yield return Wait.Seconds(delay);
        tournamentComms?.RoundPlay();
        roundComplete = false;
        StartRoutine(RoundRetryTimer());
    }

    private IEnumerator RoundRetryTimer()
    {
        var waitCount = 0;
        while (true)
        {
            if (roundComplete)
            {
                waitWarning?.SetActive(false);
                yield break;
            }
            if (waitCount >= RetryAfterSteps)
            {
                tournamentComms?.RoundPlay();
                StartRoutine(RoundRetryTimer());
                yield break;
            }
            waitCount++;
            Debug.Log(name + " :: WAIT COUNT: " + waitCount.ToString(CultureInfo.InvariantCulture));
            yield return Wait.Seconds(0.5);
            if (waitCount == WarningAfterSteps) waitWarning?.SetActive(true);
        }
    }

    /// <summary>
    /// A round finished: the reply is read again for the spin's grids, the board replays the draw,
    /// and the themed presentation runs; when it reports its points the round ends.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundPlayFinished(RoundStatusResponseData _data, string _raw)
    {
        roundComplete = true;
        var record = _data;
        if (JsonRecords.TryReadFull<RoundStatusResponse>(_raw, out var full, out var error) && full.answer is { Length: > 0 } && full.answer[0] is { } first)
            record = first;
        else
            Debug.LogWarning(name + " :: round reply not readable for the spin (" + (error.Length > 0 ? error : "no answer") + "); showing what was read");

        KeepReceipt(record, _pointsBeforeRound);
        // The result is taken and its points are the server's: the round is no longer in flight.
        InFlight.Clear();

        var roundResult = record.bingo?.round_result;
        var card = roundResult?.cards is { Length: > 0 } cards ? cards[0] : null;
        var spin = card?.result?.slot?.spin;
        if (roundResult is null || card is null || spin is null)
        {
            Debug.LogWarning(name + " :: the round carries no " + (roundResult is null ? "round result" : card is null ? "card" : "slot spin") + "; nothing to show");
            StartRoutine(EndUnshownRound());
            return;
        }

        if (bingoBoard is not null)
        {
            bingoBoard.ballsDrawn = roundResult.balls_drawn?.ToList() ?? new List<int>();
            bingoBoard.cardBalls = card.card_balls?.ToList() ?? new List<int>();
            bingoBoard.roundData = record;
            bingoBoard.ShowDraw();
        }
        StartRoutine(ShowSpinPlay(spin, RoundShown));
    }

    /// <summary>The round's receipt, from the reply alone, kept with the session's rounds.</summary>
    private void KeepReceipt(RoundStatusResponseData record, int pointsBefore)
    {
        if (receipts is null) return;
        var receipt = RoundReceipt.From(record, receipts.gameName, pointsBefore, deviceID, out var why);
        if (receipt is null)
        {
            Debug.LogWarning(name + " :: no receipt for this round: " + why);
            return;
        }
        receipts.Add(receipt);
    }

    /// <summary>A round that cannot be shown still ends, on the next frame, so play comes back.</summary>
    private IEnumerator EndUnshownRound()
    {
        yield return null;
        RoundShown(0);
    }

    /// <summary>
    /// What runs between the end of the presentation and the end of the round (the journey
    /// game's puzzle roll); null when nothing does. Play comes back once it ends.
    /// </summary>
    protected virtual IEnumerator? AfterSpin() => null;

    /// <summary>The themed presentation ended: the wins show, and the round ends once <see cref="AfterSpin"/> has run.</summary>
    private void RoundShown(int shownPoints)
    {
        Debug.Log(name + " :: round shown, " + shownPoints.ToString(CultureInfo.InvariantCulture) + " points");
        var last = tournamentComms?.GetRoundCards() is { Length: > 0 } cards ? cards[0] : null;
        if (last is not null)
        {
            if (totalWin is not null) totalWin.text = PointsShown(last.total_win).ToString(CultureInfo.InvariantCulture);
            if (extraWin is not null) extraWin.text = PointsShown(last.extra_win).ToString(CultureInfo.InvariantCulture);
        }
        if (AfterSpin() is { } after) StartRoutine(EndRoundAfter(after));
        else EndRound();
    }

    private IEnumerator EndRoundAfter(IEnumerator after)
    {
        yield return after;
        EndRound();
    }

    /// <summary>Points, play, leaderboard, and the end of play after the last round.</summary>
    private void EndRound()
    {
        if (tournamentComms is not null) points = PointsShown(tournamentComms.points);
        // Play never comes back once it is over (the tournament may have ended during the round).
        if (remainingPlays > 0 && !donePlaying) PlayEnabled();
        if (leaderBoardController is not null) leaderBoardController.showUpdate = true;
        if (tournamentUpdate?.tournament_info is { } info && playsCount == info.number_games && !donePlaying)
            StartRoutine(GameplayComplete());
    }

    /// <summary>Plays the stored round file (a whole round status reply) instead of a server round.</summary>
    public void DEBUG()
    {
        var bytes = host.files?.Read(StoredRoundPath);
        if (bytes is null)
        {
            Debug.LogWarning(name + " :: DEBUG :: there is no stored round at " + StoredRoundPath);
            StartRoutine(EndUnshownRound());
            return;
        }
        var text = Encoding.UTF8.GetString(bytes);
        if (!JsonRecords.TryReadFull<RoundStatusResponseData>(text, out var record, out var error))
        {
            Debug.LogWarning(name + " :: DEBUG :: the stored round is not readable: " + error);
            StartRoutine(EndUnshownRound());
            return;
        }
        RoundPlayFinished(record, text);
    }
}
