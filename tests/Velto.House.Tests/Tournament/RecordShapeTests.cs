/*
 * Walks one device through connect, list, register, update, play and status, then the game and
 * avatar lists, comparing the property names of the replies with fixed lists. Values are mostly
 * left alone here; names and their order are what count. The steps depend on one another: the
 * update needs the registration, the play needs the clock moved to the start, and the finished
 * result needs it moved again. Adding, dropping, renaming or reordering a key in a compared record
 * breaks the test, even if the data is still right.
 */
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

/// <summary>The replies carry exactly the keys the app reads, in their order.</summary>
public sealed class RecordShapeTests
{
    /// <summary>
    /// EnumerateObject yields properties in the order they stand in the text, so comparing the
    /// arrays checks order as well as presence.
    /// </summary>
    private static string[] Keys(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Record of a tournament in the tournament_info list. It has three keys that Upcoming lacks:
    /// enroll_date_time, leaders and session_name.
    /// </summary>
    private static readonly string[] Info =
    [
        "name", "id_tournament", "recurrence", "recurrence_text", "weekday", "start_time", "minimum_players", "status", "id_status", "type",
        "start_date_time", "enroll_date_time", "num_players", "total_pot", "game_id", "length", "number_games", "id_progressive", "buyin",
        "min_cards", "max_cards", "id_tournament_schedule", "pot_seed", "leaders", "session_name",
    ];

    /// <summary>
    /// The third key is written recurrene here and recurrence in Info. The comparison is literal,
    /// so the two lists cannot be merged or brought into line without changing what the replies
    /// must contain.
    /// </summary>
    private static readonly string[] Upcoming =
    [
        "name", "id_tournament", "recurrene", "recurrence_text", "weekday", "start_time", "minimum_players", "status", "id_status", "type",
        "start_date_time", "num_players", "total_pot", "game_id", "length", "number_games", "id_progressive", "buyin",
        "min_cards", "max_cards", "id_tournament_schedule", "pot_seed",
    ];

    private static readonly string[] Leader =
        ["points", "location_name", "games_played", "device_id", "place", "user_id", "city", "win_amt", "jackpot_amt", "avatar_low", "add_info"];

    /// <summary>
    /// The record inside the answer of request_update. It repeats status, current_time and version,
    /// which also stand on the outer reply, so both levels are compared separately.
    /// </summary>
    private static readonly string[] Update =
    [
        "status", "current_time", "version", "win_amt", "points", "last_play_points", "games_played", "user_id", "avatar_low", "cards",
        "jackpot_amt", "add_info", "tournament_info",
    ];

    [Fact]
    public async Task Replies_have_the_keys_of_the_records_in_order()
    {
        // With one bot and the device registered further down, the leader list has an entry whose
        // keys can be read.
        await using var venue = await Venue.TournamentAsync(("bots", "1"), ("reserved_players", "false"));
        // Called directly rather than through TournamentClient, so that the whole reply can be
        // inspected; the client then connects under the same device id for the remaining steps.
        var connect = await venue.OkAsync("/tournament/connect/shape-01/");
        Assert.Equal(["status", "current_time", "version", "answer"], Keys(connect));
        Assert.Equal(["tournament_session_token", "min_user_chars", "max_user_chars", "avatar_url"], Keys(connect.GetProperty("answer")[0]));
        var device = await new TournamentClient(venue, "shape-01").ConnectAsync();

        var list = await venue.OkAsync($"/tournament/get_tournament_list/{device.Token}/");
        Assert.Equal(["status", "current_time", "version", "answer"], Keys(list));
        Assert.Equal(["tournament_info", "upcoming_tournament_info"], Keys(list.GetProperty("answer")[0]));
        Assert.Equal(Info, Keys(list.GetProperty("answer")[0].GetProperty("tournament_info")[0]));
        Assert.Equal(Upcoming, Keys(list.GetProperty("answer")[0].GetProperty("upcoming_tournament_info")[0]));

        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        var register = (await device.RegisterAsync(id, "Marlene")).json;
        // Register replies carry a message and have neither current_time nor version, unlike the
        // connect and list replies above.
        Assert.Equal(["status", "message", "answer"], Keys(register));
        Assert.Equal(["status", "tournament_info"], Keys(register.GetProperty("answer")[0]));

        var update = await venue.OkAsync($"/tournament/request_update/{device.Token}/{id}");
        // Of the replies compared here, this is the one with a command key between version and
        // answer.
        Assert.Equal(["status", "current_time", "version", "command", "answer"], Keys(update));
        Assert.Equal(Update, Keys(update.GetProperty("answer")[0]));
        Assert.Equal(Leader, Keys(update.GetProperty("answer")[0].GetProperty("tournament_info").GetProperty("leaders")[0]));

        // Moves the tournament from enrolment into play; the play request below depends on it.
        venue.Advance(TimeSpan.FromMinutes(2));
        var play = (await device.PlayAsync(id)).json;
        // A fresh play has no bingo key yet. The status reply below has the same four keys and
        // adds bingo once the round is finished.
        Assert.Equal(["status", "play_request_id", "wait_time", "current_tournament_points"], Keys(play.GetProperty("answer")[0]));
        // Lets the round come due, since its result is read only from a finished status.
        venue.Advance(TimeSpan.FromSeconds(2));
        var status = (await device.StatusAsync(play.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!)).json;
        Assert.Equal(["status", "current_time", "version", "answer"], Keys(status));
        var answer = status.GetProperty("answer")[0];
        Assert.Equal(["status", "play_request_id", "wait_time", "current_tournament_points", "bingo"], Keys(answer));
        var bingo = answer.GetProperty("bingo");
        Assert.Equal(["open_time", "bingo_definition", "finish_time", "round_id", "round_result"], Keys(bingo));
        var result = bingo.GetProperty("round_result");
        Assert.Equal(["total_pot", "pot_seed", "balls_drawn", "round_id", "first_pot_winners", "cards"], Keys(result));
        // Indexing the first pot and its first winner also requires that both lists are filled, so
        // a finished round without a pot winner would fail here.
        Assert.Equal(["location_names", "winners", "pattern_name", "bonus_balls_count", "name", "type", "ball_index"], Keys(result.GetProperty("first_pot_winners")[0]));
        Assert.Equal(["location", "city", "device_id", "alias", "user_id", "win_amt", "balls_till_win"], Keys(result.GetProperty("first_pot_winners")[0].GetProperty("winners")[0]));
        var card = result.GetProperty("cards")[0];
        Assert.Equal(["extra_win", "slot_win", "card_balls", "total_win", "bonus_balls", "card_id", "result"], Keys(card));
        Assert.Equal(["patterns", "bonus_balls_count", "slot"], Keys(card.GetProperty("result")));
        Assert.Equal(["total_prize", "spin"], Keys(card.GetProperty("result").GetProperty("slot")));
        // These keys are in camel case while the records around them use underscores; the literal
        // comparison holds both styles in place.
        Assert.Equal(["reelsPositions", "matches", "freeGames"], Keys(card.GetProperty("result").GetProperty("slot").GetProperty("spin")));

        var gameList = await venue.OkAsync($"/tournament/get_tournament_game_list/{device.Token}/");
        Assert.Equal(
            ["game_id", "lobby_ordering", "manufacturer", "title", "wager", "payout", "active", "bingo_definition_id", "bingo_prize_id", "slot_definition_id", "type"],
            Keys(gameList.GetProperty("answer")[0].GetProperty("gamedef")));
        var names = await venue.OkAsync($"/tournament/get_tournament_game_names/{device.Token}/");
        Assert.Equal(["game_id", "title", "type", "buy_in"], Keys(names.GetProperty("answer")[0]));
        // The catalogue chain asks for this one game by id.
        var def = await venue.OkAsync($"/tournament/get_tournament_game_def/{device.Token}/29292902/");
        Assert.Equal("29292902", def.GetProperty("answer")[0].GetProperty("gamedef").GetProperty("game_id").GetString());

        // Served from a path outside /tournament and without a session token, and its list sits
        // directly on the reply instead of under answer.
        var avatars = await venue.OkAsync("/avatars/default/VeltoConfig.default_avatars");
        Assert.True(avatars.GetProperty("default_avatars").GetArrayLength() >= 152);
        Assert.Equal(["avatar_low", "avatar_med", "avatar_high"], Keys(avatars.GetProperty("default_avatars")[0]));
    }
}
