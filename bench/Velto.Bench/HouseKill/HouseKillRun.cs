/*
 * Runs one fixed scenario in order: start the house, log in, register, then kill and restart it
 * three times with checks after each return. House wraps the child process, and Venue holds the
 * two apps, which move on only while Venue.RunAsync steps their frames, so every wait on an app
 * goes through it. LogInAsync and RegisterAsync come first because they fill the fields that the
 * other Venue methods read. Failed checks go into one shared list of faults and the scenario
 * carries on, while a wait that runs out throws and ends it. The last checks open the stores in
 * the data folder directly instead of asking the house.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;
using Velto.House.League;
using Velto.House.Realtime;
using Velto.House.Tournament;
using VeltoTV;

namespace Velto.Bench.HouseKill;

/// <summary>
/// "housekill": the standalone house (its own program, a scratch data folder, free ports) with two
/// headless apps on it in real time: a lobby logged in with the public chat joined, and a player
/// registered in a tournament. The house is killed with SIGKILL three times (mid-tournament just
/// after the registration, mid-round with a round queued and not drawn, mid-chat just after a line
/// went out and after a tournament finished), kept away a while, and started again on the same
/// ports and data folder. Figures per kill: whether the apps showed that they were reconnecting,
/// the time from the house being back to the apps being back (goal &lt; 15 s), and whether the
/// registration, points, round in flight and chat session were intact; at the end whether the
/// accounts and the finished tournament are still in the house.
/// </summary>
public static partial class HouseKillRun
{
    /// <summary>
    /// downSeconds is how long the house stays dead, counted from its exit. goalSeconds is the
    /// limit for the apps' return, and four times that value is how long the run waits for them at
    /// all.
    /// </summary>
    public sealed record Options(double downSeconds, double goalSeconds);

    /// <summary>
    /// Sent with the registration and used again to find the player's row in the history, so both
    /// uses must keep the same value.
    /// </summary>
    private const string DeviceID = "housekill-01";
    private const string Player = "Keeper";
    /// <summary>
    /// Set once before the mid-round kill and left in place, so the press repeated after the return
    /// goes out under the same id.
    /// </summary>
    private const string PressID = "housekill-press-1";

    /// <summary>
    /// Returns the exit code, 0 for a clean run and 1 otherwise. Only a TimeoutException becomes a
    /// fault; any other exception passes to the caller after the clean-up.
    /// </summary>
    public static async Task<int> RunAsync(Options o)
    {
        // The process id in the name keeps two runs at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "velto-housekill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var faults = new List<string>();
        var backTimes = new List<double>();
        // Declared outside the try so that the finally can release whichever of the two was made.
        House? house = null;
        Venue? venue = null;
        try
        {
            // Only this first start takes free ports; the restarts are given the ports it got.
            house = await House.StartAsync(data, ports: null);
            Console.WriteLine($"house {house.pid} open on {house.addresses.Count} listeners, data in {data}");
            venue = new Venue(house.addresses);
            await venue.LogInAsync();
            await venue.RegisterAsync();
            Console.WriteLine($"lobby logged in with the chat joined; {Player} registered in tournament {venue.tournamentID}");

            // 1. Mid-tournament: registered, nothing else in flight.
            var before = venue.Entry();
            // Nothing was in flight, so the check below expects the same points and the same
            // number of games as before.
            house = await KillAndRestart(house, venue, o, "mid-tournament", backTimes, faults, data);
            venue.CheckEntry("mid-tournament", before, 0, faults);

            // 2. Mid-round: a round queued and not yet drawn when the house goes.
            await venue.UntilPlayingAsync();
            // Read before the round is queued, so the round comes on top: with 3 games and 40
            // points here and a win of 12, the check expects 4 games and 52 points.
            before = venue.Entry();
            await venue.QueueRoundAsync();
            house = await KillAndRestart(house, venue, o, "mid-round", backTimes, faults, data);
            // Has to come before the check, because it also waits for an entry read after the
            // draw; an older one would lack the round's game and points.
            var won = await venue.RoundAfterReturnAsync("mid-round", faults);
            venue.CheckEntry("mid-round", before, 1, faults, won);

            // 3. Mid-chat, with the tournament finished: a line has just gone out when the house goes.
            var history = await venue.UntilFinishedAsync(data);
            Console.WriteLine($"tournament {venue.tournamentID} finished: {Player} in the history with {history} points");
            // Returns once the send has completed, so the kill follows a line that has gone out
            // and not one still waiting.
            await venue.ChatAsync("a line just before the kill", "mid-chat", faults);
            house = await KillAndRestart(house, venue, o, "mid-chat", backTimes, faults, data);
            await venue.ChatAsync("a line after the return", "mid-chat", faults);

            // What the house keeps on its disk after three kills.
            var realtimeUser = venue.RealtimeUserID();
            // Opened on the same folder while the restarted house is still running, so this shows
            // what reached the disk and not what the house holds in memory.
            using (var accounts = new SqliteRealtimeUserStore(data, NullLogger.Instance))
                if (!accounts.Load().Any(u => u.Id == realtimeUser)) faults.Add("accounts: the player's realtime account is gone");
            using (var league = new LeagueStore(data))
                if (league.ByEmail(Venue.LeagueEmail) is null) faults.Add("accounts: the league account is gone");
            // A missing row gives null, which differs from any number, so a lost tournament and
            // changed points both end up as the fault below.
            var kept = FinishedPoints(data, venue.tournamentID);
            if (kept != history) faults.Add($"finished tournament: {Player}'s {history} points in the history before the kill, {kept?.ToString(CultureInfo.InvariantCulture) ?? "none"} after");
            // LOST or present is found by searching the fault texts for "realtime account" and
            // "league account", so the faults added above must keep those words.
            Console.WriteLine($"accounts after the kills: realtime account {(faults.Any(f => f.Contains("realtime account")) ? "LOST" : "present")}, league account {(faults.Any(f => f.Contains("league account")) ? "LOST" : "present")}; finished tournament in the history: {(kept == history ? "present" : "LOST")}");
            venue.ReportErrors(faults);
        }
        catch (TimeoutException e)
        {
            // The checks after the stalled wait are skipped, and this fault alone makes the exit
            // code 1.
            faults.Add("stalled: " + e.Message);
        }
        finally
        {
            // The order matters: the apps stop calling before the house goes, and pooled SQLite
            // connections are closed before the delete, since they can hold the database files
            // open. A folder that still can't be deleted does not change the result.
            venue?.Dispose();
            if (house is not null) await house.StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        // Min and Max throw on an empty list, which is what a run that stalled before its first
        // return leaves.
        if (backTimes.Count > 0)
            Console.WriteLine($"{backTimes.Count} kills: apps back {backTimes.Min():0.0}–{backTimes.Max():0.0} s after the house (goal < {o.goalSeconds:0} s); faults: {faults.Count}");
        foreach (var f in faults) Console.WriteLine("FAULT " + f);
        // All is true for an empty list, but that happens only after a stall, which has already
        // added a fault. The limit is strict: with a goal of 15, a return at exactly 15.0 s fails.
        return faults.Count == 0 && backTimes.All(t => t < o.goalSeconds) ? 0 : 1;
    }

    /// <summary>
    /// Takes its readings, kills the house, runs the apps through the outage, starts a new house
    /// and times the apps' return. The caller must go on with the returned House, as the one passed
    /// in is dead.
    /// </summary>
    private static async Task<House> KillAndRestart(House house, Venue venue, Options o, string moment, List<double> backTimes, List<string> faults, string data)
    {
        // This and the next two are baselines from before the kill: the token must be equal
        // afterwards, and both counts must rise above them.
        var token = venue.ChatToken();
        var refreshes = venue.ListRefreshes();
        // Counted from the player's log lines, so it depends on the wording of the update line and
        // its ok status.
        var updates = venue.Updates();
        // The apps got their addresses once, when they were built, so the new house has to listen
        // on the same port under each listener name.
        var ports = house.addresses.ToDictionary(a => a.Key, a => a.Value.Port);
        house.Kill();
        // Kill returns only after the process has exited, so the outage is timed from a house that
        // is really gone.
        var killedAt = Stopwatch.GetTimestamp();
        double? shownAfter = null;
        // Ends on time alone; the banner is only sampled at each frame and its first sighting
        // kept. The 5 s on top are slack for slow frames.
        await venue.RunAsync(() =>
        {
            if (shownAfter is null && venue.ShowsReconnecting()) shownAfter = Stopwatch.GetElapsedTime(killedAt).TotalSeconds;
            return Stopwatch.GetElapsedTime(killedAt).TotalSeconds >= o.downSeconds;
        }, o.downSeconds + 5, "the outage");
        // Only a sighting during the outage counts, since sampling stops before the new house is
        // started.
        if (shownAfter is null) faults.Add($"{moment}: the lobby never showed that it was reconnecting");
        // The apps get no frames while the house starts, and the clock below begins once its
        // listeners are open, so its start-up time is not charged to the apps.
        var back = await House.StartAsync(data, ports);
        var backAt = Stopwatch.GetTimestamp();
        // Back: the realtime room joined again, a tournament list and a player's entry read from the house.
        double? chatBack = null, listBack = null, entryBack = null;
        double Since() => Stopwatch.GetElapsedTime(backAt).TotalSeconds;
        // Each sign keeps the time it was first seen, and the wait ends when all three have been.
        // With a goal of 15 s the cap is 60 s, so a return after 20 s is still measured and
        // reported as too slow instead of ending the run as a stall.
        await venue.RunAsync(() =>
        {
            if (chatBack is null && venue.ChatBack()) chatBack = Since();
            if (listBack is null && venue.ListRefreshes() > refreshes) listBack = Since();
            if (entryBack is null && venue.Updates() > updates) entryBack = Since();
            return chatBack is not null && listBack is not null && entryBack is not null;
        }, o.goalSeconds * 4, $"{moment}: the apps back");
        // This is the time of the slowest sign: chat at 2.1 s, list at 3.4 s and entry at 9.8 s
        // give about 9.8 s.
        var after = Since();
        backTimes.Add(after);
        // An unchanged token means the old session was taken up again; a different one means the
        // app had to make a new session.
        var sameChat = venue.ChatToken() == token;
        if (!sameChat) faults.Add($"{moment}: the chat session was made anew");
        if (after >= o.goalSeconds) faults.Add($"{moment}: the apps came back {after:0.0} s after the house");
        Console.WriteLine($"kill {backTimes.Count} ({moment}): \"Reconnecting…\" {(shownAfter is { } s ? $"shown {s:0.0} s after the kill" : "NOT shown")}; house {back.pid} back after {o.downSeconds:0} s away; apps back {after:0.0} s after the house (goal < {o.goalSeconds:0} s: chat room {chatBack:0.0} s, lobby list {listBack:0.0} s, player's entry {entryBack:0.0} s); chat session {(sameChat ? "intact" : "NEW")}");
        return back;
    }

    /// <summary>
    /// Opens the history afresh on each call and looks for the row of this tournament and device.
    /// Null means no such row yet, while a player who finished with nothing gives 0.
    /// </summary>
    private static int? FinishedPoints(string data, string tournamentID)
    {
        using var history = new TournamentHistory(data, NullLogger.Instance);
        return history.Rows(DateTimeOffset.UtcNow).FirstOrDefault(r => r.TournamentId.ToString(CultureInfo.InvariantCulture) == tournamentID && r.DeviceId == DeviceID)?.Points;
    }

    /// <summary>The house's own program, started on a data folder, killed with SIGKILL.</summary>
    private sealed partial class House
    {
        private readonly Process _process;
        /// <summary>
        /// Filled from the house's own output, keyed by listener name regardless of case.
        /// StartAsync waits for the opening line, so addresses printed before it are in by then.
        /// </summary>
        public Dictionary<string, Uri> addresses { get; } = new(StringComparer.OrdinalIgnoreCase);
        public int pid => _process.Id;

        private House(Process process) => _process = process;

        /// <summary>
        /// Matches a name, white space and an http address filling the whole line; an indented line
        /// or one with further words is not taken as a listener.
        /// </summary>
        [GeneratedRegex(@"^(\S+)\s+(http://\S+)$")]
        private static partial Regex AddressLine();

        /// <param name="ports">The ports of the house before (null: free ports).</param>
        public static async Task<House> StartAsync(string data, IReadOnlyDictionary<string, int>? ports)
        {
            var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Velto.House.exe" : "Velto.House");
            // Prefers the native executable beside the bench and falls back to running the dll
            // through dotnet.
            var start = File.Exists(program) ? new ProcessStartInfo(program) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Velto.House.dll") } };
            // The ports and the moment of opening are learnt from this output. Redirection needs
            // UseShellExecute to be false.
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            start.WorkingDirectory = data;
            // The waits in Venue must stay longer than these times allow: 90 s for a tournament
            // enrolling, 120 s for it playing, 240 s for it finished.
            string[] args =
            [
                "--data-dir", data,
                "--House:Service:realtime:chatBots=0",
                // A short timetable: enrolment opens and play starts within the run, a round waits 4 s for its draw.
                "--House:Service:tournament:enroll_minutes=0.5", "--House:Service:tournament:play_minutes=1.5",
                "--House:Service:tournament:gap_minutes=0.5", "--House:Service:tournament:paying_seconds=5",
                "--House:Service:tournament:round_ms=4000", "--House:Service:tournament:bots=2",
            ];
            foreach (var a in args) start.ArgumentList.Add(a);
            if (ports is null) start.ArgumentList.Add("--House:AnyFreePort=true");
            else foreach (var (name, port) in ports) start.ArgumentList.Add($"--House:Ports:{name}={port.ToString(CultureInfo.InvariantCulture)}");

            var process = Process.Start(start) ?? throw new InvalidOperationException("the house did not start");
            var house = new House(process);
            var open = new TaskCompletionSource();
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Console.WriteLine("  house: " + line); };
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream, which comes when the house exits.
                if (e.Data is not { } line) return;
                // The start of this line is the only sign of readiness, so it must match what the
                // house prints. Other lines that are not addresses are dropped.
                if (line.StartsWith("The house is open", StringComparison.Ordinal)) open.TrySetResult();
                else if (AddressLine().Match(line) is { Success: true } m) lock (house.addresses) house.addresses[m.Groups[1].Value] = new Uri(m.Groups[2].Value);
            };
            // Reading begins only after the handlers are attached, so no line is missed. Both
            // streams are drained, as a full pipe would block the house.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Whichever comes first decides: the opening line, an early exit or 60 s. An early
            // exit also throws the TimeoutException, so the run reports it as a stall.
            if (await Task.WhenAny(open.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60))) != open.Task)
            {
                if (!process.HasExited) process.Kill();
                throw new TimeoutException("the house did not open its listeners");
            }
            return house;
        }

        /// <summary>SIGKILL: no signal handler, no flush, no listener closed in order.</summary>
        public void Kill()
        {
            _process.Kill();
            // Kill only asks for the end; waiting for it makes sure the process no longer holds
            // the ports and data files when the next house starts.
            _process.WaitForExit();
        }

        public async Task StopAsync()
        {
            // Also works on a house that is already dead, as when a restart failed. A living one
            // is killed here too, not closed in order.
            if (!_process.HasExited) _process.Kill();
            await _process.WaitForExitAsync();
            _process.Dispose();
        }
    }

    /// <summary>The two headless apps, run frame by frame on the wall clock (the house runs on it too).</summary>
    private sealed class Venue : IDisposable
    {
        public const string LeagueEmail = "demo2@velto.tv";

        private readonly HeadlessHost _lobby;
        private readonly HeadlessHost _player;
        private readonly List<HttpClientTransport> _wires = new();
        /// <summary>
        /// Kept between calls of RunAsync, so the first frame of a new wait covers the gap since
        /// the last one, up to the limit set there.
        /// </summary>
        private long _last = Stopwatch.GetTimestamp();
        /// <summary>
        /// This field and the next two are filled by LogInAsync, and _comms by RegisterAsync;
        /// methods that use them must not run earlier.
        /// </summary>
        private VeltoPromoTournamentListController _list = null!;
        private ReconnectingBanner _banner = null!;
        private RealtimeSessionManager _chat = null!;
        private TournamentComms _comms = null!;
        private int _updates;
        public string tournamentID { get; private set; } = "";

        public Venue(IReadOnlyDictionary<string, Uri> addresses)
        {
            _lobby = App(addresses);
            _player = App(addresses);
        }

        private HeadlessHost App(IReadOnlyDictionary<string, Uri> addresses)
        {
            // Each app has its own settings, transport and file store in memory, so the two share
            // nothing but the house.
            var settings = new VeltoSettings();
            settings.ApplyHouse(addresses);
            var wire = new HttpClientTransport();
            _wires.Add(wire);
            var app = new HeadlessHost(s =>
            {
                s.http = wire;
                s.files = new MemoryFileStore();
                s.location = settings.Location.CreateProvider();
            }) { failOnErrors = false };
            // The realtime client library reads the wall clock for token lifetimes.
            app.clock.startUtc = DateTime.UtcNow;
            Scenes.RegisterAll(app.host, settings);
            return app;
        }

        /// <summary>Runs both apps until <paramref name="done"/> holds, each frame as long as the wall clock says.</summary>
        public async Task RunAsync(Func<bool> done, double maxSeconds, string what)
        {
            // The condition is tested before the first frame, so one that already holds costs no
            // frame.
            var started = Stopwatch.GetTimestamp();
            while (!done())
            {
                if (Stopwatch.GetElapsedTime(started).TotalSeconds > maxSeconds) throw new TimeoutException($"{what}: not within {maxSeconds:0} s");
                var now = Stopwatch.GetTimestamp();
                // A gap of 8 s while the house starts becomes one step of 0.1 s, so the apps never
                // leap ahead; a gap of almost nothing still moves them 0.001 s.
                var step = Math.Clamp(Stopwatch.GetElapsedTime(_last, now).TotalSeconds, 0.001, 0.1);
                _last = now;
                // Both apps get the same step even when only one is being waited for, so the other
                // keeps its timers and connections going.
                foreach (var app in new[] { _lobby, _player })
                {
                    app.step = step;
                    app.RunFrames(1);
                }
                // Gives network replies time to arrive and keeps the loop from spinning; it also
                // holds the apps below about 200 frames a second.
                await Task.Delay(5);
            }
        }

        public async Task LogInAsync()
        {
            _lobby.Load(Scenes.Login);
            var login = _lobby.Do(() => _lobby.host.FindObjectOfType<Login>()!);
            // The fields and the button are used only after the screen has initialised itself.
            await RunAsync(() => login.initCount > 0, 30, "the login screen");
            _lobby.Do(() =>
            {
                login.userNameInput!.text = LeagueEmail;
                login.passwordInput!.text = "bingo-night";
                login.loginButton!.onClick.Invoke();
            });
            await RunAsync(() => _lobby.Do(() => SceneManager.activeSceneName) == Scenes.Lobby, 60, "the lobby");
            // Looked up only once the lobby is the active scene, and then kept for the rest of the
            // run.
            _list = _lobby.Do(() => _lobby.host.FindObjectOfType<VeltoPromoTournamentListController>()!);
            _banner = _lobby.Do(() => _lobby.host.FindObjectOfType<ReconnectingBanner>()!);
            _chat = _lobby.Do(() => GameObject.Find(RealtimeSessionManager.ObjectName)!.GetComponent<RealtimeSessionManager>()!);
            await RunAsync(() => _lobby.Do(() => _chat.loggedIn && _chat.channel is not null && _list.refreshCount > 0), 60, "the chat joined and the list shown");
        }

        public async Task RegisterAsync()
        {
            var settings = VeltoSettings.Of(_player.host);
            // The player has no scene: its components are put together by hand, and the references
            // between them must be set before the comms start.
            _comms = _player.host.Build(() =>
            {
                var sm = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
                var go = new GameObject("Registration");
                var tc = go.AddComponent<TournamentComms>();
                tc.coreComms = go.AddComponent<CoreComms>();
                tc.siteDirector = go.AddComponent<SiteDirector>();
                tc.usingPullTabComms = false;
                tc.sessionManager = sm;
                return tc;
            });
            _player.RunFrames(1);
            _player.Do(() =>
            {
                // The session data has to be complete before StartTournamentComms, which is called
                // last.
                var s = _comms.sessionManager!.sessionData;
                s.deviceID = DeviceID;
                s.userID = Player;
                s.tournamentProtocol = settings.Tournament.SchemePrefix;
                s.tournamentServer = settings.Tournament.Host;
                s.tournamentPort = settings.Tournament.Port.ToString(CultureInfo.InvariantCulture);
                _comms.StartTournamentComms();
            });
            await RunAsync(() => _player.Do(() => _comms.tournamentSessionToken.Length > 0), 30, "the player connected");
            _player.Do(_comms.RefreshTournamentList);
            await RunAsync(() => _player.Do(() => _comms.tournamentsList?.tournament_info?.Any(t => t?.status == "ENROLLING") == true), 90, "a tournament enrolling");
            // First can't come up empty, because the wait above has just seen an enrolling
            // tournament and no frame has run since.
            tournamentID = _player.Do(() => _comms.tournamentsList!.tournament_info!.First(t => t?.status == "ENROLLING").id_tournament.ToString(CultureInfo.InvariantCulture));
            _player.Do(() => _comms.RegisterTournament(tournamentID, Player, "keeper@velto.test", "Velto Tavern"));
            await RunAsync(() => _player.Do(() => _comms.isRegistered), 30, "the registration");
            // Entry assumes there is data, so registration counts as done only when the first
            // entry has been read.
            await RunAsync(() => _player.Do(() => _comms.tournamentData is not null), 30, "the player's entry");
            _updates = Updates();
        }

        /// <summary>
        /// Needs both the visible banner and the manager's own state, so neither a leftover banner
        /// nor a hidden reconnect counts.
        /// </summary>
        public bool ShowsReconnecting() => _lobby.Do(() => _banner.banner.activeSelf && _chat.reconnecting);

        public string ChatToken() => _lobby.Do(() => _chat.session?.AuthToken ?? "");

        public string RealtimeUserID() => _lobby.Do(() => _chat.session?.UserId ?? "");

        public int ListRefreshes() => _lobby.Do(() => _list.refreshCount);

        /// <summary>Entries the player has read from the house (the update loop every 10 s).</summary>
        public int Updates() => _player.Do(() => _player.lines.Count(l => l.Contains("TournamentComms::Update ", StringComparison.Ordinal) && l.Contains("\"status\":\"ok\"", StringComparison.Ordinal)));

        public bool ChatBack() => _lobby.Do(() => !_chat.reconnecting && _chat.channel is not null && !_banner.banner.activeSelf);

        public TournamentUpdateData Entry() => _player.Do(() => _comms.tournamentData!);

        /// <summary>The entry after the return, against the one before the kill (plus the games and points of the round in flight).</summary>
        public void CheckEntry(string moment, TournamentUpdateData before, int games, List<string> faults, int won = 0)
        {
            var after = Entry();
            // Either status will do, since play may have begun during the outage, but the user id
            // must match in both cases.
            var registered = after.status is "ENROLLED" or "PLAYING" && after.user_id == Player;
            if (!registered) faults.Add($"{moment}: registration after the return: {after.status} as {after.user_id}");
            if (after.points != before.points + won) faults.Add($"{moment}: points {before.points} + {won} before the kill, {after.points} after");
            if (after.games_played != before.games_played + games) faults.Add($"{moment}: games {before.games_played} + {games} before the kill, {after.games_played} after");
            Console.WriteLine($"  {moment}: registration {(registered ? "intact" : "LOST")} ({after.status}); points {before.points} + {won} = {after.points}; games {before.games_played} + {games} = {after.games_played}");
        }

        public async Task UntilPlayingAsync()
        {
            _player.Do(() => _comms.tournamentID = tournamentID);
            // Asks for an update newer than this call as well as the status, so the points noted
            // before the round come from a recent entry.
            var updates = Updates();
            await RunAsync(() => Entry().tournament_info?.status == "PLAYING" && Updates() > updates, 120, "the tournament playing");
        }

        public async Task QueueRoundAsync()
        {
            _player.Do(() =>
            {
                _comms.pressID = PressID;
                _comms.RoundPlay();
            });
            // Stops at the request id without waiting for cards; the 4 s before the draw leave
            // room for the kill to fall in between.
            await RunAsync(() => _player.Do(() => _comms.play_request_id.Length > 0), 10, "the round queued");
        }

        /// <summary>The press sent again after the return, as the game's retry does: the round it made, drawn once.</summary>
        public async Task<int> RoundAfterReturnAsync(string moment, List<string> faults)
        {
            // Noted before the second press: the same id afterwards means the house knew the
            // press, another id means it was played twice.
            var inFlight = _player.Do(() => _comms.play_request_id);
            _player.Do(_comms.RoundPlay);
            await RunAsync(() => _player.Do(() => _comms.cards is { Length: > 0 }), 30, $"{moment}: the round in flight answered");
            var same = _player.Do(() => _comms.play_request_id) == inFlight;
            if (!same) faults.Add($"{moment}: the press sent again made a new play");
            var won = _player.Do(() => _comms.cards![0].total_win);
            Console.WriteLine($"  {moment}: the round in flight {(same ? "intact" : "REPLAYED")}, drawn after the return: {won} points");
            // The entry read next counts it.
            var updates = Updates();
            // The player reads its entry every 10 s, so 30 s leaves room for about three reads.
            await RunAsync(() => Updates() > updates, 30, $"{moment}: the entry after the round");
            return won;
        }

        /// <summary>Waits for the tournament to be finished and written to the house's history; the player's points there.</summary>
        public async Task<int> UntilFinishedAsync(string data)
        {
            int? points = null;
            var lookedAt = Stopwatch.GetTimestamp();
            await RunAsync(() =>
            {
                // Each look opens the history store, so it is done at most every 2 s while the
                // frames go on in between.
                if (Stopwatch.GetElapsedTime(lookedAt).TotalSeconds < 2) return false;
                lookedAt = Stopwatch.GetTimestamp();
                points = FinishedPoints(data, tournamentID);
                return points is not null;
            }, 240, "the tournament finished");
            // Can't be null here, because RunAsync either saw a value or threw.
            return points!.Value;
        }

        public async Task ChatAsync(string line, string moment, List<string> faults)
        {
            // The send is started and then frames are run until it completes; awaiting it straight
            // away would stop the frames the app lives on.
            var sent = _lobby.Do(() => _chat.SendChat(line));
            await RunAsync(() => sent.IsCompleted, 10, $"{moment}: a chat line");
            if (!await sent) faults.Add($"{moment}: the chat line \"{line}\" was not sent");
        }

        public void ReportErrors(List<string> faults)
        {
            // Takes in everything logged since the apps were built, so an error logged during an
            // outage is a fault too.
            foreach (var (name, app) in new[] { ("lobby", _lobby), ("player", _player) })
                foreach (var error in app.Do(() => app.host.log.errors.ToList()))
                    faults.Add($"{name} logged an error: {error}");
        }

        public void Dispose()
        {
            // The apps go before the transports they send through.
            _lobby.Dispose();
            _player.Dispose();
            foreach (var wire in _wires) wire.Dispose();
        }
    }
}
