/*
 * Tests the window that asks the player to accept the rules and the viewer for privacy policy and
 * terms, both built by AgreementWindows against a fake server. Agreement builds the first window,
 * and Show starts its coroutine and returns a list that the callback fills later. A click only
 * ends the wait, so tests run a few frames before they read the answer. The viewer tests build
 * their window themselves and call its methods directly.
 */
using Velto.App.Art;
using System.Numerics;
using Velto.App.Scenes;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Start;

public class AgreementWindowTests
{
    private const string Promo = "http://promo.test";
    /// <summary>
    /// Eighty lines, more than the window can show at once, so there is something to scroll.
    /// </summary>
    private static readonly string LongText = string.Join("\n", Enumerable.Range(1, 80).Select(i => $"{i}. The player agrees to rule number {i} of the session."));

    /// <summary>
    /// The caller owns the returned app and must dispose it; the tests do so with "using var _ =
    /// app". The single frame lets the new components start.
    /// </summary>
    private static (TestApp app, UserAgreement agreement) Agreement(Func<HttpRequestData, FakeReply> replies)
    {
        var app = new TestApp();
        app.http.handler = replies;
        var agreement = app.host.Build(() => AgreementWindows.BuildUserAgreement(UI.Canvas().transform, Promo));
        app.RunFrames(1);
        return (app, agreement);
    }

    /// <summary>
    /// Knows only the default rules. Other addresses get a 404 with an HTML body, which must not
    /// end up on screen as rules.
    /// </summary>
    private static FakeReply Rules(HttpRequestData r) =>
        r.url == Promo + "/promo/rules/rules.txt" ? "Default rules" : FakeReply.Status(404, "<html>Not Found</html>");

    private static List<bool> Show(TestApp app, UserAgreement a, string session)
    {
        // Returned while still empty; the callback adds to it when the player answers. Comparing
        // the whole list therefore also shows that there was exactly one answer.
        var answers = new List<bool>();
        var runner = app.Add<Runner>("Lobby");
        app.Do(() => runner.Run(a.ShowAndWaitForResponse(session, answers.Add)));
        return answers;
    }

    [Fact]
    public void No_session_name_loads_the_default_rules_once_and_accept_answers_true()
    {
        var (app, a) = Agreement(Rules);
        using var _ = app;
        // With replies after half a second, the window must still be hidden at 0.25 s and open at
        // 0.75 s: it appears with its text, not before.
        app.http.latency = 0.5;
        var answers = Show(app, a, "");
        app.RunFor(0.25);
        Assert.False(a.window.activeSelf);
        app.RunFor(0.5);
        Assert.True(a.window.activeSelf && a.isWaiting);
        Assert.Equal("Default rules", a.agreementText.text);
        Assert.Equal(new[] { Promo + "/promo/rules/rules.txt" }, app.http.requests.Select(r => r.url));

        app.Do(a.acceptButton.onClick.Invoke);
        // The waiting coroutine sees the click when it next runs, then closes the window, empties
        // the text and calls back.
        app.RunFrames(2);
        Assert.Equal(new[] { true }, answers);
        Assert.False(a.window.activeSelf);
        Assert.Equal("", a.agreementText.text);
    }

    [Fact]
    public void Missing_session_rules_fall_back_to_the_default_rules()
    {
        var (app, a) = Agreement(Rules);
        using var _ = app;
        // A name with a space, slashes and dots. The slashes become %2F, so the name stays one
        // folder in the address and can't lead to another one.
        Show(app, a, "Friday Night/../x");
        app.RunFrames(5);
        // The order matters: the session's own rules are asked for first, the default rules only
        // after the 404.
        Assert.Equal(new[] { Promo + "/promo/rules/Friday%20Night%2F..%2Fx/rules.txt", Promo + "/promo/rules/rules.txt" },
            app.http.requests.Select(r => r.url));
        Assert.Equal("Default rules", a.agreementText.text);
    }

    [Fact]
    public void No_rules_at_all_show_error_and_decline_answers_false()
    {
        var (app, a) = Agreement(_ => FakeReply.unreachable);
        using var _ = app;
        var answers = Show(app, a, "Friday");
        app.RunFrames(5);
        // Even without rules the window opens and waits, so the caller still gets an answer.
        Assert.Equal(UserAgreement.ErrorText, a.agreementText.text);
        app.Do(a.declineButton.onClick.Invoke);
        app.RunFrames(2);
        Assert.Equal(new[] { false }, answers);
        // One try for the session's rules and one for the default rules, with no repeats.
        Assert.Equal(2, app.http.requests.Count);
    }

    [Fact]
    public void An_unknown_answer_counts_as_declined()
    {
        var (app, a) = Agreement(Rules);
        using var _ = app;
        var answers = Show(app, a, "");
        app.RunFrames(3);
        // Called directly, since no button sends this word. The wait must still end, with false,
        // or the caller would hang.
        app.Do(() => a.OnButtonClick("maybe"));
        app.RunFrames(2);
        Assert.Equal(new[] { false }, answers);
        Assert.Single(app.Lines("Unknown button clicked"));
    }

