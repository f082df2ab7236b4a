/*
 * Follows the timing of a round on the reels, from the play press to the end of its wins or free
 * plays. Each test stores a spin through ReelRig, presses play and advances the clock to moments
 * just before or after an expected change, where it reads lines, texts and symbols. The times add
 * up from the press: three seconds for the symbols, then whatever the spin's wins and free games
 * take. A changed duration in the game therefore shifts later checks in the same test too.
 */
using Velto.App.Games.Northwoods;

namespace Velto.App.Tests.Games.Northwoods;

public class SpinPresentationTests
{
    /// <summary>The symbols take three seconds to come on after the press.</summary>
    private const double Revealed = 3.0;

    [Fact]
    public void A_spin_without_wins_ends_a_second_after_its_symbols_land_even_when_it_names_free_games()
    {
        using var rig = new ReelRig();
        rig.Play(Spins.Spin(freeGames: new[] { Spins.Spin(), Spins.Spin() }));
        // 3.9 s after the press the round is still open, and at 4.1 s it must be over, which
        // places the end at 4 s with a tenth to spare on either side.
        rig.app.RunFor(Revealed + 0.9);
        Assert.False(rig.RoundShown(0));
        rig.app.RunFor(0.2);
        Assert.True(rig.RoundShown(0));
        Assert.Null(rig.ShownLine());
        // The two free games named in the reply are not played, because the spin that carries them
        // has no win.
        Assert.False(rig.app.Do(() => rig.board.freeplayGraphics.activeSelf));
        Assert.Equal("", rig.count.text);
        // The new board is on: row 0 of the plain grid.
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5" }, Enumerable.Range(0, 5).Select(c => rig.At(0, c)!.symbolName));
    }

    [Theory]
    // match, the line drawn (none for a scatter), the prize text and the anchor it sits on
    [InlineData("any", 30, null, "", 1)]
    [InlineData("left", 0, 4, "", 0)]
    [InlineData("left", -5, 4, "", 0)]
    [InlineData("left", 20, 3, "20", 2)]
    public void A_win_animates_its_symbols_and_only_a_left_win_draws_its_line_with_its_prize(string mode, int prize, int? line, string text, int anchor)
    {
        using var rig = new ReelRig();
        // A scatter has no line, which the reply writes as -1 and ShownLine reports as null.
        var index = line ?? -1;
        // These cells are column first, so they become (2, 0), (2, 2) and (0, 4) in the row-first
        // checks below.
        rig.Play(Spins.Spin(matches: new[] { Spins.Match(prize, index, mode, (0, 2), (2, 2), (4, 0)) }));
        rig.app.RunFor(Revealed + 0.2);
        Assert.Equal(line, rig.ShownLine());
        Assert.Equal(text, rig.prizeText);
        Assert.Equal(rig.app.Do(() => rig.board.paylines.TextPositions[anchor].position), rig.app.Do(() => rig.board.paylines.paylineText!.transform.position));
        foreach (var (row, col) in new[] { (2, 0), (2, 2), (0, 4) })
            Assert.Equal(rig.At(row, col)!.symbolName, rig.app.Do(() => rig.At(row, col)!.anim!.GetCurrentStateInfo().name));
        // The cell at (1, 1) is outside the win and must rest in its landing state, while the
        // winning ones play the state named after their symbol.
        Assert.Equal(NorthwoodsCatchSymbol.LandState, rig.app.Do(() => rig.At(1, 1)!.anim!.GetCurrentStateInfo().name));
    }

    [Fact]
    public void A_single_win_blinks_every_one_and_a_half_seconds_until_the_next_round()
    {
        using var rig = new ReelRig();
        rig.Play(Spins.Spin(matches: new[] { Spins.Left(40, 0) }));
        // Stops at 2.81 s so that the samples avoid the switching moments. They fall at 3.185 and
        // 3.56 s (on, from 3.0), 3.935 and 4.31 s (off, from 3.75), 4.685 and 5.06 s (on, from
        // 4.5), then 5.435 and 5.81 s (off, from 5.25).
        rig.app.RunFor(Revealed - 0.19);
        var seen = new List<int?>();
        for (var k = 0; k < 8; k++)
        {
            rig.app.RunFor(0.375);
            seen.Add(rig.ShownLine());
        }
        // On for 0.75 s, off for 0.75 s, sampled at each quarter of the cycle.
        Assert.Equal(new int?[] { 0, 0, null, null, 0, 0, null, null }, seen);
        Assert.True(rig.RoundShown(40));
        // The cycle goes on after the round has been reported as shown, and canShow stays true
        // until the next press ends it.
        Assert.True(rig.app.Do(() => rig.game.canShow));
    }

