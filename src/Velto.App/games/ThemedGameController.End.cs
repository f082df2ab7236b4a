using System.Collections;
using System.Globalization;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>The points roll-up (with reduced motion the numbers jump to their value), the end of play and the 60-second return to the lobby.</summary>
public abstract partial class ThemedGameController
{
    /// <summary>Points the roll-up adds per second.</summary>
    public const float RollUpPerSecond = 100f;
    /// <summary>The countdown beeps on its last seconds.</summary>
    public const int BeepSeconds = 5;

    private int _shownPoints = int.MinValue;
    private int _shownSessionPoints = int.MinValue;
    private int _shownCountdown = int.MinValue;

    /// <summary>Shown numbers round half to even.</summary>
    public static int Shown(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    protected override void Update()
    {
        RollUp();
        if (timerStarted) CountDownToLobby();
    }

    private void RollUp()
    {
        if (currPoints < points)
        {
            var jump = Motion.reduced;
            if (!jump && rollSoundAllowed && pointrollAudioSource is { isPlaying: false } roll) roll.Play();
            var step = jump ? points - currPoints : RollUpPerSecond * Time.deltaTime;
            currPoints += step;
            calculatedCurrentPoints += step;
            if (currPoints >= points)
            {
                currPoints = points;
                calculatedCurrentPoints = standingPointsAtStart + points;
                pointrollAudioSource?.Stop();
            }
        }
        ShowPoints();
        ShowSessionPoints();
    }

    private void ShowPoints()
    {
        var shown = Shown(currPoints);
        if (shown == _shownPoints || pointsText is null) return;
        _shownPoints = shown;
        pointsText.text = shown.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowSessionPoints()
    {
        var shown = Shown(calculatedCurrentPoints);
        if (shown == _shownSessionPoints || currentTournamentPoints is null) return;
        _shownSessionPoints = shown;
        currentTournamentPoints.text = shown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the roll-up sound may start (the journey game keeps quiet once play is over).</summary>
    protected virtual bool rollSoundAllowed => true;

    /// <summary>Whether the end of play still waits (a free play is running; the journey game's puzzle is revealing).</summary>
    protected virtual bool holdsEndOfPlay => gameplayGraphics is { activeSelf: false };

    /// <summary>Where the return to the lobby carries the session points (the session record; the journey game keeps them in a preference).</summary>
    protected virtual void StoreCarriedPoints(int total) => session.currentPoints = total;

    /// <summary>Play is over: the menu and play go grey and, once any free play has ended, the winners panel and the end notice show (an open bingo board folds away from over them).</summary>
    private IEnumerator GameplayComplete()
    {
        donePlaying = true;
        SetMenuUsable(false);
        OnGameplayComplete();
        PlayDisabled();
        canShow = false;
        while (holdsEndOfPlay) yield return Wait.Seconds(0.5);
        if (leaderBoardController is not null) leaderBoardController.donePlaying = true;
        if (bingoBoard?.boardToggle is { isOn: true } open) open.isOn = false;
        SetMenuUsable(false);
        PlayDisabled();
        if (!popupShown)
        {
            gameplayCompletePopup?.SetActive(true);
            popupShown = true;
        }
    }

    private void SetMenuUsable(bool usable)
    {
        if (MenuButton is null) return;
        MenuButton.interactable = usable;
        if (MenuButton.targetGraphic is { } picture) picture.color = usable ? Palette.PanelRaised : Palette.Disabled;
    }

    private void CountDownToLobby()
    {
        lobbyCountdown?.SetActive(true);
        timeLeft -= Time.deltaTime;
        // Below zero during the last second's wait the text stays at "00:0".
        var shown = Math.Max(0, Shown(timeLeft));
        if (shown != _shownCountdown)
        {
            _shownCountdown = shown;
            if (lobbyCountdownText is not null) lobbyCountdownText.text = "00:" + shown.ToString(CultureInfo.InvariantCulture);
            if (shown is >= 1 and <= BeepSeconds) countdownAudioSource?.Play();
        }
        if (timeLeft < 0 && !isLoading) StartRoutine(Load());
    }

    /// <summary>Carries the session points into the session and loads the lobby, once.</summary>
    private IEnumerator Load()
    {
        isLoading = true;
        calculatedCurrentPoints = standingPointsAtStart + (tournamentComms?.points ?? points);
        ShowSessionPoints();
        StoreCarriedPoints(Shown(calculatedCurrentPoints));
        yield return Wait.Seconds(1);
        SceneManager.LoadSceneAsync(LobbyScene);
    }
}
