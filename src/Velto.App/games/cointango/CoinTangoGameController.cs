using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Leaderboard;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.CoinTango;

/// <summary>
/// The dance battle: every bingo round becomes a dance-off against another player of the same
/// round. After the round the player's points are reported with the round's id and the round's
/// players fetched; the opponent (a leader of the tournament, or the placeholder dancer) grows
/// onto the stage, both dance by their round points and the points roll once the dance is over.
/// Around it runs the themed game frame (connection, play button, points, end of play, return to
/// the lobby); once the tournament is over the standings boards open after 25 seconds.
/// </summary>
public class CoinTangoGameController : ThemedGameController
{
    /// <summary>Shown when the opponent's player information carries no location.</summary>
    public const string DefaultLocation = "Las Vegas";
    /// <summary>Seconds after the tournament's end before the standings open.</summary>
    public const float StandingsDelay = 25f;
    public const string WaitingForOpponentText = "Waiting for a dance partner…";
    public const int StartSkin = 1;
    public const string AutoPlayOnText = "AUTO ON";
    public const string AutoPlayOffText = "AUTO OFF";

    public Label? danceWin, opponentName, opponentLocation, opponentPoints, myName, myLocation;
    public Button? okSkin;
    public RawImage? opponentAvatar;
    public Label? stageStatus;
    public DanceController? danceController;
    public StandingsDisplayController? standingsDisplay;
    /// <summary>The player has a dancer (the skin panel clears it while it is open).</summary>
    public bool chosenFighter = true;
    /// <summary>The dance is over and the scores may roll.</summary>
    public bool okToUpdateScore = true;
    public GameObject? skinSelection;
    public AudioSource? fightSound, chooseSound;
    /// <summary>Offered only where the preferences allow automatic play.</summary>
    public Button? autoPlayButton;
    public bool autoPlay;

    private RoundStatusResponseData? _round;
    private string _opponentAvatar = "";

    protected override void Start()
    {
        base.Start();
        ClearOpponent();
        SetUpAutoPlay();
        StartRoutine(StandingsAtTheEnd());
        StartRoutine(AutoPlayLoop());
    }

    /// <summary>Automatic play is offered when "AllowAutoPlay" is at least 2, and comes back on when it was left on.</summary>
    private void SetUpAutoPlay()
    {
        if (!PlayerPrefs.HasKey(PreferenceKeys.AllowAutoPlay) || PlayerPrefs.GetInt(PreferenceKeys.AllowAutoPlay) < 2)
        {
            PlayerPrefs.SetString(PreferenceKeys.AutoPlay, PreferenceKeys.AutoPlayOff);
            autoPlayButton?.gameObject.SetActive(false);
            autoPlay = false;
            return;
        }
        autoPlayButton?.gameObject.SetActive(true);
        ShowAutoPlay();
        if (PlayerPrefs.GetString(PreferenceKeys.AutoPlay) == PreferenceKeys.AutoPlayOn) AutoPlay();
    }

    /// <summary>Bound to the auto-play button: switches automatic play and remembers it.</summary>
    public void AutoPlay()
    {
        autoPlay = !autoPlay;
        PlayerPrefs.SetString(PreferenceKeys.AutoPlay, autoPlay ? PreferenceKeys.AutoPlayOn : PreferenceKeys.AutoPlayOff);
        ShowAutoPlay();
    }

    private void ShowAutoPlay()
    {
        if (autoPlayButton?.GetComponentInChildren<Label>() is { } caption) caption.text = autoPlay ? AutoPlayOnText : AutoPlayOffText;
    }

    private IEnumerator AutoPlayLoop()
    {
        while (true)
        {
            if (autoPlay && !donePlaying && playButton is { interactable: true }) RoundPlayPressed();
            yield return Wait.Seconds(0.25);
        }
    }

    protected override void OnPlayerDataLoaded()
    {
        if (tournamentComms is null) return;
        // Every dancer starts in skin 1, and the player's information says so.
        danceController?.SetMySkin(StartSkin);
        tournamentComms.skinIndex = StartSkin;
        StartRoutine(SendPlayerInfoWhenConnected());
    }

    private IEnumerator SendPlayerInfoWhenConnected()
    {
        while (tournamentComms is { tournamentSessionToken.Length: 0 }) yield return Wait.Seconds(1);
        tournamentComms?.UpdatePlayerInfo();
    }

    private IEnumerator StandingsAtTheEnd()
    {
        while (!timerStarted) yield return Wait.Seconds(1);
        standingsDisplay?.ShowReportAfterDelay(StandingsDelay);
    }

    /// <summary>Play comes back only while the player has a dancer; the dancer and its name plate follow the player first.</summary>
    public override void PlayEnabled()
    {
        if (!chosenFighter) return;
        var user = tournamentComms is { userID.Length: > 0 } c ? c.userID : userID;
        danceController?.UpdateMyAvatar(user);
        if (myName is not null) myName.text = user;
        if (myLocation is not null) myLocation.text = tournamentComms is { location.Length: > 0 } l ? l.location : "";
        base.PlayEnabled();
    }

