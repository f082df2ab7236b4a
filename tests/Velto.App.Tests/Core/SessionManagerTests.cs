/*
 * Covers SessionManager, which keeps the session values in a JSON file and sends usage events over
 * HTTP. StartManager adds the component and runs a frame so that loading is done, after which
 * tests assign to sessionData and look at the file, the write count, the log or the recorded
 * requests. Each assignment saves the whole file at once. Tests that need existing content must
 * put it in the store before StartManager, and load listeners must be attached before it too. Most
 * tests use the in-memory store of TestApp, and the crash test uses a real folder.
 */
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Tests.Core;

public class SessionManagerTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the crash test spells out the full type
    /// name.
    /// </summary>
    private const string File = SessionManager.FileName;

    private static SessionManager StartManager(TestApp app, string eventLog = "http://events.test")
    {
        // The event address is set in the set-up callback, which runs before the component's
        // lifecycle starts.
        var m = app.Add<SessionManager>(SessionManager.ObjectName, s => s.eventLogURL = eventLog);
        app.RunFrames(1);
        return m;
    }

    /// <summary>
    /// Parses the raw file rather than asking the manager, so a test sees what was really stored,
    /// such as the encrypted password.
    /// </summary>
    private static Dictionary<string, object?> FileValues(TestApp app) =>
        Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, object?>>(app.files.ReadText(File)!)!;

    [Fact]
    public void Password_abc_is_stored_as_one_cipher_block_and_reads_back()
    {
        using var app = new TestApp();
        var m = StartManager(app);
        app.Do(() => m.sessionData.password = "abc");
        var stored = (string)FileValues(app)["_password"]!;
        // Three bytes are padded to one 8-byte block, and 8 bytes take 12 characters in base64,
        // including the closing "=".
        Assert.Equal(12, stored.Length);
        Assert.Equal("xNbZJCGGSJU=", stored);
        Assert.Equal("abc", app.Do(() => m.sessionData.password));
    }

    [Fact]
    public void File_is_compact_json_of_the_23_keys_in_order()
    {
        using var app = new TestApp();
        var m = StartManager(app);
        // Assigning the default value changes nothing but still saves, which is the simplest way
        // to get a file where every key has its default.
        app.Do(() => m.sessionData.autoPlay = false);
        Assert.Equal(
            "{\"_autoPlay\":false,\"_autoRegister\":false,\"_deviceID\":\"\",\"_login\":\"\",\"_password\":\"\",\"_avatar\":\"\"," +
            "\"_kvxUsername\":\"\",\"_avatarPath\":\"\",\"_userID\":\"\",\"_currentPoints\":0,\"_sessionName\":\"\",\"_sessionUserName\":\"\"," +
            "\"_tournamentID\":\"\",\"_tournamentSessionToken\":\"\",\"_email\":\"\",\"_location\":\"\",\"_gameMultiplier\":0," +
            "\"_realtimeSessionKey\":\"\",\"_tournamentServer\":\"\",\"_tournamentPort\":\"\",\"_tournamentProtocol\":\"\"," +
            "\"_bypassRealtime\":false,\"_hideVeltoTV\":false}",
            app.files.ReadText(File));
        Assert.Equal("/memory/VeltoTV/SessionData.json", m.path);
    }

    [Fact]
    public void Every_value_survives_a_restart()
    {
        using var app = new TestApp();
        var m = StartManager(app);
        app.Do(() =>
        {
            var s = m.sessionData;
            s.autoPlay = true; s.autoRegister = false; s.deviceID = "d-1"; s.login = "ann@bar.test"; s.password = "pw \"quoted\"";
            s.avatar = "default/fox.png"; s.kvxUsername = "Ann"; s.avatarPath = "/a/p"; s.userID = "Ann"; s.currentPoints = -5;
            s.sessionName = "Friday"; s.sessionUsername = "ann"; s.tournamentID = "42"; s.tournamentSessionToken = "tok";
            s.email = "e@x"; s.location = "Bar"; s.gameMultiplier = int.MaxValue; s.realtimeSessionKey = "rt-key";
            s.tournamentServer = "t.test"; s.tournamentPort = "8080"; s.tournamentProtocol = "https://"; s.bypassRealtime = true; s.hideVeltoTV = false;
        });
        // Taken before the restart, so the reloaded data can be compared as a whole, including the
        // encrypted password.
        var before = app.Do(() => m.sessionData.ToJson());

        // The second app has its own empty store, so the values can only arrive through the file
        // text copied into it.
        using var again = new TestApp();
        again.files.WriteText(File, app.files.ReadText(File)!);
        var m2 = StartManager(again);
        again.Do(() =>
        {
            var s = m2.sessionData;
            Assert.Equal(before, s.ToJson());
            // The JSON comparison sees only the cipher text, so the password is also read back in
            // plain form, with its quotes intact.
            Assert.Equal("pw \"quoted\"", s.password);
            Assert.Equal("rt-key", s.realtimeSessionKey);
            Assert.Equal(int.MaxValue, s.gameMultiplier);
            Assert.Equal(-5, s.currentPoints);
            Assert.True(s.bypassRealtime);
            Assert.False(s.hideVeltoTV);
        });
    }

    [Fact]
    public void Each_assignment_writes_once_even_unchanged()
    {
        using var app = new TestApp();
        var m = StartManager(app);
        // Starting up must not write anything, otherwise the count below would be off.
        Assert.Equal(0, app.files.writes);
        app.Do(() =>
        {
            m.sessionData.login = "x";
            m.sessionData.login = "x";
            m.sessionData.currentPoints = 0;
        });
        // Two logins plus one score: the repeated login and the score that already was 0 each cost
        // a write as well.
        Assert.Equal(3, app.files.writes);
    }

    [Fact]
    public void First_run_raises_the_load_notification_once_and_creates_the_file_on_first_change()
    {
        using var app = new TestApp();
        var loads = 0;
        // Attached before the manager starts, because the notification is raised during start-up,
        // even when there is no file to load.
        app.Do(() => SessionManager.OnAfterLoadData += () => loads++);
        var m = StartManager(app);
        // Extra frames would reveal a second notification.
        app.RunFrames(3);
        Assert.Equal(1, loads);
        Assert.False(app.files.Exists(File));
        app.Do(() => m.sessionData.deviceID = "abc");
        Assert.True(app.files.Exists(File));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        using var app = new TestApp();
        // Mixes the tolerated cases: two known keys, an unknown key holding an array, a null that
        // must read as an empty string, and no _autoPlay at all.
        app.files.WriteText(File, "{\"_login\":\"bob\",\"_currentPoints\":7,\"_newKey\":[1,2],\"_email\":null}");
        var m = StartManager(app);
        app.Do(() =>
        {
            Assert.Equal("bob", m.sessionData.login);
            Assert.Equal(7, m.sessionData.currentPoints);
            Assert.Equal("", m.sessionData.email);
            Assert.False(m.sessionData.autoPlay);
        });
    }

    /// <summary>
    /// Covers an empty file, text that is not JSON, a cut-off object, a root that is not an object,
    /// values of the wrong type, a number above int.MaxValue, a fraction for an integer and text
    /// after the closing brace. One bad value condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>502</body></html>")]
    [InlineData("{\"_login\":\"bob\",\"_pass")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"_autoPlay\":\"yes\"}")]
    [InlineData("{\"_currentPoints\":99999999999}")]
    [InlineData("{\"_currentPoints\":1.5}")]
    [InlineData("{\"_login\":5}")]
    [InlineData("{\"_login\":\"a\"} trailing")]
    public void An_unreadable_file_is_kept_aside_and_treated_as_absent(string content)
    {
        using var app = new TestApp();
        app.files.WriteText(File, content);
        var loads = 0;
        app.Do(() => SessionManager.OnAfterLoadData += () => loads++);
        var m = StartManager(app);

        // Loading still reports completion once, so listeners are not left waiting when the file
        // is bad.
        Assert.Equal(1, loads);
        Assert.False(app.files.Exists(File));
        // The bad file is moved, not deleted: its old name is free again and its content survives
        // unchanged under a name ending in .broken.json.
        var aside = Assert.Single(app.files.paths, p => p.EndsWith(".broken.json", StringComparison.Ordinal));
        Assert.StartsWith("SessionData.20260101-", aside);
        Assert.Equal(content, app.files.ReadText(aside));
        Assert.Single(app.Lines("cannot be read"));
        app.Do(() =>
        {
            Assert.Equal("", m.sessionData.login);
            // Saving has to work again straight away, creating a new file under the normal name.
            m.sessionData.login = "fresh";
        });
        Assert.Contains("\"_login\":\"fresh\"", app.files.ReadText(File));
    }

    [Fact]
    public void A_password_that_cannot_be_deciphered_reads_as_empty()
    {
        using var app = new TestApp();
        // The JSON itself is valid here, so only the password is lost; the login is kept and the
        // file is not set aside.
        app.files.WriteText(File, "{\"_login\":\"bob\",\"_password\":\"%%not base64%%\"}");
        var m = StartManager(app);
        Assert.Equal("", app.Do(() => m.sessionData.password));
        Assert.Equal("bob", app.Do(() => m.sessionData.login));
    }

    [Fact]
    public void A_full_disk_keeps_the_value_in_memory()
    {
        using var app = new TestApp();
        var m = StartManager(app);
        // From here on the store fails its writes. The assignment must not throw; it keeps the new
        // value and logs one line.
        app.files.full = true;
        app.Do(() => m.sessionData.login = "kept");
        Assert.Equal("kept", app.Do(() => m.sessionData.login));
        Assert.Single(app.Lines("could not be written"));
    }

    [Fact]
    public void Reloading_the_start_scene_leaves_one_writer()
    {
        using var app = new TestApp();
        // Each load of Login makes another manager object, so going back to it would leave two of
        // them unless the surplus one is removed.
        app.host.scenes.Register("Login", _ => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        app.host.scenes.Register("Lobby", _ => { });
        app.headless.Load("Login");
        app.RunFrames(1);
        app.Do(() => FindManager().sessionData.login = "ann");
        app.headless.Load("Lobby");
        app.headless.Load("Login");
        app.RunFrames(2);
        // Measured after the second Login load has settled, so the difference below comes from the
        // single assignment alone.
        var writes = app.files.writes;

        app.Do(() =>
        {
            Assert.Single(app.host.FindObjectsOfType<SessionManager>());
            var m = FindManager();
            Assert.Equal("ann", m.sessionData.login);
            m.sessionData.deviceID = "d";
        });
        // Two live managers sharing the file could both save; exactly one more write shows that
        // only one does.
        Assert.Equal(writes + 1, app.files.writes);

        static SessionManager FindManager() => GameObject.Find(SessionManager.ObjectName)!.GetComponent<SessionManager>()!;
    }

    [Fact]
    public void Events_are_sent_only_with_a_login()
    {
        using var app = new TestApp();
        app.http.handler = _ => "ok";
        var m = StartManager(app);
        // The login is still empty at this point, so the event is dropped and not queued for
        // later.
        app.Do(() => m.LogEvent("Login Pressed"));
        Assert.Empty(app.http.requests);

        app.Do(() =>
        {
            m.sessionData.login = "ann b@bar.test";
            // An empty event name sends nothing even with a login, which is why a single request
            // is expected below.
            m.LogEvent("");
            m.LogEvent("SendChat :: hi & bye");
        });
        var r = Assert.Single(app.http.requests);
        // Both values are form-encoded: a space becomes "+", "@" becomes "%40", ":" becomes "%3A"
        // and "&" becomes "%26", so text typed by a user cannot split the query.
        Assert.Equal("http://events.test/logevent.php?username=ann+b%40bar.test&event=SendChat+%3A%3A+hi+%26+bye", r.url);
    }

    [Fact]
    public void Focus_pause_and_quit_are_logged_as_events()
    {
        using var app = new TestApp();
        app.http.handler = _ => "";
        var m = StartManager(app);
        // Without a login none of the events below would be sent.
        app.Do(() => m.sessionData.login = "ann");
        // The window's state reaches the app through the frame loop, as on the desktop.
        var window = app.headless.window;
        // Each change is followed by a frame, because the loop has to see one state before the
        // next replaces it. Losing and regaining focus both log the same event name.
        window.focused = false;
        app.RunFrames(1);
        window.focused = true;
        app.RunFrames(1);
        window.minimized = true;
        app.RunFrames(1);
        app.Do(Application.Quit);
        app.RunFrames(1);
        // Takes the part after "event=", which is the last parameter of the address.
        Assert.Equal(new[] { "Application-Focus", "Application-Focus", "Application-Pause", "Application-Quit" },
            app.http.requests.Select(r => Uri.UnescapeDataString(r.url.Split("event=")[1])));
    }

    [Fact]
    public void A_missing_manager_is_created_under_its_name()
    {
        using var app = new TestApp();
        var m = app.Do(SessionManager.FindOrCreate);
        // The second call must find the object made by the first, not create another.
        Assert.Same(m, app.Do(SessionManager.FindOrCreate));
        Assert.Equal(SessionManager.ObjectName, m.name);
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_last_whole_file()
    {
        // A real folder with a unique name, so parallel or repeated runs do not meet each other's
        // files; the finally block removes it.
        var folder = Path.Combine(Path.GetTempPath(), "velto-session-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The callback runs after TestApp has installed its memory store, so the disk store
            // replaces it. The block disposes this app before the next one opens the same folder.
            using (var first = new TestApp(s => s.files = new DiskFileStore(folder)))
            {
                var m = first.Add<SessionManager>(SessionManager.ObjectName);
                first.RunFrames(1);
                first.Do(() => m.sessionData.login = "ann");
            }
            // What a crash during the next write leaves behind: a half-written temporary file.
            System.IO.File.WriteAllText(Path.Combine(folder, ".SessionData.json.0123456789abcdef.tmp"), "{\"_login\":\"bo");

            using var again = new TestApp(s => s.files = new DiskFileStore(folder));
            var m2 = again.Add<SessionManager>(SessionManager.ObjectName);
            again.RunFrames(1);
            // The leftover file must be ignored: the login is the last one fully saved, and
            // nothing is reported as unreadable.
            Assert.Equal("ann", again.Do(() => m2.sessionData.login));
            Assert.Empty(again.Lines("cannot be read"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
