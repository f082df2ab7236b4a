/*
 * Plays pull-tab tickets over HTTP against a venue that runs the pulltab-manufacturer and
 * pulltab-game services. A device cashes in to get a session token, reads the form, wager and pay
 * table of the current deal, and then consumes tickets with token and form. Every play reports
 * three balances, and the tests use them to follow the money from ticket to ticket. They check
 * that a deal pays exactly its pay table, that a balance stays at zero or above, and that both
 * still hold when many purchases run at once.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Tests.Tournament;

namespace Velto.House.Tests.Pulltab;

public sealed class PulltabTests
{
    /// <summary>
    /// Sets the size of a deal, which decides how soon a test can use one up; the seed is the same
    /// for all tests.
    /// </summary>
    private static Task<Venue> StartAsync(int tickets) =>
        Venue.StartAsync(["pulltab-manufacturer", "pulltab-game"], ("pulltab-game", "tickets", tickets.ToString()), ("pulltab-game", "seed", "99"));

    /// <summary>
    /// Opens a session holding the given cents and returns its token, which later calls use in
    /// place of the device name. Name, cash and device go both in the query and in the form body.
    /// </summary>
    private static async Task<string> CashInAsync(Venue venue, string device, int cents)
    {
        var (code, json) = await venue.SendAsync(HttpMethod.Post, "pulltab-game", $"/hack/create_and_assign?name=blah&cash={cents}&device_id={device}",
            $"name=blah&cash={cents}&device_id={device}", "application/x-www-form-urlencoded");
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Equal(cents, json.GetProperty("session").GetProperty("cash").GetInt32());
        return json.GetProperty("session").GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Three amounts in cents: before the purchase, after the wager is taken, and after any win is
    /// added. The win is therefore the third less the second.
    /// </summary>
    private static int[] Balance(JsonElement play) => play.GetProperty("balance").EnumerateArray().Select(b => b.GetInt32()).ToArray();

    [Fact]
    public async Task A_device_activates_opens_its_session_and_plays_tickets_of_a_finite_deal()
    {
        await using var venue = await StartAsync(tickets: 20);
        var activate = await venue.OkAsync("/device/activate_3_0/a1b2c3d4e5f6/29.4.4/10.0.0.5", "pulltab-manufacturer");
        Assert.Equal("ok", activate.GetProperty("status").GetString());
        var game = venue.Host.AddressOf("pulltab-game");
        // Activation tells the device where to play, so the answer must name the running
        // pulltab-game listener as host and port.
        Assert.Equal($"{game.Host}:{game.Port}", activate.GetProperty("device").GetProperty("server").GetString());
        Assert.Equal("a1b2c3d4e5f6", activate.GetProperty("device").GetProperty("device_id").GetString());

        // No session yet: the cash amount is refused with a balance of 0.
        var (noSession, empty) = await venue.GetAsync("/session/cash_amount/", "pulltab-game");
        Assert.Equal(HttpStatusCode.NotFound, noSession);
        Assert.Equal(0, empty.GetProperty("cash").GetInt32());

        var token = await CashInAsync(venue, "a1b2c3d4e5f6", 50000);
        Assert.Equal(50000, (await venue.OkAsync($"/session/cash_amount/{token}", "pulltab-game")).GetProperty("cash").GetInt32());

        var info = (await venue.OkAsync("/game/game_information_for_device/a1b2c3d4e5f6/NeonStrip", "pulltab-game")).GetProperty("pulltab_games")[0];
        var form = info.GetProperty("form").GetString()!;
        var wager = info.GetProperty("wager").GetInt32();
        Assert.Equal(20, info.GetProperty("ticketcount").GetInt32());
        // What a full deal pays in total: each prize times the number of tickets that carry it.
        var dealPays = info.GetProperty("paytable").EnumerateArray().Sum(p => p.GetProperty("pays").GetInt32() * p.GetProperty("count").GetInt32());
        Assert.True(dealPays > 0);

        var serial = info.GetProperty("serial").GetString();
        var won = 0;
        var cash = 50000;
        // Buys as many tickets as the deal holds, so that the winnings can be compared with the
        // whole pay table afterwards.
        for (var i = 0; i < 20; i++)
        {
            var play = await venue.OkAsync($"/game/consumeticket_3_0/{token}/{form}", "pulltab-game");
            var b = Balance(play);
            // Each play must start from the balance the previous one ended with, so no money
            // appears or vanishes between calls.
            Assert.Equal(cash, b[0]);
            Assert.Equal(b[0] - wager, b[1]);
            Assert.Equal(serial, play.GetProperty("serial").GetString());
            var symbols = play.GetProperty("ticket").GetProperty("play").GetProperty("symbols").EnumerateArray().Select(s => s.GetString()).ToArray();
            Assert.Equal(4, symbols.Length);
            // A winning ticket shows four of a kind; a losing one never does.
            Assert.Equal(b[2] > b[1], symbols.Distinct().Count() == 1);
            won += b[2] - b[1];
            cash = b[2];
        }
        // The whole deal paid exactly its pay table.
        Assert.Equal(dealPays, won);
        // The session's own balance must agree with the one carried along from the plays.
        Assert.Equal(cash, (await venue.OkAsync($"/session/cash_amount/{token}", "pulltab-game")).GetProperty("cash").GetInt32());

        // The used-up deal closed; the next ticket comes from a new one.
        var next = await venue.OkAsync($"/game/consumeticket_3_0/{token}/{form}", "pulltab-game");
        Assert.NotEqual(serial, next.GetProperty("serial").GetString());
    }

    [Fact]
    public async Task A_balance_never_goes_below_zero_and_tokens_are_checked()
    {
        await using var venue = await StartAsync(tickets: 500);
        // 60 cents cover two tickets at 25, going from 60 to 35 to 10, and the third is refused
        // unless a win comes first.
        var token = await CashInAsync(venue, "dev-low", 60);
        var form = (await venue.OkAsync("/game/game_information_for_device/dev-low/NeonStrip", "pulltab-game")).GetProperty("pulltab_games")[0].GetProperty("form").GetString();

        var refused = false;
        // Wins can put off the refusal, hence up to 100 tries; the loop ends at the first refusal.
        for (var i = 0; i < 100 && !refused; i++)
        {
            var play = await venue.OkAsync($"/game/consumeticket_3_0/{token}/{form}", "pulltab-game");
            var b = Balance(play);
            Assert.All(b, x => Assert.True(x >= 0));
            // A refusal comes back through the same OkAsync call as a sale, so only the status
            // text tells them apart.
            if (play.GetProperty("status").GetString() == "Insufficient funds.")
            {
                refused = true;
                Assert.True(b[0] < 25);
                // A refused purchase takes nothing: the balance after equals the balance before.
                Assert.Equal(b[0], b[2]);
            }
        }
        Assert.True(refused);

        (string path, HttpStatusCode code)[] bad =
        [
            ($"/game/consumeticket_3_0/not-a-token/{form}", HttpStatusCode.NotFound),
            ($"/game/consumeticket_3_0/{token}/", HttpStatusCode.NotFound),
            ($"/game/consumeticket_3_0/{token}/NOPE-1", HttpStatusCode.NotFound),
            ("/game/game_information_for_device/dev-low/NoSuchGame", HttpStatusCode.NotFound),
            ("/game/game_information_for_device/dev%2Flow/NeonStrip", HttpStatusCode.BadRequest),
            ("/game/nothing", HttpStatusCode.NotFound),
        ];
        // Unknown tokens, forms, games and pages give 404, an escaped slash in a device name gives
        // 400, and each answer must still carry a status text.
        foreach (var (path, code) in bad)
        {
            var (c, json) = await venue.GetAsync(path, "pulltab-game");
            Assert.True(c == code, $"{path} answered {(int)c}");
            Assert.False(string.IsNullOrEmpty(json.GetProperty("status").GetString()));
        }
        var (badCash, _) = await venue.SendAsync(HttpMethod.Post, "pulltab-game", "/hack/create_and_assign?name=x&cash=-5&device_id=dev-low", "", "application/x-www-form-urlencoded");
        Assert.Equal(HttpStatusCode.BadRequest, badCash);
        // The double slash leaves the device name empty.
        var (badDevice, _) = await venue.GetAsync("/device/activate_3_0//29.4.4/1.2.3.4", "pulltab-manufacturer");
        Assert.Equal(HttpStatusCode.BadRequest, badDevice);
    }

    [Fact]
    public async Task Two_devices_buying_at_once_never_get_the_same_ticket_nor_a_balance_below_zero()
    {
        const int deal = 120;
        await using var venue = await StartAsync(tickets: deal);
        var info = (await venue.OkAsync("/game/game_information_for_device/dev-a/NeonStrip", "pulltab-game")).GetProperty("pulltab_games")[0];
        var form = info.GetProperty("form").GetString();
        var wager = info.GetProperty("wager").GetInt32();
        var dealPays = info.GetProperty("paytable").EnumerateArray().Sum(p => p.GetProperty("pays").GetInt32() * p.GetProperty("count").GetInt32());
        // Two devices with credit for most of a deal each, and one session that two devices share with credit for four tickets.
        var sessions = new[] { (token: await CashInAsync(venue, "dev-a", 80 * wager), cash: 80 * wager), (token: await CashInAsync(venue, "dev-b", 80 * wager), cash: 80 * wager) };
        // At 30 attempts with credit for four tickets, purchases compete for the last of the
        // money, which is where an unguarded balance would drop below zero.
        var shared = (token: await CashInAsync(venue, "dev-c", 4 * wager), cash: 4 * wager);

        // Keeps the token with the answer, so that the plays can be sorted by session later.
        async Task<(string token, JsonElement play)> Buy(string token) => (token, await venue.OkAsync($"/game/consumeticket_3_0/{token}/{form}", "pulltab-game"));
        // ToArray calls Buy for all 230 entries, so every purchase is started before the results
        // are awaited. Without any win 80 + 80 + 4 = 164 are paid for, more than the 120 tickets
        // of one deal.
        var buys = sessions.SelectMany(s => Enumerable.Repeat(s.token, 100)).Concat(Enumerable.Repeat(shared.token, 30)).Select(Buy).ToArray();
        var plays = await Task.WhenAll(buys);

        var sold = plays.Where(p => p.play.GetProperty("status").GetString() == "ok").ToList();
        foreach (var (token, start) in sessions.Append(shared))
        {
            var mine = plays.Where(p => p.token == token).Select(p => (status: p.play.GetProperty("status").GetString(), b: Balance(p.play))).ToList();
            Assert.All(mine, m => Assert.All(m.b, x => Assert.True(x >= 0, $"a balance of {x}")));
            var bought = mine.Where(m => m.status == "ok").ToList();
            Assert.All(bought, m => Assert.Equal(m.b[0] - wager, m.b[1]));
            // Every purchase starts from what the one before it left: the balances form one chain from the cash-in.
            var befores = bought.Select(m => m.b[0]).Order().ToList();
            var afters = bought.Select(m => m.b[2]).Append(start).Order().ToList();
            var final = (await venue.OkAsync($"/session/cash_amount/{token}", "pulltab-game")).GetProperty("cash").GetInt32();
            // Requests finish in no fixed order, so both sides are sorted. With a wager of 25, a
            // start of 100 and no wins, the befores 100, 75, 50, 25 plus the final 0 match the
            // afters 75, 50, 25, 0 plus the start. Two purchases made from the same balance would
            // break the match.
            Assert.Equal(afters, befores.Append(final).Order().ToList());
            // A refusal is right only when the balance was below the wager, and it must leave that
            // balance alone.
            Assert.All(mine.Where(m => m.status != "ok"), m => Assert.True(m.b[0] < wager && m.b[0] == m.b[2]));
        }

        // No deal sold more tickets than it holds, and a deal sold out paid exactly its pay table.
        var bySerial = sold.GroupBy(p => p.play.GetProperty("serial").GetString()).ToList();
        Assert.True(bySerial.Count >= 2, "the purchases did not use up the first deal");
        foreach (var serial in bySerial)
        {
            Assert.True(serial.Count() <= deal, $"{serial.Key} sold {serial.Count()} of {deal} tickets");
            // Only a sold-out deal can be compared, since one still open may hold unsold winners.
            if (serial.Count() == deal) Assert.Equal(dealPays, serial.Sum(p => Balance(p.play)[2] - Balance(p.play)[1]));
        }
        // Makes sure the pay table comparison above ran for at least one deal instead of being
        // skipped for all of them.
        Assert.Contains(bySerial, s => s.Count() == deal);
    }
}
