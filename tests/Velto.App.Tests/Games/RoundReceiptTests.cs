/*
 * Checks the receipt of a finished round, from the server's reply to the panel a player reads. A
 * reply is turned into a receipt with the card's cells, patterns, spin and points, and a second
 * step writes that receipt as text. A store keeps the latest receipts in a file, and still holds
 * them in memory when the disk is full. The panel shows the store's receipts newest first,
 * although the store itself lists them oldest first. The tests go up through these layers, ending
 * with the panel in a running app.
 */
using System.Text;
using Velto.App.Games;
using Velto.App.Tests.Core;
using Velto.App.Tests.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Games;

public class RoundReceiptTests
{
    /// <summary>A round the card won nothing in: no pattern, a spin without matches, no free games.</summary>
    private const string NoWinReply = """
    {"status":"ok","current_time":"t","version":"1","answer":[{"status":"finished","play_request_id":"p-5","wait_time":0,"current_tournament_points":300,
      "bingo":{"open_time":"2026-12-22 21:00:00","bingo_definition":"75","finish_time":"","round_id":"r-5",
        "round_result":{"total_pot":0,"pot_seed":0,"balls_drawn":[75,3,18],"round_id":"r-5","first_pot_winners":[],
          "cards":[{"extra_win":0,"slot_win":0,"card_balls":[1,2,3,4,5,16,17,18,19,20,31,32,0,34,35,46,47,48,49,50,61,62,63,64,65],
            "total_win":0,"bonus_balls":[],"card_id":"c-5","result":{"patterns":[],"bonus_balls_count":0,
            "slot":{"total_prize":0,"spin":{"reelsPositions":[["a","b","c"],["d","e","f"]],"matches":[],"freeGames":[]}}}}]}}}]}
    """;

