using System.Collections;
using Velto.App.Games.Northwoods;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.PrizeVoyage;

/// <summary>
/// The journey game's free plays: the fishing game's sequence with the free-play view laid over
/// the normal one (the scene leaves its normal view unset), every free spin under the journey
/// game's points rule, and each free spin's wins shown as one total at the first line's anchor.
/// </summary>
public class PrizeVoyageFreeplayController : FreeplayController
{
    public override IEnumerator ShowPaylines(IReadOnlyList<SpinMatch?> matches)
    {
        var wins = matches.Where(m => m is not null).Select(m => m!).ToArray();
        var total = gameController?.PointsShown(NorthwoodsCatchGameController.ProcessSpinPoints(wins)) ?? 0;
        foreach (var match in wins)
        {
            foreach (var (col, row) in NorthwoodsCatchGameController.Cells(match)) symbolController?.StartSymbolAnimation(row, col);
            if (match.mode != NorthwoodsCatchGameController.LineMode || paylineController is null) continue;
            paylineController.SetPaylineTextPosition(0);
            paylineController.ShowPayline(match.lineIndex);
            paylineController.SetPaylineText(total);
        }
        yield return Wait.Seconds(WinsSeconds);
        paylineController?.Clear();
    }
}
