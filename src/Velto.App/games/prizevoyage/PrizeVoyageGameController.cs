using System.Collections;
using Velto.App.Core;
using Velto.App.Games.Northwoods;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.PrizeVoyage;

/// <summary>
/// The journey game: a reel game like the fishing game whose bonus chances (wins of pay rules 24
/// to 26) open a roll on the tournament's shared puzzle board. Until that board is cleared every
/// points value the game shows is a quarter of the server's; once it is cleared the game shows
/// full points and the ×4 badge. Each play moves the traveller one step along the trail.
/// </summary>
public class PrizeVoyageGameController : NorthwoodsCatchGameController
{
    /// <summary>Pay rules whose wins are a bonus chance.</summary>
    public static readonly int[] BonusRules = { 24, 25, 26 };
    /// <summary>The bonus scatter, and the symbol that takes its place when the bonus may be played.</summary>
    public const string TicketSymbol = "t";
    public const string BonusSymbol = "bonus";
    /// <summary>Shown values are the server's divided by this until the board is cleared.</summary>
    public const int QuarterDivisor = 4;
    public const string ClearedLogLine = "ACTIVATING 4x POINTS IN LEADERBOARD CONTROLLER>>>>";

    public PuzzleComms? puzzleComms;
    public PuzzleController? puzzleController;
    /// <summary>The spin being shown may open the puzzle bonus.</summary>
    public bool hasBonusOpportunity;
    /// <summary>The traveller on the trail (may be absent).</summary>
    public JourneyTrail? trail;

    private bool Cleared => puzzleController?.clearedPlayed == true;

    public override int PointsShown(int serverPoints) => Cleared ? serverPoints : serverPoints / QuarterDivisor;

    protected override bool autoPlays => false;

    protected override bool noticeWhenTournamentEnds => false;

    protected override bool rollSoundAllowed => !donePlaying;

    protected override bool holdsEndOfPlay => base.holdsEndOfPlay || puzzleController?.isRevealing == true;

    protected override bool linesMayCycle => !donePlaying;

    protected override void StoreCarriedPoints(int total)
    {
        // The total carries the tournament client's full points, not the quarter shown.
        var full = standingPointsAtStart + (tournamentComms?.points ?? 0);
        PlayerPrefs.SetInt(PreferenceKeys.CurrentPoints, full);
        PlayerPrefs.Save();
    }

    protected override void OnPlayerDataLoaded()
    {
        base.OnPlayerDataLoaded();
        if (sessionManager is null) return;
        puzzleComms?.TakeSession(sessionManager);
        puzzleController?.TakeSession(sessionManager);
    }

    protected override void OnRoundRequested()
    {
        Debug.Log("#### ROUND PRESSED ####");
        if (totalWin is not null) totalWin.text = "";
        if (extraWin is not null) extraWin.text = "";
        base.OnRoundRequested();
        trail?.MoveTo(playsCount, numberOfGames);
    }

    protected override void MainLoopPass()
    {
        trail?.Place(playsCount, numberOfGames);
        if (!Cleared || leaderBoardController is not { showDoublePoints: true } board) return;
        Debug.Log(ClearedLogLine);
        board.showDoublePoints = false;
        SetMultiplier(QuarterDivisor);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public override void RoundPlayFinished(RoundStatusResponseData _data, string _raw)
    {
        hasBonusOpportunity = false;
        base.RoundPlayFinished(_data, _raw);
    }

    /// <summary>Whether any win of the spin is a bonus chance.</summary>
    public static bool IsBonusChance(IEnumerable<SpinMatch?>? matches) =>
        matches?.Any(m => m is not null && BonusRules.Contains(m.payRuleIndex)) == true;

    /// <summary>The tickets of the spin become bonus symbols.</summary>
    public void SwapInBonusSymbols()
    {
        for (var i = 0; i < symbolList.Count; i++)
            if (symbolList[i] == TicketSymbol) symbolList[i] = BonusSymbol;
    }

    protected override IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack)
    {
        ProcessSpinSymbols(spin);
        hasBonusOpportunity = IsBonusChance(spin.matches);
        if (hasBonusOpportunity)
        {
            var answer = "0";
            if (puzzleComms is not null) yield return puzzleComms.MakeBonusRequest(a => answer = a);
            if (answer.Trim() == "1") SwapInBonusSymbols();
            else hasBonusOpportunity = false;
        }
        yield return ShowSpinReveal();
        var matches = spin.matches?.Where(m => m is not null).Select(m => m!).ToArray() ?? Array.Empty<SpinMatch>();
        if (matches.Length == 0)
        {
            yield return Wait.Seconds(NoWinSeconds);
            callBack(0);
            yield break;
        }
        var points = PointsShown(ProcessSpinPoints(matches));
        Celebrate(ProcessSpinPoints(matches), matches);
        var freeGames = spin.freeGames ?? Array.Empty<SlotSpin>();
        if (freeGames.Length == 0 || freeplayController is null)
        {
            StartRoutine(ShowPaylines(matches));
            callBack(points);
            yield break;
        }
        yield return freeplayController.ShowPaylines(matches);
        yield return freeplayController.StartFreePlay(freeGames);
        freeplayController.SetGameplayGraphics();
        callBack(points);
    }

    /// <summary>After a bonus spin the win lines stop and the player's roll runs; the round ends once it is over.</summary>
    protected override IEnumerator? AfterSpin() => hasBonusOpportunity ? WaitForPuzzleSpin() : null;

    private IEnumerator WaitForPuzzleSpin()
    {
        canShow = false;
        if (puzzleController is null) yield break;
        while (puzzleController.isRevealing) yield return Wait.Seconds(0.5);
        puzzleController.StartNewPuzzleReveal();
        while (puzzleController.waiting) yield return Wait.Seconds(1);
    }

}