    [Fact]
    public void Pressing_play_during_the_cycle_lets_the_begun_waits_run_out_and_shows_no_further_line()
    {
        using var rig = new ReelRig();
        rig.Play(Spins.Spin(matches: new[] { Spins.Left(40, 0), Spins.Left(10, 1) }));
        rig.app.RunFor(Revealed + 0.2);
        Assert.Equal(0, rig.ShownLine());
        // Pressed at 3.2 s, while the first line, on since 3.0 s, still has until 3.75 s. It is
        // therefore still there at 3.6 s and gone at 3.9 s.
        rig.Play(Spins.Spin());
        Assert.False(rig.app.Do(() => rig.game.canShow));
        rig.app.RunFor(0.4);
        Assert.Equal(0, rig.ShownLine());
        Assert.Equal("40", rig.prizeText);
        rig.app.RunFor(0.3);
        Assert.Null(rig.ShownLine());
        for (var k = 0; k < 40; k++)
        {
            rig.app.RunFor(0.1);
            Assert.Null(rig.ShownLine());
        }
        Assert.True(rig.RoundShown(0));
    }

    [Fact]
    public void Three_free_games_count_down_from_three_and_close_with_their_summed_points()
    {
        using var rig = new ReelRig();
        var free = new[]
        {
            Spins.Spin(matches: new[] { Spins.Left(5, 2) }),
            Spins.Spin(),
            Spins.Spin(matches: new[] { Spins.Left(10, 0), Spins.Match(3, -1, "any", (0, 0), (1, 0), (2, 0)) }),
        };
        // The award itself must have a win for its free games to be played. Its 20 points stay
        // apart from theirs: the free plays add up to 5 + 0 + 10 + 3 = 18.
        rig.Play(Spins.Spin(matches: new[] { Spins.Left(20, 0) }, freeGames: free));

        // The award's wins show all at once for two seconds, then the free-play view and its notice.
        rig.app.RunFor(Revealed + 1);
        Assert.Equal(0, rig.ShownLine());
        Assert.False(rig.app.Do(() => rig.board.freeplayGraphics.activeSelf));
        // Now 6 s after the press: symbols until 3, wins until 5, and the notice up since then.
        rig.app.RunFor(2);
        Assert.True(rig.app.Do(() => rig.board.freeplayGraphics.activeSelf));
        Assert.False(rig.app.Do(() => rig.board.gameplayGraphics.activeSelf));
        Assert.True(rig.app.Do(() => rig.notice.activeSelf));
        Assert.Equal("3", rig.noticeNumber.text);
        Assert.Equal(FreeplayController.PlaysMessage, rig.noticeMessage.text);
        Assert.Equal(("3", "0"), (rig.count.text, rig.freePoints.text));

        // The notice stays five seconds; each free spin takes 3 s of symbols, 2 s of wins when it has any, then 1 s.
        rig.app.RunFor(4.5);
        Assert.False(rig.app.Do(() => rig.notice.activeSelf));
        // At 10.5 s the first free spin has begun, at 10. The count drops when a spin starts, the
        // points only once its wins show, hence 2 and still 0.
        Assert.Equal(("2", "0"), (rig.count.text, rig.freePoints.text));
        // The first free spin lasts 3 + 2 + 1 s, until 16, so at 16.5 s the second is running and
        // the 5 points are in.
        rig.app.RunFor(6);
        Assert.Equal(("1", "5"), (rig.count.text, rig.freePoints.text));
        // Without wins the second takes only 3 + 1 s, until 20. At 20.5 s the last one is running
        // and the count is already 0.
        rig.app.RunFor(4);
        Assert.Equal(("0", "5"), (rig.count.text, rig.freePoints.text));
        // The third ends at 26 s, and at 26.5 s the closing notice shows the sum in place of the
        // number of plays, with the message hidden.
        rig.app.RunFor(6);
        Assert.Equal("18", rig.freePoints.text);
        Assert.True(rig.app.Do(() => rig.notice.activeSelf));
        Assert.Equal("18", rig.noticeNumber.text);
        Assert.False(rig.app.Do(() => rig.noticeMessage.gameObject.activeSelf));
        Assert.False(rig.RoundShown(20));

        rig.app.RunFor(5);
        Assert.False(rig.app.Do(() => rig.notice.activeSelf));
        // The label's own flag has to be back on when the notice closes, or the next award would
        // open without its message.
        Assert.True(rig.app.Do(() => rig.noticeMessage.gameObject.activeSelf));
        Assert.True(rig.app.Do(() => rig.board.gameplayGraphics.activeSelf));
        Assert.False(rig.app.Do(() => rig.board.freeplayGraphics.activeSelf));
        // The round is reported only after the closing notice, and with the award's 20 points, not
        // with 38.
        Assert.True(rig.RoundShown(20));
        // The award's own wins do not cycle after the free plays.
        rig.app.RunFor(2);
        Assert.Null(rig.ShownLine());
    }
}
