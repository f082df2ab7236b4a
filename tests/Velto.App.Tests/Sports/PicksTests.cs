/*
 * Checks the matchup bets screen from its small text helpers up to whole plays against PicksRig's
 * scripted server. The scene tests set up groups and bets first, then open the scene, click by
 * object name, and compare both the labels shown and the requests sent. TestPad runs the bet panel
 * without a server, for the digit rules alone. Row positions matter throughout, because the tests
 * pick rows by index after the screen has sorted and filtered them.
 */
using KickoffPicks;
using Velto.Engine;
using static Velto.App.Tests.Sports.PicksRig;

namespace Velto.App.Tests.Sports;

public sealed class PicksTests
{
    /// <summary>
    /// The pairs carry opposite spreads: Anchor and Tavern 500, Lanes and Grill 1250, Inn and Bar
    /// 250. Only Anchor and Tavern have points for the week, which the history test reads back.
    /// </summary>
    private static readonly Site Anchor = new(102, "The Rusty Anchor", 500, 7420);
    private static readonly Site Tavern = new(101, "Velto Tavern", -500, 6810);
    private static readonly Site Lanes = new(104, "Lakeside Lanes", 1250);
    private static readonly Site Grill = new(108, "Red River Grill", -1250);
    private static readonly Site Inn = new(109, "Iron Range Inn", 250);
    private static readonly Site Bar = new(111, "Blue Ox Bar", -250);

    /// <summary>
    /// One second is added and the fraction dropped: 59 becomes 60, shown as 00:01:00, and 11045.25
    /// becomes 11046.25, shown as 03:04:06. From two days on the clock part is left out.
    /// </summary>
    [Theory]
    [InlineData(26 * 3600.0, "1 Day 02:00:01")]
    [InlineData(50 * 3600.0, "2 Days")]
    [InlineData(59.0, "00:01:00")]
    [InlineData(3 * 3600 + 4 * 60 + 5.25, "03:04:06")]
    public void The_countdown_shows_the_time_left_plus_a_second(double seconds, string text) => Assert.Equal(text, Game.Countdown(seconds));

    /// <summary>
    /// The hour after midnight is written as 0, not 12, while noon is 12 PM. Minutes have two
    /// digits and hours are not padded.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "0:05 AM")]
    [InlineData(9, 30, "9:30 AM")]
    [InlineData(12, 0, "12:00 PM")]
    [InlineData(23, 59, "11:59 PM")]
    public void Close_times_read_in_twelve_hour_form(int hour, int minute, string text)
    {
        Assert.Equal(text, Game.TimeText(new DateTime(2026, 3, 7, hour, minute, 0)));
        Assert.Equal("3/7/2026", Game.DateText(new DateTime(2026, 3, 7, hour, minute, 0)));
    }

    /// <summary>The bet panel on its own with an amount text.</summary>
    private sealed class TestPad : IDisposable
    {
        public readonly Core.TestApp app = new();
        public readonly EnterBet enter;

        /// <summary>
        /// The label and the maximum are set before any key arrives, since a key press is checked
        /// against the one and shown in the other.
        /// </summary>
        public TestPad(int maximum) => enter = app.host.Build(() =>
        {
            var e = new GameObject("BetPanel").AddComponent<EnterBet>();
            e.amountText = new GameObject("Amount").AddComponent<Label>();
            e.maximum = maximum;
            return e;
        });

