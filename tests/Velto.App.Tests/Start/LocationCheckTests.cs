/*
 * Tests the LocationCheck screen, which runs a location check, shows waiting or error panels and
 * reports true or false to its caller. Build puts together the screen with its service and
 * geocoder, and Run starts the coroutine with a callback that adds to verdicts. Faults of the
 * device or the geocoder are set on StartScene before Run. Time then has to pass before the
 * verdict and the panels can be compared.
 */
using System.Numerics;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Start;

public class LocationCheckTests
{
    /// <summary>
    /// Build fills the fields in. The tests keep these references because the panels are switched
    /// off and on during a check.
    /// </summary>
    private sealed class Screen
    {
        public LocationCheck check = null!;
        public GameObject panel = null!, waiting = null!, error = null!, icon = null!, tryAgain = null!;
        public Label text = null!;
        /// <summary>
        /// One entry for each callback, so comparing the list also catches a verdict that is
        /// missing or given twice.
        /// </summary>
        public readonly List<bool> verdicts = new();
    }

    /// <summary>
    /// A null validState leaves the manager out. Otherwise it has to exist before the check starts,
    /// because the check takes the allowed state from it then.
    /// </summary>
    private static Screen Build(StartScene s, string? validState = "MI")
    {
        if (validState is not null)
            s.app.Add<JurisdictionManager>(JurisdictionManager.ObjectName, j => j.validState = validState);
        var screen = new Screen();
        s.app.host.Build(() =>
        {
            var go = new GameObject("LocationCheck");
            var service = go.AddComponent<LocationService>();
            var geocode = go.AddComponent<Geocode>();
            geocode.URL = StartScene.Geo;
            geocode.apikey = StartScene.Key;
            // Differs from the states the tests give the manager, so it shows whether the check
            // has replaced it.
            geocode.validLocationState = "ZZ";
            screen.panel = new GameObject("Panel");
            screen.waiting = new GameObject("Waiting");
            screen.error = new GameObject("Error");
            screen.icon = new GameObject("Icon");
            screen.tryAgain = new GameObject("TryagainButton");
            screen.text = new GameObject("Text").AddComponent<Label>();
            screen.check = go.AddComponent<LocationCheck>();
            screen.check.locationService = service;
            screen.check.geocode = geocode;
            screen.check.panel = screen.panel;
            screen.check.waitingScreen = screen.waiting;
            screen.check.errorScreen = screen.error;
            screen.check.Icon = screen.icon;
            screen.check.errorText = screen.text;
            screen.check.tryAgainButton = screen.tryAgain;
            return 0;
        });
        // In this frame the check starts: it takes over the state, if there is a manager, and
        // hides the panel.
        s.app.RunFrames(1);
        return screen;
    }

    private static void Run(StartScene s, Screen screen) =>
        s.app.Do(() => screen.check.StartRoutine(screen.check.RunLocationCheckAndWaitForResponse(screen.verdicts.Add)));

    [Fact]
    public void A_valid_position_passes_and_hides_the_screen()
    {
        using var s = new StartScene(build: false);
        // With a fix after 2 s, the check is still waiting at 1 s, with the icon turning, and is
        // over at 5 s.
        s.location.fixAfter = 2;
        var screen = Build(s);
        Assert.Equal("MI", screen.check.geocode.validLocationState);
        Assert.False(screen.panel.activeSelf);

        Run(s, screen);
        Assert.True(screen.panel.activeSelf && screen.waiting.activeSelf);
        s.app.RunFor(1);
        Assert.NotEqual(Quaternion.Identity, screen.icon.transform.localRotation);
        s.app.RunFor(4);

        Assert.Equal(new[] { true }, screen.verdicts);
        Assert.False(screen.panel.activeSelf);
        Assert.False(screen.error.activeSelf);
        // The icon is set back upright at the end, so the next check doesn't begin with it tilted.
        Assert.Equal(Quaternion.Identity, screen.icon.transform.localRotation);
        Assert.Equal(1, s.Requests("geo.test"));
    }

    /// <summary>
    /// The names pick a case in the switch below. One without a case of its own falls into the
    /// default, as "geocoder garbage" does on purpose.
    /// </summary>
    public static TheoryData<string> failures => new() { "location off", "service fails", "outside the state", "geocoder unreachable", "geocoder garbage" };

