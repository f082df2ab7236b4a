using Velto.House.Tournament.Bingo;

namespace Velto.House.Tests.Tournament;

public sealed class BingoDrawTests
{
    // Column by column: B 1–5, I 16–20, N 31 32 (free) 34 35, G 46–50, O 61–65.
    private static readonly int[] Card = [1, 2, 3, 4, 5, 16, 17, 18, 19, 20, 31, 32, 0, 34, 35, 46, 47, 48, 49, 50, 61, 62, 63, 64, 65];

    /// <summary>A full draw: the given balls first, then every ball not on the card, then the card's remaining balls.</summary>
    private static int[] Draw(int[] first, int[]? card = null)
    {
        card ??= Card;
        var rest = Enumerable.Range(1, 75).Except(first).ToList();
        return first.Concat(rest.Where(b => !card.Contains(b))).Concat(rest.Where(b => card.Contains(b))).ToArray();
    }

    public static TheoryData<string, int[]> Shapes => new()
    {
        { "four corners", [1, 5, 61, 65] },
        { "small frame", [17, 18, 19, 32, 34, 47, 48, 49] },
        { "line win", [31, 32, 34, 35] },            // the N column through the free centre
        { "line win", [1, 17, 49, 65] },             // a diagonal
        { "line win", [2, 17, 32, 47, 62] },         // the second row
        { "large frame", [1, 2, 3, 4, 5, 61, 62, 63, 64, 65, 16, 31, 46, 20, 35, 50] },
        { "large m", [1, 2, 3, 4, 5, 61, 62, 63, 64, 65, 17, 47] },
        { "coverall", Card.Where(n => n > 0).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_won_on_the_ball_that_completes_it(string pattern, int[] balls)
    {
        var draw = BingoDraw.Run([Card], Draw(balls), baseBalls: 30);
        var pot = draw.Pots.Single(p => p.Pattern.Name == pattern);
        Assert.Equal(balls.Length - 1, pot.BallIndex);
        Assert.Equal([0], pot.Winners);
        Assert.Contains(pattern, draw.Cards[0].Patterns);
        // Without its last ball drawn early the shape is not complete on that ball.
        var later = BingoDraw.Run([Card], Draw(balls[..^1]), baseBalls: 30);
        Assert.NotEqual(balls.Length - 1, later.Pots.Single(p => p.Pattern.Name == pattern).BallIndex);
    }

    [Fact]
    public void The_draw_runs_until_both_first_pots_are_won_and_counts_bonus_balls()
    {
        // Four corners early, the small frame only after 51 balls that are not on the card.
        var draw = BingoDraw.Run([Card], Draw([1, 5, 61, 65]), baseBalls: 30);
        Assert.Equal("four corners", draw.Pots[0].Pattern.Name);
        Assert.Equal("small frame", draw.Pots[1].Pattern.Name);
        Assert.Equal(3, draw.Pots[0].BallIndex);
        var stop = draw.Pots[1].BallIndex;
        Assert.True(stop > 50);
        Assert.Equal(stop + 1, draw.Balls.Count);
        Assert.Equal(0, draw.Pots[0].BonusBallsCount);
        Assert.Equal(stop + 1 - 30, draw.Pots[1].BonusBallsCount);
        // Bonus balls are the card's numbers drawn after the first 30.
        Assert.All(draw.Cards[0].BonusBalls, b => Assert.True(Array.IndexOf(draw.Balls.ToArray(), b) >= 30 && Card.Contains(b)));

        // Both pots early: the round still shows its 30 base balls.
        var quick = BingoDraw.Run([Card], Draw([1, 5, 61, 65, 17, 18, 19, 32, 34, 47, 48, 49]), baseBalls: 30);
        Assert.Equal(30, quick.Balls.Count);
        Assert.Equal(11, quick.Pots[1].BallIndex);
        Assert.Empty(quick.Cards[0].BonusBalls);
        // The diagonal through the centre came with them.
        Assert.Equal(BingoPattern.FourCorners.Prize + BingoPattern.SmallFrame.Prize + BingoPattern.LineWin.Prize, quick.Cards[0].ExtraWin);
    }

    [Fact]
    public void A_pot_goes_to_every_card_that_completes_it_first_and_only_to_them()
    {
        var twin = (int[])Card.Clone();
        var other = (int[])Card.Clone();
        other[0] = 6; // B column top: 6 instead of 1, so this card's corners complete later
        var balls = Draw([1, 5, 61, 65, 6]);
        var draw = BingoDraw.Run([Card, twin, other], balls, baseBalls: 30, prizeMultiplier: 3);
        Assert.Equal([0, 1], draw.Pots[0].Winners);
        Assert.Equal(3, draw.Pots[0].BallIndex);
        Assert.Contains("four corners", draw.Cards[2].Patterns);
        Assert.DoesNotContain(2, draw.Pots[0].Winners);
        Assert.Equal(draw.Cards[0].ExtraWin, draw.Cards[1].ExtraWin);
        for (var c = 0; c < 3; c++)
            Assert.Equal(draw.Pots.Where(p => p.Winners.Contains(c)).Sum(p => p.Pattern.Prize * 3), draw.Cards[c].ExtraWin);
    }

    [Fact]
    public void Dealt_cards_have_the_columns_and_the_free_centre()
    {
        var rng = new Random(7);
        for (var i = 0; i < 200; i++) Assert.True(BingoCard.IsValid(BingoCard.Deal(rng)));
        Assert.True(BingoCard.IsValid(Card));
        Assert.False(BingoCard.IsValid(Card.Select((n, i) => i == 0 ? 16 : n).ToArray()));
    }
}