    /// <summary>
    /// The scroll value runs from 1 at the top to 0 at the end. A value of 0.01 already counts as
    /// the end, so the player needn't hit exact zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.01f, true)]
    [InlineData(0f, true)]
    public void Scrolling_to_the_end_shows_the_accept_button(float value, bool shown)
    {
        var (app, a) = Agreement(Rules);
        using var _ = app;
        app.Do(() =>
        {
            // Hidden first, so that a visible button afterwards is the callback's doing.
            a.acceptButton.gameObject.SetActive(false);
            a.ScrollbarCallback(value);
        });
        Assert.Equal(shown, a.acceptButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_text_and_moves_the_scrollbar()
    {
        var (app, a) = Agreement(_ => LongText);
        using var _ = app;
        Show(app, a, "");
        app.RunFrames(5);
        Assert.Equal(1f, a.content.verticalNormalizedPosition, 3);

        // The wheel acts on what lies under the pointer, so the pointer is put over the text and a
        // frame is run before scrolling.
        app.headless.input.mousePosition = app.Do(() => a.content.Rect().GetScreenRect().center);
        app.RunFrames(1);
        app.headless.input.Scroll(-3);
        app.RunFrames(3);
        var position = a.content.verticalNormalizedPosition;
        // The text began at 1 (the top); anything up to 0.99 shows that it moved down.
        Assert.InRange(position, 0f, 0.99f);
        Assert.Equal(position, a.scrollbar.value, 3);
    }

    [Fact]
    public void The_open_rules_window_covers_the_button_that_opened_it()
    {
        using var app = new TestApp();
        app.http.handler = _ => "Privacy";
        Button toggle = null!;
        var viewer = app.host.Build(() => AgreementWindows.BuildRulesViewer(UI.Canvas().transform, Promo, out toggle));
        app.Do(viewer.ToggleView);
        app.RunFrames(2);
        // Drawing commands in the order they are painted: a later one covers an earlier one.
        var commands = app.headless.renderer.last!.items.ToArray();
        int Last(string text) => Array.FindLastIndex(commands, c => c.kind == DrawKind.Text && c.text == text);
        // The button's label has "&", the window's title "and". Without this check a missing label
        // would give -1, and the comparison below would pass without proving anything.
        Assert.True(Last("Privacy & terms") >= 0);
        Assert.True(Last("Privacy and terms") > Last("Privacy & terms"), "the window's title is drawn before the button that opened it");
    }

    [Fact]
    public void The_rules_viewer_loads_on_request_and_keeps_its_text_on_failure()
    {
        using var app = new TestApp();
        var fail = false;
        // The handler reads fail at each request, so setting it later makes the following loads
        // fail.
        app.http.handler = r => fail ? FakeReply.unreachable : r.url.EndsWith("get_tos.php", StringComparison.Ordinal) ? "Terms\n" + LongText : "Privacy";
        var viewer = app.host.Build(() => AgreementWindows.BuildRulesViewer(UI.Canvas().transform, Promo, out _));
        app.RunFrames(3);
        // The policy is loaded at the start, while the window is still closed.
        Assert.False(viewer.window.activeSelf);
        Assert.Equal("Privacy", viewer.agreementText.text);
        Assert.Same(viewer.privacyTab, viewer.openTab);

        app.Do(viewer.TOS);
        app.RunFrames(2);
        Assert.StartsWith("Terms", viewer.agreementText.text);
        // The open tab is the one filled in.
        Assert.Same(viewer.termsTab, viewer.openTab);
        Assert.Equal(Palette.Secondary, ((Image)viewer.termsTab!.targetGraphic!).color);
        Assert.NotEqual(Palette.Secondary, ((Image)viewer.privacyTab!.targetGraphic!).color);

        // The tab follows the text: after a failed load both stay on the terms, so the marked tab
        // always matches what is shown.
        fail = true;
        app.Do(viewer.PrivacyPolicy);
        app.RunFrames(2);
        Assert.StartsWith("Terms", viewer.agreementText.text);
        Assert.Same(viewer.termsTab, viewer.openTab);
        Assert.Single(app.Lines("could not be loaded"));

        app.Do(viewer.ToggleView);
        app.RunFrames(2);
        Assert.True(viewer.window.activeSelf);
        // Scrolled to the end, closed and opened again, the window must be back at the top, as the
        // last assertion checks.
        app.Do(() => viewer.ScrollRect.verticalNormalizedPosition = 0);
        app.RunFrames(2);
        Assert.Equal(0f, viewer.ScrollRect.verticalNormalizedPosition, 3);
        app.Do(viewer.ToggleView);
        Assert.False(viewer.window.activeSelf);
        app.Do(viewer.ToggleView);
        app.RunFrames(2);
        Assert.Equal(1f, viewer.ScrollRect.verticalNormalizedPosition, 3);
    }
}
