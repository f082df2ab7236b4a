using System.Numerics;
using Velto.App.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Tests.Games.Northwoods;

/// <summary>A round with reduced motion: the same wins, lines, texts and board at the same moments, with nothing on the board moving.</summary>
public class ReducedMotionTests
{
    private sealed record Run(List<string> trace, string pointsAfterAFrame, float farthest, float mostTurn);

    private static Run Play(bool reduced)
    {
        using var rig = new ReelRig(reducedMotion: reduced);
        rig.Play(Spins.Spin(matches: new[] { Spins.Left(40, 0), Spins.Match(30, -1, "any", (0, 0), (2, 1), (4, 2)) }));
        var trace = new List<string>();
        float farthest = 0, mostTurn = 0;
        for (var i = 1; i <= 300; i++)
        {
            rig.app.RunFrames(2);
            rig.app.Do(() =>
            {
                foreach (var s in rig.board.symbols.displayedSymbolsTable)
                {
                    if (!NorthwoodsCatchSymbol.Alive(s) || s!.boardPosition is null) continue;
                    farthest = MathF.Max(farthest, Vector3.Distance(s.transform.position, s.boardPosition.position));
                    mostTurn = MathF.Max(mostTurn, MathF.Abs(s.transform.Find("Picture")!.localRotationZ));
                }
            });
            if (i % 6 != 0) continue;
            // Once the new board is on (3 s), its symbols too.
            var board = i >= 200 ? string.Join(" ", Enumerable.Range(0, 15).Select(k => rig.At(k / 5, k % 5)?.symbolName)) : "";
            trace.Add($"{i}: line {rig.ShownLine()} prize '{rig.prizeText}' shown {rig.RoundShown(70)} {board}");
        }
        // The round's points as the tournament server counts them: rolled up at 100 a second, or there at once.
        rig.app.Do(() => rig.game.points = 400);
        rig.app.RunFrames(1);
        return new Run(trace, rig.points.text, farthest, mostTurn);
    }

    [Fact]
    public void The_round_reads_the_same_with_symbols_in_place_no_turning_and_the_points_jumping_to_their_value()
    {
        var moving = Play(reduced: false);
        var still = Play(reduced: true);

        Assert.Equal(moving.trace, still.trace);
        Assert.Contains(moving.trace, t => t.Contains("prize '40'"));
        Assert.Contains(moving.trace, t => t.Contains("shown True"));
        // The moving round drops its symbols, shakes and pulses them, and rolls its points up.
        Assert.True(moving.farthest > 0.5f && moving.mostTurn > 1f, $"moved {moving.farthest}, turned {moving.mostTurn}");
        Assert.Equal("2", moving.pointsAfterAFrame);
        Assert.Equal(0f, still.farthest, 3);
        Assert.Equal(0f, still.mostTurn, 3);
        Assert.Equal("400", still.pointsAfterAFrame);
    }
}
