using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.Swingstar;

/// <summary>
/// The baseball game on the themed frame: every round is one pitch against another player of the
/// same round. When a round finishes the draw plays on the bingo board, the round is reported to
/// the derby service with the player's batter model, and the round's players are asked for (up to
/// ten times, half a second apart, while the reply is empty); the opponent's points and model
/// come from that reply and the opponent's standing from the tournament's leaders. The field
/// (<see cref="Playball"/>) then plays the pitch, and the return of the swing on the pitcher
/// skeleton ends the round. At the end of play the derby boards take turns.
/// </summary>
public class SwingstarGameController : ThemedGameController
{
    public const string ReportPath = "/promo/LongballDerby/updateRoundID.php";
    public const string PlayersPath = "/promo/LongballDerby/getRoundID.php?roundID=";
    /// <summary>Empty players replies after which the round is shown without an opponent.</summary>
    public const int MaxRoundRetries = 9;
    public const int DeviceMatchLength = 8;

    public Playball? playballController;
    public HomerunLeaderboardController? homerunLeaderboard;
    public GameObject? opponentInfoBox;
    public Label? opponentName;
    public Label? opponentPoints;
    public Label? opponentStanding;
    public Label? opponentGames;
    public int roundRetryCount;

    private RoundStatusResponseData? _round;
    private Action<int>? _roundShown;
    private SkeletonTracks? _pitcherTracks;

    private CoreComms Comms => CoreCommsLookup.Resolve(this, tournamentComms?.coreComms);

    protected override void Start()
    {
        base.Start();
        if (playballController?.pitcher is { skeletonData: not null } pitcher)
        {
            _pitcherTracks = pitcher.tracks;
            _pitcherTracks.completed += PitcherCompleted;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_pitcherTracks is not null) _pitcherTracks.completed -= PitcherCompleted;
    }

    private void PitcherCompleted(TrackEntry entry)
    {
        if (entry.animation.name.Contains(Art.BaseballSkeletons.ReturnSuffix, StringComparison.Ordinal)) FinishRound();
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundPlayFinished(RoundStatusResponseData _data, string _raw)
    {
        _round = _data;
        base.RoundPlayFinished(_data, _raw);
    }

    /// <summary>The frame's presentation step: the report to the derby service, then the round's players.</summary>
    protected override IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack)
    {
        _roundShown = callBack;
        ReportRound();
        yield break;
    }

    private void ReportRound()
    {
        var bingo = _round?.bingo;
        var roundID = bingo?.round_result?.round_id is { Length: > 0 } id ? id : bingo?.round_id ?? "";
        var won = bingo?.round_result?.cards is { Length: > 0 } cards && cards[0] is { } card ? card.total_win : 0;
        var form = new WebForm();
        form.AddField("roundID", roundID);
        form.AddField("tournamentID", tournamentID);
        form.AddField("deviceID", deviceID);
        form.AddField("username", userID);
        form.AddField("points", won.ToString(CultureInfo.InvariantCulture));
        form.AddField("modelName", playballController?.playerModelName ?? "");
        form.AddField("displayName", userID);
        form.AddField("sessionName", session.sessionName ?? "");
        StartRoutine(Comms.MakePostRequest(VeltoSettings.Of(host).Promo.BaseUrl + ReportPath, form, reply =>
        {
            Debug.Log(name + " :: round reported: " + (reply.Length > 0 ? reply : "no reply"));
            roundRetryCount = 0;
            AskRoundPlayers(roundID);
        }));
    }

    private void AskRoundPlayers(string roundID)
    {
        // Round ids come from the server: they go into the query encoded.
        var url = VeltoSettings.Of(host).Promo.BaseUrl + PlayersPath + UrlText.Query(roundID);
        StartRoutine(Comms.MakeSimpleRequest(url, reply =>
        {
            if (reply.Length > 0)
            {
                RoundDetailsReceived(reply);
                return;
            }
            roundRetryCount++;
            if (roundRetryCount > MaxRoundRetries) RoundDetailsReceived("");
            else StartRoutine(AskAgain(roundID));
        }));
    }

    private IEnumerator AskAgain(string roundID)
    {
        yield return Wait.Seconds(0.5);
        AskRoundPlayers(roundID);
    }

    /// <summary>
    /// The round's players from the derby service: this device's entry gives the round points (the
    /// later of two counts), any other entry is the opponent; an opponent among the tournament's
    /// leaders pitches and has the info box. Then the field plays the pitch.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundDetailsReceived(string _details)
    {
        roundRetryCount = 0;
        RoundDetailsResponse? details = null;
        if (string.IsNullOrEmpty(_details)) Debug.LogWarning(name + " :: no players of the round; the pitch shows no points");
        else if (!JsonRecords.TryRead(_details, out details, out var error)) Debug.LogWarning(name + " :: the round's players are not readable: " + error);
        if (details is null)
        {
            playballController?.OnRoundDetailsReceived(0, 0);
            return;
        }

        var own = Prefix(deviceID);
        int mine = 0, theirs = 0;
        string? opponentDevice = null, opponentModel = null;
        foreach (var entry in details.answer ?? Array.Empty<LongballDerbyRoundDetails>())
        {
            if (entry is null) continue;
            var points = int.TryParse(entry.points, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) ? p : 0;
            if (Prefix(entry.deviceID) == own)
            {
                mine = points;
                continue;
            }
            theirs = points;
            opponentModel = entry.modelName;
            opponentDevice = Prefix(entry.deviceID);
            if (opponentName is not null) opponentName.text = entry.displayName;
        }

        var leader = opponentDevice is { Length: > 0 } ? tournamentComms?.leaders?.LastOrDefault(l => l is not null && l.device_id.StartsWith(opponentDevice, StringComparison.Ordinal)) : null;
        if (leader is not null)
        {
            playballController?.SpawnPitcherModel(opponentModel ?? "");
            if (opponentPoints is not null) opponentPoints.text = leader.points.ToString(CultureInfo.InvariantCulture);
            if (opponentStanding is not null) opponentStanding.text = leader.place.ToString(CultureInfo.InvariantCulture);
            if (opponentGames is not null) opponentGames.text = leader.games_played.ToString(CultureInfo.InvariantCulture);
            opponentInfoBox?.SetActive(true);
        }
        playballController?.OnRoundDetailsReceived(mine, theirs);
    }

    private static string Prefix(string? id) => id is null ? "" : id.Length > DeviceMatchLength ? id[..DeviceMatchLength] : id;

    /// <summary>The swing's return ended on the pitcher: the round is over and the opponent leaves.</summary>
    public void FinishRound()
    {
        var shown = _roundShown;
        _roundShown = null;
        shown?.Invoke(playballController?.roundPoints ?? 0);
        opponentInfoBox?.SetActive(false);
        foreach (var label in new[] { opponentName, opponentPoints, opponentStanding, opponentGames })
            if (label is not null) label.text = "";
        playballController?.ClearPitcherModel();
    }

    protected override void OnGameplayComplete()
    {
        homerunLeaderboard?.StartLeaderboard(tournamentID, session.sessionName ?? "");
        playballController?.ClearPlayerModel();
    }
}
