/*
 * Tests that a round interrupted between the press and the result is counted once by both the app
 * and the house. One test closes the app after the house has replied and starts a second app on
 * the same files; the other cuts the connection and restores it within one app. Both compare three
 * records of the same play: the house engine's points and games, the app's stored receipts, and
 * the points on the game and its tournament client. The file of RoundInFlightStore marks a round
 * still open, so it must exist while the round is pending and be gone once it has been shown.
 */
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.Tournament;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

public class RoundInFlightTests
{
    /// <summary>
    /// Used both to connect the app and to find its entry in the house's engine, so the two must
    /// stay the same.
    /// </summary>
    private const string Device = "e2e-away";

    private static Task<LiveVenue> VenueAsync() => LiveVenue.StartAsync(o =>
    {
        o.Set("tournament", "timer", "false");
        o.Set("tournament", "bots", "2");
        o.Set("tournament", "seed", "31");
        o.Set("tournament", "number_games", "4");
        o.Set("tournament", "round_ms", "200");
        o.Set("tournament", "play_minutes", "30");
    });

    /// <summary>Registers the device and opens the fishing game, waiting for play.</summary>
    private static async Task<(int tournament, NorthwoodsCatchGameController game)> EnterAsync(LiveVenue v)
    {
        var (comms, _) = await HouseDevice.Connect(v, v.app, Device, "away");
        var open = comms.tournamentsList!.tournament_info!.First(t => t.status is "ENROLLING" or "PLAYING");
        await HouseDevice.Register(v, v.app, comms, open.id_tournament.ToString(), "Away", "away@velto.test");
        if (open.status == "ENROLLING") v.houseClock.Advance(TimeSpan.FromMinutes(3));
        return (open.id_tournament, await OpenGameAsync(v, v.app));
    }

