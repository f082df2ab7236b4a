/*
 * Checks how BingoBoard plays back a finished round: header texts, card cells, the balls shown one
 * per frame, and the colours for the four corners and small frame patterns. Round builds the
 * server data, and Rig hosts a board in a TestApp; its Show hands over the data, starts the draw
 * and runs enough frames to finish it. The draw normally stops at the later of the two winning
 * positions, which count from 0. Assertions then read the number of active balls, their colours
 * and the cell colours.
 */
using Velto.App.Games;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Games;

public class BingoBoardTests
{
    private static readonly Color Corners = Color.FromHex(BingoBoard.FourCornersColour);
    private static readonly Color Frame = Color.FromHex(BingoBoard.SmallFrameColour);

    /// <summary>A card numbered 1..25 column by column with the free centre (index 12) at 0.</summary>
    private static int[] Card() => Enumerable.Range(1, 25).Select(n => n == 13 ? 0 : n).ToArray();

    /// <summary>
    /// The two positions are indexes into drawn, and -1 stands for a pot nobody won. The patterns
    /// argument lists what this card completed and may be null; the bonus counts are fixed at 2 and
    /// 0 so the header texts can be predicted.
    /// </summary>
    private static RoundStatusResponseData Round(int[] drawn, int cornersAt, int frameAt, string[]? patterns, int[]? card = null) => new()
    {
        status = "finished",
        bingo = new BingoResult
        {
            round_result = new RoundResult
            {
                round_id = "9f8e7d6c5b4a-round",
                balls_drawn = drawn,
                first_pot_winners = new[]
                {
                    new FirstPotWinner { pattern_name = "four corners", ball_index = cornersAt, bonus_balls_count = 2 },
                    new FirstPotWinner { pattern_name = "small frame", ball_index = frameAt, bonus_balls_count = 0 },
                },
                cards = new[] { new BingoCardResult { card_id = "c0ffee12abcd", card_balls = card ?? Card(), result = new BingoGameResult { patterns = patterns } } },
            },
        },
    };

    /// <summary>
    /// Owns the app and the board built in it. Disposing it ends the app, so each test makes its
    /// own.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public readonly BingoBoard board;

        public Rig(int ballObjects = 50) => board = app.host.Build(() => BingoBoardParts.Build(UI.Canvas().transform, ballObjects));

        /// <summary>
        /// The board reads its fields when ShowDraw is called, so all three are set first. At one
        /// ball per frame, 80 frames outlast the default 50 ball objects.
        /// </summary>
        public void Show(RoundStatusResponseData round)
        {
            app.Do(() =>
            {
                board.roundData = round;
                board.ballsDrawn = round.bingo!.round_result!.balls_drawn!.ToList();
                board.cardBalls = round.bingo.round_result.cards![0].card_balls!.ToList();
                board.ShowDraw();
            });
            app.RunFrames(80);
        }

        /// <summary>
        /// Ball objects exist from the start and are switched on as they are drawn, so active ones
        /// are counted.
        /// </summary>
        public int shown => board.balls.Count(b => b.gameObject.activeSelf);
        /// <summary>
        /// The index skips the free centre: numbers up to 12 sit at n - 1 and numbers from 14 on at
        /// n - 2, so 25 is cell 23.
        /// </summary>
        public Color Cell(int i) => board.cardText[i].background.color;

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void Header_lines_and_the_card_fill_skip_the_centre_and_stop_at_24_cells()
    {
        using var rig = new Rig();
        // 26 values: the centre 0 is skipped and the last positive value has no cell.
        var card = Card().Append(99).ToArray();
        rig.Show(Round(new[] { 1 }, 0, 0, null, card));
        // Ids are cut to their first eight characters and put in upper case.
        Assert.Equal("CARD: C0FFEE12", rig.board.cardIdText!.text);
        Assert.Equal("ROUND: 9F8E7D6C", rig.board.roundIdText!.text);
        // The label is followed by the winning position and the number of bonus balls.
        Assert.Equal("4C  0  2", rig.board.fourCornerText!.text);
        Assert.Equal("SF  0  0", rig.board.smallFrameText!.text);
        Assert.Equal(24, rig.board.cardText.Count);
        Assert.Equal(Card().Where(n => n > 0).Select(n => n.ToString()), rig.board.cardText.Select(c => c.number.text));
    }

    [Fact]
    public void Balls_show_one_a_frame_up_to_the_later_pattern_in_the_colour_of_the_pattern_they_lead_to()
    {
        using var rig = new Rig();
        // Corners cells 0, 4, 19, 23 hold 1, 5, 21, 25; the frame completes later, at position 9.
        var drawn = new[] { 1, 5, 21, 25, 2, 7, 8, 9, 12, 17, 60, 61 };
        // Corners are won at position 3 with ball 25 and the frame at position 9 with ball 17, so
        // the draw must stop after 10 of the 12 balls.
        var round = Round(drawn, 3, 9, new[] { "four corners", "small frame" });
        rig.app.Do(() =>
        {
            rig.board.roundData = round;
            rig.board.ballsDrawn = drawn.ToList();
            rig.board.cardBalls = Card().ToList();
            rig.board.ShowDraw();
        });
        rig.app.RunFrames(1);
        // Only the growth over one frame is compared, so the test does not depend on which frame
        // shows the first ball.
        var afterOne = rig.shown;
        rig.app.RunFrames(1);
        Assert.Equal(afterOne + 1, rig.shown);

        rig.app.RunFrames(20);
        Assert.Equal(10, rig.shown);
        Assert.Equal("17", rig.board.balls[9].number.text);
        // Positions 0 to 2 come before the corners' winning position and take its colour. Ball 25
        // at position 3 already counts towards the frame, as do the balls up to position 9.
        Assert.All(rig.board.balls.Take(3), b => Assert.Equal(Corners, b.picture.color));
        Assert.All(rig.board.balls.Skip(3).Take(7), b => Assert.Equal(Frame, b.picture.color));
        Assert.All(BingoBoard.FourCornerCells, i => Assert.Equal(Corners, rig.Cell(i)));
        Assert.All(BingoBoard.SmallFrameCells, i => Assert.Equal(Frame, rig.Cell(i)));
        // Marked cells outside the patterns: red with a white number; unmarked stay white.
        var marked = rig.board.cardText.Single(c => c.number.text == "2");
        Assert.Equal(Color.White, marked.number.color);
        Assert.NotEqual(Color.White, marked.background.color);
        Assert.Equal(Color.White, rig.board.cardText.Single(c => c.number.text == "3").background.color);
    }

