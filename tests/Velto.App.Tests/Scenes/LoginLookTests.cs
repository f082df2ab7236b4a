/*
 * Runs the start scene against scripted version, parameter and geocoder replies and checks where
 * things end up on the screen. `Start` sets the window size, adds the routes and loads the scene;
 * the tests then run frames until the stage they need is reached. Positions come from the objects'
 * screen rectangles, and text from the draw commands of the last rendered frame. Most tests repeat
 * for two landscape and two portrait sizes.
 */
using Velto.App.Art;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.App.Tests.Start;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Look;

/// <summary>The start scene's look: what is on the screen, in both orientations, while it starts and after.</summary>
public sealed class LoginLookTests
{
    private sealed class Start : IDisposable
    {
        public readonly TestApp app = new(s => s.location = new ScriptedLocation());
        /// <summary>
        /// Delay of the version reply. It keeps the scene in its checking stage during the first
        /// few frames, which is what the status line tests look at.
        /// </summary>
        public double versionLatency = 2;
        public string geocodeReply = StartScene.Geocoded("MI", 1);

        public Start(int width, int height)
        {
            (app.headless.window.width, app.headless.window.height) = (width, height);
            var settings = new VeltoSettings();
            settings.Promo.Host = "promo.test";
            settings.Geocoder.Host = "geo.test";
            // The reply is built when the request arrives, so it uses the value of
            // `versionLatency` at that moment. An object initializer runs after this constructor
            // and still takes effect. The geocoder route below reads `geocodeReply` the same way.
            app.http.Route("http://promo.test:7401/promo/versioncheck.php", _ => FakeReply.Text("{\"status\":\"ok\",\"answer\":true}").After(versionLatency));
            app.http.Route("http://promo.test:7401/promo/getparameters.php", _ =>
                "{\"version\":\"1\",\"state\":\"MI\",\"globalchat\":\"g\",\"server\":\"t\",\"port\":\"1\",\"protocol\":\"http://\",\"bypassRealtime\":true,\"hideVeltoTV\":false}");
            app.http.Route(settings.Geocoder.Url, _ => geocodeReply);
            AppScenes.RegisterAll(app.host, settings);
            app.headless.Load(AppScenes.Login);
        }

        /// <summary>
        /// Expects the object to exist; for one that may be missing, ask `Shown` first.
        /// </summary>
        public Rect ScreenRect(string name) => app.Do(() => GameObject.Find(name)!.Rect().GetScreenRect());
        public bool Shown(string name) => app.Do(() => GameObject.Find(name) is not null);

        /// <summary>
        /// Needs a frame to have been rendered, so run at least one before calling it. Wrapped text
        /// appears as several commands, one for each drawn line.
        /// </summary>
        public List<DrawCommand> Texts() => app.headless.renderer.last!.items.ToArray().Where(c => c.kind == DrawKind.Text).ToList();

        public void Dispose() => app.Dispose();
    }

    private static void OnScreen(Start s, int width, int height, params string[] names)
    {
        foreach (var name in names)
        {
            var r = s.ScreenRect(name);
            // The width check catches a collapsed rectangle, which could otherwise pass the
            // bounds.
            Assert.True(r.width > 0 && r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} at {r} is off a {width}×{height} screen");
        }
    }

    public static TheoryData<int, int> screens => new() { { 1280, 720 }, { 540, 960 }, { 1920, 1080 }, { 720, 1280 } };

    [Theory, MemberData(nameof(screens))]
    public void While_it_starts_the_mark_title_and_a_turning_status_line_are_on_screen(int width, int height)
    {
        using var s = new Start(width, height);
        s.app.RunFrames(3);

        OnScreen(s, width, height, "Logo", "Title", "Tagline", "Status", "Spinner", "VersionStatus", "AppVersion");
        Assert.False(s.Shown("LoginPanel"));
        var texts = s.Texts();
        Assert.Contains(texts, t => t.text == "TV");
        // The status pill holds its whole message.
        var status = s.ScreenRect("Status");
        // `Single` also requires the message to be drawn as one command, so a status text that
        // wrapped or appeared twice would fail.
        var message = texts.Single(t => t.text?.StartsWith("Checking", StringComparison.Ordinal) == true);
        // The right edge is the start of the text plus its measured width, so text that spills out
        // of its pill is caught.
        Assert.True(message.dest.x > status.x && message.dest.x + s.app.host.fonts.Measure(message.text, message.fontSize).X <= status.xMax);
        // Text keeps a readable size in portrait too (the canvas is not simply shrunk).
        Assert.True(texts.Min(t => t.fontSize) >= TypeScale.Fine * 0.95f, $"text drawn at {texts.Min(t => t.fontSize)} px");
    }

