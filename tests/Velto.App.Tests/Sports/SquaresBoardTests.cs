/*
 * Checks the squares game through SquaresRig: how the client connects, polls and reads labels, how
 * taps and keys claim squares, how boards are saved, and how a profile card moves. Most tests set
 * the rig's owners, status or replies before the scene loads, then compare cell states with the
 * saves the server received. A square at row r and column c is entry r * 10 + c in the owners and
 * in a saved board. Timing matters in many of them, since polls, saves and the card's movement
 * need the app to run on.
 */
using System.Globalization;
using Velto.App.Lobby;
using Velto.App.Sports;
using Velto.Engine;

namespace Velto.App.Tests.Sports;

public sealed class SquaresBoardTests
{
    /// <summary>
    /// Reads the board out of the save's address: brackets off, split at the commas, one owner
    /// number per square. An entry that is not a whole number makes the test fail.
    /// </summary>
    private static int[] SavedBoard(HttpRequestData save) =>
        SquaresRig.Query(save.url, "board").Trim('[', ']').Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void The_client_retries_a_connect_it_cannot_read_then_asks_the_labels_in_order_and_polls_game_board_and_players_once()
    {
        using var rig = new SquaresRig { connectReply = "<html>busy</html>" };
        rig.app.headless.Load(SquaresRig.SportsSquaresSceneName);
        // Four attempts in 3.5 seconds fit one at the start and one after each following second.
        rig.app.RunFor(3.5);
        Assert.Equal(4, rig.Sent("connect.php"));
        Assert.Equal(4, rig.app.Lines("Unable to convert userID: <html>busy</html>").Count());
        // The game is not polled until a user id has been read.
        Assert.Equal(0, rig.Sent("gameinfo.php"));
        var connect = rig.app.http.requests.First(r => r.url.Contains("connect.php", StringComparison.Ordinal));
        Assert.Equal("liz@velto.tv", SquaresRig.Query(connect.url, "strEmail"));
        Assert.Equal("LuckyLiz", SquaresRig.Query(connect.url, "strScreenName"));

        // With no scripted reply left, the rig answers with its own user id and the next retry
        // succeeds.
        rig.connectReply = null;
        rig.app.RunUntil(() => rig.comms.userID == SquaresRig.Me, 200, "connected");
        rig.app.RunFor(6);
        var labels = rig.app.http.requests.Where(r => r.url.Contains("getLabels.php", StringComparison.Ordinal)).Select(r => SquaresRig.Query(r.url, "strLabel"));
        Assert.Equal(new[] { "Quarter1", "Quarter2", "Quarter3", "Quarter4", "About" }, labels);
        var c = rig.comms;
        Assert.Equal(new[] { "1st Quarter", "Quarter2!", "Quarter3!", "Quarter4!", "" }, new[] { c.quarter1Label, c.quarter2Label, c.quarter3Label, c.quarter4Label, c.aboutLabel });
        // A range, because the number of polls in six seconds depends on where they fall.
        Assert.InRange(rig.Sent("gameinfo.php"), 2, 4);
        // A board request follows a game request, so the count may lag by one when the run stops
        // between the two.
        Assert.InRange(rig.Sent("boardinfo.php"), rig.Sent("gameinfo.php") - 1, rig.Sent("gameinfo.php"));
        Assert.Equal(SquaresRig.Me.ToString(CultureInfo.InvariantCulture), SquaresRig.Query(rig.app.http.requests.First(r => r.url.Contains("boardinfo.php", StringComparison.Ordinal)).url, "iUserID"));
        Assert.Equal(1, rig.Sent("getOtherPlayersInfo.php"));
        // The players are not polled with the game and the board; a second request comes only
        // after this call.
        rig.app.Do(() => rig.comms.TriggerPlayersRefresh());
        rig.app.RunFor(3);
        Assert.Equal(2, rig.Sent("getOtherPlayersInfo.php"));
    }

