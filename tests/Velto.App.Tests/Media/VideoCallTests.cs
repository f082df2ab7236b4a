/*
 * Tests the video call manager from the camera button through joining a channel to hanging up,
 * with a scripted call engine and a fake web service. The Rig's routes read its live and
 * unreachable fields when a request comes in, so a test changes the service's mind by setting a
 * field and then running long enough for the next poll. Buttons are pressed through their click
 * handlers, and the engine's callbacks are raised by hand. Results are read from the manager, the
 * engine's recorded calls, the log and the paused state of the game sound.
 */
using Velto.App.Core;
using Velto.App.Media;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Media;

public class VideoCallTests
{
    private const string Config = "http://promo.test/promo/videoconfig/public/";
    private const string Channel = "venue-0123";
    private const uint Host = VideoCallSession.BroadcasterUid;

    /// <summary>The call manager with its objects, a logged-in player and a venue host the test plays.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new(step: 0.25);
        public readonly ScriptedCallSdk sdk = new();
        public readonly TestHome home;
        public readonly CamcorderButtonController buttons;
        /// <summary>
        /// Steers two routes at once: the channel request and the is_live value in the player list.
        /// </summary>
        public bool live;
        /// <summary>
        /// Affects the channel request only; the player list keeps answering, so one failing
        /// service can be tested beside a working one.
        /// </summary>
        public bool unreachable;
        public string? channel = Channel;
        /// <summary>
        /// Bodies of the requests that put the player on the host's list, in order of arrival.
        /// </summary>
        public readonly List<string> details = new();

        public Rig(string login = "Liz@Velto.TV")
        {
            // A failed connection wins over the other fields. Otherwise the channel is given only
            // when live is set and channel is not null; in other cases the reply is "not live".
            app.http.Route(Config + "get_video_config.php", _ => unreachable ? FakeReply.unreachable : live && channel is not null ? $"{{\"status\":\"ok\",\"answer\":\"{channel}\"}}" : "{\"status\":\"not live\",\"answer\":\"\"}");
            app.http.Route(Config + "get_player_configs.php", _ => $"{{\"server_time\":\"\",\"status\":\"ok\",\"answer\":[{{\"email\":\"liz@velto.tv\",\"is_live\":{(live ? 1 : 0)}}}]}}");
            app.http.Route(Config + "add_player_config.php", req =>
            {
                details.Add(System.Text.Encoding.UTF8.GetString(req.body));
                return "{\"status\":\"ok\"}";
            });
            (home, buttons) = app.host.Build(() =>
            {
                // The scripted SDK is put in place before the manager's parts are built, so the
                // engine they create later comes from it.
                VideoCallSdk.current = sdk;
                var manager = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
                manager.sessionData.login = login;
                manager.sessionData.userID = "LuckyLiz";
                manager.sessionData.deviceID = "dev-1";
                manager.sessionData.currentPoints = 40;
                var h = VideoCallParts.Ensure(EngineHost.current);
                h.configURL = Config;
                h.AppID = "abcdefghij";
                return (h, h.cameraButtonConroller!);
            });
        }

        public ScriptedCallEngine engine => sdk.last!;
        public bool cameraShown => app.Do(() => buttons.cameraButtonShown);
        public bool menuShown => app.Do(() => buttons.menu!.activeSelf);
        /// <summary>
        /// Runs the click handler of the newest living object with that name and throws if there is
        /// none. It does not look at whether the button is visible, so tests check cameraShown or
        /// menuShown separately.
        /// </summary>
        public void Press(string name) => app.Do(() => app.host.allObjects.Last(o => o.name == name && !o.destroyed).GetComponent<Button>()!.onClick.Invoke());