    [Theory, MemberData(nameof(screens))]
    public void Once_the_checks_pass_the_login_panel_replaces_the_status_line(int width, int height)
    {
        using var s = new Start(width, height);
        s.app.RunUntil(() => s.Shown("LoginPanel"), 600, "login panel");
        s.app.RunFrames(2);

        OnScreen(s, width, height, "Logo", "Title", "LoginPanel", "LoginButton", "RegistrationButton");
        Assert.False(s.Shown("Spinner"));
        Assert.False(s.Shown("StatusPanel"));
        // Screen y grows downwards, so the tagline's `yMax` is its lower edge. One pixel is
        // allowed for rounding.
        Assert.True(s.ScreenRect("Tagline").yMax <= s.ScreenRect("LoginPanel").yMin + 1, "the header runs into the login panel");
        // The version text and the rules button share the bottom line.
        Assert.Equal(s.ScreenRect("AppVersion").center.Y, s.ScreenRect("ViewRulesButton").center.Y, 1f);
    }

    [Theory, MemberData(nameof(screens))]
    public void The_verdict_near_a_state_line_fits_its_window_between_the_title_and_the_button(int width, int height)
    {
        // Puts a `border_km` of 1.8 in front of the `source` field of a reply for OH, while the
        // parameters name MI. The reply must contain `"source"`, or nothing is inserted and the
        // check for 1.8 km fails.
        using var s = new Start(width, height) { geocodeReply = StartScene.Geocoded("OH", 0.72).Replace("\"source\"", "\"border_km\":1.8,\"source\"") };
        s.app.RunUntil(() => s.Shown("LoginPanel"), 600, "login panel");
        s.app.Do(() => GameObject.Find("CheckLocationButton")!.GetComponent<Button>()!.onClick.Invoke());
        s.app.RunUntil(() => s.Shown("LocationWarning"), 900, "the verdict");
        s.app.RunFrames(2);

        var verdict = s.app.Do(() => GameObject.Find("Canvas")!.transform.Find("LocationWarning/Window/Text")!.gameObject.GetComponent<Label>()!.text);
        Assert.Contains("about 1.8 km from the state line", verdict);
        // The path is appended to the window's own, so an empty one gives the window itself.
        Rect At(string path) => s.app.Do(() => GameObject.Find("Canvas")!.transform.Find("LocationWarning/Window" + path)!.gameObject.Rect().GetScreenRect());
        var (window, title, button) = (At(""), At("/Title"), At("/TryagainButton"));
        Assert.True(window.xMin >= 0 && window.yMin >= 0 && window.xMax <= width && window.yMax <= height, $"the window at {window} is off a {width}×{height} screen");
        Assert.True(title.yMin >= window.yMin && button.yMax <= window.yMax, "the title and the button stay in the window");
        // Finds the drawn lines of the verdict among the other texts: a line counts if its trimmed
        // text occurs in the verdict. Texts of eight characters or fewer are left out, since a
        // short label could match by chance.
        var lines = s.Texts().Where(t => t.text is { Length: > 0 } x && verdict.Contains(x.Trim(), StringComparison.Ordinal) && x.Trim().Length > 8).ToList();
        // Guards the loop below, which would pass without checking anything if no line had
        // matched.
        Assert.True(lines.Count >= 4, $"the verdict drawn in {lines.Count} lines");
        foreach (var line in lines)
        {
            var r = line.dest;
            var lineWidth = s.app.host.fonts.Measure(line.text, line.fontSize).X;
            Assert.True(r.xMin >= window.xMin && r.xMin + lineWidth <= window.xMax, $"'{line.text}' at {r} leaves the window {window}");
            Assert.True(r.yMin >= window.yMin && r.yMax <= window.yMax && !r.Overlaps(title) && !r.Overlaps(button),
                $"'{line.text}' at {r} runs into the title {title} or the button {button}");
        }
    }

    [Fact]
    public void Every_dialog_has_its_main_button_at_the_right()
    {
        using var s = new Start(1280, 720);
        s.app.RunFrames(5);
        // Reaches the dialogs by path from the canvas, so the test does not have to open them
        // first.
        float X(string path) => s.app.Do(() => GameObject.Find("Canvas")!.transform.Find(path)!.gameObject.Rect().GetScreenRect().center.X);
        Assert.True(X("UpdateWarning/Window/GettheupdateButton") > X("UpdateWarning/Window/ExitButton"));
        Assert.True(X("PermissionWarning/Window/TryagainButton") > X("PermissionWarning/Window/OpensettingsButton"));
    }

    [Fact]
    public void Starting_shows_before_the_check_has_a_message_and_the_layout_follows_a_turn()
    {
        // A reply delayed this long keeps the scene at its checking stage for the whole test,
        // through the change of window size.
        using var s = new Start(1280, 720) { versionLatency = 30 };
        s.app.RunFrames(1);
        Assert.True(s.Shown("Spinner"));

        (s.app.headless.window.width, s.app.headless.window.height) = (540, 960);
        s.app.RunFrames(2);
        OnScreen(s, 540, 960, "Logo", "Title", "Status", "Spinner");
        var spinner = s.app.Do(() => GameObject.Find("Spinner")!.transform.localRotationZ);
        s.app.RunFrames(1);
        // The angle falls as the spinner turns, and `%` keeps the sign in C#, so 360 is added
        // before the second remainder. Going from 2 to 356 degrees gives -354, then 6, which is
        // the real step.
        var turned = ((spinner - s.app.Do(() => GameObject.Find("Spinner")!.transform.localRotationZ)) % 360 + 360) % 360;
        Assert.InRange(turned, 1f, 15f);
    }
}