    private static RoundStatusResponseData Answer(string reply)
    {
        // The parser's error is the assertion's message, so a broken sample names its fault.
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(reply, out var full, out var error), error);
        return full.answer![0];
    }

    /// <summary>
    /// The default device is the one that won first pots in the stored round, and 890 the points
    /// before it.
    /// </summary>
    private static RoundReceipt Receipt(string reply, string device = "a1b2c3d4e5f6", int before = 890)
    {
        var receipt = RoundReceipt.From(Answer(reply), "Northwoods Catch", before, device, out var why);
        Assert.True(receipt is not null, why);
        return receipt;
    }

    [Fact]
    public void A_house_round_with_free_games_gives_the_draw_the_marks_the_first_pots_the_spin_and_every_free_game()
    {
        var r = Receipt(Encoding.UTF8.GetString(StoredRound.Shipped()));
        Assert.Equal(("d3cb1991-b322-4a9c-9e61-439d4fb5209f", "2026-12-22 19:00:10", "e34c65b6-9d43-41ad-bff1-e954762dad52"), (r.roundId, r.time, r.cardId));
        Assert.Equal(67, r.balls.Length);
        Assert.Equal(new[] { 19, 56, 71 }, r.balls[..3]);

        // 13 is the card's first cell (B1) and the 23rd ball; 8 (B4) is the 58th; the centre is free; 20 (I5) never came.
        var cells = r.cells.ToDictionary(c => c.cell);
        Assert.Equal(25, cells.Count);
        Assert.Equal((13, 23), (cells["B1"].number, cells["B1"].drawn));
        Assert.Equal((8, 58), (cells["B4"].number, cells["B4"].drawn));
        // The drawn value is the place in the draw counted from 1; 0 marks the free centre and -1
        // a number that never came.
        Assert.Equal((0, 0), (cells["N3"].number, cells["N3"].drawn));
        Assert.Equal((20, -1), (cells["I5"].number, cells["I5"].drawn));

        // This device won the four corners and the line first; the large M went first to another venue.
        Assert.Equal(
            new[] { ("Four Corners", 23, 13, true, 20), ("Line", 22, 46, true, 10), ("Large M", 63, 66, false, 0) },
            r.patterns.Select(p => (p.name, p.drawn, p.ball, p.firstPot, p.prize)));

        var spin = r.spin!;
        Assert.Equal(new[] { "p4", "w", "p4", "p2", "p4" }, spin.rows[1]);
        // Line indexes count from 0 and print from 1; -1 is a win tied to no line, printed as
        // Anywhere.
        Assert.Equal(new[] { (0, "p4 w p4", 20, 2), (-1, "fs fs fs", 10, 0) }, spin.wins.Select(w => (w.line, string.Join(" ", w.symbols), w.prize, w.wildMultiplier)));
        // The two free games that paid nothing are kept as well, so the list has one entry per
        // game played.
        Assert.Equal(new[] { 0, 0, 15 }, r.freeGames.Select(f => f.prize));
        Assert.Equal(new[] { "bonus", "bonus", "bonus" }, r.freeGames[2].wins[0].symbols);
        // The spin's wins 20 + 10 and the free game's 15 make 45, the two first pots 20 + 10 make
        // 30; together 75, and 890 + 75 = 965.
        Assert.Equal((45, 30, 75, 890, 965), (r.slotWin, r.extraWin, r.totalWin, r.pointsBefore, r.pointsAfter));

        var text = ReceiptText.Of(r);
        foreach (var line in new[]
        {
            "Round d3cb1991-b322-4a9c-9e61-439d4fb5209f", "#1 19   #2 56   #3 71", "#23 13 marked B1", "N3 free centre", "Not drawn: I5 20, G3 47, G4 48",
            "Four Corners: first pot won at #23 (ball 13), +20", "Large M: completed; the first pot went at #63 (ball 66)",
            "Line 1: p4 w p4, 20 (wild ×2)", "Anywhere: fs fs fs, 10", "<b>Free games (3)</b>", "Anywhere: bonus bonus bonus, 15",
            "Spin 45   Bingo 30   Total 75", "Before 890   After 965",
        })
            Assert.Contains(line, text);
    }

    [Fact]
    public void A_round_without_wins_says_so_and_another_device_is_never_credited_with_a_first_pot()
    {
        var r = Receipt(NoWinReply);
        Assert.Equal("2026-12-22 21:00:00", r.time);
        Assert.Empty(r.patterns);
        Assert.Empty(r.freeGames);
        // Of the balls 75, 3 and 18 the card lacks 75, so 3 came second and 18 third, reversed
        // here to 18, 3. Asking for drawn above 0 leaves out the free centre and the numbers never
        // drawn.
        Assert.Equal(new[] { 18, 3 }, r.cells.Where(c => c.drawn > 0).OrderBy(c => c.drawn).Select(c => c.number).Reverse());
        var text = ReceiptText.Of(r);
        Assert.Contains(ReceiptText.NoPattern, text);
        Assert.Contains(ReceiptText.NoWin, text);
        Assert.DoesNotContain(ReceiptText.FreeGamesHeading, text);
        // The points after are the server's 300 and aren't worked out from the 890 before, which
        // with no win would have stayed 890.
        Assert.Contains("Before 890   After 300", text);

        Assert.All(Receipt(Encoding.UTF8.GetString(StoredRound.Shipped()), device: "someone-else").patterns, p => Assert.False(p.firstPot));
        // An empty device identifier must not match a winner either.
        Assert.All(Receipt(Encoding.UTF8.GetString(StoredRound.Shipped()), device: "").patterns, p => Assert.False(p.firstPot));
    }

    [Theory]
    [InlineData("""{"status":"finished","current_tournament_points":5}""", "no round result")]
    [InlineData("""{"status":"finished","bingo":{"round_result":{"balls_drawn":[1],"cards":[]}}}""", "no card")]
    public void A_reply_without_a_round_or_card_gives_no_receipt(string answer, string reason)
    {
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponseData>(answer, out var data, out var error), error);
        Assert.Null(RoundReceipt.From(data, "g", 0, "d", out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Server_text_cannot_open_a_tag_in_the_panel()
    {
        var r = Receipt(NoWinReply);
        r.roundId = "<color=red>forged</color>";
        // The panel's text has tags of its own, such as the bold heading of the free games, so one
        // arriving in a server field must not stay readable as a tag.
        Assert.DoesNotContain("<color", ReceiptText.Of(r));
    }
}

public class ReceiptStoreTests
{
    /// <summary>
    /// The identifier, balls, number and points all follow from n, so a receipt read back shows
    /// which round it was.
    /// </summary>
    private static RoundReceipt Round(int n) => new() { roundId = "r-" + n, balls = [n, n + 1], cells = [new ReceiptCell { cell = "B1", number = n, drawn = 1 }], pointsAfter = n };

    [Fact]
    public void The_store_keeps_the_last_rounds_oldest_dropped_and_reads_them_back_from_the_data_folder()
    {
        var files = new MemoryFileStore();
        var store = new ReceiptStore(files, new Log());
        for (var n = 1; n <= ReceiptStore.Kept + 3; n++) store.Add(Round(n));
        Assert.Equal(ReceiptStore.Kept, store.all.Count);
        // Three more than the limit were added, so rounds 1 to 3 are gone and the oldest left
        // stands first.
        Assert.Equal("r-4", store.all[0].roundId);

        // A new store on the same files has only the file to go by, which proves the rounds were
        // written.
        var again = new ReceiptStore(files, new Log()).all;
        Assert.Equal(Enumerable.Range(4, ReceiptStore.Kept).Select(n => "r-" + n), again.Select(r => r.roundId));
        Assert.Equal(new[] { ReceiptStore.Kept + 3, ReceiptStore.Kept + 4 }, again[^1].balls);
        Assert.Equal("B1", again[^1].cells[0].cell);

        // A whole house receipt survives the file, down to the free games' symbols.
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(Encoding.UTF8.GetString(StoredRound.Shipped()), out var full, out _));
        var house = RoundReceipt.From(full.answer![0], "g", 1, "a1b2c3d4e5f6", out _)!;
        store.Add(house);
        // The text is compared because it draws on so much of the receipt: draw, marks, patterns,
        // spins and points.
        Assert.Equal(ReceiptText.Of(house), ReceiptText.Of(new ReceiptStore(files, new Log()).all[^1]));
    }

    /// <summary>
    /// A file cut off in the middle, one that isn't JSON, and JSON with an object where the list
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"receipts\":[{\"roundId\":")]
    [InlineData("not json at all")]
    [InlineData("{\"receipts\":{\"roundId\":\"x\"}}")]
    public void A_damaged_file_is_logged_and_replaced_by_the_next_round(string damaged)
    {
        var files = new MemoryFileStore();
        files.WriteAtomic(ReceiptStore.FileName, Encoding.UTF8.GetBytes(damaged));
        var log = new Log();
        var warnings = new List<string>();
        log.logged += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var store = new ReceiptStore(files, log);
        Assert.Empty(store.all);
        Assert.Contains(warnings, w => w.Contains("damaged", StringComparison.Ordinal));

        store.Add(Round(1));
        // Read through another store, this shows that the new file holds the added round and
        // nothing of the damaged one.
        Assert.Equal("r-1", Assert.Single(new ReceiptStore(files, new Log()).all).roundId);
    }

    [Fact]
    public void A_full_disk_keeps_the_receipts_in_memory_with_a_warning()
    {
        // With full set the file store takes no write, so the receipt can live only in memory.
        var files = new MemoryFileStore { full = true };
        var log = new Log();
        var warnings = new List<string>();
        log.logged += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var store = new ReceiptStore(files, log);
        store.Add(Round(1));
        Assert.Single(store.all);
        Assert.Contains(warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));
    }
}

