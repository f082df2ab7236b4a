/*
 * Sells one whole deal of tickets through the app's own buttons and checks that the house's
 * replies, a running total kept here and the labels on screen agree after each ticket. The path
 * runs from login through the lobby sign to the game and the cash-in, and each step waits for its
 * visible result before the next button is pressed. The pay table read before play and the session
 * token read after the cash-in are kept for the end, when winnings and balance are held against
 * the house's own figures.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Pulltab;

public class NeonStripPlayTests
{
    [Fact]
    public async Task From_the_lobby_a_guest_plays_twenty_tickets_of_a_deal_and_every_balance_shown_adds_up_to_the_house_cent_for_cent()
    {
        // Sets both the size of the house's deal and the number of plays below; the pay table sum
        // only matches the winnings if the two stay equal.
        const int deal = 20;
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("promo", "bypassRealtime", "true");
            o.Set("pulltab-game", "tickets", deal.ToString());
            o.Set("pulltab-game", "seed", "3");
        });
        await v.LogInAsync(v.app, "demo1@velto.tv");

        // The pull-tab sign shows once the device's pull-tab connection is active, and opens the game.
        var sign = v.app.Do(() => v.app.host.FindObjectOfType<PulltabLobby>()!);
        await v.RunUntil(() => sign.logo!.activeInHierarchy, 10, "the pull-tab sign in the lobby");
        v.app.Do(() => sign.logo!.GetComponent<Button>()!.onClick.Invoke());
        await v.RunUntil(() => SceneManager.activeSceneName == NeonStripScene.Name, 10, "the pull-tab game");
        v.app.RunFrames(1);
        var game = v.app.Do(() => v.app.host.FindObjectOfType<NeonStripGameController>()!);
        var display = v.app.Do(() => v.app.host.FindObjectOfType<NeonStripDisplayController>()!);
        var symbols = v.app.Do(() => v.app.host.FindObjectOfType<NeonStripSymbolController>()!);
        Assert.Equal(NeonStripSymbolController.Placeholders, v.app.Do(() => symbols.ShownNames()));
        // A filled form means the game information has arrived, so the reply read next exists.
        await v.RunUntil(() => game.form.Length > 0, 10, "the game information");
        var info = JsonDocument.Parse(v.Replies(v.app, "/game/game_information_for_device/").Last().text).RootElement.GetProperty("pulltab_games")[0];
        // Each pay table row adds its pay times its count, in cents: a row paying 100 with a count
        // of 2 adds 200.
        var dealPays = info.GetProperty("paytable").EnumerateArray().Sum(p => p.GetProperty("pays").GetInt32() * p.GetProperty("count").GetInt32());
        await v.RunUntil(() => display.wagerText!.text == "$0.25", 1, "the ticket price shown");

        v.app.Do(() => GameObject.Find("CashInButton")!.GetComponent<Button>()!.onClick.Invoke());
        await v.RunUntil(() => display.balanceText!.text == "$500.00", 10, "the cash-in");
        var token = v.app.Do(() => crypto.Decrypt(PlayerPrefs.GetString(PreferenceKeys.SessionID)));

        var balance = 50000;
        var won = 0;
        var wins = 0;
        for (var t = 1; t <= deal; t++)
        {
            // Counted before the press, so the wait can tell this ticket's reply from the last
            // one's.
            var replies = v.Replies(v.app, "/game/consumeticket_3_0/").Count;
            v.app.Do(() => GameObject.Find("PlayButton")!.GetComponent<Button>()!.onClick.Invoke());
            await v.RunUntil(() => v.Replies(v.app, "/game/consumeticket_3_0/").Count > replies && game.ticketsOut == 0, 10, $"ticket {t}");
            await v.RunFor(0.3);
            var play = JsonDocument.Parse(v.Replies(v.app, "/game/consumeticket_3_0/").Last().text).RootElement;
            var b = play.GetProperty("balance").EnumerateArray().Select(x => x.GetInt32()).ToArray();
            var ticket = play.GetProperty("ticket").GetProperty("play").GetProperty("symbols").EnumerateArray().Select(s => s.GetString()).ToArray();
            // The reply's balances run before the ticket, after its price and after its win:
            // 50000, 49975, 50075 would be a win of 100. The third becomes the next ticket's
            // first.
            Assert.Equal((balance, balance - 25), (b[0], b[1]));
            var win = b[2] - b[1];
            won += win;
            wins += win > 0 ? 1 : 0;
            balance = b[2];
            // What the player sees: the ticket's four symbols, glowing on a win, the win and the new balance.
            Assert.Equal(ticket, v.app.Do(() => symbols.ShownNames()));
            Assert.All(v.app.Do(() => symbols.displayedSymbols.Select(s => s!.anim!.speed).ToArray()), speed => Assert.Equal(win > 0 ? 1 : 0, speed));
            Assert.Equal(NeonStripDisplayController.FormatDollarsAndCents(win), v.app.Do(() => display.winText!.text));
            Assert.Equal(NeonStripDisplayController.FormatDollarsAndCents(balance), v.app.Do(() => display.balanceText!.text));
        }

        // The whole deal is sold: it paid its pay table, and the screen's balance is the house's, to the cent.
        Assert.InRange(wins, 1, deal - 1);
        Assert.Equal(dealPays, won);
        // Twenty tickets at 25 cents take 500, which leaves 49500 plus the winnings.
        Assert.Equal(50000 - deal * 25 + won, balance);
        using var http = new HttpClient { BaseAddress = v.house.AddressOf("pulltab-game") };
        var house = await http.GetFromJsonAsync<JsonElement>($"/session/cash_amount/{token}");
        Assert.Equal(balance, house.GetProperty("cash").GetInt32());
        Assert.Empty(v.app.host.log.errors);
    }
}