    [Fact]
    public void Labels_that_fail_or_are_far_too_long_leave_the_shown_ones_and_nulls_among_the_players_are_dropped()
    {
        using var rig = new SquaresRig();
        // One reply for each outcome: a server error, no connection, a text over the limit, a
        // normal label, and for About one of exactly the greatest length, which is still accepted.
        rig.app.http.Route(SquaresRig.Server + "getLabels.php", r => SquaresRig.Query(r.url, "strLabel") switch
        {
            "Quarter1" => FakeReply.Status(500),
            "Quarter2" => FakeReply.unreachable,
            "Quarter3" => new string('[', 10_000),
            "Quarter4" => "4th",
            _ => new string('x', GridBlitzComms.MaxLabelLength),
        });
        rig.app.http.Route(SquaresRig.Server + "getOtherPlayersInfo.php", """[null,{"iUserID":11,"strScreenName":"GridironGus"},null]""");
        rig.app.headless.Load(SquaresRig.SportsSquaresSceneName);
        rig.app.RunUntil(() => rig.comms.GetPlayersInfo() is not null, 600, "players read");
        // The players can arrive before the last label, so the labels get two more seconds.
        rig.app.RunFor(2);
        var c = rig.comms;
        // The first three keep the names they had before any reply.
        Assert.Equal(new[] { "First Quarter", "Second Quarter", "Third Quarter", "4th", new string('x', GridBlitzComms.MaxLabelLength) },
            new[] { c.quarter1Label, c.quarter2Label, c.quarter3Label, c.quarter4Label, c.aboutLabel });
        Assert.Equal(new[] { "GridironGus" }, c.GetPlayersInfo()!.Select(p => p.strScreenName));
        Assert.Single(rig.app.Lines("the Quarter3 label is 10000 characters long"));
    }

    [Fact]
    public void Without_a_game_the_client_says_so_and_asks_for_no_board()
    {
        using var rig = new SquaresRig();
        rig.app.http.Route(SquaresRig.Server + "gameinfo.php", "");
        rig.app.headless.Load(SquaresRig.SportsSquaresSceneName);
        rig.app.RunFor(4);
        // An empty game reply means no game, and without one there is no board to ask for.
        Assert.False(rig.comms.gameAvailable);
        Assert.NotEmpty(rig.app.Lines("GridBlitz::GetStatus No Games Available"));
        Assert.Equal(0, rig.Sent("boardinfo.php"));
    }

    [Fact]
    public void The_board_shows_free_own_and_taken_squares_and_claims_and_gives_back_while_selecting()
    {
        using var rig = new SquaresRig();
        rig.owners[0] = SquaresRig.Me;
        rig.owners[1] = 11;
        rig.Open();
        Assert.Equal(CellController.PLAYER, rig.State(0, 0));
        Assert.Equal(CellController.OCCUPIED, rig.State(0, 1));
        Assert.Equal(CellController.AVAILABLE, rig.State(9, 9));
        // Only the player's own square counts; the one held by player 11 does not.
        Assert.Equal(1, rig.grid.myTotalSelections);

        rig.Tap(5, 3);
        Assert.Equal(CellController.PLAYER, rig.State(5, 3));
        var saved = SavedBoard(rig.saves.Single());
        // A save carries the whole board and not just the change, so the other player's square at
        // entry 1 has to be sent along unchanged.
        Assert.Equal(100, saved.Length);
        // Row 5, column 3 is entry 5 * 10 + 3 = 53.
        Assert.Equal(SquaresRig.Me, saved[53]);
        Assert.Equal(11, saved[1]);
        Assert.Equal("42", SquaresRig.Query(rig.saves.Single().url, "iBoardID"));

        // Gives the first save a frame to finish, since a save waits while another is under way.
        rig.app.RunFrames(1);
        rig.Tap(0, 0);
        Assert.Equal(CellController.AVAILABLE, rig.State(0, 0));
        // A square given back is saved as -1, the mark of a free one.
        Assert.Equal(-1, SavedBoard(rig.saves[1])[0]);
        Assert.Equal(1, rig.grid.myTotalSelections);
    }

