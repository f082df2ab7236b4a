using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Games.Northwoods;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.Longship;

/// <summary>
/// The norse game's free plays: each free spin is shown on a 4 × 4 board of shield spots. A
/// winning free spin spells the bonus word along a row or a diagonal and opens the pick bonus,
/// where the player taps one of the four runestones; a losing one shows random symbols. The
/// points are always the server's prize of the free spin: the pick changes nothing but the show.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
public class LongshipLootFreePlayController : FreeplayController
{
    /// <summary>The board's lines: rows 0 to 3, then the two diagonals.</summary>
    public const int Lines = 6;
    public const float SpotStep = 0.15f;
    public const float HideStep = 0.1f;
    public const float RevealSoundStep = 0.45f;
    public const float LosingSeconds = 4f;
    public const float AfterHideSeconds = 3f;
    public const float WordWinSeconds = 5f;
    public const float AfterPickSeconds = 3f;
    public const float CelebrationSeconds = 4f;
    public const float HornSeconds = 7f;
    public const string StarDisappear = "varn_star_disappear";
    public const string PickComplete = "COMPLETE WITH VARN PICKEM";
    public const string SpinPlayLog = "SHOWING SPIN PLAY...???????";

    /// <summary>The 4 × 4 board, row by row.</summary>
    public List<LongshipLootBoardSpot> BoardSpots = new();
    /// <summary>Symbols for the board; the last two are never drawn at random.</summary>
    public List<Prefab> SymbolPrefabs = new();
    /// <summary>The runestones of the pick bonus.</summary>
    public List<VARNsymbol> varnSymbols = new();
    public GameObject? FpElements;
    public GameObject? PickemElements;
    /// <summary>The two diagonals: spots 0, 5, 10, 15 and spots 3, 6, 9, 12.</summary>
    public List<LongshipLootBoardSpot> varnLine4 = new();
    public List<LongshipLootBoardSpot> varnLine5 = new();
    public Animator? varnStar;
    public Animator? bar1;
    public Animator? bar2;
    public Animator? bar3;
    public GameObject? winCelebration;
    public Label? winAmt;
    public GameObject? paylineText;
    public AudioSource? mainAudio;
    public AudioSource? freeplayAudio;
    public AudioClip? freeplayClip;
    public AudioClip? pickBonusClip;
    public AudioClip? winVictoryClip;
    public List<AudioSource> reelAudios = new();
    /// <summary>The board's sound, as its symbols are revealed and as they are hidden.</summary>
    public AudioClip? reelRevealAudio;
    public AudioSource? HornAudioSource;
    public AudioClip? Horn;
    /// <summary>The pick bonus waits for a pick.</summary>
    public bool varnOn;

    private static readonly int[] Diagonal4 = { 0, 5, 10, 15 };
    private static readonly int[] Diagonal5 = { 3, 6, 9, 12 };

    protected override void Awake()
    {
        base.Awake();
        varnLine4 = Diagonal4.Where(i => i < BoardSpots.Count).Select(i => BoardSpots[i]).ToList();
        varnLine5 = Diagonal5.Where(i => i < BoardSpots.Count).Select(i => BoardSpots[i]).ToList();
        foreach (var letter in varnSymbols)
            if (letter.GetComponent<Button>() is { } button)
            {
                var picked = letter;
                button.onClick.AddListener(() => VarnSymbolSelected(picked));
            }
    }

    // The free plays ----------------------------------------------------------------------------

    public override IEnumerator StartFreePlay(IReadOnlyList<SlotSpin?> freegames)
    {
        mainAudio?.Stop();
        PlayMusic(freeplayClip, loop: true);
        yield return PlayFreeGames(freegames, ShowSpinPlay, SpinPlayLog);
        symbolController?.ShowAllSymbols();
        freeplayAudio?.Stop();
        mainAudio?.Play();
    }

