/*
 * Checks two parts of the tournament code without starting a venue: the finished answer of a play,
 * which is handed out as byte pieces, and the sort key of the standings. DrawnRound and PlayIn
 * build a fixed round and a play in it. The first test joins the pieces and compares them with one
 * serialisation of the same data, and the second compares sorting by key with sorting by points
 * and then sequence.
 */
using System.Text.Json;
using Velto.House.Tournament;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tests.Tournament;

public sealed class RoundAnswerTests
{
    /// <summary>
    /// The alias goes into the winner's alias and user_id, so text that JSON must escape lands
    /// inside the data of the round. Drawn is left unset so that the test can look at the play
    /// before the draw.
    /// </summary>
    private static Round DrawnRound(string alias) => new()
    {
        Id = "round-1", OpenAt = DateTimeOffset.UnixEpoch, CloseAt = DateTimeOffset.UnixEpoch.AddSeconds(1),
        Result = new BingoResult
        {
            open_time = "2026-12-25 10:00:00", bingo_definition = "bd-7", finish_time = "2026-12-25 10:00:01", round_id = "round-1",
            round_result = new RoundResult
            {
                total_pot = 115, pot_seed = 100, balls_drawn = [5, 17, 33, 48, 71], round_id = "round-1",
                first_pot_winners =
                [
                    new FirstPotWinner
                    {
                        location_names = ["Harbor \"Lights\""], pattern_name = "line", name = "Line", type = "first_pot", ball_index = 3,
                        winners = [new Winner { location = "Harbor \"Lights\"", city = "Portland", device_id = "d-1", alias = alias, user_id = alias, win_amt = 40, balls_till_win = 4 }],
                    },
                ],
            },
        },
    };

    /// <summary>
    /// Tournament and Entry are null here, so building the answer must not dereference them. The
    /// amounts agree with each other: slot_win 12 plus extra_win 3 is total_win 15.
    /// </summary>
    private static Play PlayIn(Round round, int points) => new()
    {
        Id = "play-1", Tournament = null!, Entry = null!, Round = round, Card = [1, 2, 3], CardId = "card-1", QueuedAt = round.OpenAt,
        PointsAfter = points,
        CardResult = new BingoCardResult
        {
            extra_win = 3, slot_win = 12, card_balls = [1, 2, 3], total_win = 15, bonus_balls = [9], card_id = "card-1",
            result = new BingoGameResult
            {
                patterns = ["line"], bonus_balls_count = 1,
                slot = new SlotResult { total_prize = 12, spin = new SlotSpin { reelsPositions = [["A", "B"], ["C", "D"]] } },
            },
        },
    };

    [Theory]
    [InlineData("Marlene", 15)]
    [InlineData("O\"Neil \\ ✓ 😀", 0)]
    [InlineData("", int.MaxValue)]
    public void A_drawn_plays_answer_in_pieces_is_the_whole_record_written_at_once(string alias, int points)
    {
        var round = DrawnRound(alias);
        var play = PlayIn(round, points);
        // The round already holds its result at this point, so it is the Drawn flag that releases
        // the answer, not the presence of a result.
        Assert.Null(play.ResultParts());

        round.Drawn = true;
        var pieces = play.ResultParts()!.SelectMany(p => p).ToArray();
        // The card is the one part of the round result taken from the play. A piece cut in the
        // wrong place, a lost comma or different escaping would make the two texts differ.
        var whole = JsonSerializer.SerializeToUtf8Bytes(new RoundStatusResponseData
        {
            status = "finished", play_request_id = "play-1", wait_time = 0, current_tournament_points = points,
            bingo = new BingoResult
            {
                open_time = round.Result!.open_time, bingo_definition = round.Result.bingo_definition, finish_time = round.Result.finish_time,
                round_id = round.Result.round_id,
                round_result = new RoundResult
                {
                    total_pot = 115, pot_seed = 100, balls_drawn = round.Result.round_result.balls_drawn, round_id = "round-1",
                    first_pot_winners = round.Result.round_result.first_pot_winners, cards = [play.CardResult!],
                },
            },
        }, HouseReply.Options);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(whole), System.Text.Encoding.UTF8.GetString(pieces));
        // A second play of the same round shares the round's piece.
        Assert.Same(play.ResultParts()![1], PlayIn(round, 1).ResultParts()![1]);
    }

    [Fact]
    public void Standing_keys_order_by_points_high_to_low_then_by_order_of_entry()
    {
        (int points, int seq)[] entries =
        [
            (0, 4), (int.MaxValue, 9), (-1, 0), (int.MinValue, 1), (7, 3), (7, 1), (int.MaxValue, 2), (1, int.MaxValue), (1, 0), (-7, 5),
        ];
        // The extremes catch overflow: negating int.MinValue as an int gives int.MinValue again,
        // which would sort first instead of last. (1, int.MaxValue) must still come before (0, 4),
        // so a large sequence may not spill into the points. Of the ties, (7, 1) comes before (7,
        // 3).
        var expected = entries.OrderByDescending(e => e.points).ThenBy(e => e.seq).ToArray();
        var byKey = entries.OrderBy(e => Velto.House.Tournament.Tournament.StandingKey(e.points, e.seq)).ToArray();
        Assert.Equal(expected, byKey);
    }
}
