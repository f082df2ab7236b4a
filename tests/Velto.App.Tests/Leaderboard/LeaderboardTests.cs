/*
 * Checks which leaderboard entries are shown, and how, both during play and on the winners panel.
 * The first test calls the two selection methods directly with generated lists. The others go
 * through a Rig, which joins a TournamentComms to a built board: a test puts entries in
 * comms.leaders, starts the board, and reads the visible rows back as text. After the start the
 * board refreshes about once a second, so tests either call ForceUpdate or let enough time run.
 */
using Velto.App.Leaderboard;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Leaderboard;

public class LeaderboardTests
{
    /// <summary>
    /// Points fall by one per place from 1000, so the list is already in rank order. With playerAt
    /// null the comparison is false for each index, and "amy" does not appear at all.
    /// </summary>
    private static LeaderData[] List(int count, int? playerAt) => Enumerable.Range(0, count)
        .Select(i => new LeaderData { place = i + 1, user_id = i == playerAt ? "amy" : "p" + i, points = 1000 - i }).ToArray();

    /// <summary>
    /// During play the first three entries stay and three more follow the player: with 20 entries
    /// and the player at 15, these are 14, 15 and 16. At the end of the list the group moves back
    /// to fit, so 7 entries with the player at 6 give 4, 5 and 6. Without the player the last three
    /// are used. For the winners, the 20-entry row expects the first ten and then the player's 15.
    /// </summary>
    public static TheoryData<int, int?, int[], int[]> windows => new()
    {
        // entries, player index (null: not in the list), in-play rows, winners rows
        { 7, 6, new[] { 0, 1, 2, 4, 5, 6 }, new[] { 0, 1, 2, 3, 4, 5, 6 } },
        { 10, 5, new[] { 0, 1, 2, 4, 5, 6 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { 8, null, new[] { 0, 1, 2, 5, 6, 7 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 } },
        { 11, 10, new[] { 0, 1, 2, 8, 9, 10 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { 12, 10, new[] { 0, 1, 2, 9, 10, 11 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 } },
        { 20, 15, new[] { 0, 1, 2, 14, 15, 16 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 15 } },
        { 9, 4, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 } },
        { 3, 1, new[] { 0, 1, 2 }, new[] { 0, 1, 2 } },
        { 0, null, Array.Empty<int>(), Array.Empty<int>() },
    };

    [Theory, MemberData(nameof(windows))]
    public void The_in_play_window_and_the_winners_panel_pick_their_entries(int count, int? playerAt, int[] window, int[] winners)
    {
        var list = List(count, playerAt);
        Assert.Equal(window, LeaderboardController.WindowAround(list, "amy"));
        Assert.Equal(winners, LeaderboardController.WinnersOf(list, "amy"));
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public readonly TournamentComms comms;
        public readonly LeaderboardController board;

        public Rig()
        {
            // Requests are recorded but get no reply, so no downloaded picture can replace a row's
            // avatar during a test.
            app.http.handler = _ => FakeReply.unanswered;
            (comms, board) = app.host.Build(() =>
            {
                var tc = new GameObject("TournamentComms").AddComponent<TournamentComms>();
                var lb = LeaderboardParts.Build(UI.Canvas().transform, tc);
                lb.userID = "amy";
                // One pixel is enough, because the tests recognise the player's labels by sprite
                // name, "own" or "own-winner", and not by their picture.
                var texture = lb.host.textures.FromPixels(1, 1, new byte[4]);
                lb.playerLabel = new Sprite("own", texture, new Rect(0, 0, 1, 1), default, 1);
                lb.playerWinnerLabel = new Sprite("own-winner", texture, new Rect(0, 0, 1, 1), default, 1);
                return (tc, lb);
            });
            app.RunFrames(1);
        }

        /// <summary>
        /// Reads the active rows only; rows without an entry are hidden. The dot in "1. bob 250"
        /// comes from the in-play position text itself, as winners rows read "1 p0 250".
        /// </summary>
        public string[] Rows(Leader[] rows) => rows.Where(r => r.gameObject.activeSelf)
            .Select(r => $"{r.positionText!.text} {r.nameText!.text} {r.pointsText!.text}").ToArray();

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void Rows_show_place_name_and_quartered_points_and_the_player_gets_its_label()
    {
        using var rig = new Rig();
        var list = new[]
        {
            new LeaderData { place = 1, user_id = "bob", points = 1001, avatar_low = "avatarLow" },
            new LeaderData { place = 2, user_id = "amy", points = 400, avatar_low = "avatar3.jpg" },
        };
        Assert.All(rig.board.displayedLeaders, r => Assert.False(r.gameObject.activeSelf));
        Assert.False(rig.board.winnersDisplay!.activeSelf || rig.board.sidebarLeft!.activeSelf);
        // ForceUpdate fills the rows at once, without waiting for the timed refresh.
        rig.app.Do(() => { rig.comms.leaders = list; rig.board.StartLeaderboard(); rig.board.ForceUpdate(); });
        Assert.True(rig.board.sidebarLeft!.activeSelf && rig.board.sidebarRight!.activeSelf);
        // Quartering drops the fraction: 1001 / 4 is 250.25 and shows as 250.
        Assert.Equal(new[] { "1. bob 250", "2. amy 100" }, rig.Rows(rig.board.displayedLeaders));
        Assert.Equal(2, rig.board.displayedLeadersCount);
        Assert.Equal("own", rig.board.displayedLeaders[1].label!.sprite!.name);
        Assert.NotEqual("own", rig.board.displayedLeaders[0].label!.sprite?.name);
        Assert.Same(rig.board.displayedLeaders[0].defaultAvatar, rig.board.displayedLeaders[0].avatar!.sprite);
        // Only the file-name avatar is fetched, from the avatar cache.
        var fetched = Assert.Single(rig.app.http.requests);
        Assert.EndsWith("/avatars/avatar3.jpg", fetched.url);

        // The quartering lifted: the same players keep their rows, only the figures change.
        rig.app.Do(() => rig.board.showDoublePoints = false);
        // Just over a second, long enough for one timed refresh to pick up the new setting.
        rig.app.RunFor(1.05);
        Assert.Equal(new[] { "1. bob 1001", "2. amy 400" }, rig.Rows(rig.board.displayedLeaders));
        // Still the one request from before: refreshing the figures must not fetch the avatar
        // again.
        Assert.Single(rig.app.http.requests);
    }

    [Fact]
    public void The_refresh_waits_while_paused_and_switches_to_the_winners_panel_when_play_is_done()
    {
        using var rig = new Rig();
        rig.app.Do(() => { rig.board.StartLeaderboard(); rig.board.showUpdate = false; });
        rig.app.Do(() => rig.comms.leaders = List(12, 11));
        // Longer than one refresh interval, so the rows would have been filled by now if the pause
        // did not hold.
        rig.app.RunFor(1.5);
        Assert.Empty(rig.Rows(rig.board.displayedLeaders));
        rig.app.Do(() => rig.board.showUpdate = true);
        rig.app.RunFor(1);
        // The player is last of 12, so the rows are entries 0 to 2 and 9 to 11.
        Assert.Equal(6, rig.Rows(rig.board.displayedLeaders).Length);
        Assert.True(rig.board.sidebarLeft!.activeSelf);

        rig.app.Do(() => rig.board.donePlaying = true);
        rig.app.RunFor(1);
        Assert.True(rig.board.winnersDisplay!.activeSelf);
        Assert.False(rig.board.sidebarLeft.activeSelf);
        Assert.False(rig.board.sidebarRight!.activeSelf);
        var winners = rig.Rows(rig.board.displayedWinners);
        Assert.Equal(11, winners.Length);
        Assert.Equal("1 p0 250", winners[0]);
        // The player's entry has index 11 and so 989 points, which quarter to 247. It follows the
        // first ten, which makes it row 10 of the panel although its place is 12.
        Assert.Equal("12 amy 247", winners[10]);
        Assert.Equal("own-winner", rig.board.displayedWinners[10].label!.sprite!.name);
    }
}