public class ReceiptFrameTests
{
    [Fact]
    public void A_finished_round_leaves_its_receipt_which_the_game_menu_opens_with_the_points_before_and_after()
    {
        using var rig = new FrameRig();
        // The points reported before the press; the receipt must keep 900 as its points before,
        // while 1450 comes from the finished reply.
        rig.points = 900;
        rig.roundPlay = _ => Json.Play("p-77", 500);
        rig.roundStatus = _ => RoundReplyFixture.Finished;
        rig.Connect();
        var panel = rig.game.receipts!;
        Assert.False(panel.gameObject.activeSelf);

        // Before any round the panel says there is none yet.
        rig.app.Do(() => rig.game.MenuButton!.onClick.Invoke());
        var open = rig.app.Do(() => rig.app.host.FindObjectsOfType<Button>().Single(b => b.name == "ReceiptButton"));
        rig.app.Do(() => open.onClick.Invoke());
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(ReceiptPanel.NoReceiptText, panel.text!.text);
        // Closed here, so that the panel found open at the end was opened by the second press.
        rig.app.Do(panel.Close);

        rig.Press();
        rig.app.RunUntil(() => rig.game.spins.Count == 1, 240, "round shown");
        var kept = Assert.Single(rig.app.Do(() => panel.store.all));
        Assert.Equal(("r-9", "c0ffee12abcd", "Test game", 900, 1450), (kept.roundId, kept.cardId, kept.game, kept.pointsBefore, kept.pointsAfter));
        Assert.True(rig.app.files.Exists(ReceiptStore.FileName));

        rig.app.Do(() => rig.game.MenuButton!.onClick.Invoke());
        rig.app.Do(() => open.onClick.Invoke());
        Assert.True(panel.gameObject.activeSelf);
        Assert.Contains("Round r-9", panel.text!.text);
        Assert.Equal("1 of 1", panel.place!.text);
        Assert.False(panel.olderButton!.interactable);
        Assert.False(panel.newerButton!.interactable);
    }

    [Fact]
    public void Older_and_newer_step_through_the_kept_rounds_newest_first()
    {
        using var app = new TestApp();
        var panel = app.host.Build(() => Velto.App.Scenes.ReceiptParts.Build(UI.Canvas().transform));
        app.Do(() =>
        {
            // Added straight to the store before the panel is opened; opening it then starts at
            // the last one added, r-3.
            foreach (var n in new[] { 1, 2, 3 }) panel.store.Add(new RoundReceipt { roundId = "r-" + n });
            panel.Open();
        });
        Assert.Equal(("1 of 3", true, false), (panel.place!.text, panel.olderButton!.interactable, panel.newerButton!.interactable));
        Assert.Contains("Round r-3", panel.text!.text);
        // Two steps back, r-3 to r-2 to r-1, and there the older button goes off.
        app.Do(() => { panel.olderButton.onClick.Invoke(); panel.olderButton.onClick.Invoke(); });
        Assert.Equal(("3 of 3", false, true), (panel.place.text, panel.olderButton.interactable, panel.newerButton.interactable));
        Assert.Contains("Round r-1", panel.text.text);

        // A round finishing while the panel is open moves it to that round.
        app.Do(() => panel.Add(new RoundReceipt { roundId = "r-4" }));
        // The panel stood on r-1; adding through it counts r-4 in and goes to the newest place.
        Assert.Equal("1 of 4", panel.place.text);
        Assert.Contains("Round r-4", panel.text.text);
    }
}
