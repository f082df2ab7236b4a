/*
 * Drives the chat panel inside a headless app and checks its filtering, rows, scrolling and
 * avatars. A test builds a Chat, which installs settings, scripts the reply of the rules address
 * and instantiates the panel. It then feeds lines through AddChat, moves virtual time on with
 * RunFrames or RunFor, and reads back the controller's lines, the row components, the recorded
 * requests or the log. Work on engine objects is mostly wrapped in app.Do, and rows are read only
 * after some frames have run, because they do not exist before that.
 */
using Nakama;
using Velto.App.Art;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Realtime;

public class ChatControllerTests
{
    /// <summary>
    /// Spelled with the explicit port because the tests compare it as a whole string with the
    /// recorded request addresses; it has to agree with the promo host and port set in the Chat
    /// constructor.
    /// </summary>
    private const string RulesUrl = "http://promo.test:80" + ChatController.RulesPath;

    /// <summary>The chat panel as the lobby creates it from its template, with the rules the promo host answers.</summary>
    private sealed class Chat : IDisposable
    {
        public readonly TestApp app = new();
        public ChatController controller = null!;
        /// <summary>
        /// Holds the texts raised by OnSubmitChatClicked, in order. The event belongs to the class
        /// and not to a controller instance.
        /// </summary>
        public readonly List<string> submitted = new();

        /// <summary>
        /// A single string argument binds here as a pattern, not to the other constructor as a
        /// reply body, although a string converts to FakeReply: the exact type match wins. With no
        /// arguments the reply is well formed but lists no rules.
        /// </summary>
        public Chat(params string[] patterns) : this(Rules(patterns)) { }

        public Chat(FakeReply rules)
        {
            // The three services get different host names, so a recorded address tells which one
            // was asked. Settings and route are in place before the panel is created, so its first
            // request already finds them.
            var settings = new VeltoSettings();
            settings.Promo.Host = "promo.test";
            settings.Promo.Port = 80;
            settings.League.Host = "league.test";
            settings.League.Port = 80;
            settings.Avatars.Host = "avatars.test";
            settings.Avatars.Port = 80;
            settings.Install(app.host);
            app.http.Route(RulesUrl, rules);
            app.Do(() =>
            {
                var panel = GameObject.Instantiate(ChatPanel.Template());
                // The controller sits on a named child of the panel, not on the panel itself.
                controller = panel.transform.Find(ChatController.ObjectName)!.gameObject.GetComponent<ChatController>()!;
                ChatController.OnSubmitChatClicked += submitted.Add;
            });
            // Two frames are enough for an immediate rules reply to be handled. Tests rely on this
            // when they add a line and check the filtered result without running more frames.
            app.RunFrames(2);
        }

        public void Add(IApiUser? sender, string text) => app.Do(() => controller.AddChat(sender, text));

        /// <summary>
        /// Reads the controller's lines after filtering, not the row objects, so lines scrolled out
        /// of view are included.
        /// </summary>
        public string[] shown => controller.lines.Select(l => l.message).ToArray();

        public void Dispose() => app.Dispose();
    }

    /// <summary>
    /// Builds the rules reply with ids counting from 1. JsonConvert.ToString quotes and escapes the
    /// pattern, so \bbad\b travels as "\\bbad\\b" and reaches the panel with its backslashes
    /// intact. The finished string converts implicitly to a FakeReply.
    /// </summary>
    private static FakeReply Rules(params string[] patterns) =>
        "{\"status\":\"ok\",\"current_time\":\"2026-12-22 20:00:00\",\"version\":\"1.0\",\"answer\":["
        + string.Join(',', patterns.Select((p, i) => $"{{\"id_user_id_rules\":{i + 1},\"pattern\":{Newtonsoft.Json.JsonConvert.ToString(p)}}}")) + "]}";

    /// <summary>
    /// The username is the display name in lower case, so a row showing "Bob" and not "bob" proves
    /// which of the two the panel uses.
    /// </summary>
    private static IApiUser User(string id, string name, string avatar = "") =>
        Data.Make<IApiUser>(new { Id = id, Username = name.ToLowerInvariant(), DisplayName = name, AvatarUrl = avatar });

    private const string Banned = ChatController.BannedText;

