using System.Collections;
using System.Globalization;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// The free plays a spin awarded, shown in the free-play view: a notice with the number of free
/// plays, every free spin with its wins, the free-play points adding up, and a closing notice
/// with their total. What each free spin shows and pays comes from the server.
/// </summary>
public class FreeplayController : Component
{
    /// <summary>Seconds each notice stays up.</summary>
    public const float NoticeSeconds = 5f;
    /// <summary>Seconds the wins of a free spin are shown, and the pause after each free spin.</summary>
    public const float WinsSeconds = 2f;
    public const float AfterSpinSeconds = 1f;
    /// <summary>The message line of the opening notice.</summary>
    public const string PlaysMessage = "Free plays on the house! Every win adds up.";

    public NorthwoodsCatchGameController? gameController;
    public PaylineController? paylineController;
    public NorthwoodsCatchSymbolController? symbolController;
    public GameObject? freeplayGraphics;
    public GameObject? gameplayGraphics;
    public GameObject? freeplayPopup;
    public Label? freeplayCountText;
    public Label? freeplayPointsText;
    public Label? freeplayPopupText;
    public Label? freeplayPopupMessageText;
    /// <summary>Plays the fanfare as the free plays are announced (may be absent).</summary>
    public AudioSource? fanfareAudioSource;

    private int _points;

    protected override void Awake() => SetGameplayGraphics();

    public void SetFreeplayGraphics()
    {
        freeplayGraphics?.SetActive(true);
        gameplayGraphics?.SetActive(false);
    }

    public void SetGameplayGraphics()
    {
        freeplayGraphics?.SetActive(false);
        gameplayGraphics?.SetActive(true);
    }

    /// <summary>Plays every free game in order, then shows the total.</summary>
    public virtual IEnumerator StartFreePlay(IReadOnlyList<SlotSpin?> freegames) => PlayFreeGames(freegames, ShowSpinPlay);

    /// <summary>
    /// The free-play sequence with <paramref name="showSpin"/> presenting each free spin: the
    /// count and points cleared, the symbol grid hidden, the free-play view, the opening notice,
    /// every free game counting down, then the notice with the total.
    /// </summary>
    protected IEnumerator PlayFreeGames(IReadOnlyList<SlotSpin?> freegames, Func<SlotSpin, Action<int>, IEnumerator> showSpin, string? spinLog = null)
    {
        SetText(freeplayCountText, "");
        SetText(freeplayPointsText, "0");
        var count = freegames.Count;
        _points = 0;
        SetText(freeplayCountText, Number(count));
        symbolController?.HideAllSymbols();
        SetFreeplayGraphics();

        yield return DisplayPlaysMessage(count);
        foreach (var game in freegames)
        {
            count--;
            SetText(freeplayCountText, Number(count));
            if (game is null)
            {
                Debug.LogWarning(name + " :: a free game without a spin; skipped");
                continue;
            }
            if (spinLog is not null) Debug.Log(spinLog);
            yield return showSpin(game, Add);
        }
        yield return DisplayPointsMessage(_points);
    }

    private void Add(int points)
    {
        _points += points;
        SetText(freeplayPointsText, Number(_points));
    }

    /// <summary>One free spin: its symbols drop in, its wins show, its points are added.</summary>
    public IEnumerator ShowSpinPlay(SlotSpin data, Action<int> callback)
    {
        if (gameController is not null)
        {
            gameController.ProcessSpinSymbols(data);
            yield return gameController.ShowSpinReveal();
        }
        if (data.matches is { Length: > 0 } matches)
        {
            var server = NorthwoodsCatchGameController.ProcessSpinPoints(matches);
            var points = gameController?.PointsShown(server) ?? server;
            gameController?.Celebrate(server, matches);
            yield return ShowPaylines(matches);
            callback(points);
        }
        yield return Wait.Seconds(AfterSpinSeconds);
    }

    /// <summary>All wins of a free spin at once: the symbols animate, the lines show, the prize text shows the running sum.</summary>
    public virtual IEnumerator ShowPaylines(IReadOnlyList<SpinMatch?> matches)
    {
        var sum = 0;
        foreach (var match in matches)
        {
            if (match is null) continue;
            foreach (var (col, row) in NorthwoodsCatchGameController.Cells(match)) symbolController?.StartSymbolAnimation(row, col);
            sum += match.prize;
            if (match.mode != NorthwoodsCatchGameController.LineMode || paylineController is null) continue;
            paylineController.SetPaylineTextPosition(0);
            paylineController.ShowPayline(match.lineIndex);
            paylineController.SetPaylineText(sum);
        }
        yield return Wait.Seconds(WinsSeconds);
        paylineController?.Clear();
    }

    /// <summary>The notice with the number of free plays and its message line, for five seconds.</summary>
    public IEnumerator DisplayPlaysMessage(int plays)
    {
        SetText(freeplayPopupText, Number(plays));
        SetText(freeplayPopupMessageText, PlaysMessage);
        if (fanfareAudioSource is { clip: not null }) fanfareAudioSource.Play();
        freeplayPopup?.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        freeplayPopup?.SetActive(false);
    }

    /// <summary>The notice with the free plays' total instead of the message line, for five seconds.</summary>
    public IEnumerator DisplayPointsMessage(int points)
    {
        freeplayPopupMessageText?.gameObject.SetActive(false);
        SetText(freeplayPopupText, Number(points));
        freeplayPopup?.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        freeplayPopup?.SetActive(false);
        freeplayPopupMessageText?.gameObject.SetActive(true);
    }

    protected static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected static void SetText(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
