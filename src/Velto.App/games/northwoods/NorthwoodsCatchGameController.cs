using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// The fishing reel game: each round's slot spin drops onto the board as symbols, its win lines
/// light one after the other until the next round, and a spin that awards free games hands over
/// to the free plays. Around it runs the themed game frame (connection, play button, points,
/// end of play, return to the lobby).
/// </summary>
public class NorthwoodsCatchGameController : ThemedGameController
{
    /// <summary>The kind of win that has a drawn line; other kinds (scatters) only animate their symbols.</summary>
    public const string LineMode = "left";
    /// <summary>Seconds a win line shows, then seconds of gap before the next.</summary>
    public const float LineSeconds = 0.75f;
    public const float LineGapSeconds = 0.75f;
    /// <summary>Pause after a spin without wins.</summary>
    public const float NoWinSeconds = 1f;

    public NorthwoodsCatchSymbolController? symbolController;
    public PaylineController? paylineController;
    public FreeplayController? freeplayController;
    /// <summary>Sparkles, chime and shake of a win (may be absent).</summary>
    public WinEffects? winEffects;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_ROWS = 3;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_COLS = 5;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_SYMBOLS = 15;
    /// <summary>Symbol names of the spin being shown, row by row.</summary>
    public List<string> symbolList = new();
    /// <summary>Scene setting: this scene is the norse free-play game.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public bool LongshipLoot;

    protected override void Awake() => symbolList = Enumerable.Repeat("", MAX_SYMBOLS).ToList();

    protected override void OnPlayerDataLoaded() => symbolController?.InitSymbols();

    protected override void OnRoundRequested() => symbolController?.StartSymbolShake();

    /// <summary>The norse game's play button keeps its own look: only whether it is usable changes.</summary>
    public override void PlayEnabled()
    {
        if (LongshipLoot) SetUsable(true);
        else base.PlayEnabled();
    }

    public override void PlayDisabled()
    {
        if (LongshipLoot) SetUsable(false);
        else base.PlayDisabled();
    }

    private void SetUsable(bool usable)
    {
        if (playButton is not null) playButton.interactable = usable;
    }

    /// <summary>Copies the spin's grid (rows, then reels) into <see cref="symbolList"/>; a place the spin does not fill stays empty.</summary>
    public void ProcessSpinSymbols(SlotSpin data)
    {
        var grid = data.reelsPositions;
        if (grid is null || grid.GetLength(0) < MAX_ROWS || grid.GetLength(1) < MAX_COLS)
            Debug.LogWarning(name + " :: the spin's grid is " + (grid is null ? "missing" : grid.GetLength(0) + " × " + grid.GetLength(1)) + "; places it does not fill stay empty");
        while (symbolList.Count < MAX_SYMBOLS) symbolList.Add("");
        for (var row = 0; row < MAX_ROWS; row++)
            for (var col = 0; col < MAX_COLS; col++)
            {
                var inside = grid is not null && row < grid.GetLength(0) && col < grid.GetLength(1);
                symbolList[row * MAX_COLS + col] = inside ? grid![row, col] ?? "" : "";
            }
    }

    /// <summary>The points of a list of wins; 0 for none.</summary>
    public static int ProcessSpinPoints(IReadOnlyList<SpinMatch?>? data) => data?.Sum(m => m?.prize ?? 0) ?? 0;

    /// <summary>The (column, row) places of a win's symbols.</summary>
    public static IEnumerable<(int col, int row)> Cells(SpinMatch match)
    {
        var cells = match.matchIndexes;
        if (cells is null || cells.GetLength(1) < 2) yield break;
        for (var i = 0; i < cells.GetLength(0); i++) yield return (cells[i, 0], cells[i, 1]);
    }

    /// <summary>Shows a spin: the symbols drop in, then its wins (cycling until the next round) or its free plays.</summary>
    protected override IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack)
    {
        ProcessSpinSymbols(spin);
        yield return ShowSpinReveal();
        var matches = spin.matches?.Where(m => m is not null).Select(m => m!).ToArray() ?? Array.Empty<SpinMatch>();
        if (matches.Length == 0)
        {
            yield return Wait.Seconds(NoWinSeconds);
            callBack(0);
            yield break;
        }
        var points = ProcessSpinPoints(matches);
        Celebrate(points, matches);
        var freeGames = spin.freeGames ?? Array.Empty<SlotSpin>();
        // Under auto play the norse game does not play its free games out.
        if (freeGames.Length == 0 || freeplayController is null || (LongshipLoot && session.autoPlay))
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

    /// <summary>
    /// Three seconds: the old symbols jump off, the new ones are made above the board, then they
    /// drop in reel by reel. The norse board hid its old symbols when the round was asked for.
    /// </summary>
    public IEnumerator ShowSpinReveal()
    {
        if (!LongshipLoot && symbolController is not null && symbolController.HasSymbols()) symbolController.MoveSymbolsOff();
        yield return Wait.Seconds(0.5);
        symbolController?.SetNewSymbols(symbolList);
        yield return Wait.Seconds(0.5);
        symbolController?.MoveSymbolsOn();
        yield return Wait.Seconds(2);
    }

    /// <summary>Whether a win-line cycle may start (the journey game starts none once play is over).</summary>
    protected virtual bool linesMayCycle => true;

    /// <summary>Each win in turn, 0.75 seconds on and 0.75 off, over and over while <c>canShow</c> holds.</summary>
    public IEnumerator ShowPaylines(IReadOnlyList<SpinMatch> data)
    {
        canShow = linesMayCycle;
        if (data.Count == 0) yield break;
        foreach (var match in data)
        {
            if (!canShow) yield break;
            foreach (var (col, row) in Cells(match)) symbolController?.StartSymbolAnimation(row, col);
            if (match.mode == LineMode && paylineController is not null)
            {
                paylineController.SetPaylineTextPosition(match.lineIndex);
                paylineController.ShowPayline(match.lineIndex);
                paylineController.SetPaylineText(PointsShown(match.prize));
            }
            yield return Wait.Seconds(LineSeconds);
            paylineController?.Clear();
            yield return Wait.Seconds(LineGapSeconds);
        }
        if (canShow) StartRoutine(ShowPaylines(data));
    }

    /// <summary>The win effects for a spin's prize, from the places of its winning symbols.</summary>
    public void Celebrate(int points, IReadOnlyList<SpinMatch> matches)
    {
        if (winEffects is null) return;
        var places = new List<Vector3>();
        var board = symbolController?.symbolPositions;
        foreach (var match in matches)
            foreach (var (col, row) in Cells(match))
            {
                var i = row * MAX_COLS + col;
                if (board is not null && row >= 0 && col >= 0 && col < MAX_COLS && i < board.Count) places.Add(board[i].position);
            }
        winEffects.Celebrate(points, places);
    }
}