    /// <summary>
    /// The pairs show where matching stops: "bad" hits "badminton" because a pattern is not
    /// anchored, while \bbad\b needs whole words and lets the line pass. In the venmo case only the
    /// second pattern matches, and the whole sentence is still replaced.
    /// </summary>
    [Theory]
    [InlineData(new[] { "badword" }, "You are a BADWORD!", Banned)]
    [InlineData(new[] { "bad" }, "badminton tonight?", Banned)]
    [InlineData(new[] { @"\bbad\b" }, "badminton tonight?", "badminton tonight?")]
    [InlineData(new[] { "venmo", @"cash\s*app" }, "send it by Cash App", Banned)]
    [InlineData(new[] { "bad" }, "a good day", "a good day")]
    [InlineData(new string[0], "anything at all", "anything at all")]
    public void A_line_matching_any_rule_anywhere_in_any_case_is_replaced_whole(string[] patterns, string line, string expected)
    {
        using var chat = new Chat(patterns);
        chat.Add(User("u1", "Bob"), line);
        Assert.Equal(new[] { expected }, chat.shown);
    }

    /// <summary>
    /// Three patterns must be skipped: an open group, an empty text and a reversed range. The empty
    /// one matters most, since an empty expression matches every text; "( ok )" coming through
    /// unchanged proves it was dropped.
    /// </summary>
    [Fact]
    public void Invalid_and_empty_patterns_are_skipped_with_a_log_line_and_the_others_still_apply()
    {
        using var chat = new Chat("(unclosed", "", "[z-a]", "rude");
        chat.Add(null, "so rude");
        chat.Add(null, "( ok )");
        Assert.Equal(new[] { Banned, "( ok )" }, chat.shown);
        Assert.Equal(3, chat.app.Lines("skipped").Count());
    }

    [Fact]
    public void A_pattern_that_runs_out_of_time_counts_as_a_match_and_cannot_freeze_the_app()
    {
        // The lookahead keeps this pattern on the backtracking engine, where it explodes on a long run of a's.
        using var chat = new Chat(@"^(a+)+(?=b)", @"^(x+)+$");
        var line = new string('a', 40) + "!";
        chat.Add(null, line);
        chat.Add(null, new string('x', 40) + "!");
        // The a line is replaced because its pattern timed out, not because it matched. The x line
        // meets the same nested repetition in the second pattern but is decided in time as no
        // match, and the first pattern fails on its first character, hence the single log line.
        Assert.Equal(new[] { Banned, new string('x', 40) + "!" }, chat.shown);
        Assert.Single(chat.app.Lines("ran out of time"));
    }

    [Fact]
    public void Lines_that_arrive_before_the_rules_wait_for_them()
    {
        // The reply comes after 2 seconds, so both lines are added while the rules are still
        // unknown. Running 2.1 seconds passes that point, and the held lines are then filtered and
        // shown in the order they were added.
        using var chat = new Chat(((FakeReply)Rules("secret")).After(2));
        chat.Add(null, "my secret");
        chat.Add(null, "hello");
        Assert.Empty(chat.shown);
        chat.app.RunFor(2.1);
        Assert.Equal(new[] { Banned, "hello" }, chat.shown);
    }

    [Fact]
    public void When_the_rules_cannot_be_downloaded_the_held_lines_show_unfiltered()
    {
        using var chat = new Chat(FakeReply.unreachable.After(1));
        chat.Add(null, "my secret");
        chat.app.RunFor(1.1);
        Assert.Equal(new[] { "my secret" }, chat.shown);
        Assert.Null(chat.controller.chatRules);
        Assert.Single(chat.app.Lines("Chat-Controller :: Error when downloading chat rules config"));
        // One request in total: the failed download is not tried again within the time run here.
        Assert.Single(chat.app.http.requests, q => q.url == RulesUrl);
    }

    [Fact]
    public void A_promo_host_that_never_answers_holds_lines_for_ten_seconds_only()
    {
        using var chat = new Chat(FakeReply.timeout);
        chat.Add(null, "still waiting");
        // The two runs bracket the limit: after 9.5 seconds the line is still held, and after 10.1
        // it has been let through.
        chat.app.RunFor(9.5);
        Assert.Empty(chat.shown);
        chat.app.RunFor(0.6);
        Assert.Equal(new[] { "still waiting" }, chat.shown);
    }

