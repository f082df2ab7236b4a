using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tournament;

/// <summary>The round play cycle: play request, status polls paced by the server, hand-over of the result.</summary>
public partial class TournamentComms
{
    /// <summary>
    /// Bounds of the server's pacing: a wait of 0 or less would poll every frame, a huge one
    /// would stall the game, so waits stay between a quarter second and a minute.
    /// </summary>
    public const double MinimumWaitSeconds = 0.25, MaximumWaitSeconds = 60;

    /// <summary>The server's status for a play or press it does not know, and for a tournament it no longer has.</summary>
    public const string UnknownPlay = "Unknown play request.", TournamentNotFound = "Tournament not found.";

    public static double PacedWait(int waitTimeMs) => Math.Clamp(waitTimeMs / 1000.0, MinimumWaitSeconds, MaximumWaitSeconds);

    /// <summary>
    /// The app's own identifier of the press being played (empty for none): sent with every round
    /// play of that press, so a play sent again (a retry, a new session after a reconnect) gets
    /// the round the first one made, and replies to an earlier press are not taken for this one.
    /// </summary>
    public string pressID = "";

    public void RoundPlay()
    {
        play_request_id = "";
        var press = pressID;
        var url = press.Length > 0 ? Url("round_play", tournamentSessionToken, tournamentID, press) : Url("round_play", tournamentSessionToken, tournamentID);
        Get(url, reply => OnRoundPlay(reply, press));
    }

    private void OnRoundPlay(string reply, string press)
    {
        Debug.Log("TournamentComms::RoundPlay" + reply);
        // A late reply for a press whose round is over (or another press) starts no status cycle.
        if (press != pressID) return;
        if (!JsonRecords.TryRead<RoundPlayResponse>(reply, out var r, out _) || r.answer is not { Length: > 0 } || r.answer[0] is null)
            return;
        var answer = r.answer[0];
        Debug.Log("Play Request ID: " + answer.play_request_id);
        // A second play reply for the same press is ignored.
        if (play_request_id.Length > 0 || answer.play_request_id.Length == 0) return;
        play_request_id = answer.play_request_id;
        StartRoutine(After(PacedWait(answer.wait_time), RoundStatus));
    }

    /// <summary>
    /// Asks for the round of an earlier press of this device (in <paramref name="tournament"/>)
    /// without playing one; <paramref name="handle"/> gets the reply, a round status reply.
    /// </summary>
    public void RoundRecall(string tournament, string press, Action<string> handle) =>
        Get(Url("round_recall", tournamentSessionToken, tournament, press), handle);

    public void RoundStatus()
    {
        if (play_request_id.Length == 0) return;
        Get(Url("round_status", tournamentSessionToken, play_request_id), OnRoundStatus);
    }

    private void OnRoundStatus(string reply)
    {
        Debug.Log("TournamentComms::RoundStatus" + reply);
        if (play_request_id.Length == 0) return;
        if (!JsonRecords.TryRead<RoundStatusResponse>(reply, out var r, out _) || r.answer is not { Length: > 0 } || r.answer[0] is null)
            return;
        var answer = r.answer[0];
        if (answer.play_request_id == play_request_id && answer.status != "finished")
        {
            StartRoutine(After(PacedWait(answer.wait_time), RoundStatus));
            return;
        }
        points = answer.current_tournament_points;
        cards = answer.bingo?.round_result?.cards;
        if (bingoGame is null) return;
        Debug.Log("Calling RoundFinished");
        play_request_id = "";
        pressID = "";
        bingoGame.RoundPlayFinished(answer, reply);
    }

    private static IEnumerator After(double seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    public BingoCardResult[]? GetRoundCards() => cards;

    // Head-to-head rounds: both players report their points on the promo host and read each other's.

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void UpdateRoundID(string _roundID, int _pointsWon)
    {
        var url = PromoUrl("/VeltoTV/updateRoundID.php") + "?roundID=" + UrlText.Query(_roundID) + "&deviceID=" + UrlText.Query(deviceID) +
                  "&points=" + UrlText.Query(_pointsWon.ToString(CultureInfo.InvariantCulture));
        Get(url, _ => GetRoundPlayers(_roundID));
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void GetRoundPlayers(string _roundID) => Get(PromoUrl("/VeltoTV/getRoundID.php") + "?roundID=" + UrlText.Query(_roundID), reply =>
    {
        if (reply.Contains(','))
        {
            Debug.Log("RoundPlayers includes comma");
            bingoGame?.RoundDetailsReceived(reply);
            return;
        }
        Debug.Log("Round Players does not include comma");
        StartRoutine(After(0.5, () => GetRoundPlayers(_roundID)));
    });

    private string PromoUrl(string path) => VeltoSettings.Of(host).Promo.BaseUrl + path;

    /// <summary>
    /// Reads "device-points,device-points": this device's points into <see cref="myPoints"/>, the
    /// other's into <see cref="oppPoints"/>, and returns the other player's standings line, if any.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public LeaderData? GetOpponentInfo(string _players)
    {
        myPoints = 0;
        oppPoints = 0;
        string? opponent = null;
        foreach (var entry in (_players ?? "").Split(','))
        {
            var cut = entry.LastIndexOf('-');
            if (cut <= 0) continue;
            var id = entry[..cut];
            var value = int.TryParse(entry[(cut + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
            if (id == deviceID) myPoints = value;
            else
            {
                opponent = id;
                oppPoints = value;
            }
        }
        if (opponent is null || leaders is null) return null;
        return leaders.FirstOrDefault(l => l?.device_id == opponent);
    }
}