    [Fact]
    public void The_board_is_played_from_the_keyboard_Tab_onto_it_the_arrows_across_it_and_Enter_claims()
    {
        using var rig = new SquaresRig();
        rig.Open();
        var input = rig.app.headless.input;
        // Gives the focused square as "row/column": the cell's own name is the column and the
        // object two levels above the focus is the row. It is null while the focus is not on a
        // cell.
        string? Focused() => rig.app.Do(() => EventSystem.current.currentSelectedGameObject?.GetComponentInParent<CellController>()?.name is { } col
            ? EventSystem.current.currentSelectedGameObject!.transform.parent!.parent!.name + "/" + col : null);
        void Press(Key key) { input.Press(key); rig.app.RunFrames(1); }
        // Other controls can come before the board in the Tab order. The limit of 40 ends the loop
        // if the first square is never reached, and the check below then fails.
        for (var i = 0; i < 40 && Focused() != "0/0"; i++) Press(Key.Tab);
        Assert.Equal("0/0", Focused());
        // Five steps down and three to the right lead from 0/0 to 5/3.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Right }) Press(k);
        Assert.Equal("5/3", Focused());
        Press(Key.Enter);
        Assert.Equal(CellController.PLAYER, rig.State(5, 3));
        Assert.Equal(SquaresRig.Me, SavedBoard(rig.saves.Single())[53]);
    }

    [Fact]
    public void Saves_go_one_at_a_time_so_a_slow_save_cannot_arrive_after_a_newer_board()
    {
        using var rig = new SquaresRig();
        rig.Open();
        // Each save now takes a second to answer, so the second and third taps fall while the
        // first save is still out.
        rig.app.http.Route(SquaresRig.Server + "saveboardinfo.php", FakeReply.Text("{\"status\":\"ok\"}").After(1));
        rig.Tap(1, 1);
        rig.Tap(2, 2);
        rig.Tap(3, 3);
        Assert.Single(rig.saves);
        // Just past the first answer, when the waiting board may go.
        rig.app.RunFor(1.1);
        // Only the newest board follows, with all three claims.
        Assert.Equal(2, rig.saves.Count);
        // Squares (1,1), (2,2) and (3,3) are entries 11, 22 and 33. The two waiting claims went
        // out together, so there is no separate save for the second tap.
        Assert.Equal(new[] { 11, 22, 33 }, SavedBoard(rig.saves[1]).Select((o, i) => (o, i)).Where(x => x.o == SquaresRig.Me).Select(x => x.i));
        rig.app.RunFor(2);
        Assert.Equal(2, rig.saves.Count);
    }

    [Fact]
    public void With_five_squares_a_free_square_stays_free_and_nothing_is_sent()
    {
        using var rig = new SquaresRig();
        // One square in each of rows 0 to 4, five in all, which is as many as a player may hold.
        foreach (var i in new[] { 2, 13, 24, 35, 46 }) rig.owners[i] = SquaresRig.Me;
        rig.Open();
        Assert.Equal(5, rig.grid.myTotalSelections);
        rig.Tap(9, 0);
        Assert.Equal(CellController.AVAILABLE, rig.State(9, 0));
        Assert.Empty(rig.saves);
    }