    [Fact]
    public void An_unreadable_rules_reply_keeps_no_rules_and_lets_lines_through()
    {
        // Here an answer does arrive but is no rules list, so there is nothing to wait for and the
        // line shows at once, without running time.
        using var chat = new Chat(FakeReply.Status(500, "<html>oops</html>"));
        chat.Add(null, "hello");
        Assert.Equal(new[] { "hello" }, chat.shown);
        Assert.Single(chat.app.Lines("the chat rules cannot be read"));
    }

    [Fact]
    public void Submitting_raises_the_typed_line_once_and_clears_the_input()
    {
        using var chat = new Chat();
        var input = chat.controller.chatInputField!;
        // Three submits give two raised lines: the click on an empty input raises nothing. The
        // quotes and the emoji must arrive unchanged, and the enter key has to take the same path
        // as the button.
        chat.app.Do(() =>
        {
            input.text = "hi \"all\" 🎉";
            chat.controller.chatSubmitButton!.onClick.Invoke();
            input.text = "";
            chat.controller.chatSubmitButton.onClick.Invoke();
            input.text = "by enter";
            input.onSubmit.Invoke(input.text);
        });
        Assert.Equal(new[] { "hi \"all\" 🎉", "by enter" }, chat.submitted);
        Assert.Equal("", input.text);
        // The panel shows a line only when it comes back from the room.
        Assert.Empty(chat.shown);
    }

    [Fact]
    public void A_button_other_than_submit_only_logs_an_error_line()
    {
        using var chat = new Chat();
        chat.app.Do(() =>
        {
            chat.controller.chatInputField!.text = "kept";
            // Calls the handler directly with another button's id. The typed text must survive,
            // which shows that clearing belongs to the submit case alone.
            chat.controller.OnButtonClick(ChatController.buttonIDToggleChat);
        });
        Assert.Empty(chat.submitted);
        Assert.Equal("kept", chat.controller.chatInputField!.text);
        Assert.Single(chat.app.Lines("<color=red>ERROR, UNKNOW BUTTON</color>"));
    }

    [Fact]
    public void Rows_show_the_senders_name_and_the_text_as_typed()
    {
        using var chat = new Chat();
        chat.Add(User("u1", "Bob"), "<color=red>red?</color> <sprite name=\"x\">");
        chat.Add(null, "who?");
        // DebugAddChat adds a fixed sample line, which becomes the third row with "USERNAME" and
        // "message-message".
        chat.app.Do(chat.controller.DebugAddChat);
        chat.app.RunFrames(2);
        var rows = Enumerable.Range(0, 3).Select(i => chat.controller.chatList!.GetItem(i)!.GetComponent<ChatListItem>()!).ToArray();
        Assert.Equal(new[] { "Bob", "", "USERNAME" }, rows.Select(r => r.usernameText!.text));
        // GetParsedText returns what remains after rich text parsing. If the tags were interpreted
        // they would be missing here, so equality with the typed text proves they are shown as
        // plain characters.
        Assert.Equal(new[] { "<color=red>red?</color> <sprite name=\"x\">", "who?", "message-message" }, rows.Select(r => r.messageText!.GetParsedText()));
        Assert.Equal("u1", rows[0].realtimeUser!.Id);
        Assert.Null(rows[1].realtimeUser);
        // Clicking a row logs the sender and the message; the expected fragment ends before the
        // sprite tag.
        chat.app.Do(() => rows[0].chatSelectButton!.onClick.Invoke());
        Assert.Single(chat.app.Lines("Chat-Controller :: OnChatItemClicked :: Bob :: <color=red>red?</color>"));
    }

