/*
 * Measures how the chat server holds up under a crowd and turns the result into an exit code.
 * RunAsync starts the house as a child process, reads its address from its output, logs in and
 * joins all members, then runs Chat on a fixed schedule while a sampler asks the house for its
 * memory. Members report to one shared CrowdTally, which is read after a drain period to find
 * lost, repeated and late lines. The child is driven over its standard streams: "mem" goes in, one
 * answer line comes out, and closing its input ends it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Nakama;

namespace Velto.Bench.Crowd;

/// <summary>
/// A crowd in the house's public chat room: many members on real sockets (each logged in as the
/// app logs in its realtime account: a custom id and the server key) join one room, and random
/// members chat at a steady rate. Every line carries the moment it was sent, so each delivery to
/// each member is timed; lines that miss a member are counted, and the house (a process of its
/// own) reports its memory after a collection every so often.
/// </summary>
internal static class CrowdRun
{
    /// <param name="library">Members on the client library's socket instead of the benchmark's lean one.</param>
    public sealed record Options(int clients = 1000, double rate = 50, double seconds = 300, double joinRate = 100, double sampleSeconds = 30, bool library = false);

    private const string Room = "Velto-Public";
    /// <summary>How long the last lines may take to arrive before what is missing counts as lost.</summary>
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Needs at least one member, because the channel id comes from the first one's join and
    /// speakers are picked from the array.
    /// </summary>
    public static async Task<int> RunAsync(Options o)
    {
        // The defaults give 50 × 300 = 15,000 lines.
        var lines = (int)Math.Round(o.rate * o.seconds);
        Console.WriteLine($"Crowd: {o.clients} members in one room on {(o.library ? "the client library's" : "lean")} sockets, {o.rate} lines a second for {o.seconds} s ({lines} lines); load {Load()}");
        using var house = StartHouse();
        // The child's output goes through a channel so that callers can await one line at a time.
        // The first line is the "ready" one and those after it answer "mem" requests, paired
        // purely by order.
        var stdout = Channel.CreateUnbounded<string>();
        var closedSlow = 0;
        var houseLog = new ConcurrentQueue<string>();
        _ = Task.Run(async () =>
        {
            while (await house.StandardOutput.ReadLineAsync() is { } line) await stdout.Writer.WriteAsync(line);
            // If the house exits, completing the channel makes a waiting ReadAsync throw instead
            // of hanging.
            stdout.Writer.TryComplete();
        });
        _ = Task.Run(async () =>
        {
            // Reads to the end even though just the first 20 lines are kept, since a full pipe
            // would block the house as it logs.
            while (await house.StandardError.ReadLineAsync() is { } line)
            {
                // Has to match the wording of the house's own warning; if that changes, the count
                // stays at 0.
                if (line.Contains("does not keep up", StringComparison.Ordinal)) Interlocked.Increment(ref closedSlow);
                if (houseLog.Count < 20) houseLog.Enqueue(line);
            }
        });
        try
        {
            var ready = await stdout.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(60));
            if (!ready.StartsWith("ready ", StringComparison.Ordinal)) throw new InvalidOperationException("the house said " + ready);
            var address = new Uri(ready[6..]);
            // The sampler and the main flow both ask for memory, and the answers carry no tag, so
            // one request and its answer must finish before the next begins.
            var memoryGate = new SemaphoreSlim(1, 1);
            async Task<(long Resident, long Heap, long Pinned)> Memory()
            {
                await memoryGate.WaitAsync();
                try
                {
                    await house.StandardInput.WriteLineAsync("mem");
                    await house.StandardInput.FlushAsync();
                    // parts[0] is the word "mem"; the three byte counts follow in the order
                    // CrowdHouse prints them.
                    var parts = (await stdout.Reader.ReadAsync()).Split(' ');
                    return (long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture));
                }
                finally { memoryGate.Release(); }
            }

            var tally = new CrowdTally(lines);
            var client = new Client("http", address.Host, address.Port, "defaultkey", HttpRequestAdapter.WithGzip());
            var members = new ICrowdMember[o.clients];
            for (var i = 0; i < members.Length; i++) members[i] = o.library ? new LibraryMember(client, tally) : new CrowdMember(tally);
            var setup = Stopwatch.StartNew();
            var tokens = await LogIn(client, o.clients);
            Console.WriteLine($"logged in {o.clients} accounts in {setup.Elapsed.TotalSeconds:0.0} s");
            setup.Restart();
            var channelId = await JoinAll(members, tokens, address, o.joinRate);
            Console.WriteLine($"joined {o.clients} members in {setup.Elapsed.TotalSeconds:0.0} s");
            await Task.Delay(TimeSpan.FromSeconds(3));

            var samples = new List<(double At, long Resident, long Heap, long Pinned)>();
            var before = await Memory();
            samples.Add((0, before.Resident, before.Heap, before.Pinned));
            // Both CPU readings are baselines, subtracted after the chat so that logging in and
            // joining do not count.
            var houseCpu = HouseCpu(house);
            var benchCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            using var stop = new CancellationTokenSource();
            var start = Stopwatch.GetTimestamp();
            // Each sample makes the house run two blocking full collections, so a shorter
            // sampleSeconds also adds to its CPU time and can add to the latencies.
            var sampler = Task.Run(async () =>
            {
                using var every = new PeriodicTimer(TimeSpan.FromSeconds(o.sampleSeconds));
                while (await every.WaitForNextTickAsync(stop.Token))
                {
                    var m = await Memory();
                    lock (samples) samples.Add((Stopwatch.GetElapsedTime(start).TotalSeconds, m.Resident, m.Heap, m.Pinned));
                }
            });

            var (sends, sendFailures, lateMs) = await Chat(members, channelId, lines, o.rate, start);
            var chatSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var cpuSeconds = HouseCpu(house) - houseCpu;
            var benchCpuSeconds = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - benchCpu;
            var drainFrom = Stopwatch.GetTimestamp();
            // Ends early once each open member has all the lines; closed ones are left out because
            // they will receive no more. sends includes failed lines, so a failure can make this
            // take the full Drain time.
            while (Stopwatch.GetElapsedTime(drainFrom) < Drain && members.Any(m => m.closedBecause is null && m.received < sends))
                await Task.Delay(100);
            // The token stops just the wait for the next tick, so a sample in progress is finished
            // first. Awaiting the sampler guarantees that it no longer touches samples when the
            // last one is added below.
            await stop.CancelAsync();
            try { await sampler; } catch (OperationCanceledException) { }
            var after = await Memory();
            samples.Add((Stopwatch.GetElapsedTime(start).TotalSeconds, after.Resident, after.Heap, after.Pinned));

            // Counted per line against the size of the crowd: with 1000 members, a line that
            // reached 998 adds 2 to lost and one that reached 1003 adds 3 to extra.
            long lost = 0, extra = 0;
            for (var seq = 0; seq < sends; seq++)
            {
                var reached = tally.Reached(seq);
                if (reached < o.clients) lost += o.clients - reached;
                else extra += reached - o.clients;
            }
            // Orders are comparable only between members who received the full number of lines.
            // The largest group with one hash is taken as the right order, so 990 alike and 10
            // others give 10 out of order.
            var complete = members.Where(m => m.received == sends).ToArray();
            var order = complete.GroupBy(m => m.orderHash).OrderByDescending(g => g.Count()).FirstOrDefault();
            var outOfOrder = order is null ? 0 : complete.Length - order.Count();
            // Must be read before the members are disposed, since disposing also ends their read
            // loops and sets a reason.
            var closed = members.Where(m => m.closedBecause is not null).ToArray();

            Console.WriteLine($"lines sent: {sends} in {chatSeconds:0.0} s (send failures {sendFailures}, latest send {lateMs:0.0} ms behind its time)");
            Console.WriteLine($"deliveries: {tally.deliveries:N0} of {(long)sends * o.clients:N0} ({tally.deliveries / chatSeconds:N0} a second)");
            Console.WriteLine($"delivery latency ms: p50 {tally.Quantile(0.5):0.00}  p90 {tally.Quantile(0.9):0.00}  p99 {tally.Quantile(0.99):0.00}  p99.9 {tally.Quantile(0.999):0.00}  max {tally.maxMs:0.00}");
            Console.WriteLine($"lines lost: {lost}  delivered twice: {extra}  unknown lines: {tally.beyond}  members seeing another order: {outOfOrder}  unreadable envelopes: {tally.unreadable}  refusals: {tally.refused}");
            Console.WriteLine($"members closed: {closed.Length} (slow sockets the house closed: {closedSlow})");
            foreach (var why in closed.GroupBy(m => m.closedBecause).Take(3)) Console.WriteLine($"  {why.Count()} × {why.Key}");
            // CPU seconds over wall seconds: 150 in a chat of 300 s prints 50%. The times are
            // summed over all cores, so a figure above 100% is possible.
            Console.WriteLine($"CPU while chatting: house {cpuSeconds / chatSeconds * 100:0}% of one core, the crowd's own process {benchCpuSeconds / chatSeconds * 100:0}% (of {Environment.ProcessorCount} cores)");
            Console.WriteLine("house memory after a full collection (s: resident MB / managed heap MB, of it pinned socket buffers MB):");
            Console.WriteLine("  " + string.Join("  ", samples.Select(s => $"{s.At:0}: {s.Resident / 1048576.0:0.0}/{s.Heap / 1048576.0:0.0},{s.Pinned / 1048576.0:0.0}")));
            // Starts from the first sample taken during the chat, so the growth up to then does
            // not count. If the run was too short for one, there are only two samples and the one
            // from before the chat is used.
            var first = samples[1 < samples.Count - 1 ? 1 : 0];
            var growth = (samples[^1].Resident - first.Resident) * 100.0 / first.Resident;
            Console.WriteLine($"resident growth from the first sample in the chat to the end: {growth:+0.0;-0.0}%");
            foreach (var l in houseLog) Console.WriteLine("  house: " + l);
            Console.WriteLine($"load at the end {Load()}");

            await Task.WhenAll(members.Select(m => m.DisposeAsync().AsTask()));
            // Passes with 0 only if the 99th percentile is under 100 ms, no line was lost, no send
            // failed and complete members agree on the order. Repeated lines, refusals and memory
            // growth are printed but do not decide it.
            return tally.Quantile(0.99) < 100 && lost == 0 && sendFailures == 0 && outOfOrder == 0 ? 0 : 1;
        }
        finally
        {
            // The end of its input breaks the house's read loop, so it can shut down by itself; it
            // is killed if that takes over 10 seconds. This also runs when the benchmark throws,
            // so no child is left behind.
            house.StandardInput.Close();
            if (!house.WaitForExit(10_000)) house.Kill();
        }
    }

    private static Process StartHouse()
    {
        // Starts the same program again, with the argument below choosing the house's role. All
        // three streams are redirected because requests, answers and the log each use one.
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Velto.Bench.dll", the child needs the assembly named too.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(CrowdRun).Assembly.Location);
        start.ArgumentList.Add("crowd-house");
        return Process.Start(start)!;
    }

    private static double HouseCpu(Process house)
    {
        // Process caches its figures, so without Refresh a second reading could repeat the first.
        house.Refresh();
        return house.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// The first three fields are the load averages over 1, 5 and 15 minutes; where the file does
    /// not exist it prints "unknown".
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>Session tokens of fresh accounts, logged in through the client library as the app does.</summary>
    private static async Task<string[]> LogIn(IClient client, int count)
    {
        // A new value for each run keeps the ids from matching accounts of an earlier run.
        var run = Guid.NewGuid().ToString("N");
        var tokens = new string[count];
        // At most 32 logins run at once. Each writes only its own slot, so the array needs no lock
        // and tokens[i] belongs to members[i].
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            // The hash just gives each account a distinct id of 32 hex digits.
            var id = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"crowd-{run}-{i}")));
            // The last argument asks for the account to be created if it does not exist.
            tokens[i] = (await client.AuthenticateCustomAsync(id, null, true)).AuthToken;
        });
        return tokens;
    }

    /// <summary>Connects and joins every member, at most so many a second, as guests come in.</summary>
    private static async Task<string> JoinAll(ICrowdMember[] members, string[] tokens, Uri address, double perSecond)
    {
        var joins = new Task<string>[members.Length];
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < members.Length; i++)
        {
            // Due times count from the common start, not from the previous join, so delays do not
            // add up: at 100 a second, member 50 is due at 0.5 s.
            var due = TimeSpan.FromSeconds(i / perSecond) - Stopwatch.GetElapsedTime(start);
            if (due > TimeSpan.Zero) await Task.Delay(due);
            var m = members[i];
            var token = tokens[i];
            joins[i] = Task.Run(async () =>
            {
                // One limit of 60 seconds covers both connecting and joining for this member.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                await m.ConnectAsync(address, token, timeout.Token);
                return await m.JoinAsync(Room, timeout.Token);
            });
        }
        // A single failed join throws here and ends the run. All members join the same room, so
        // the first channel id serves for everyone.
        var ids = await Task.WhenAll(joins);
        return ids[0];
    }

    /// <summary>Random members say numbered lines on a fixed schedule; a send never waits for the one before.</summary>
    private static async Task<(int Sends, int Failures, double LateMs)> Chat(ICrowdMember[] members, string channelId, int lines, double rate, long start)
    {
        // The fixed seed picks the same sequence of speakers in each run with the same number of
        // members.
        var random = new Random(1);
        var sends = new List<Task>(lines);
        var failures = 0;
        var lateMs = 0.0;
        for (var seq = 0; seq < lines; seq++)
        {
            // Line seq is due at seq / rate seconds, so 50 a second puts them 20 ms apart. If the
            // loop falls behind, it sends at once until it has caught up, and lateMs keeps its
            // greatest lag.
            var due = TimeSpan.FromSeconds(seq / rate) - Stopwatch.GetElapsedTime(start);
            if (due > TimeSpan.Zero) await Task.Delay(due);
            else lateMs = Math.Max(lateMs, -due.TotalMilliseconds);
            // The loop variable is shared by all the lambdas, so without this copy a task that
            // starts late would send a later line's number.
            var line = seq;
            var member = members[random.Next(members.Length)];
            sends.Add(Task.Run(async () =>
            {
                try { await member.SayAsync(channelId, line, CancellationToken.None); }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException or TimeoutException or ApiResponseException)
                {
                    // Expected send errors are counted here so that WhenAll does not throw for
                    // them; any other exception still ends the run.
                    Interlocked.Increment(ref failures);
                }
            }));
        }
        await Task.WhenAll(sends);
        return (lines, failures, lateMs);
    }
}