    [Fact]
    public void A_taken_square_shows_its_owner_on_a_card_the_next_tap_takes_away_and_an_unknown_owner_asks_for_the_players()
    {
        using var rig = new SquaresRig();
        // Entry 10 is row 1, column 0, owned by a player the rig knows; entry 20 is row 2, column
        // 0, whose owner 99 is not among the players.
        rig.owners[10] = 11;
        rig.owners[20] = 99;
        rig.Open();
        rig.Tap(1, 0);
        var card = rig.app.Do(() => rig.grid.profile!);
        Assert.Equal("GridironGus", rig.app.Do(() => card.playerName!.text));

        // The next tap only takes the card away.
        rig.Tap(5, 5);
        Assert.True(card.removed);
        // The square at 5,5 was free and would otherwise have been claimed, so this shows the tap
        // was used up by the card.
        Assert.Equal(CellController.AVAILABLE, rig.State(5, 5));
        Assert.Empty(rig.saves);

        // Counted first, because the players have already been asked for during loading; only the
        // one extra request matters.
        var asked = rig.Sent("getOtherPlayersInfo.php");
        rig.Tap(2, 0);
        Assert.Equal(GridController.UnknownName, rig.app.Do(() => rig.grid.profile!.playerName!.text));
        rig.app.RunFor(3);
        Assert.Equal(asked + 1, rig.Sent("getOtherPlayersInfo.php"));
    }

    [Fact]
    public void Once_the_squares_are_set_a_tap_shows_the_owner_and_claims_nothing()
    {
        using var rig = new SquaresRig { status = "PLAYING" };
        rig.owners[0] = SquaresRig.Me;
        rig.Open();
        rig.Tap(0, 0);
        // While selecting, this tap would have given the square back; now it stays the player's
        // and shows the card.
        Assert.Equal(CellController.PLAYER, rig.State(0, 0));
        Assert.Equal("LuckyLiz", rig.app.Do(() => rig.grid.profile!.playerName!.text));
        Assert.Empty(rig.saves);
    }

    [Fact]
    public void A_board_of_fewer_than_100_squares_is_not_shown()
    {
        using var rig = new SquaresRig { boardText = "[1,2,3]" };
        rig.app.headless.Load(SquaresRig.SportsSquaresSceneName);
        // Twelve seconds leave room for several polls, yet the complaint about the short board is
        // logged only once.
        rig.app.RunFor(12);
        Assert.Null(rig.grid.currentStatus);
        Assert.Single(rig.app.Lines("the board cannot be shown: it holds 3 squares"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_profile_card_rises_through_its_zone_lands_on_it_and_falls_away_when_removed(bool portrait)
    {
        using var rig = new SquaresRig(portrait);
        rig.owners[10] = 11;
        rig.Open();
        rig.Tap(1, 0);
        // The zone is the collider the card rises through and then rests on.
        var (card, zone) = rig.app.Do(() => (rig.grid.profile!, GameObject.Find(ProfileController.ZoneName)!.GetComponent<BoxCollider2D>()!));
        var body = rig.app.Do(() => card.GetComponent<Rigidbody2D>()!);
        // Taken right after the tap, before the card has risen; both the rise and the fall are
        // measured against it.
        var start = rig.app.Do(() => body.position.Y);
        rig.app.RunFor(3);
        rig.app.Do(() =>
        {
            // The collider is solid by now, so the card can rest on the zone it passed through on
            // its way up.
            Assert.False(card.GetComponent<BoxCollider2D>()!.isTrigger);
            Assert.Equal(0f, body.velocity.Y, 1);
            // Resting on the zone's top edge, well above where it started.
            var box = card.GetComponent<BoxCollider2D>()!;
            // The card's lower edge meets the zone's upper edge, equal to two decimals.
            Assert.Equal(zone.bounds.max.Y, box.bounds.min.Y, 2);
            Assert.True(body.position.Y > start + 100);
        });
        // A tap elsewhere removes the card, which then falls.
        rig.Tap(9, 9);
        rig.app.RunFor(1);
        // Read after one second, while the body still exists; by 2.1 seconds after the tap the
        // card has been destroyed.
        Assert.True(rig.app.Do(() => body.position.Y) < start);
        rig.app.RunFor(1.1);
        Assert.True(card.destroyed);
    }
}
