/*
 * Runs a live venue and takes one device through a whole tournament: connect, list, register,
 * standings, rounds and a reconnect. The comms, session and game objects are built inside the
 * app's host, and the test changes them through v.app.Do. Each request is followed by RunUntil,
 * which waits for the field that the reply fills. The order matters: the list is asked for once a
 * session token exists, registering needs an id from that list, and rounds start only when the
 * tournament reports PLAYING.
 */
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

public class TournamentPlayTests
{
    /// <summary>
    /// Keeps the raw text of each finished round, so the test can parse the full reply itself. The
    /// size of the list also tells the loop below that its round has come back.
    /// </summary>
    private sealed class Game : BingoGame
    {
        public readonly List<string> raws = new();
        public override void RoundPlayFinished(RoundStatusResponseData data, string raw) => raws.Add(raw);
    }

    [Fact]
    public async Task A_device_connects_registers_follows_the_standings_and_plays_rounds_on_the_house()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "bots", "3");
            o.Set("tournament", "seed", "7");
            o.Set("tournament", "number_games", "80");
            o.Set("tournament", "round_ms", "200");
        });
        var (comms, game, session) = v.app.host.Build(() =>
        {
            var sm = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
            var go = new GameObject("TournamentComms");
            var tc = go.AddComponent<TournamentComms>();
            tc.coreComms = go.AddComponent<CoreComms>();
            tc.siteDirector = go.AddComponent<SiteDirector>();
            tc.usingPullTabComms = false;
            tc.sessionManager = sm;
            var g = new GameObject("Game").AddComponent<Game>();
            tc.bingoGame = g;
            return (tc, g, sm);
        });
        // One frame passes before the session data is filled in, so nothing the components do in
        // that frame can overwrite the values set next.
        v.app.RunFrames(1);
        v.app.Do(() =>
        {
            var s = session.sessionData;
            s.deviceID = "e2e-device-1";
            s.avatar = "avatar2";
            // The address is read from the venue's own settings, so the device follows whatever
            // host and port this venue uses.
            s.tournamentProtocol = v.settings.Tournament.SchemePrefix;
            s.tournamentServer = v.settings.Tournament.Host;
            s.tournamentPort = v.settings.Tournament.Port.ToString();
        });

        v.app.Do(() => comms.StartTournamentComms());
        await v.RunUntil(() => comms.tournamentSessionToken.Length > 0, 30, "connected");
        v.app.Do(() => comms.RefreshTournamentList());
        await v.RunUntil(() => comms.tournamentsList is not null, 30, "tournament list");
        // First throws if no tournament is open, which ends the test here.
        var open = comms.tournamentsList!.tournament_info!.First(t => t.status is "ENROLLING" or "PLAYING");
        Assert.Contains(" - ", open.name);

        var id = open.id_tournament.ToString();
        v.app.Do(() => comms.RegisterTournament(id, "E2E Player", "e2e@velto.test", "Velto Tavern"));
        await v.RunUntil(() => comms.isRegistered, 30, "registered");
        v.app.Do(() => comms.RegisterTournament(id, "E2E Player", "e2e@velto.test", "Velto Tavern"));
        // A fixed wait, because isRegistered is already true from the first registration and
        // RunUntil would return at once, before the second reply could change anything.
        await v.RunFor(1);
        Assert.True(comms.isRegistered);
        Assert.Equal("ok", comms.registerMessage);
        Assert.Equal(id, session.sessionData.tournamentID);

        // A tournament that is already PLAYING needs no push; only an enrolling one has the house
        // clock moved on.
        if (open.status == "ENROLLING") v.houseClock.Advance(TimeSpan.FromMinutes(3));
        await v.RunUntil(() => comms.tournamentData?.tournament_info?.status == "PLAYING" && comms.leaders is { Length: > 1 }, 60, "standings of a playing tournament");
        Assert.DoesNotContain(comms.leaders!, l => l.user_id is "hxqplayer1" or "hxqplayer2");
        var byPlace = comms.leaders!.OrderBy(l => l.place).ToList();
        Assert.Equal(1, byPlace[0].place);
        // Ties pass: points of 50, 40, 40 in order of place equal the same points sorted
        // downwards.
        Assert.Equal(byPlace.Select(l => l.points).OrderByDescending(p => p), byPlace.Select(l => l.points));

        var sawFreeGames = false;
        var sawPattern = false;
        // Stops once both features have been seen, or after 40 rounds, when the assertions below
        // name the one that is missing.
        for (var round = 0; round < 40 && !(sawFreeGames && sawPattern); round++)
        {
            v.app.Do(() => comms.RoundPlay());
            // Round 0 waits for the first entry, round 1 for the second, so the next request goes
            // out only after the previous round has finished.
            await v.RunUntil(() => game.raws.Count == round + 1, 30, $"round {round + 1}");
            Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(game.raws[^1], out var full, out var error), error);
            var result = full.answer![0].bingo!.round_result!;
            Assert.NotEmpty(result.balls_drawn!);
            // A pot nobody completed in this round carries the index -1.
            Assert.All(result.first_pot_winners!, w => Assert.InRange(w.ball_index, -1, result.balls_drawn!.Length - 1));
            var card = result.cards![0];
            Assert.Equal(25, card.card_balls!.Length);
            var spin = card.result!.slot!.spin!;
            Assert.Equal((3, 5), (spin.reelsPositions!.GetLength(0), spin.reelsPositions.GetLength(1)));
            sawPattern |= card.result.patterns is { Length: > 0 };
            sawFreeGames |= spin.freeGames is { Length: > 0 } && spin.freeGames[0].reelsPositions is not null;
            // The running score held by the comms must match the one in this same reply.
            Assert.Equal(full.answer[0].current_tournament_points, comms.points);
        }
        Assert.True(sawPattern, "no round completed a pattern");
        Assert.True(sawFreeGames, "no round won free games");

        // A token the server no longer knows makes the next update reconnect.
        v.app.Do(() => comms.tournamentSessionToken = "stale-token");
        // The wait ends on any change of the token, even to an empty one, so the next check is
        // what proves that a new token arrived.
        await v.RunUntil(() => comms.tournamentSessionToken != "stale-token", 30, "reconnected");
        Assert.NotEmpty(comms.tournamentSessionToken);
    }
}