    [Fact]
    public void Own_lines_are_tinted_lines_show_their_time_and_a_replaced_line_is_a_muted_notice()
    {
        using var chat = new Chat("darn");
        chat.app.Do(() =>
        {
            // Gives the app a signed-in user with id "u-me". Lines are recognised as own by this
            // id, so mine below must carry the same one.
            var me = new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>();
            me.session = Data.Make<ISession>(new { UserId = "u-me" });
        });
        var mine = User("u-me", "LuckyLiz");
        var bob = User("u2", "Bob");
        chat.Add(bob, "hi Liz");
        chat.Add(mine, "hi Bob 👋");
        chat.Add(bob, "darn it");
        // The notice's words typed by a guest are that guest's plain line, not a notice.
        chat.Add(bob, Banned);
        chat.app.RunFrames(2);
        var rows = Enumerable.Range(0, 4).Select(i => chat.controller.chatList!.GetItem(i)!.GetComponent<ChatListItem>()!).ToArray();
        // The expected time comes from the host's virtual clock, not the machine's, in the short
        // time format of the current culture.
        var now = chat.app.Do(() => chat.app.host.now).ToString("t", System.Globalization.CultureInfo.CurrentCulture);
        Assert.All(rows, r => Assert.Equal(now, r.timeText!.text));

        Assert.Equal(new[] { false, true, false, false }, chat.controller.lines.Select(l => l.own));
        Assert.Equal(new[] { false, false, true, false }, chat.controller.lines.Select(l => l.banned));
        // Row 1 is compared with its own ownFill field, which alone would also hold if the tint
        // equalled the normal fill; the next check rules that out.
        Assert.Equal(new[] { Palette.PanelRaised, rows[1].ownFill, Color.Clear, Palette.PanelRaised }, rows.Select(r => r.background!.color));
        Assert.NotEqual(Palette.PanelRaised, rows[1].ownFill);
        Assert.Equal(new[] { Palette.Text, Palette.Text, Palette.TextSecondary, Palette.Text }, rows.Select(r => r.messageText!.color));
        Assert.Equal(Banned, rows[2].messageText!.text);
        Assert.Equal("Bob", rows[2].usernameText!.text);
        Assert.True(rows[2].background!.borderWidth > 0, "a notice keeps an outline");
    }

    [Fact]
    public void The_scrollbar_shows_only_when_there_is_more_than_fits()
    {
        // The frames after each change let the layout settle before the scrollbar's state is read.
        using var chat = new Chat();
        var bar = chat.app.Do(() => chat.controller.chatContent!.verticalScrollbar!);
        chat.app.RunFrames(2);
        Assert.False(chat.app.Do(() => bar.gameObject.activeInHierarchy), "an empty chat shows a scrollbar");
        chat.Add(null, "one line");
        chat.app.RunFrames(2);
        Assert.False(chat.app.Do(() => bar.gameObject.activeInHierarchy), "one line shows a scrollbar");
        chat.app.Do(() => { for (var i = 0; i < 40; i++) chat.controller.AddChat(null, "line " + i); });
        chat.app.RunFrames(2);
        Assert.True(chat.app.Do(() => bar.gameObject.activeInHierarchy), "a long chat has no scrollbar");
        // The handle's size is the share of the content in view: with 41 lines it must be at most
        // half the track, but not shrink below a twentieth.
        Assert.InRange(chat.app.Do(() => bar.size), 0.05f, 0.5f);
    }

    [Fact]
    public void The_list_keeps_every_line_while_only_the_rows_in_view_exist()
    {
        using var chat = new Chat();
        chat.app.Do(() => { for (var i = 0; i < 3000; i++) chat.controller.AddChat(null, "line " + i); });
        chat.app.RunFrames(2);
        var list = chat.controller.chatList!;
        Assert.Equal(3000, chat.controller.lines.Count);
        Assert.Equal(3000, list.count);
        Assert.InRange(list.itemObjects.Count, 1, 30);
        // New lines scroll the view to the bottom.
        Assert.Equal("line 2999", list.GetItem(2999)!.GetComponent<ChatListItem>()!.messageText!.text);
        Assert.Null(list.GetItem(0));
    }

