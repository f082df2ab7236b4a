/*
 * Follows a device's entry from not enrolled to playing, and then goes through the reasons a
 * registration is refused. Two kinds of refusal are kept apart: a rule of the tournament answers
 * 200 with status "error" and a text, while an unknown tournament, a foreign device or a bad token
 * gets a 4xx code. The tests move the clock to pass through the tournament's phases, so the order
 * of registrations and advances matters. Bots and reserved players are switched off, which leaves
 * the test's own devices as the only players.
 */
using System.Net;

namespace Velto.House.Tests.Tournament;

public sealed class RegistrationTests
{
    [Fact]
    public async Task A_device_registers_once_and_its_entry_follows_the_tournament()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "0"), ("reserved_players", "false"));
        var device = await new TournamentClient(venue, "reg-01").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();

        // Asking about a tournament without being in it is a normal request: it succeeds and
        // reports NOT_ENROLLED.
        Assert.Equal("NOT_ENROLLED", (await device.UpdateAsync(id)).GetProperty("status").GetString());

        var (code, reply) = await device.RegisterAsync(id, "Marlene");
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Equal("ok", reply.GetProperty("status").GetString());
        Assert.Equal("ENROLLED", reply.GetProperty("answer")[0].GetProperty("status").GetString());
        Assert.Equal(id, reply.GetProperty("answer")[0].GetProperty("tournament_info").GetProperty("id_tournament").GetInt32());

        var (again, dup) = await device.RegisterAsync(id, "Marlene");
        // The duplicate is refused in the body, not by the HTTP code, so a caller has to read
        // status to notice it.
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal("error", dup.GetProperty("status").GetString());
        Assert.Equal("Cannot purchase this many cards.", dup.GetProperty("message").GetString());

        var entry = await device.UpdateAsync(id);
        Assert.Equal("ENROLLED", entry.GetProperty("status").GetString());
        Assert.Equal("Marlene", entry.GetProperty("user_id").GetString());
        // Still 1 after the second attempt, so the refused duplicate was not counted as a player.
        Assert.Equal(1, entry.GetProperty("tournament_info").GetProperty("num_players").GetInt32());
        var me = entry.GetProperty("tournament_info").GetProperty("leaders")[0];
        Assert.Equal("reg-01", me.GetProperty("device_id").GetString());
        Assert.Equal("Velto Tavern", me.GetProperty("location_name").GetString());
        // The extra text is not strict JSON, as its names and values have no quotes; it is
        // compared as one string and must come back unchanged.
        Assert.Equal("{contact:me@velto.test,location:Velto Tavern}", me.GetProperty("add_info").GetString());

        // Player information (the dance battle's skin) replaces the extra text and keeps the location readable.
        var (infoCode, info) = await venue.SendAsync(HttpMethod.Post, "tournament", $"/tournament/update_player_info/{device.Token}/{id}",
            "{\"password\":\"me@velto.test\", \"user_id\":\"Marlene\", \"avatar_low\":\"default/avatar3.jpg\", \"avatar_med\":\"avatarMed\", \"avatar_high\":\"avatarHigh\", \"add_info\":\"{contact:me@velto.test,location:Northside Pub,skin:4}\"}");
        Assert.Equal((HttpStatusCode.OK, "ok"), (infoCode, info.GetProperty("status").GetString()));
        var changed = (await device.UpdateAsync(id)).GetProperty("tournament_info").GetProperty("leaders")[0];
        Assert.Equal("{contact:me@velto.test,location:Northside Pub,skin:4}", changed.GetProperty("add_info").GetString());
        // location_name is taken from the location part of the new extra text, so it moves from
        // Velto Tavern to Northside Pub without being sent as a field of its own.
        Assert.Equal("Northside Pub", changed.GetProperty("location_name").GetString());

        venue.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal("PLAYING", (await device.UpdateAsync(id)).GetProperty("status").GetString());

        // A second connect of the same device is the same player.
        var again2 = await new TournamentClient(venue, "reg-01").ConnectAsync();
        // The new session finds the entry made under the old one, so entries belong to the device
        // id and not to the token.
        Assert.Equal("PLAYING", (await again2.UpdateAsync(id)).GetProperty("status").GetString());
    }

    [Fact]
    public async Task Refusals_carry_the_servers_texts()
    {
        // One minute of play keeps the tournament short enough to run past its end within this
        // test.
        await using var venue = await Venue.TournamentAsync(("bots", "0"), ("reserved_players", "false"), ("play_minutes", "1"));
        var device = await new TournamentClient(venue, "reg-02").ConnectAsync();
        var list = await device.TournamentsAsync();
        var enrolling = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        // A tournament in state CREATED is already listed but does not take entries yet, which
        // gives the first refusal something to aim at.
        var created = list.First(t => t.GetProperty("status").GetString() == "CREATED").GetProperty("id_tournament").GetInt32();

        var (c1, notOpen) = await device.RegisterAsync(created, "Marlene");
        Assert.Equal(HttpStatusCode.OK, c1);
        Assert.Equal(("error", "Tournament is not open for registration."), (notOpen.GetProperty("status").GetString(), notOpen.GetProperty("message").GetString()));

        // Two characters are too few for a name. The HTTP code kept in c2 is checked at the end of
        // the test and is 200, as for other rule refusals.
        var (c2, shortName) = await device.RegisterAsync(enrolling, "Al");
        Assert.Equal("error", shortName.GetProperty("status").GetString());

        var (c3, missing) = await device.RegisterAsync(999999, "Marlene");
        Assert.Equal(HttpStatusCode.NotFound, c3);
        Assert.Equal("Tournament not found.", missing.GetProperty("message").GetString());

        // Another device's identity cannot be registered with this session.
        var (c4, _) = await venue.SendAsync(HttpMethod.Post, "tournament", $"/tournament/register/{device.Token}/null/{enrolling}/someone-else1.0/Marlene/1", "{}");
        // The path joins the device id and 1.0 without a separator, so someone-else1.0 names the
        // device someone-else, which is not the one this token was issued to.
        Assert.Equal(HttpStatusCode.Forbidden, c4);

        var (c5, badToken) = await venue.SendAsync(HttpMethod.Post, "tournament", $"/tournament/register/nope/null/{enrolling}/reg-021.0/Marlene/1", "{}");
        // The device id in this path is the right one, so the refusal comes from the token alone.
        Assert.Equal(HttpStatusCode.Unauthorized, c5);
        Assert.Equal("error", badToken.GetProperty("status").GetString());

        // Late entry is taken while the tournament plays; after that it is closed.
        venue.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal("ok", (await device.RegisterAsync(enrolling, "Marlene")).json.GetProperty("status").GetString());
        // Connected while play is still on, so that the refusal after the next advance is due to
        // the tournament's state and not to the session.
        var late = await new TournamentClient(venue, "reg-03").ConnectAsync();
        // Three minutes after the start: two until play begins and one of play, which is all that
        // play_minutes allows.
        venue.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("Tournament is not open for registration.", (await late.RegisterAsync(enrolling, "Latecomer")).json.GetProperty("message").GetString());
        Assert.Equal(HttpStatusCode.OK, c2);
    }
}
