using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velto.App.Core;
using Velto.App.Games;
using Velto.Engine;
using Velto.House.Hosting;
using Velto.House.League;
using Velto.House.Tournament;
using Velto.House.Tournament.Wire;

namespace Velto.Bench.Kills;

/// <summary>
/// "kills": a small child process keeps writing what the app and the house keep (the session file
/// through the session manager, the preferences, the round in flight, the round receipts, league
/// accounts in the house's SQLite file, a player's tournament entry through the tournament
/// server's operations into its store) and
/// says on its standard output each value once its write has returned; the parent kills it with
/// SIGKILL at a random moment, then reads everything back. Figures: kills, files that do not read
/// back (goal 0) and values reported saved that are gone (goal 0).
/// </summary>
public static class KillRun
{
    public sealed record Options(int kills, int seed, int parallel);

    private const string Prefs = "prefs.json";
    private const string Counter = "counter";

    public static async Task<int> RunAsync(Options o)
    {
        var root = Path.Combine(Path.GetTempPath(), "velto-kills-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var unreadable = 0;
        var lost = 0;
        var interrupted = 0;
        var done = 0;
        var writes = 0L;
        var problems = new List<string>();
        var gate = new object();
        var watch = Stopwatch.StartNew();
        try
        {
            // Each lane has its own folder and kills its own children one after another.
            await Parallel.ForEachAsync(Enumerable.Range(0, o.parallel), async (lane, _) =>
            {
                var folder = Path.Combine(root, "lane" + lane.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                var rng = new Random(o.seed * 7919 + lane);
                var saved = new Saved();
                for (var k = lane; k < o.kills; k += o.parallel)
                {
                    var (wrote, found) = await KillOnce(folder, rng, saved);
                    lock (gate)
                    {
                        done++;
                        writes += wrote;
                        foreach (var f in found)
                        {
                            if (f == "interrupted write") { interrupted++; continue; }
                            if (f.StartsWith("unreadable", StringComparison.Ordinal)) unreadable++;
                            else lost++;
                            if (problems.Count < 20) problems.Add($"kill {k}: {f}");
                        }
                        if (done % 100 == 0) Console.WriteLine($"  {done} kills, {writes} writes reported, {unreadable} unreadable, {lost} lost, {watch.Elapsed.TotalSeconds:0} s");
                    }
                }
            });
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine($"{done} kills in {watch.Elapsed.TotalSeconds:0} s, {writes} writes reported saved before the kills, {interrupted} kills in the middle of a file write (its temporary file left); files that do not read back: {unreadable}; saved values lost: {lost}");
        foreach (var p in problems) Console.WriteLine("FAULT " + p);
        return unreadable + lost == 0 ? 0 : 1;
    }

    /// <summary>The newest value of each kind the children have reported saved in one folder.</summary>
    private sealed class Saved
    {
        public int session = -1, prefs = -1, account = -1, inFlight = -1, receipt = -1, entry = -1;
    }

    private static async Task<(int wrote, List<string> found)> KillOnce(string folder, Random rng, Saved saved)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("kills-child");
        start.ArgumentList.Add(folder);
        foreach (var n in new[] { saved.session, saved.prefs, saved.account, saved.inFlight, saved.receipt, saved.entry })
            start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var wrote = 0;
        var ready = new TaskCompletionSource();
        var reader = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                var parts = line.Split(' ');
                if (parts[0] == "ready") { ready.TrySetResult(); continue; }
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) continue;
                lock (saved)
                {
                    switch (parts[0])
                    {
                        case "session": saved.session = Math.Max(saved.session, n); break;
                        case "prefs": saved.prefs = Math.Max(saved.prefs, n); break;
                        case "account": saved.account = Math.Max(saved.account, n); break;
                        case "inflight": saved.inFlight = Math.Max(saved.inFlight, n); break;
                        case "receipt": saved.receipt = Math.Max(saved.receipt, n); break;
                        case "entry": saved.entry = Math.Max(saved.entry, n); break;
                    }
                    wrote++;
                }
            }
        });
        // Killed while it writes: a moment somewhere in its first second of writing.
        await Task.WhenAny(ready.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        await Task.Delay(rng.Next(1, 600));
        child.Kill();
        await child.WaitForExitAsync();
        await reader;
        return (wrote, Check(folder, saved));
    }

    /// <summary>Reads the folder back as the app and the house would at their next start.</summary>
    private static List<string> Check(string folder, Saved saved)
    {
        var found = new List<string>();
        var files = new DiskFileStore(folder);
        var sessionText = files.Read(SessionManager.FileName) is { } s ? Encoding.UTF8.GetString(s) : null;
        if (saved.session >= 0)
        {
            if (!SessionData.TryParse(sessionText, out var session, out var error)) found.Add("unreadable session file: " + error);
            else if (session.currentPoints < saved.session) found.Add($"lost: the session holds {session.currentPoints}, {saved.session} was reported saved");
        }
        if (saved.prefs >= 0)
        {
            var log = new Log();
            var broken = 0;
            log.logged += (level, line) => { if (line.Contains("could not be read", StringComparison.Ordinal)) broken++; };
            var prefs = new Preferences(files, log, new ManualClock(), Prefs);
            if (broken > 0) found.Add("unreadable preferences file");
            else if (prefs.GetInt(Counter, -1) < saved.prefs) found.Add($"lost: the preferences hold {prefs.GetInt(Counter, -1)}, {saved.prefs} was reported saved");
        }
        if (saved.inFlight >= 0)
        {
            var (log, broken) = Watched("round in flight file");
            var round = new RoundInFlightStore(files, log).Read();
            if (broken.Count > 0) found.Add("unreadable round in flight file");
            else if (round is null || round.pointsBefore < saved.inFlight) found.Add($"lost: the round in flight holds {round?.pointsBefore.ToString(CultureInfo.InvariantCulture) ?? "nothing"}, {saved.inFlight} was reported saved");
        }
        if (saved.receipt >= 0)
        {
            var (log, broken) = Watched("round receipts file");
            var receipts = new ReceiptStore(files, log).all;
            if (broken.Count > 0) found.Add("unreadable round receipts file");
            else if (receipts.Count == 0 || receipts[^1].totalWin < saved.receipt) found.Add($"lost: the newest receipt holds {(receipts.Count == 0 ? "nothing" : receipts[^1].totalWin.ToString(CultureInfo.InvariantCulture))}, {saved.receipt} was reported saved");
        }
        if (saved.account >= 0)
        {
            try
            {
                using var league = new LeagueStore(folder);
                for (var n = 0; n <= saved.account; n++)
                    if (league.ByEmail(AccountEmail(n)) is null) { found.Add($"lost: league account {n} of 0..{saved.account} reported saved is not in the file"); break; }
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
            {
                found.Add("unreadable league database: " + e.Message);
            }
        }
        if (saved.entry >= 0)
        {
            try
            {
                // The tournament server started again on the folder: the player's entry as it was last reported.
                using var engine = KilledEngine(folder);
                var entry = engine.Ordered.Select(t => t.Find(KilledDevice)).FirstOrDefault(e => e is not null);
                var kept = entry is not null && entry.UserId.StartsWith("kill", StringComparison.Ordinal) && int.TryParse(entry.UserId.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
                if (kept < saved.entry) found.Add($"lost: the tournament entry holds {(entry is null ? "nothing" : entry.UserId)}, kill{saved.entry} was reported saved");
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
            {
                found.Add("unreadable tournament database: " + e.Message);
            }
        }
        // A kill inside a write leaves the writer's temporary file, which the app removes at start;
        // counted, it shows how many kills came in the middle of a file write.
        var interrupted = files.RemoveStaleTemporaryFiles();
        if (interrupted > 0) found.Add("interrupted write");
        return found;
    }

    /// <summary>A log that notes the warnings naming <paramref name="file"/> (a store says so when its file does not read back).</summary>
    private static (Log log, List<string> broken) Watched(string file)
    {
        var log = new Log();
        var broken = new List<string>();
        log.logged += (level, line) => { if (level >= LogLevel.Warning && line.Contains(file, StringComparison.Ordinal)) broken.Add(line); };
        return (log, broken);
    }

    private const string KilledDevice = "kill-device";

    /// <summary>
    /// A tournament server on the folder at one fixed moment, with an hour of enrolment, so every
    /// child and the check after it find the same tournament still enrolling.
    /// </summary>
    private static TournamentEngine KilledEngine(string folder) => new(
        new TournamentOptions { DataFolder = folder, Timer = false, Seed = 1, Concurrent = 1, EnrollMinutes = 60, Bots = 0, ReservedPlayers = false },
        new ManualHouseClock(new DateTimeOffset(2026, 12, 25, 20, 0, 0, TimeSpan.Zero)), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

    private static string AccountEmail(int n) => $"kill-{n.ToString(CultureInfo.InvariantCulture)}@velto.test";

    /// <summary>
    /// The child: writes on and on, saying each value once its write has returned (the tournament
    /// entry once the store's commit holds it, when the house would answer the device).
    /// </summary>
    public static async Task<int> ChildAsync(string[] args)
    {
        var folder = args[1];
        var session = int.Parse(args[2], CultureInfo.InvariantCulture) + 1;
        var prefsValue = int.Parse(args[3], CultureInfo.InvariantCulture) + 1;
        var account = int.Parse(args[4], CultureInfo.InvariantCulture) + 1;
        var inFlight = int.Parse(args[5], CultureInfo.InvariantCulture) + 1;
        var receipt = int.Parse(args[6], CultureInfo.InvariantCulture) + 1;
        var entry = int.Parse(args[7], CultureInfo.InvariantCulture) + 1;
        // The player registers once (a later child finds the registration standing) and then changes its name on and on.
        using var engine = KilledEngine(folder);
        var token = ((AnswerReply<ConnectResponseData>)engine.Connect(KilledDevice).Body!).answer[0].tournament_session_token;
        var tournament = engine.Ordered.First(t => t.StatusAt(engine.Now) == TournamentStatus.Enrolling).Id.ToString(CultureInfo.InvariantCulture);
        engine.Register(token, tournament, KilledDevice + "1.0", "kill" + (entry - 1).ToString(CultureInfo.InvariantCulture), "1", null);
        var files = new DiskFileStore(folder);
        using var headless = new HeadlessHost(s => s.files = files) { failOnErrors = false };
        var manager = headless.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        headless.RunFrames(1);
        var prefs = new Preferences(files, headless.host.log, headless.clock, Prefs);
        using var league = new LeagueStore(folder);
        var rounds = new RoundInFlightStore(files, headless.host.log);
        var receipts = new ReceiptStore(files, headless.host.log);
        // A write that failed says so in the log (and is not reported saved).
        var warned = false;
        headless.host.log.logged += (level, _) => { if (level >= LogLevel.Warning) warned = true; };
        var output = Console.Out;
        output.WriteLine("ready");
        output.Flush();
        var since = DateTimeOffset.FromUnixTimeSeconds(1_766_000_000);
        while (true)
        {
            warned = false;
            headless.Do(() =>
            {
                manager.sessionData.currentPoints = session;
                manager.SaveSessionFile();
            });
            if (!warned) output.WriteLine("session " + session.ToString(CultureInfo.InvariantCulture));
            session++;
            prefs.SetInt(Counter, prefsValue);
            prefs.Save();
            if (!prefs.unsaved) output.WriteLine("prefs " + prefsValue.ToString(CultureInfo.InvariantCulture));
            prefsValue++;
            if (rounds.Write(new RoundInFlight { tournamentID = "1001", requestID = "kill-" + inFlight.ToString(CultureInfo.InvariantCulture), pointsBefore = inFlight }))
                output.WriteLine("inflight " + inFlight.ToString(CultureInfo.InvariantCulture));
            inFlight++;
            warned = false;
            receipts.Add(new RoundReceipt { roundId = "kill-" + receipt.ToString(CultureInfo.InvariantCulture), balls = [7, 21, 44], totalWin = receipt });
            if (!warned) output.WriteLine("receipt " + receipt.ToString(CultureInfo.InvariantCulture));
            receipt++;
            var named = engine.UpdatePlayerInfo(token, tournament, "{\"user_id\":\"kill" + entry.ToString(CultureInfo.InvariantCulture) + "\"}");
            if (named.Code == 200 && named.Body is Velto.House.Tournament.Envelope { status: "ok" } && (named.Saved is null || await named.Saved))
                output.WriteLine("entry " + entry.ToString(CultureInfo.InvariantCulture));
            entry++;
            if (league.Create(new LeagueAccount { Email = AccountEmail(account), ScreenName = "Killed" + account.ToString(CultureInfo.InvariantCulture), MemberSince = since }) is not null)
            {
                output.WriteLine("account " + account.ToString(CultureInfo.InvariantCulture));
                account++;
            }
            output.Flush();
        }
    }
}