    /// <summary>One free spin on the board: the bonus word and the pick bonus when it wins, random symbols when not.</summary>
    public new IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callback)
    {
        if (spin.matches is { Length: > 0 } matches)
        {
            var points = NorthwoodsCatchGameController.ProcessSpinPoints(matches);
            yield return ShowWinLine();
            yield return ShowPickBonus(points);
            PlayMusic(freeplayClip, loop: true);
            callback(points);
            yield return Wait.Seconds(AfterSpinSeconds);
        }
        else
        {
            yield return RevealSymbols();
            yield return Wait.Seconds(LosingSeconds);
        }
        yield return HideSymbols();
        yield return Wait.Seconds(AfterHideSeconds);
    }

    /// <summary>The spots of line <paramref name="line"/>: rows 0 to 3, then the two diagonals.</summary>
    public IEnumerable<LongshipLootBoardSpot> LineSpots(int line) => line switch
    {
        4 => varnLine4,
        5 => varnLine5,
        _ => BoardSpots.Where(s => s.row == line),
    };

    /// <summary>The bonus word along a line picked at random, random symbols elsewhere, then the letters light up.</summary>
    public IEnumerator ShowWinLine()
    {
        var line = Rng.Range(0, Lines);
        var onLine = LineSpots(line).ToHashSet();
        StartRoutine(PlayRevealSound());
        foreach (var spot in BoardSpots)
        {
            if (onLine.Contains(spot)) spot.RevealVARNSymbol();
            else if (GetRandomSymbol() is { } symbol) spot.RevealSymbol(symbol);
            yield return Wait.Seconds(SpotStep);
        }
        yield return Wait.Seconds(1);
        for (var col = 0; col < 4; col++)
            foreach (var spot in BoardSpots)
                if (spot.col == col && IsLetter(spot.t)) spot.ShowWin();
        yield return Wait.Seconds(WordWinSeconds);
    }

    private bool IsLetter(NorthwoodsCatchSymbol? symbol) =>
        NorthwoodsCatchSymbol.Alive(symbol) && varnSymbols.Any(v => v.symbolName == symbol!.symbolName);

    /// <summary>A symbol for the board at random, never one of the last two templates.</summary>
    public Prefab? GetRandomSymbol()
    {
        var drawable = SymbolPrefabs.Count - 2;
        return drawable > 0 ? SymbolPrefabs[Rng.Range(0, drawable)] : null;
    }

    /// <summary>A losing free spin: random symbols on every spot.</summary>
    public IEnumerator RevealSymbols()
    {
        StartRoutine(PlayRevealSound());
        foreach (var spot in BoardSpots)
        {
            if (GetRandomSymbol() is { } symbol) spot.RevealSymbol(symbol);
            yield return Wait.Seconds(SpotStep);
        }
    }

    /// <summary>Clears the board, every spot taking its turn.</summary>
    public IEnumerator HideSymbols()
    {
        StartRoutine(PlayRevealSound());
        foreach (var spot in BoardSpots)
        {
            if (NorthwoodsCatchSymbol.Alive(spot.t)) spot.HideSymbol();
            yield return Wait.Seconds(HideStep);
        }
    }

    private IEnumerator PlayRevealSound()
    {
        foreach (var player in reelAudios)
        {
            if (reelRevealAudio is not null)
            {
                player.clip = reelRevealAudio;
                player.Play();
            }
            yield return Wait.Seconds(RevealSoundStep);
        }
    }

    // The pick bonus ----------------------------------------------------------------------------

    /// <summary>The four runestones wait for the player's pick, then the win celebration shows the spin's points.</summary>
    public IEnumerator ShowPickBonus(int points)
    {
        FpElements?.SetActive(false);
        paylineText?.SetActive(false);
        PickemElements?.SetActive(true);
        varnOn = true;
        StartRoutine(VARNgrowLoop());
        yield return WaitForPlayerPick();
        Debug.Log(PickComplete);
        yield return Wait.Seconds(AfterPickSeconds);

        foreach (var letter in varnSymbols) letter.Hide();
        varnStar?.Play(StarDisappear, 0, 0f);
        bar1?.Play("bar1VARN_disappear", 0, 0f);
        bar2?.Play("bar2VARN_disappear", 0, 0f);
        bar3?.Play("bar3VARN_disappear", 0, 0f);
        PlayMusic(winVictoryClip, loop: false);
        if (winAmt is not null) winAmt.text = Number(points);
        winCelebration?.SetActive(true);
        yield return Wait.Seconds(CelebrationSeconds);

        winCelebration?.SetActive(false);
        PickemElements?.SetActive(false);
        FpElements?.SetActive(true);
        paylineText?.SetActive(true);
    }

    private IEnumerator WaitForPlayerPick()
    {
        while (varnOn) yield return null;
    }

    /// <summary>A letter was tapped: it is the pick while the bonus waits for one, and nothing otherwise.</summary>
    public void VarnSymbolSelected(VARNsymbol letter)
    {
        if (!varnOn) return;
        Debug.Log(letter.symbolName);
        foreach (var v in varnSymbols) v.StopAnimation();
        letter.Selected();
        varnOn = false;
        freeplayAudio?.Stop();
        StartRoutine(Gjallarhorn());
    }

    private IEnumerator Gjallarhorn()
    {
        if (HornAudioSource is null) yield break;
        HornAudioSource.clip = Horn;
        HornAudioSource.Play();
        yield return Wait.Seconds(HornSeconds);
        HornAudioSource.Stop();
    }

    /// <summary>While the pick waits: the bonus music, and the runestones growing one after the other in its beat.</summary>
    private IEnumerator VARNgrowLoop()
    {
        var length = pickBonusClip?.length ?? 0f;
        // Without the music the stones still grow, on a beat of their own.
        if (length <= 0) length = 2f;
        while (varnOn)
        {
            PlayMusic(pickBonusClip, loop: false);
            yield return Wait.Seconds(length / 2);
            foreach (var letter in varnSymbols)
            {
                yield return Wait.Seconds(length / 16);
                if (varnOn) letter.Grow();
            }
            yield return Wait.Seconds(length / 4);
        }
        if (freeplayAudio is not null) freeplayAudio.loop = true;
    }

    private void PlayMusic(AudioClip? clip, bool loop)
    {
        if (freeplayAudio is null) return;
        freeplayAudio.Stop();
        freeplayAudio.clip = clip;
        freeplayAudio.loop = loop;
        if (clip is not null) freeplayAudio.Play();
    }

    // The free-play wins of the spin that awarded the free games ---------------------------------

    /// <summary>
    /// The wins of the spin that awarded the free plays, one after another: scatter wins animate
    /// on the symbol grid, line wins light the free-play board's spots and draw their line with
    /// the running sum.
    /// </summary>
    public override IEnumerator ShowPaylines(IReadOnlyList<SpinMatch?> matches)
    {
        var sum = 0;
        foreach (var match in matches)
        {
            if (match is null) continue;
            sum += match.prize;
            var cells = NorthwoodsCatchGameController.Cells(match).ToList();
            if (match.mode != NorthwoodsCatchGameController.LineMode)
            {
                foreach (var (col, row) in cells) symbolController?.StartSymbolAnimation(row, col);
                continue;
            }
            foreach (var spot in BoardSpots)
                if (cells.Contains((spot.col, spot.row))) spot.ShowWin();
            if (paylineController is not null)
            {
                paylineController.SetPaylineTextPosition(0);
                paylineController.ShowPayline(match.lineIndex);
                paylineController.SetPaylineText(sum);
            }
            yield return Wait.Seconds(WinsSeconds);
        }
        yield return Wait.Seconds(WinsSeconds);
        paylineController?.Clear();
    }
}
