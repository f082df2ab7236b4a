/*
 * Runs the Neon Strip screen against a fake game server, from activation through ticket plays to
 * cash-in. The Rig sets up the routes and a stored session token, loads the real scene and then
 * picks out its three controllers. A play queues the server's reply, presses the button and runs
 * two frames; the tests then read the symbols, the balance and the on-screen texts. Amounts are
 * whole cents throughout, and time is advanced in stages because the screen makes its start-up
 * requests one after another.
 */
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Pulltab;

public class NeonStripScreenTests
{
    private const string Game = "http://game.test:7407";

    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        /// <summary>
        /// Replies for ticket requests, taken one per request. Dequeue throws on an empty queue, so
        /// a reply has to be queued before the button is pressed.
        /// </summary>
        public readonly Queue<FakeReply> tickets = new();
        public string info = """{"status":"ok","pulltab_games":[{"form":"NS-25","serial":"NS000001","title":"Neon Strip","wager":25}]}""";
        public NeonStripGameController game = null!;
        public NeonStripDisplayController display = null!;
        public NeonStripSymbolController symbols = null!;

        /// <summary>
        /// Routes and the encrypted token must be ready before the scene loads, since the screen
        /// begins its requests on its own. Activation is asked of maker.test, and its answer names
        /// game.test:7407, where the remaining routes live.
        /// </summary>
        public Rig()
        {
            var settings = new VeltoSettings();
            settings.PullTab.Host = "maker.test";
            app.http.Route("http://maker.test:7406/device/activate_3_0/", """{"status":"ok","device":{"server":"game.test:7407"}}""");
            app.http.Route(Game + "/session/cash_amount/", """{"status":"ok","cash":1000}""");
            app.http.Route(Game + "/game/game_information_for_device/", _ => info);
            app.http.Route(Game + "/game/consumeticket_3_0/", _ => tickets.Dequeue());
            AppScenes.RegisterAll(app.host, settings);
            // Stored encrypted, as the screen expects it; "tok-9" later appears in plain form in
            // the ticket address.
            app.Do(() => PlayerPrefs.SetString(PreferenceKeys.SessionID, crypto.Encrypt("tok-9")));
            app.headless.Load(NeonStripScene.Name);
            app.RunFrames(2);
            app.Do(() =>
            {
                game = app.host.FindObjectOfType<NeonStripGameController>()!;
                display = app.host.FindObjectOfType<NeonStripDisplayController>()!;
                symbols = app.host.FindObjectOfType<NeonStripSymbolController>()!;
            });
        }

        /// <summary>
        /// Builds a good reply. The three balances are the cash before the play, after the wager
        /// and after the win, so the win is paid minus after: 1225 - 975 = 250 cents.
        /// </summary>
        public static string Ticket(int before, int after, int paid, params string[] symbols) =>
            "{\"status\":\"ok\",\"command\":\"consumeticket\",\"balance\":[" + before + "," + after + "," + paid + "],\"form\":\"NS-25\",\"serial\":\"NS000001\"," +
            "\"ticket\":{\"play\":{\"symbols\":[" + string.Join(",", symbols.Select(s => "\"" + s + "\"")) + "]}}}";

        public void Play(FakeReply reply)
        {
            tickets.Enqueue(reply);
            app.Do(() => game.HandlePlayPressed());
            app.RunFrames(2);
        }

        public IReadOnlyList<string?> shown => app.Do(() => symbols.ShownNames());
        /// <summary>
        /// A slot with no symbol or no animation gives a null speed, and null &gt; 0 is false, so
        /// it counts as standing still.
        /// </summary>
        public bool[] animating => app.Do(() => symbols.displayedSymbols.Select(s => s?.anim?.speed > 0).ToArray());
        public (string balance, string wager, string win, string message) texts =>
            app.Do(() => (display.balanceText!.text, display.wagerText!.text, display.winText!.text, game.messageText!.text));

