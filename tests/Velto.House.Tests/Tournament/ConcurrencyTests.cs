/*
 * Puts forty simulated devices on one tournament and drives them in parallel, to show that
 * registration, shared rounds and point totals hold under simultaneous requests. They register,
 * then go through five rounds of play, clock advance and status polling, while the test keeps its
 * own running sum of wins per device. That sum is compared with the server's figure after every
 * round and with the leader list at the end. Time moves only through venue.Advance, so requests
 * sent between two advances fall in the same moment.
 */
using Velto.House.Tournament;

namespace Velto.House.Tests.Tournament;

public sealed class ConcurrencyTests
{
    [Fact]
    public async Task Many_devices_at_once_register_and_play_shared_rounds_without_losing_a_point()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "2"), ("reserved_players", "false"), ("leaders", "100"));
        var devices = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => new TournamentClient(venue, $"crowd-{i:D2}").ConnectAsync()));
        var id = (await devices[0].OpeningAsync()).GetProperty("id_tournament").GetInt32();

        // One device registering ten times at once gets in exactly once.
        var same = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => devices[0].RegisterAsync(id, "Crowd00")));
        // Checking for exactly one "ok" catches both a double entry and a race in which no request
        // gets through.
        Assert.Equal(1, same.Count(r => r.json.GetProperty("status").GetString() == "ok"));
        var rest = await Task.WhenAll(devices.Skip(1).Select(d => d.RegisterAsync(id, "Crowd" + d.DeviceId[^2..])));
        Assert.All(rest, r => Assert.Equal("ok", r.json.GetProperty("status").GetString()));

        venue.Advance(TimeSpan.FromMinutes(2));
        // Kept by the test, apart from the server's own count, so that a lost or doubled win shows
        // up in the round where it happens.
        var won = new int[devices.Length];
        for (var round = 0; round < 5; round++)
        {
            var plays = await Task.WhenAll(devices.Select(d => d.PlayAsync(id)));
            var ids = plays.Select(p => p.json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!).ToArray();
            venue.Advance(TimeSpan.FromSeconds(2));
            // Whoever asks while another request is drawing the round is told to wait, and asks again as the app does.
            var results = await Task.WhenAll(devices.Select(async (d, i) =>
            {
                for (var tries = 0; ; tries++)
                {
                    var r = await d.StatusAsync(ids[i]);
                    // After 200 retries the unfinished reply is returned as it is, so a stuck
                    // round fails the "finished" check below instead of looping forever.
                    if (r.json.GetProperty("answer")[0].GetProperty("status").GetString() == "finished" || tries == 200) return r;
                    Assert.InRange(r.json.GetProperty("answer")[0].GetProperty("wait_time").GetInt32(), 1, 60_000);
                }
            }));
            var roundIds = new HashSet<string>();
            for (var i = 0; i < devices.Length; i++)
            {
                var answer = results[i].json.GetProperty("answer")[0];
                Assert.Equal("finished", answer.GetProperty("status").GetString());
                won[i] += answer.GetProperty("bingo").GetProperty("round_result").GetProperty("cards")[0].GetProperty("total_win").GetInt32();
                Assert.Equal(won[i], answer.GetProperty("current_tournament_points").GetInt32());
                roundIds.Add(answer.GetProperty("bingo").GetProperty("round_id").GetString()!);
            }
            // Plays made in the same moment share one draw.
            var shared = Assert.Single(roundIds);
            var players = TournamentService.EngineOf(venue.Host.Context).RoundPlayers(shared);
            // A lower bound, because the two bots may be among the round's players too.
            Assert.True(players.Count >= devices.Length);
        }

        var leaders = (await devices[0].UpdateAsync(id)).GetProperty("tournament_info").GetProperty("leaders").EnumerateArray().ToList();
        for (var i = 0; i < devices.Length; i++)
        {
            var line = leaders.Single(l => l.GetProperty("device_id").GetString() == devices[i].DeviceId);
            Assert.Equal((won[i], 5), (line.GetProperty("points").GetInt32(), line.GetProperty("games_played").GetInt32()));
        }
        // The 40 devices and the 2 bots; reserved players are off and the leader limit of 100
        // leaves room for them.
        Assert.Equal(42, leaders.Count);
    }
}
