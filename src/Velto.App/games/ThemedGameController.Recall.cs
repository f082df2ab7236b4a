using System.Collections;
using System.Globalization;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>
/// The round that was in flight when the app was closed, killed or cut off: at the next start of
/// a game scene, once connected, the frame asks the house for that press's round and shows its
/// result in the away notice, its receipt kept once. The points shown are the server's total
/// from that answer: nothing is added here, so the round is counted once whatever the app saw
/// before it went away. Play comes back once the answer is in.
/// </summary>
public abstract partial class ThemedGameController
{
    public const string AwayTitle = "While you were away";
    public const string AwayOpening = "Your last round while you were away: ";
    /// <summary>Asks that get no usable reply before the frame lets play come back (the round stays kept for the next start).</summary>
    public const int RecallAttempts = 6;
    public const double RecallRetrySeconds = 5;

    /// <summary>The away notice and its text; may be absent.</summary>
    public GameObject? awayNotice;
    public Label? awayText;

    private RoundInFlightStore? _inFlight;
    private RoundInFlightStore InFlight => _inFlight ??= RoundInFlightStore.Of(host);

    /// <summary>The away notice's text for a round that won <paramref name="won"/> and left the player on <paramref name="total"/>.</summary>
    public static string AwayText(int won, int total) =>
        AwayOpening + won.ToString(CultureInfo.InvariantCulture) + " points won, " + total.ToString(CultureInfo.InvariantCulture) + " points in all.";

    /// <summary>Asks for the kept round in flight, if there is one, until the house has decided it.</summary>
    private IEnumerator RecallRoundInFlight()
    {
        if (tournamentComms is null || InFlight.Read() is not { } away) yield break;
        Debug.Log(name + " :: asking the house for the round in flight of tournament " + away.tournamentID);
        var failures = 0;
        while (true)
        {
            string? reply = null;
            tournamentComms.RoundRecall(away.tournamentID, away.requestID, r => reply = r);
            while (reply is null) yield return null;

            var readable = JsonRecords.TryReadFull<RoundStatusResponse>(reply, out var full, out var error);
            var answer = readable && full.answer is { Length: > 0 } answers ? answers[0] : null;
            if (readable && full.status is TournamentComms.UnknownPlay or TournamentComms.TournamentNotFound)
            {
                Debug.Log(name + " :: the round in flight never reached the house (" + full.status + "); nothing was played");
                InFlight.Clear();
                yield break;
            }
            if (readable && full.status == "ok" && answer is not null)
            {
                if (answer.status == "finished")
                {
                    TakeRoundFromAway(answer, away);
                    InFlight.Clear();
                    yield break;
                }
                yield return Wait.Seconds(TournamentComms.PacedWait(answer.wait_time));
                continue;
            }
            failures++;
            var why = reply.Length == 0 ? "no reply" : !readable ? error : answer is null ? "no answer (" + full.status + ")" : full.status;
            if (failures >= RecallAttempts)
            {
                Debug.LogWarning(name + " :: the round in flight could not be asked for (" + why + "); it is asked for again at the next start");
                yield break;
            }
            Debug.Log(name + " :: the round in flight: " + why + "; asking again");
            yield return Wait.Seconds(RecallRetrySeconds);
        }
    }

    /// <summary>The away round's result: its receipt (once), the server's points and the notice.</summary>
    private void TakeRoundFromAway(RoundStatusResponseData answer, RoundInFlight away)
    {
        if (receipts is not null && !receipts.store.all.Any(r => r.playRequestId == answer.play_request_id))
            KeepReceipt(answer, away.pointsBefore);
        var card = answer.bingo?.round_result?.cards is { Length: > 0 } cards ? cards[0] : null;
        if (tournamentComms is not null)
        {
            tournamentComms.points = answer.current_tournament_points;
            if (card is not null) tournamentComms.cards = answer.bingo!.round_result!.cards;
        }
        points = PointsShown(answer.current_tournament_points);
        var won = PointsShown(card?.total_win ?? 0);
        if (card is not null)
        {
            if (totalWin is not null) totalWin.text = won.ToString(CultureInfo.InvariantCulture);
            if (extraWin is not null) extraWin.text = PointsShown(card.extra_win).ToString(CultureInfo.InvariantCulture);
        }
        var text = AwayText(won, points);
        Debug.Log(name + " :: " + text);
        if (awayText is not null) awayText.text = text;
        awayNotice?.SetActive(true);
    }
}