    /// <summary>A new round: the last opponent leaves the stage and the wins empty until the dance is over.</summary>
    protected override void OnRoundRequested()
    {
        Debug.Log("RoundPlay Pressed");
        ClearOpponent();
        if (totalWin is not null) totalWin.text = "";
        if (danceWin is not null) danceWin.text = "";
        if (extraWin is not null) extraWin.text = "";
        okToUpdateScore = false;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundPlayFinished(RoundStatusResponseData _data, string _raw)
    {
        Debug.Log("RoundPlayFinished");
        _round = _data;
        base.RoundPlayFinished(_data, _raw);
    }

    /// <summary>The round's points are reported; the dance runs once the round's players are known, then the round ends.</summary>
    protected override IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack)
    {
        var card = _round?.bingo?.round_result?.cards is { Length: > 0 } cards ? cards[0] : null;
        var pointsWon = card?.total_win ?? 0;
        Debug.Log("PointsWon " + pointsWon.ToString(CultureInfo.InvariantCulture));
        var roundID = _round?.bingo?.round_id is { Length: > 0 } id ? id : _round?.bingo?.round_result?.round_id ?? "";
        okToUpdateScore = false;
        if (tournamentComms is null || roundID.Length == 0)
        {
            Debug.LogWarning(name + " :: the round has no id; there is nobody to dance against");
            okToUpdateScore = true;
            callBack(pointsWon);
            yield break;
        }
        if (stageStatus is not null) stageStatus.text = WaitingForOpponentText;
        tournamentComms.UpdateRoundID(roundID, pointsWon);
        while (!okToUpdateScore) yield return null;
        callBack(pointsWon);
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundDetailsReceived(string _details)
    {
        if (tournamentComms is null) return;
        if (stageStatus is not null) stageStatus.text = "";
        var leader = tournamentComms.GetOpponentInfo(_details);
        var name = leader is { user_id.Length: > 0 } ? leader.user_id : DanceController.PlaceholderOpponent;
        if (opponentName is not null) opponentName.text = name;
        if (opponentLocation is not null) opponentLocation.text = GetOpponentLocation(leader);
        ShowOpponentAvatar(leader?.avatar_low ?? "");
        if (danceController is not null)
        {
            danceController.opponentName = name;
            danceController.FadeInOpponent();
            danceController.StartDance(tournamentComms.myPoints, tournamentComms.oppPoints);
        }
        else
        {
            DanceOver();
        }
        Debug.Log("=====>" + _details);
    }

    /// <summary>
    /// The opponent's location from its player information ("{contact:…,location:…,skin:…}"):
    /// after the first ":" that follows the first ",", up to the next "," or "}", so the skin
    /// that follows it stays out.
    /// </summary>
    public static string GetOpponentLocation(LeaderData? leader)
    {
        var info = leader?.add_info ?? "";
        var comma = info.IndexOf(',');
        if (comma < 0) return DefaultLocation;
        var colon = info.IndexOf(':', comma);
        if (colon < 0) return DefaultLocation;
        var end = info.IndexOfAny(new[] { ',', '}' }, colon);
        var location = end < 0 ? info[(colon + 1)..] : info[(colon + 1)..end];
        return location.Length > 0 ? location : DefaultLocation;
    }

    private void ShowOpponentAvatar(string address)
    {
        if (opponentAvatar is null) return;
        if (address == _opponentAvatar && opponentAvatar.texture is not null)
        {
            opponentAvatar.enabled = true;
            return;
        }
        _opponentAvatar = address;
        opponentAvatar.enabled = false;
        if (ChatListItem.AvatarUrl(address, VeltoSettings.Of(host)) is { } url) StartRoutine(DownloadOpponentAvatar(url));
    }

    private IEnumerator DownloadOpponentAvatar(string url)
    {
        var op = Http.Get(url);
        yield return op;
        if (!op.isSuccess)
        {
            Debug.LogWarning(name + " :: opponent avatar not downloaded: " + op.error);
            yield break;
        }
        var picture = host.textures.FromImageBytes(op.bytes);
        if (!picture.valid || opponentAvatar is null) yield break;
        opponentAvatar.texture = picture;
        opponentAvatar.enabled = true;
    }

    /// <summary>Bound to the skin panel's OK button.</summary>
    public void SaveSkinSelection()
    {
        okSkin?.gameObject.SetActive(false);
        if (tournamentComms is not null) tournamentComms.skinIndex = danceController?.mySkin ?? 0;
        chosenFighter = true;
        tournamentComms?.UpdatePlayerInfo();
        skinSelection?.SetActive(false);
        fightSound?.Play();
        if (okToUpdateScore && !donePlaying) PlayEnabled();
    }

    /// <summary>Opens the skin panel; play waits until a skin is saved.</summary>
    public void ChooseSkin()
    {
        chosenFighter = false;
        PlayDisabled();
        okSkin?.gameObject.SetActive(true);
        skinSelection?.SetActive(true);
        PlayChooseSound();
    }

    public void PlayChooseSound() => chooseSound?.Play();

    /// <summary>The dance is over: the points may roll and the round ends.</summary>
    public void DanceOver() => okToUpdateScore = true;

    public void SetTotalWin(int value)
    {
        if (value <= 0) return;
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (totalWin is not null) totalWin.text = text;
        if (danceWin is not null) danceWin.text = text;
    }

    public void SetOpponentPoints(int value)
    {
        if (opponentPoints is not null) opponentPoints.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ClearOpponent()
    {
        if (opponentPoints is not null) opponentPoints.text = "0";
        if (opponentAvatar is not null) opponentAvatar.enabled = false;
        danceController?.FadeOutOpponent();
    }
}