        /// <summary>
        /// Presses one key and returns the amount as shown, grouping commas included.
        /// </summary>
        public string Press(string key)
        {
            app.Do(() => enter.EnterNumber(key));
            return app.Do(() => enter.amountText!.text);
        }

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void The_pad_never_goes_above_the_balance_takes_no_leading_zero_and_groups_the_digits()
    {
        using var pad = new TestPad(5000);
        // 1234 followed by 5 would be 12,345, which is over the maximum, so the amount becomes
        // 5,000 and stays there for 6 and 7.
        Assert.Equal(new[] { "1", "12", "123", "1,234", "5,000", "5,000", "5,000" }, "1234567".Select(k => pad.Press(k.ToString())));
        // Backspace gives 500, which shows that the cap replaced the typed digits and not just the
        // text.
        Assert.Equal("500", pad.Press("backspace"));
        using var zero = new TestPad(5000);
        Assert.Equal("0", zero.Press("0"));
        // The "0" on show is only display: no digit is stored, so a leading zero cannot build up.
        Assert.Equal("", zero.app.Do(() => zero.enter.digits));
        Assert.Equal("5,000", zero.Press("max"));
        Assert.Equal("500", zero.Press("backspace"));
        // 500 and a 9 would make 5,009, just over the maximum, so it is capped.
        Assert.Equal("5,000", zero.Press("9"));
        // With nothing to bet, both a digit and "max" end at 0.
        using var broke = new TestPad(0);
        Assert.Equal("0", broke.Press("7"));
        Assert.Equal("0", broke.Press("max"));
    }

    [Fact]
    public void Nulls_among_the_groups_matchups_and_bets_are_left_out_and_the_rest_is_listed()
    {
        using var rig = new PicksRig();
        // Puts a null in front of the group's only matchup, to go with the null groups around it
        // in the reply below.
        var open = rig.GroupJson(new Group("g-open", 2, 8, [new Pair("m-1", Lanes, Grill)])).Replace("\"matchups\":[", "\"matchups\":[null,", StringComparison.Ordinal);
        // Routing an address again takes the place of the rig's own reply for it.
        rig.app.http.Route(PicksRig.Server + rig.settings.Matchup.MatchupListPath, $"{{\"result\":\"success\",\"groups\":[null,{open},null],\"next\":\"\"}}");
        rig.app.http.Route(PicksRig.Server + rig.settings.Matchup.PlayerBetsPath, "{\"result\":\"success\",\"bets\":[null],\"next\":\"\"}");
        rig.Open();
        Assert.Equal(new[] { "Lakeside Lanes vs Red River Grill" }, rig.rows.Select(r => r.title));
        // Neither list holds anything past, so this takes the history view through the same data
        // with nothing to list.
        rig.app.Do(() => rig.controller.SetModeToHistory());
        rig.app.RunFrames(1);
    }