    [Theory]
    [MemberData(nameof(failures))]
    public void Every_failure_ends_on_the_error_panel_with_false(string failure)
    {
        using var s = new StartScene(build: false);
        switch (failure)
        {
            case "location off": s.location.permissionGranted = false; break;
            case "service fails": s.location.fails = true; break;
            case "outside the state": s.geocodeReply = _ => StartScene.Geocoded("WI", 1); break;
            case "geocoder unreachable": s.geocodeReply = _ => FakeReply.unreachable; break;
            // JSON cut off in the middle of a value.
            default: s.geocodeReply = _ => "{\"results\":[{\"accuracy\":"; break;
        }
        var screen = Build(s);
        Run(s, screen);
        s.app.RunFor(5);
        // Whatever went wrong, the caller hears false exactly once and is not left waiting.
        Assert.Equal(new[] { false }, screen.verdicts);
        Assert.True(screen.panel.activeSelf);
        Assert.True(screen.error.activeSelf);
        Assert.False(screen.waiting.activeSelf);
        Assert.False(screen.check.canRotate);

        s.app.Do(screen.check.Close);
        Assert.False(screen.panel.activeSelf || screen.error.activeSelf || screen.waiting.activeSelf);
    }

    [Fact]
    public void A_fail_near_the_line_shows_the_start_screen_s_verdict_and_Try_again_asks_once_more()
    {
        using var s = new StartScene(build: false);
        // Adds a distance to the state line just before "source" in the reply. The state is right,
        // but 0.76 is below the 0.8 needed, so this check fails on accuracy alone.
        var reply = StartScene.Geocoded("MI", 0.76).Replace("\"source\"", "\"border_km\":0.5,\"source\"");
        s.geocodeReply = _ => reply;
        var screen = Build(s);
        Run(s, screen);
        s.app.RunFor(5);

        Assert.Equal(new[] { false }, screen.verdicts);
        Assert.True(screen.error.activeSelf && screen.tryAgain.activeSelf);
        // Compared with the geocoder's own verdict first, then with the full wording, so the
        // screen can't drift from the shared text.
        Assert.Equal(s.app.Do(() => screen.check.geocode.Verdict().Text(5)), screen.text.text);
        Assert.Equal("Play is only allowed in Michigan (MI). Your location, near Michigan (MI), could not be told precisely enough: accuracy 76%, 80% needed."
            + " You are about 0.5 km from the state line, where a position can read either way: check again, away from the line if you can.", screen.text.text);

        // A step away from the line: the same caller hears the new verdict.
        s.geocodeReply = _ => StartScene.Geocoded("MI", 0.93);
        s.app.Do(screen.check.TryAgain);
        // The second call comes while the check is running again and must do nothing: two requests
        // and two verdicts in all, counting the first run.
        s.app.Do(screen.check.TryAgain);
        Assert.False(screen.error.activeSelf);
        s.app.RunFor(5);
        // TryAgain takes no callback; the one handed over in Run is kept and called again.
        Assert.Equal(new[] { false, true }, screen.verdicts);
        Assert.False(screen.panel.activeSelf);
        Assert.Equal(2, s.Requests("geo.test"));
    }

    [Fact]
    public void Without_a_position_the_error_says_so()
    {
        using var s = new StartScene(build: false);
        s.location.permissionGranted = false;
        var screen = Build(s);
        Run(s, screen);
        s.app.RunFor(5);
        // With no position there is no state or accuracy to report, so a fixed text is shown.
        Assert.Equal(LocationVerdict.NoPositionText, screen.text.text);
    }

    [Fact]
    public void No_jurisdiction_manager_keeps_the_state_it_has()
    {
        using var s = new StartScene(build: false);
        var screen = Build(s, validState: null);
        // Without a manager the check logs an error and goes on with the geocoder's own state.
        Assert.Equal("ZZ", screen.check.geocode.validLocationState);
        Assert.Single(s.app.Lines("ERROR, CANT FIND JURISDICTION MANAGER"));
    }

    [Fact]
    public void Without_restriction_no_request_is_made()
    {
        using var s = new StartScene(build: false);
        // The state "XX" switches the restriction off: the check passes without asking the
        // geocoder.
        var screen = Build(s, validState: "XX");
        Run(s, screen);
        s.app.RunFor(3);
        Assert.Equal(new[] { true }, screen.verdicts);
        Assert.Equal(0, s.Requests("geo.test"));
    }
}
