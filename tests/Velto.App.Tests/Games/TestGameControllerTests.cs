/*
 * Runs the developer screen through one cycle: stored values fill its input fields, edits go to
 * both clients and back to the preferences, and the labels then follow the clients' numbers. The
 * session object must exist and the preferences must be set before the scene loads, since the
 * fields are filled at its start.
 */
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games;

public class TestGameControllerTests
{
    [Fact]
    public void The_developer_screen_fills_its_fields_connects_both_clients_and_saves_the_fields_back()
    {
        using var app = new TestApp();
        app.http.handler = _ => FakeReply.unanswered;
        var session = app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        app.RunFrames(1);
        app.Do(() =>
        {
            PlayerPrefs.SetString(PreferenceKeys.TournamentID, "12");
            PlayerPrefs.SetString(PreferenceKeys.DeviceID, "dev-9");
            session.sessionData.password = "s3cret";
        });
        app.host.scenes.Register(TestGameScene.Name, TestGameScene.Build);
        app.headless.Load(TestGameScene.Name);
        app.RunFrames(1);
        var screen = app.Do(() => app.host.FindObjectOfType<TestGameController>()!);
        // The user ID was never stored and comes up empty; the password comes from the session
        // data and not from the preferences.
        Assert.Equal(("12", "dev-9", "", "s3cret"), (screen.tournamentIDInput!.text, screen.deviceIDInput!.text, screen.userIDInput!.text, screen.passwordInput!.text));

        app.Do(() =>
        {
            screen.userIDInput.text = "amy";
            screen.tournamentIDInput.text = "14";
            screen.Connect();
            screen.Register();
        });
        Assert.Equal(("14", "amy"), app.Do(() => (PlayerPrefs.GetString(PreferenceKeys.TournamentID), PlayerPrefs.GetString(PreferenceKeys.UserID))));
        // The edited tournament ID and the untouched device ID both reach the clients.
        Assert.Equal(("dev-9", "14"), (screen.pulltabComms!.deviceID, screen.tournamentComms!.tournamentID));
        Assert.Single(app.Lines("Tournament ID: 14"));

        // The display follows the clients every quarter second.
        app.Do(() => { screen.pulltabComms.balance = 500; screen.tournamentComms.points = 1200; });
        // 0.3 seconds is just over the quarter-second interval, so at least one refresh falls
        // within it.
        app.RunFor(0.3);
        Assert.Equal(("500", "1200"), (screen.creditsText!.text, screen.pointsText!.text));
    }
}