    [Fact]
    public void The_screen_logs_in_with_the_session_follows_every_page_and_lists_the_open_matchups_by_the_first_venue()
    {
        using var rig = new PicksRig();
        // Four groups fill two pages, so the list needs two requests. Of the two that are open,
        // g-second closes in 26 hours. Its Iron Range row comes last although it would lead a
        // single sort by venue, because sorting stays within a group.
        rig.groups.Add(new Group("g-open", 2, 8, [new Pair("m-1", Lanes, Grill), new Pair("m-2", Anchor, Tavern)]));
        rig.groups.Add(new Group("g-later", -5, 15, [new Pair("m-3", Inn, Bar)]));
        rig.groups.Add(new Group("g-second", 1, 60 * 26, [new Pair("m-4", Inn, Bar)]));
        rig.groups.Add(new Group("g-closed", 20, -10, [new Pair("m-5", Anchor, Lanes, "102")], "settled"));
        rig.Open();

        // Single also checks that the scene logged in only once.
        var login = rig.Sent(rig.settings.Matchup.LoginPath).Single();
        Assert.Equal(new[] { ("user_id", "dev-1"), ("username", "LuckyLiz"), ("email", "liz@velto.tv") }, login.form.Select(f => (f.Key, f.Value)));
        Assert.Equal(2, rig.Sent(rig.settings.Matchup.MatchupListPath).Count);
        var c = rig.controller;
        Assert.Equal("WELCOME, LUCKYLIZ!", rig.Text(c.playerNameText));
        Assert.Equal("5,000", rig.Text(c.balanceText));
        Assert.Equal("All Matchups", rig.Text(c.categoryText));
        // The group not open yet and the closed one are left out; each group's matchups by their first venue.
        Assert.Equal(new[] { "Lakeside Lanes vs Red River Grill", "The Rusty Anchor vs Velto Tavern", "Iron Range Inn vs Blue Ox Bar" }, rig.rows.Select(r => r.title));
        var first = rig.rows[0];
        Assert.Equal("1,250", rig.Text(first.pointSpread1Text));
        Assert.Equal("-1,250", rig.Text(first.pointSpread2Text));
        // The text is compared with the row's own remaining time, so the check does not depend on
        // how many frames have run.
        Assert.Equal(Game.Countdown(rig.app.Do(() => first.timeRemaining)), rig.Text(first.timeText));
        // Eight minutes plus the added second starts near 00:08:01 and runs down while the scene
        // loads, so the last digit is left open.
        Assert.StartsWith("00:08:0", rig.Text(first.timeText));
        Assert.StartsWith("1 Day 02:00:0", rig.Text(rig.rows[2].timeText));
        Assert.Equal(Game.DateText(rig.now.AddMinutes(8).LocalDateTime), rig.Text(first.dateText));
        Assert.False(rig.app.Do(() => c.waitIndicator!.activeSelf));
        // The access token must not reach the log.
        Assert.DoesNotContain(rig.app.headless.lines, l => l.Contains(PicksRig.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bet_goes_through_the_panel_and_the_confirm_to_the_server_and_shows_on_its_row_with_the_new_balance()
    {
        using var rig = new PicksRig();
        rig.groups.Add(new Group("g-open", 2, 8, [new Pair("m-1", Lanes, Grill), new Pair("m-2", Anchor, Tavern)]));
        rig.Open();
        // Lakeside Lanes sorts before The Rusty Anchor, so the second row is m-2.
        var row = rig.rows[1];
        rig.app.Do(() => row.button!.onClick.Invoke());
        var enter = rig.app.Do(() => rig.controller.enterBet!);
        Assert.True(rig.app.Do(() => enter.panel!.activeSelf));
        // The panel puts a plus sign on a positive spread, which the rows do not.
        Assert.Equal("+500", rig.Text(enter.bar1SpreadText));
        Assert.Equal("-500", rig.Text(enter.bar2SpreadText));
        // "next" waits for a side.
        rig.Click("Key_2");
        rig.Click("Key_next");
        // The amount alone is not enough: without a chosen side the confirm panel stays shut.
        var confirm = enter.confirmBet!;
        Assert.False(rig.app.Do(() => confirm.panel!.activeSelf));
        rig.Click("Side2Bar");
        // The 2 typed before a side was chosen is still there, so 5 and 0 complete 250.
        rig.Click("Key_5");
        rig.Click("Key_0");
        rig.Click("Key_next");
        Assert.True(rig.app.Do(() => confirm.panel!.activeSelf));
        Assert.Equal("Velto Tavern", rig.Text(confirm.sideText));
        Assert.Equal("250", rig.Text(confirm.amountText));
        Assert.Equal("The Rusty Anchor vs Velto Tavern", rig.Text(confirm.titleText));

        rig.Click("ConfirmButton");
        // betsReceived was already true after Open, so the second request has to be waited for as
        // well; the flag then tells that its answer has been read.
        rig.app.RunUntil(() => rig.Sent(rig.settings.Matchup.PlayerBetsPath).Count == 2 && rig.controller.betsReceived, 300, "the bets fetched again");
        var create = rig.Sent(rig.settings.Matchup.CreateBetPath).Single();
        Assert.Equal("QMAT " + PicksRig.Token, create.Header("Authorization"));
        // Site 101 is Velto Tavern, the second side, and the amount is sent without the grouping
        // comma.
        Assert.Equal(new[] { ("matchup_id", "m-2"), ("site_id", "101"), ("wager_amount", "250") }, create.form.Select(f => (f.Key, f.Value)));
        Assert.Equal("4,750", rig.Text(rig.controller.balanceText));
        // The panel's limit follows the new balance, 5,000 less 250, so the next bet cannot spend
        // the same money again.
        Assert.Equal(4750, rig.app.Do(() => enter.maximum));
        Assert.False(rig.app.Do(() => enter.panel!.activeSelf));
        Assert.Equal(2, rig.Sent(rig.settings.Matchup.PlayerBetsPath).Count);
        var shown = rig.rows[1];
        Assert.Equal("250", rig.Text(shown.buttonText));
        // The bet was on the second side, so only that side's mark is on.
        Assert.True(rig.app.Do(() => shown.side2Image!.enabled && !shown.side1Image!.enabled));
        Assert.Equal(rig.app.Do(() => shown.upcomingBetImage), rig.app.Do(() => shown.buttonImage!.sprite));

        // Your Matchups: the player's open bets only.
        rig.Click("NextCategoryButton");
        Assert.Equal("Your Matchups", rig.Text(rig.controller.categoryText));
        Assert.Equal(new[] { "m-2" }, rig.rows.Select(r => r.matchup!.unique_id));
        // Two categories are on offer here, so a second step forward wraps back to the first.
        rig.Click("NextCategoryButton");
        Assert.Equal("All Matchups", rig.Text(rig.controller.categoryText));
    }

    [Fact]
    public void A_refused_bet_changes_nothing_and_a_row_that_closed_sends_none()
    {
        using var rig = new PicksRig { createReply = FakeReply.Status(400, "{\"result\":\"error\",\"bet\":null,\"detail\":\"The wager is more than your balance.\"}") };
        // 0.05 minutes is three seconds: long enough to place the bet, short enough to run out
        // within the test.
        rig.groups.Add(new Group("g-open", 2, 0.05, [new Pair("m-1", Lanes, Grill)]));
        rig.Open();
        var row = rig.rows[0];
        var enter = rig.app.Do(() => rig.controller.enterBet!);
        rig.app.Do(() => row.button!.onClick.Invoke());
        rig.Click("Side1Bar");
        rig.Click("Key_max");
        rig.Click("Key_next");
        rig.Click("ConfirmButton");
        rig.app.RunFrames(2);
        Assert.Equal("5,000", rig.Text(rig.controller.balanceText));
        // After a refusal the panel stays open, which is what lets the test confirm once more
        // after the row has closed.
        Assert.True(rig.app.Do(() => enter.panel!.activeSelf));
        Assert.Equal("BET", rig.Text(row.buttonText));

        // Three seconds later the row has closed: confirming now only closes the panel.
        rig.app.RunFor(3.5);
        Assert.Equal(Game.ClosedText, rig.Text(row.timeText));
        Assert.False(rig.app.Do(() => row.isOpen || row.button!.interactable));
        rig.Click("ConfirmButton");
        Assert.False(rig.app.Do(() => enter.panel!.activeSelf));
        // The one request is the refused bet; the second confirm sent nothing.
        Assert.Single(rig.Sent(rig.settings.Matchup.CreateBetPath));
    }

    [Fact]
    public void The_history_has_one_category_per_past_group_newest_first_with_the_weeks_points_and_won_or_lost()
    {
        using var rig = new PicksRig();
        // Opened 50 hours ago and closed 48 hours ago; g-new closed 24 hours ago, so it comes
        // first although it is added second.
        rig.groups.Add(new Group("g-old", 60 * 50, -60 * 48, [new Pair("m-1", Anchor, Tavern, "102")], "settled"));
        rig.groups.Add(new Group("g-new", 60 * 26, -60 * 24, [new Pair("m-2", Lanes, Grill, "108"), new Pair("m-3", Inn, Bar, "109")], "settled"));
        // b-1 and b-3 name the winning sites 102 and 109, while b-2 is on 104 where 108 won. b-4
        // points to a matchup in no group and must not bring up a category. Four bets also make
        // two pages.
        rig.bets.AddRange([new Bet("b-1", "m-1", 102, 100), new Bet("b-2", "m-2", 104, 300), new Bet("b-3", "m-3", 109, 50), new Bet("b-4", "m-gone", 101, 10)]);
        rig.Open();
        // Both groups have closed, so the betting view is empty until the history is chosen.
        Assert.Empty(rig.rows);
        rig.Click("HistoryButton");
        var c = rig.controller;
        // The button of the view on show is disabled and the other one stays usable.
        Assert.False(rig.app.Do(() => c.historyButton!.interactable));
        Assert.True(rig.app.Do(() => c.betsButton!.interactable));
        Assert.Equal(new[] { "g-new", "g-old" }, rig.app.Do(() => c.categories.Select(k => k.key).ToArray()));
        // A history category is titled with the day its group closed, in local time.
        Assert.Equal(rig.now.AddHours(-24).LocalDateTime.ToString("MM-dd-yyyy", System.Globalization.CultureInfo.InvariantCulture), rig.Text(c.categoryText));
        Assert.False(rig.app.Do(() => c.header!.activeSelf));
        var rows = rig.rows;
        Assert.Equal(new[] { "m-2", "m-3" }, rows.Select(r => r.matchup!.unique_id));
        Assert.Equal(rig.app.Do(() => rows[0].betLostImage), rig.app.Do(() => rows[0].buttonImage!.sprite));
        Assert.Equal(rig.app.Do(() => rows[1].betWonImage), rig.app.Do(() => rows[1].buttonImage!.sprite));
        Assert.Equal("50", rig.Text(rows[1].buttonText));

        // The arrows wrap round.
        rig.Click("PreviousCategoryButton");
        // Going back from the first of two categories lands on the last, g-old; the next step back
        // returns to g-new.
        Assert.Equal(new[] { "m-1" }, rig.rows.Select(r => r.matchup!.unique_id));
        Assert.Equal("7,420", rig.Text(rig.rows[0].weekPoints1Text));
        Assert.Equal("6,810", rig.Text(rig.rows[0].weekPoints2Text));
        rig.Click("PreviousCategoryButton");
        Assert.Equal("g-new", rig.app.Do(() => c.categories[c.currentCategory].key));
    }

    [Fact]
    public void A_page_that_fails_leaves_the_list_not_received_and_a_next_page_elsewhere_is_not_followed()
    {
        using var rig = new PicksRig();
        rig.groups.Add(new Group("g-open", 2, 8, [new Pair("m-1", Lanes, Grill)]));
        rig.app.http.Route(Server + rig.settings.Matchup.MatchupListPath, FakeReply.unreachable);
        // Loaded directly, because Open would wait for a list that never arrives.
        rig.app.headless.Load("KickoffPicks");
        rig.app.RunFor(2);
        Assert.False(rig.controller.matchupsReceived);
        // The wait indicator stays on for as long as the list is missing.
        Assert.True(rig.app.Do(() => rig.controller.waitIndicator!.activeSelf));
        Assert.Empty(rig.rows);

        using var other = new PicksRig();
        // Both lists name a next page on another host. Open still finishes, so the lists count as
        // received with what the first page held, and no request goes to that host.
        other.app.http.Route(Server + other.settings.Matchup.MatchupListPath,
            "{\"result\":\"success\",\"count\":1,\"groups\":[],\"next\":\"http://elsewhere.test/steal\",\"previous\":\"\",\"detail\":\"\"}");
        other.app.http.Route(Server + other.settings.Matchup.PlayerBetsPath,
            "{\"result\":\"success\",\"count\":1,\"bets\":[],\"next\":\"http://elsewhere.test/steal\",\"previous\":\"\",\"detail\":\"\"}");
        other.Open();
        Assert.DoesNotContain(other.app.http.requests, r => r.url.Contains("elsewhere", StringComparison.Ordinal));
        Assert.NotEmpty(other.app.Lines("is not followed"));
    }

    [Fact]
    public void The_confirm_panel_names_a_side_it_cannot_find_as_an_error()
    {
        using var rig = new PicksRig();
        rig.groups.Add(new Group("g-open", 2, 8, [new Pair("m-1", Lanes, Grill)]));
        rig.Open();
        // 999 is neither side of the row (104 and 108), so the error text is returned in place of
        // a name.
        Assert.Equal(ConfirmBet.SiteNotFound, ConfirmBet.SideName(rig.rows[0], 999));
        Assert.Equal("Red River Grill", ConfirmBet.SideName(rig.rows[0], 108));
    }
}