        public void Dispose() => app.Dispose();
    }

    /// <summary>
    /// A ten-letter id keeps its first and last four letters, and the middle "ef" becomes eight
    /// stars, so the mask does not give away the length.
    /// </summary>
    [Theory]
    [InlineData("", "AppID: UNDEFINED!")]
    [InlineData("abcdefghij", "AppID: abcd********ghij")]
    public void The_application_id_shows_masked(string id, string shown) => Assert.Equal(shown, TestHome.MaskedAppID(id));

    [Fact]
    public void The_camera_button_shows_while_the_host_has_the_player_live_and_goes_with_the_channel()
    {
        using var r = new Rig();
        r.app.RunFor(3);
        // Exactly one channel request is expected in the first three seconds.
        var query = Assert.Single(r.app.http.requests, q => q.url.EndsWith("get_video_config.php", StringComparison.Ordinal));
        Assert.Equal("{\"email\":\"liz@velto.tv\"}", System.Text.Encoding.UTF8.GetString(query.body));
        Assert.False(r.cameraShown);
        Assert.Equal("AppID: abcd********ghij", r.app.Do(() => r.home.appIDText?.text));

        r.live = true;
        // Eleven seconds are enough for the channel request to be repeated and its new answer to
        // take effect.
        r.app.RunFor(11);
        Assert.True(r.cameraShown);
        Assert.Equal(Channel, r.home.callChannel);
        Assert.Single(r.app.Lines("CAMERA BUTTON ENABLED"));

        r.live = false;
        r.app.RunFor(11);
        Assert.False(r.cameraShown);
        Assert.Equal("", r.home.callChannel);
    }

    [Fact]
    public void A_call_joins_the_channel_muted_takes_the_host_call_with_the_game_sound_paused_ends_when_the_host_drops_the_player_and_leaves_with_the_sound_back()
    {
        using var r = new Rig { live = true };
        r.app.RunFor(3);
        Assert.True(r.cameraShown);

        r.Press("CameraButton");
        Assert.Equal("abcdefghij", r.engine.appId);
        // The whole list is compared, so order counts. Both local streams are muted before the
        // channel is joined; afterwards the picture is released while the sound stays muted until
        // the host's call is taken.
        Assert.Equal(new[]
        {
            "SetParameters({\"che.audio.keep.audiosession\":true})", "SetLogFilter(2063)", "MuteLocalAudioStream(True)", "MuteLocalVideoStream(True)",
            "EnableVideo()", "EnableVideoObserver()", $"JoinChannel({Channel}, null, 0)", "MuteLocalAudioStream(True)", "MuteLocalVideoStream(False)",
        }, r.engine.calls);
        // The engine reports its own id, 77, which must turn up as call_id in the player's
        // details, and then two others. Host and stranger alike start with sound and picture
        // muted.
        r.app.Do(() =>
        {
            r.engine.Joined(77);
            r.engine.UserJoined(Host);
            r.engine.UserJoined(555);
        });
        Assert.Equal((true, true), r.engine.remoteMuted[Host]);
        Assert.Equal((true, true), r.engine.remoteMuted[555]);
        Assert.Single(r.app.Lines("MUTED: 555"));

        // The player's picture on the camera's little screen, their details on the host's list.
        r.app.Do(() => r.engine.Picture(0, new VideoFrame(32, 18, 1)));
        r.app.RunFor(6);
        Assert.NotNull(r.app.Do(() => r.home.session!.localSurface!.texture));
        Assert.Contains(r.details, d => d.Contains("\"call_id\":\"77\"") && d.Contains("\"email\":\"liz@velto.tv\"") && d.Contains("\"points\":40"));

        // The host's list says live: the menu offers the call.
        r.app.RunFor(7);
        Assert.True(r.menuShown);
        r.Press("JoinCall");
        Assert.True(r.home.inCall);
        Assert.True(r.app.Do(() => AudioListener.pause));
        Assert.Equal((false, false), r.engine.remoteMuted[Host]);
        Assert.False(r.engine.localAudioMuted);
        Assert.False(r.menuShown);
        var seen = new List<Texture?>();
        // The two pictures are 37 and 38 lines high, so the surface has to cope with a change of
        // size and still count both as shown.
        for (var n = 1; n <= 2; n++)
        {
            r.app.Do(() => r.engine.Picture(Host, new VideoFrame(64, 36 + n, n)));
            r.app.RunFrames(1);
            seen.Add(r.app.Do(() => r.home.session!.hostSurface!.texture));
        }
        Assert.All(seen, Assert.NotNull);
        Assert.Equal(2, r.app.Do(() => r.home.session!.hostSurface!.framesShown));
        // The first child of the host video object is on during the call and off after it, as the
        // same check further down shows.
        Assert.True(r.app.Do(() => GameObject.Find(VideoCallSession.HostVideoName)!.transform.GetChild(0).gameObject.activeSelf));

        // The host takes the player out: the call ends at the next poll, the sound comes back.
        r.live = false;
        r.app.RunFor(7);
        Assert.False(r.home.inCall);
        Assert.False(r.app.Do(() => AudioListener.pause));
        // Ending the call mutes the host again, which puts the engine back in the state it had
        // before JoinCall.
        Assert.Equal((true, true), r.engine.remoteMuted[Host]);
        Assert.Single(r.app.Lines("ENDING CALL"));
        Assert.False(r.app.Do(() => GameObject.Find(VideoCallSession.HostVideoName)!.transform.GetChild(0).gameObject.activeSelf));

        // Made live again and called again; the hang-up button leaves and destroys the engine.
        r.live = true;
        r.app.RunFor(7);
        r.Press("JoinCall");
        Assert.True(r.app.Do(() => AudioListener.pause));
        r.Press("HangUp");
        Assert.False(r.app.Do(() => AudioListener.pause));
        Assert.True(r.engine.destroyed);
        Assert.Contains("LeaveChannel()", r.engine.calls);
        Assert.Null(r.home.session);
        Assert.False(r.home.videoEnabledByUser);
    }

    [Fact]
    public void A_failed_set_up_request_keeps_the_joined_channel_and_a_service_saying_not_live_ends_it()
    {
        using var r = new Rig { live = true };
        r.app.RunFor(3);
        r.Press("CameraButton");
        r.unreachable = true;
        // The channel request now fails while the list still says live. A failed request tells
        // nothing about the channel, so the session has to survive it.
        r.app.RunFor(11);
        Assert.NotNull(r.home.session);
        Assert.False(r.engine.destroyed);

        (r.unreachable, r.live) = (false, false);
        // Now the service does answer, and says "not live". That is a definite reply, so the
        // session is dropped and the engine destroyed.
        r.app.RunFor(11);
        Assert.Null(r.home.session);
        Assert.True(r.engine.destroyed);
        Assert.False(r.home.videoEnabledByUser);
    }

    [Fact]
    public void Joining_the_host_call_from_the_menu_first_starts_the_session_and_a_new_scene_ends_the_call()
    {
        using var r = new Rig { live = true };
        // An empty scene is enough, since the test only needs the current one to be replaced.
        r.app.host.scenes.Register("Elsewhere", _ => { });
        r.app.RunFor(3);
        // No camera button was pressed, so JoinCall has to start the session itself before taking
        // the host's call. The second JoinCall below finds it running and only logs that.
        r.app.Do(() => r.home.JoinCall());
        Assert.Single(r.app.Lines("NEED TO START VIDEO APP"));
        Assert.Contains($"JoinChannel({Channel}, null, 0)", r.engine.calls);
        Assert.True(r.app.Do(() => AudioListener.pause));
        r.app.Do(() => r.home.JoinCall());
        Assert.Single(r.app.Lines("VIDEO APP ALREADY ENABLED"));

        r.app.headless.Load("Elsewhere");
        r.app.RunFrames(3);
        Assert.False(r.home.inCall);
        Assert.False(r.app.Do(() => AudioListener.pause));
        // The call manager and its buttons stay for the next screen.
        Assert.False(r.home.destroyed);
        // The scene change ends the host's call and its sound pause, but the session itself goes
        // on.
        Assert.NotNull(r.home.session);
    }
}