    /// <summary>
    /// Loads the scene and returns its controller once the first update has given it plays and
    /// turned the button on; pressing earlier would have no effect to test.
    /// </summary>
    private static async Task<NorthwoodsCatchGameController> OpenGameAsync(LiveVenue v, HeadlessHost app)
    {
        app.Load(NorthwoodsCatchScene.Name);
        NorthwoodsCatchGameController game = null!;
        app.Do(() => game = app.host.FindObjectOfType<NorthwoodsCatchGameController>()!);
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 90, "play enabled");
        return game;
    }

    /// <summary>The house's own count for the device: points and games played.</summary>
    private static (int points, int games) House(LiveVenue v, int tournament)
    {
        var t = TournamentService.EngineOf(v.house.Context).FindTournament(tournament)!;
        // The house can change an entry while the test reads it; holding the tournament's gate
        // keeps the points and the games from the same moment.
        lock (t.Gate)
        {
            var e = t.Find(Device)!;
            return (e.Points, e.GamesPlayed);
        }
    }

    /// <summary>
    /// Presses play and returns when the round has its receipt and is over on screen. Callers rely
    /// on that to compare totals straight afterwards.
    /// </summary>
    private static async Task PlayRoundAsync(LiveVenue v, HeadlessHost app, NorthwoodsCatchGameController game, string what)
    {
        var kept = app.Do(() => game.receipts!.store.all.Count);
        app.Do(() => game.playButton!.onClick.Invoke());
        // The receipt is awaited before the button, because it proves that this press gave a
        // result; donePlaying covers the last round, after which the button does not come back.
        await v.RunUntil(() => game.receipts!.store.all.Count > kept, 120, what + "'s receipt");
        await v.RunUntil(() => game.playButton!.interactable || game.donePlaying, 240, what + " shown");
    }

    /// <summary>
    /// The first app plays one whole round and is closed during the second. The second app is given
    /// only the first one's file store, so what it knows of the open round comes from there and
    /// from the house.
    /// </summary>
    [Fact]
    public async Task An_app_killed_while_the_house_answers_its_play_shows_that_round_once_at_the_next_start_counts_it_once_and_plays_on()
    {
        await using var v = await VenueAsync();
        var (tournament, game) = await EnterAsync(v);
        var first = v.app;
        // Held here because the store must outlive the first app; it is passed to the second one
        // below.
        var files = (MemoryFileStore)first.host.files!;
        await PlayRoundAsync(v, first, game, "the first round");

        // Killed once the house has queued the second play and answered, before the app takes the reply.
        var plays = v.Replies(first, "/round_play/").Count;
        first.Do(() => game.playButton!.onClick.Invoke());
        // Waits for a reply beyond those counted before the press, so the house is known to have
        // taken the play when the app is closed.
        await v.RunUntilReplied(first, "/round_play/", plays);
        // The note of the open round is already on file at this point, which is what lets the next
        // start ask for it.
        Assert.True(files.Exists(RoundInFlightStore.FileName));
        v.Close(first);
        v.houseClock.Advance(TimeSpan.FromSeconds(30));
        // The house finished the round with no app running: two games, the first and the
        // interrupted one.
        Assert.Equal(2, House(v, tournament).games);

        // Started again on the same data folder: the round is asked for, shown and counted once.
        var second = v.AddApp(files);
        // No connect or register call precedes this load, unlike in EnterAsync; the app has to
        // find its way back into the tournament by itself.
        second.Load(NorthwoodsCatchScene.Name);
        NorthwoodsCatchGameController again = null!;
        second.Do(() => again = second.host.FindObjectOfType<NorthwoodsCatchGameController>()!);
        await v.RunUntil(() => again.awayNotice!.activeSelf && again.playButton!.interactable, 90, "the away notice and play back");

        // Exactly one recall may answer with a finished round; earlier recalls that answered
        // otherwise are passed over, and a second finished one would fail Single.
        var recall = v.Replies(second, "/round_recall/").Single(r => r.text.Contains("\"finished\"", StringComparison.Ordinal)).text;
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(recall, out var full, out var error), error);
        var answer = full.answer![0];
        var house = House(v, tournament);
        Assert.Equal(2, house.games);
        Assert.Equal(house.points, answer.current_tournament_points);
        Assert.Equal(ThemedGameController.AwayText(answer.bingo!.round_result!.cards![0].total_win, house.points), second.Do(() => again.awayText!.text));
        // The recalled round is added once: counting it again would put the app's points above the
        // house's whenever the round won anything.
        Assert.Equal((house.points, house.points), second.Do(() => (again.points, again.tournamentComms!.points)));
        // The note is removed once the round has been shown, so another start would not show it
        // again.
        Assert.False(files.Exists(RoundInFlightStore.FileName));

        var receipts = second.Do(() => again.receipts!.store.all.ToList());
        Assert.Equal(2, receipts.Count);
        Assert.Equal(answer.play_request_id, receipts[^1].playRequestId);
        // With two receipts these are neighbours, so the recalled round must begin at the points
        // where the first one ended.
        Assert.Equal(receipts[0].pointsAfter, receipts[^1].pointsBefore);
        // The house's points start from nothing here, so the wins of all receipts have to add up
        // to them.
        Assert.Equal(house.points, receipts.Sum(r => r.totalWin));

        // Playing on: the notice goes, the next round is a new one, and the app and the house agree.
        await PlayRoundAsync(v, second, again, "the round after the restart");
        Assert.False(second.Do(() => again.awayNotice!.activeSelf));
        house = House(v, tournament);
        Assert.Equal(3, house.games);
        receipts = second.Do(() => again.receipts!.store.all.ToList());
        // Three different round ids show that the recalled round was not stored twice and that the
        // new play did not reuse it.
        Assert.Equal(3, receipts.Select(r => r.roundId).Distinct().Count());
        Assert.Equal(house.points, receipts.Sum(r => r.totalWin));
        await v.RunUntil(() => again.currPoints >= again.points, 30, "the roll-up");
        Assert.Equal((house.points, house.points), second.Do(() => (again.points, again.tournamentComms!.points)));
        Assert.Empty(second.host.log.errors);
    }

    /// <summary>
    /// The app stays open here, so the round must finish through its own retries, without the
    /// recall and the away notice of a restart.
    /// </summary>
    [Fact]
    public async Task A_round_whose_connection_drops_while_it_is_drawn_ends_with_its_own_result_after_the_reconnect_and_is_played_once()
    {
        await using var v = await VenueAsync();
        var (tournament, game) = await EnterAsync(v);

        // The play is queued and its reply taken; then the connection drops past the retry timer's first retry.
        var plays = v.Replies(v.app, "/round_play/").Count;
        v.app.Do(() => game.playButton!.onClick.Invoke());
        // Both conditions are needed: the reply has come back, and the client has taken the play's
        // id from it, which is read next.
        await v.RunUntil(() => v.Replies(v.app, "/round_play/").Count > plays && game.tournamentComms!.play_request_id.Length > 0, 30, "the play queued");
        var playId = v.app.Do(() => game.tournamentComms!.play_request_id);
        v.SetOffline(v.app, true);
        // Retry steps are counted at half a second each, and five seconds are added so that the
        // first retry surely falls while the app is offline. With 20 steps, for example, the wait
        // would be 15 seconds.
        await v.RunFor(ThemedGameController.RetryAfterSteps * 0.5 + 5);
        Assert.True(v.app.Do(() => game.waitWarning!.activeSelf));
        // No receipt yet, so the one awaited after the reconnect must belong to this play.
        Assert.Equal(0, v.app.Do(() => game.receipts!.store.all.Count));

        v.SetOffline(v.app, false);
        await v.RunUntil(() => game.receipts!.store.all.Count > 0, 120, "the round's receipt after the reconnect");
        await v.RunUntil(() => game.playButton!.interactable, 240, "play back");

        // Every play the app sent again got the same play: one game, one receipt, the house's points.
        var replies = v.Replies(v.app, "/round_play/").Skip(plays).Select(r => r.text).ToList();
        // Skipping the earlier replies leaves the first answer to this press and at least one to a
        // repeat; a single reply would mean that the retry was never tested.
        Assert.True(replies.Count >= 2, "the play was not sent again after the reconnect");
        foreach (var reply in replies)
        {
            Assert.True(JsonRecords.TryRead<RoundPlayResponse>(reply, out var r, out var error), error);
            // The house must answer a repeated request with the play it already has, not queue a
            // new one.
            Assert.Equal(playId, r.answer![0].play_request_id);
        }
        var house = House(v, tournament);
        Assert.Equal(1, house.games);
        var receipt = v.app.Do(() => game.receipts!.store.all.Single());
        // After a single game the receipt's win and the house's points are the same number.
        Assert.Equal((playId, house.points), (receipt.playRequestId, receipt.totalWin));
        Assert.False(v.app.Do(() => game.awayNotice!.activeSelf));
        Assert.False(((MemoryFileStore)v.app.host.files!).Exists(RoundInFlightStore.FileName));

        // A further round shows that the interrupted one left nothing behind that blocks play or
        // shifts the totals.
        await PlayRoundAsync(v, v.app, game, "the next round");
        house = House(v, tournament);
        Assert.Equal(2, house.games);
        await v.RunUntil(() => game.currPoints >= game.points, 30, "the roll-up");
        Assert.Equal((house.points, house.points), v.app.Do(() => (game.points, game.tournamentComms!.points)));
        Assert.Equal(house.points, v.app.Do(() => game.receipts!.store.all.Sum(r => r.totalWin)));
    }
}