    [Fact]
    public void A_tie_counts_four_corners_first_and_the_earlier_balls_are_green_the_rest_blue()
    {
        using var rig = new Rig();
        var drawn = new[] { 1, 5, 21, 25, 7, 8, 9, 12, 17, 14, 19, 30 };
        rig.Show(Round(drawn, 4, 4, new[] { "four corners", "small frame" }));
        // Both pots are won at position 4, so five balls show. The four before it lead to the
        // corners, and the winning ball itself takes the frame colour.
        Assert.Equal(5, rig.shown);
        Assert.All(rig.board.balls.Take(4), b => Assert.Equal(Corners, b.picture.color));
        Assert.Equal(Frame, rig.board.balls[4].picture.color);
    }

    [Fact]
    public void A_pattern_whose_ball_is_not_on_the_card_is_not_coloured_and_no_patterns_means_no_colours()
    {
        using var rig = new Rig();
        // 70 is not on the card: the corners' ball at position 2 marks nothing and checks nothing.
        var drawn = new[] { 1, 5, 70, 21, 25, 7 };
        rig.Show(Round(drawn, 2, 5, new[] { "four corners" }));
        // The frame's position 5 still decides where the draw stops, so all six balls show
        // although the corners' ball is not on the card.
        Assert.Equal(6, rig.shown);
        Assert.All(BingoBoard.FourCornerCells, i => Assert.NotEqual(Corners, rig.Cell(i)));

        // All four corner numbers are drawn here, but the card lists no patterns, and that alone
        // must keep the cells uncoloured.
        rig.Show(Round(new[] { 1, 5, 21, 25 }, 3, 3, null));
        Assert.All(BingoBoard.FourCornerCells, i => Assert.NotEqual(Corners, rig.Cell(i)));
    }

    [Fact]
    public void Fewer_ball_objects_than_the_draw_stop_at_the_last_object()
    {
        using var rig = new Rig(ballObjects: 4);
        // Both pots point at position 5, which four ball objects cannot reach; the draw must end
        // quietly at position 3, ball 30.
        rig.Show(Round(new[] { 1, 5, 21, 30, 40, 25 }, 5, 5, new[] { "four corners" }));
        Assert.Equal(4, rig.shown);
        Assert.Equal("30", rig.board.balls[3].number.text);
        // The ball at position 5 never showed, so its pattern never turned.
        Assert.NotEqual(Corners, rig.Cell(0));
    }

    [Fact]
    public void A_pot_nobody_won_leaves_the_other_to_stop_the_draw_and_with_neither_the_whole_draw_shows_white()
    {
        using var rig = new Rig();
        var drawn = new[] { 1, 5, 21, 25, 30, 44, 60 };
        rig.Show(Round(drawn, -1, 3, new[] { "small frame" }));
        // The missing pot is left out of the stop rule, so position 3 alone gives four balls, and
        // they lead to the frame only.
        Assert.Equal(4, rig.shown);
        Assert.All(rig.board.balls.Take(4), b => Assert.Equal(Frame, b.picture.color));

        // Reuses the same board, so the four balls coloured by the previous round must turn white
        // again.
        rig.Show(Round(drawn, -1, -1, null));
        Assert.Equal(7, rig.shown);
        Assert.All(rig.board.balls.Take(7), b => Assert.Equal(Color.White, b.picture.color));
        Assert.Equal("4C  -1  2", rig.board.fourCornerText!.text);
    }

    [Fact]
    public void The_toggle_folds_the_panel_out_and_back()
    {
        using var rig = new Rig();
        var rect = rig.board.Rect();
        // The folded position is read from the board before the toggle moves it, so the test needs
        // no fixed number for the way back.
        var folded = rect.anchoredPosition.X;
        rig.app.Do(() => rig.board.boardToggle!.isOn = true);
        // Gives the animation time to finish, since both the state and the resting position are
        // checked.
        rig.app.RunFor(1);
        Assert.True(rig.board.bingoboardAnimator!.GetCurrentStateInfo().IsName(BingoBoard.OpenState));
        // Compared to three decimals, as the position comes out of an animation.
        Assert.Equal(0, rect.anchoredPosition.X, 3);
        rig.app.Do(() => rig.board.boardToggle!.isOn = false);
        rig.app.RunFor(1);
        Assert.Equal(folded, rect.anchoredPosition.X, 3);
    }
}