    [Fact]
    public void A_resized_window_keeps_the_newest_line_in_view_or_the_line_being_read()
    {
        using var chat = new Chat();
        chat.app.Do(() => { for (var i = 0; i < 60; i++) chat.controller.AddChat(null, i % 3 == 0 ? $"line {i} is a longer one that wraps over two or three lines of the panel" : $"line {i}"); });
        chat.app.RunFrames(2);
        var list = chat.controller.chatList!;
        // True only when the row exists and lies wholly inside the view, with one unit of
        // tolerance at the top and bottom for rounding.
        bool InView(int index) => chat.app.Do(() =>
        {
            if (list.GetItem(index) is not { } row) return false;
            var r = row.Rect().GetScreenRect();
            var view = list.scrollRect!.viewRect.GetScreenRect();
            return r.yMin >= view.yMin - 1 && r.yMax <= view.yMax + 1;
        });
        // Throws when no row is fully in view, so a blank list fails the test too.
        int FirstInView() => Enumerable.Range(0, 60).First(InView);
        Assert.True(InView(59));

        // The sizes change height alone, then both, then swap to portrait, so rewrapping and a
        // changed view height are both covered.
        foreach (var (w, h) in new[] { (1280, 500), (1600, 1000), (720, 1280), (1280, 720) })
        {
            (chat.app.headless.window.width, chat.app.headless.window.height) = (w, h);
            chat.app.RunFrames(2);
            Assert.True(InView(59), $"the newest line is out of view at {w}×{h}");
        }

        // Scrolled up to read: the line at the top stays at the top.
        chat.app.Do(() => list.ScrollToIndex(20));
        chat.app.RunFrames(2);
        Assert.Equal(20, FirstInView());
        foreach (var (w, h) in new[] { (1280, 500), (720, 1280), (1280, 720) })
        {
            (chat.app.headless.window.width, chat.app.headless.window.height) = (w, h);
            chat.app.RunFrames(2);
            Assert.Equal(20, FirstInView());
        }
    }

    private static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 48, 0, 0, 0, 48, 8, 6, 0, 0, 0, 0, 0, 0, 0 };

    [Fact]
    public void Avatars_come_from_the_league_address_or_the_avatar_cache_once_per_address()
    {
        using var chat = new Chat();
        // The route is the common start of the league's addresses and answers for the longer image
        // address below it.
        chat.app.http.Route("http://league.test/Content/", FakeReply.Bytes(Png));
        chat.app.http.Route("http://avatars.test:80/avatars/", FakeReply.Status(404));
        var ann = User("u1", "Ann", "http://league.test/Content/Images/ann.png");
        var bob = User("u2", "Bob", "default/fox.png");
        chat.Add(ann, "one");
        chat.Add(ann, "two");
        chat.Add(bob, "three");
        chat.app.RunFrames(3);

        var urls = chat.app.http.requests.Select(q => q.url).Where(u => u != RulesUrl).ToArray();
        // Ann's two lines lead to one request. Her full address is used unchanged, while Bob's
        // relative one is placed under the avatar cache.
        Assert.Equal(new[] { "http://league.test/Content/Images/ann.png", "http://avatars.test:80/avatars/default/fox.png" }, urls);
        RawImage Picture(int i) => chat.controller.chatList!.GetItem(i)!.GetComponent<ChatListItem>()!.avatarRawImage!;
        // The width shows that the texture came from the scripted bytes, and Same shows that both
        // of Ann's rows share one texture object.
        Assert.Equal(48, Picture(0).texture!.width);
        Assert.Same(Picture(0).texture, Picture(1).texture);
        // A failed download keeps the template's picture (none in this template).
        Assert.Null(Picture(2).texture);
    }

    /// <summary>
    /// The host itself decides, not the text: "league.test" in the query of another address does
    /// not count. Such an address becomes a cache file name, with ':' and '?' escaped and the
    /// double slash reduced to one. An empty address gives null, meaning no download.
    /// </summary>
    [Theory]
    [InlineData("http://league.test/Content/Images/ann.png", "http://league.test/Content/Images/ann.png")]
    [InlineData("default/fox.png", "http://avatars.test:80/avatars/default/fox.png")]
    [InlineData("my avatar.png", "http://avatars.test:80/avatars/my%20avatar.png")]
    [InlineData("http://evil.test/?league.test", "http://avatars.test:80/avatars/http%3A/evil.test/%3Fleague.test")]
    [InlineData("", null)]
    public void An_avatar_address_on_the_league_host_is_used_as_is_and_anything_else_is_a_cache_file(string address, string? expected)
    {
        var settings = new VeltoSettings();
        settings.League.Host = "league.test";
        settings.League.Port = 80;
        settings.Avatars.Host = "avatars.test";
        settings.Avatars.Port = 80;
        Assert.Equal(expected, ChatListItem.AvatarUrl(address, settings));
    }
}