        public void Dispose() => app.Dispose();
    }

    /// <summary>
    /// The sign goes before the dollar sign. int.MinValue is included because its positive
    /// counterpart does not fit in an int, so simply negating it would go wrong.
    /// </summary>
    [Theory]
    [InlineData(0, "$0.00")]
    [InlineData(5, "$0.05")]
    [InlineData(105, "$1.05")]
    [InlineData(12345, "$123.45")]
    [InlineData(-105, "-$1.05")]
    [InlineData(int.MaxValue, "$21474836.47")]
    [InlineData(int.MinValue, "-$21474836.48")]
    public void Money_reads_as_dollars_and_two_digit_cents(int cents, string text) =>
        Assert.Equal(text, NeonStripDisplayController.FormatDollarsAndCents(cents));

    [Fact]
    public void The_screen_fetches_its_game_then_each_press_plays_one_ticket_showing_its_symbols_win_and_balance()
    {
        using var rig = new Rig();
        // Before the first play the strip shows four placeholder symbols, which also come back
        // after a refused or unreadable reply.
        Assert.Equal(new[] { "p1", "p2", "p3", "p4" }, rig.shown);
        Assert.All(rig.animating, Assert.False);
        // The activation, a second later the cash session.
        rig.app.RunFor(1.5);
        Assert.Equal(("$10.00", "$0.00", "$0.00", NeonStripGameController.ConnectingText), rig.texts);

        // Two seconds after the screen opened, the game's wager and form.
        rig.app.RunFor(1);
        Assert.Equal(("$10.00", "$0.25", NeonStripGameController.ReadyText), (rig.texts.balance, rig.texts.wager, rig.texts.message));
        Assert.Equal(("NS-25", 25), (rig.game.form, rig.game.wager));
        Assert.EndsWith("/game/game_information_for_device/0a1b2c3d4e5f/NeonStrip", rig.app.http.requests.Last(r => r.url.Contains("game_information")).url);

        rig.Play(Rig.Ticket(1000, 975, 1225, "bell", "bell", "bell", "bell"));
        Assert.EndsWith("/consumeticket_3_0/tok-9/NS-25", rig.app.http.requests[^1].url);
        Assert.Equal(new[] { "bell", "bell", "bell", "bell" }, rig.shown);
        Assert.All(rig.animating, Assert.True);
        // The new balance is held as soon as the reply is handled; the texts are checked after a
        // further 0.3 s.
        Assert.Equal(1225, rig.game.comms!.balance);
        rig.app.RunFor(0.3);
        Assert.Equal(("$12.25", "$2.50", "Winner! You won $2.50"), (rig.texts.balance, rig.texts.win, rig.texts.message));

        // The next press clears the ticket at once; a losing one shows frozen symbols and no win.
        rig.tickets.Enqueue(Rig.Ticket(1225, 1200, 1200, "seven", "bar", "seven", "lemon"));
        // Presses without running a frame, unlike Play, to catch the moment between the press and
        // the reply, when the old symbols and win must already be gone.
        rig.app.Do(() => rig.game.HandlePlayPressed());
        Assert.Equal(new string?[0], rig.shown);
        Assert.Equal("$0.00", rig.texts.win);
        rig.app.RunFrames(2);
        Assert.Equal(new[] { "seven", "bar", "seven", "lemon" }, rig.shown);
        Assert.All(rig.animating, Assert.False);
        rig.app.RunFor(0.3);
        Assert.Equal(("$12.00", "$0.00", NeonStripGameController.LoseText), (rig.texts.balance, rig.texts.win, rig.texts.message));
        // The losing ticket holds "seven" twice, and stopping is logged once for each of the two.
        Assert.Equal(2, rig.app.Lines("StopAnimation calledseven").Count());
        Assert.Empty(rig.app.host.log.errors);
    }

    [Fact]
    public void Odd_tickets_and_refusals_keep_the_screen_sound()
    {
        using var rig = new Rig();
        // Before the game information arrived the form is still empty.
        rig.Play(Rig.Ticket(1000, 975, 980, "star", "star", "star", "star"));
        Assert.EndsWith("/consumeticket_3_0/tok-9/", rig.app.http.requests[^1].url);
        rig.app.RunFor(0.3);
        // The reply's own figures decide the win, 980 - 975 = 5 cents, even though the game
        // information has not arrived.
        Assert.Equal("$0.05", rig.texts.win);

        (FakeReply reply, string?[] shown, int balance, string message)[] cases =
        [
            (Rig.Ticket(980, 955, 955, "cherry", "lemon", "star", "bar", "bell", "seven"), ["cherry", "lemon", "star", "bar"], 955, NeonStripGameController.LoseText),
            (Rig.Ticket(955, 930, 930, "cherry", "unicorn", "star"), ["cherry", null, "star", null], 930, NeonStripGameController.LoseText),
            ("""{"status":"Insufficient funds.","balance":[10,10,10],"ticket":{"play":{"symbols":[]}}}""", ["p1", "p2", "p3", "p4"], 10, "Insufficient funds."),
            ("""{"status":"ok","balance":[10,5]}""", ["p1", "p2", "p3", "p4"], 10, NeonStripGameController.UnreadableText),
            ("not json", ["p1", "p2", "p3", "p4"], 10, NeonStripGameController.UnreadableText),
            (FakeReply.unreachable, ["p1", "p2", "p3", "p4"], 10, NeonStripGameController.NoReplyText),
            // A server's words are shown as one line at most.
            ("{\"status\":\"" + new string('k', 100_000) + "\"}", ["p1", "p2", "p3", "p4"], 10, new string('k', NeonStripGameController.MaxServerText - 1) + "…"),
        ];
        // The cases share one screen and run in order, so the balance carries over: the refusal
        // sets it to 10, and the unreadable, missing and overlong replies after it must leave it
        // there. Symbols beyond the fourth are dropped, while an unknown name or a missing place
        // shows as null. The overlong status is cut to MaxServerText characters, the last being
        // the ellipsis.
        foreach (var (reply, shown, balance, message) in cases)
        {
            rig.Play(reply);
            Assert.Equal(shown, rig.shown);
            Assert.Equal((balance, message), (rig.game.comms!.balance, rig.texts.message));
            Assert.Equal("$0.00", rig.texts.win);
        }
        Assert.Empty(rig.app.host.log.errors);
    }

    [Fact]
    public void Cash_in_says_what_the_house_answered()
    {
        using var rig = new Rig();
        // Waits for the cash session, so the balance is 1000 before the refused cash-in and can be
        // seen to stay the same.
        rig.app.RunFor(1.5);
        rig.app.http.Route(Game + "/hack/create_and_assign", """{"status":"Cash-in is not offered here.","session":null}""");
        rig.app.Do(() => rig.game.HandleCashInPressed());
        rig.app.RunFrames(3);
        Assert.Equal(("Cash-in is not offered here.", 1000), (rig.texts.message, rig.game.comms!.balance));

        // Registers the address again, so the second press gets the accepting reply instead of the
        // refusal.
        rig.app.http.Route(Game + "/hack/create_and_assign", """{"status":"ok","session":{"token":"tok-new","cash":50000}}""");
        rig.app.Do(() => rig.game.HandleCashInPressed());
        rig.app.RunFor(0.5);
        Assert.Equal(("$500.00", NeonStripGameController.ReadyText), (rig.texts.balance, rig.texts.message));
        // The token from the reply has to replace the stored one, in encrypted form, hence the
        // decryption before comparing.
        Assert.Equal("tok-new", rig.app.Do(() => crypto.Decrypt(PlayerPrefs.GetString(PreferenceKeys.SessionID))));
    }
}
