/*
 * Follows one bet from stake to settlement through two headless apps that share a single player
 * account on a live house. The session files are written first, then the scenes load, and taps on
 * named buttons drive the betting. Virtual time moves only through the venue's run calls, which
 * carry the test past the group's close. Results are checked twice, on the app's screen and in the
 * house's own floor, so a screen that merely looks right does not pass.
 */
using KickoffPicks;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.Matchup;

namespace Velto.EndToEnd.Tests.Sports;

public class PicksVenueTests
{
    [Fact]
    public async Task A_bet_is_placed_a_stale_screen_cannot_stake_past_the_balance_and_the_close_settles_it_won_or_lost()
    {
        // A group opens every minute and takes bets for a minute; the venue starts a second into one.
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("matchup", "group_minutes", "1");
            o.Set("matchup", "open_minutes", "1");
        }, LiveVenue.DefaultStart + TimeSpan.FromSeconds(1));
        // Liz on two devices: the second one's screen still shows her balance from before her bet.
        var phone = v.app.As("liz@velto.tv", "LuckyLiz", "dev-phone");
        var tablet = v.AddApp().As("liz@velto.tv", "LuckyLiz", "dev-tablet");
        phone.Load(KickoffPicksScene);
        tablet.Load(KickoffPicksScene);
        var screen = phone.Find<Controller>();
        var stale = tablet.Find<Controller>();
        // The condition is evaluated inside the first app, the phone, so the tablet's part needs
        // its own Do.
        await v.RunUntil(() => screen.rows.Count > 0 && tablet.Do(() => stale.rows.Count > 0), 30, "the matchups on both screens");
        Assert.Equal("5,000", phone.Do(() => screen.balanceText!.text));

        // Stakes are typed digit by digit: "3000" clicks Key_3, then Key_0 three times, before
        // next and confirm.
        void Bet(HeadlessHost app, Controller c, int row, string amount, string side)
        {
            app.Do(() => c.rows[row].button!.onClick.Invoke());
            app.Click(side);
            foreach (var key in amount) app.Click("Key_" + key);
            app.Click("Key_next");
            app.Click("ConfirmButton");
        }

        var first = phone.Do(() => screen.rows[0]);
        // Both ids are kept now because the scene is loaded again later, and they find this
        // matchup in the house after it closes.
        var matchupId = phone.Do(() => first.matchup!.unique_id);
        var siteId = phone.Do(() => first.matchup!.site_one!.site_id);
        Bet(phone, screen, 0, "3000", "Side1Bar");
        await v.RunUntil(() => screen.balanceText!.text == "2,000" && screen.betsReceived, 20, "the bet taken");
        Assert.NotNull(phone.Do(() => screen.rows.Single(r => r.matchup!.unique_id == matchupId).bet));

        // The tablet still offers 5,000; the house refuses a stake of 3,000 and nothing changes.
        Assert.Equal(5000, tablet.Do(() => stale.enterBet!.maximum));
        // Row 1 on the stale screen passes the tablet's own maximum of 5,000, so only the house,
        // which holds 2,000, can refuse it.
        Bet(tablet, stale, 1, "3000", "Side2Bar");
        await v.RunFor(2);
        Assert.Contains(tablet.lines, l => l.Contains("The wager is more than your balance.", StringComparison.Ordinal));
        Assert.Equal("5,000", tablet.Do(() => stale.balanceText!.text));
        var floor = MatchupService.FloorOf(v.house.Context);
        var player = floor.Login("liz@velto.tv", "LuckyLiz", "dev-phone", "check-only").Id;
        // Single also proves that the refused stake left no bet behind.
        Assert.Equal(matchupId, Assert.Single(floor.Bets(player)).MatchupId);
        Assert.Equal(2000, floor.Player(player)!.Balance);

        // The group closes: its winners are named and the bet paid, or not.
        await v.RunFor(61);
        phone.Load(KickoffPicksScene);
        screen = phone.Find<Controller>();
        await v.RunUntil(() => screen.matchupsReceived && screen.betsReceived, 20, "the lists again");
        phone.Click("HistoryButton");
        var settled = floor.Groups().SelectMany(g => g.Matchups).Single(m => m.UniqueId == matchupId);
        var won = settled.WinningSiteId == siteId;
        var row = phone.Do(() => screen.rows.Single());
        // Either side may win, so both outcomes are covered: a win pays 6,000 on top of the
        // remaining 2,000, a loss adds nothing.
        Assert.Equal(won ? 8000 : 2000, floor.Player(player)!.Balance);
        Assert.Equal(won ? "8,000" : "2,000", phone.Do(() => screen.balanceText!.text));
        Assert.Same(phone.Do(() => won ? row.betWonImage : row.betLostImage), phone.Do(() => row.buttonImage!.sprite));
        Assert.Equal("3,000", phone.Do(() => row.buttonText!.text));
        Assert.False(phone.Do(() => row.isOpen));
    }

    private const string KickoffPicksScene = "KickoffPicks";
}
