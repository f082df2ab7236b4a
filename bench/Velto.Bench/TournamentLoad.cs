using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Velto.House.Hosting;

namespace Velto.Bench;

/// <summary>
/// Many simulated devices against the house's tournament server on loopback: each connects,
/// registers, polls its update every 10 seconds and plays a round every few seconds, with time
/// compressed so a short run carries the load of a long one. The house runs in this process and
/// the devices in a child process of their own, as on a venue's network: each side has its own
/// processor time, collector and open-file limit (one connection per device on each side).
/// </summary>
internal static class TournamentLoad
{
    /// <param name="durable">Run the house with a data folder (a fresh one under the temporary folder), as the standalone house runs.</param>
    public sealed record Options(int devices = 2000, double seconds = 30, double compression = 10, double playEvery = 4, bool durable = false);

    private const double WarmUpSeconds = 5;

    /// <summary>What the devices' process reports at the end of its run, as one line of JSON.</summary>
    private sealed record DeviceReport(long requests, double median, double p99, double max, int errors, int rounds, Dictionary<string, int> errorKinds, double cpuSeconds);

    public static async Task<int> RunAsync(Options o)
    {
        // Tournaments open for play a few seconds after the house starts and last the whole run.
        var options = new HouseOptions { AnyFreePort = true };
        var dataFolder = o.durable ? Directory.CreateTempSubdirectory("velto-load-").FullName : null;
        if (dataFolder is not null) options.DataFolder = dataFolder;
        try
        {
            return await RunAsync(o, options);
        }
        finally
        {
            if (dataFolder is not null) Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static async Task<int> RunAsync(Options o, HouseOptions options)
    {
        options.Set("tournament", "enroll_minutes", "0.05");
        options.Set("tournament", "play_minutes", "30");
        options.Set("tournament", "number_games", "1000");
        // The house's rounds are compressed like the devices' habits; its wait times then pace the polls as given.
        options.Set("tournament", "round_ms", Math.Max(50, (int)(1000 / o.compression)).ToString(CultureInfo.InvariantCulture));
        // So are the minute for which drawn plays can still be asked for.
        options.Set("tournament", "keep_plays_seconds", Text(Math.Max(1, 60 / o.compression)));
        foreach (var quiet in new[] { "realtime", "league", "avatars", "geocoder", "stream" }) options.Disabled.Add(quiet);
        var house = await HouseHost.StartAsync(options);
        await using var _ = house;
        var baseUrl = house.AddressOf("tournament").ToString().TrimEnd('/');

        Console.WriteLine($"Load: {o.devices} devices, {o.seconds} s measured after {WarmUpSeconds} s warm-up, time compressed ×{o.compression}"
            + (o.durable ? ", the house writing to its data folder" : ""));
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "load-devices", baseUrl, Text(o.devices), Text(o.seconds), Text(o.compression), Text(o.playEvery) })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        HouseSample? houseFrom = null, houseTo = null;
        DeviceReport? report = null;
        while (await child.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line == "measuring") houseFrom = HouseSample.Now();
            else if (line == "measured") houseTo = HouseSample.Now();
            else if (line.StartsWith('{')) report = JsonSerializer.Deserialize<DeviceReport>(line);
            else Console.WriteLine(line);
        }
        await child.WaitForExitAsync();
        if (report is null || houseFrom is null || houseTo is null)
        {
            Console.WriteLine($"the devices' process ended without a report (exit code {child.ExitCode})");
            return 1;
        }

        var perSecond = report.requests / o.seconds;
        var houseCpu = (houseTo.cpu - houseFrom.cpu).TotalSeconds;
        Console.WriteLine($"requests measured: {report.requests:N0}  ({perSecond:N0} per second)");
        Console.WriteLine($"latency ms: median {report.median:0.00}  p99 {report.p99:0.00}  max {report.max:0.00}");
        Console.WriteLine($"errors: {report.errors}  rounds finished: {report.rounds}");
        foreach (var (what, n) in report.errorKinds.OrderByDescending(e => e.Value).Take(5)) Console.WriteLine($"  {n} × {what}");
        Console.WriteLine($"processor time per request: house {Micro(houseCpu, report.requests)} µs, devices {Micro(report.cpuSeconds, report.requests)} µs"
            + $"  (house {houseCpu / o.seconds:0.0} cores, devices {report.cpuSeconds / o.seconds:0.0} cores of {Environment.ProcessorCount})");
        Console.WriteLine($"house: {(houseTo.allocated - houseFrom.allocated) / Math.Max(1, report.requests):N0} bytes allocated per request, "
            + $"{(houseTo.contentions - houseFrom.contentions) / o.seconds:N0} lock contentions a second, "
            + $"collector pauses {(houseTo.paused - houseFrom.paused).TotalMilliseconds:N0} ms in all "
            + $"({houseTo.gen0 - houseFrom.gen0} / {houseTo.gen1 - houseFrom.gen1} / {houseTo.gen2 - houseFrom.gen2} collections of generation 0 / 1 / 2)");
        return report.errors == 0 ? 0 : 1;

        static string Micro(double seconds, long requests) => requests == 0 ? "-" : (seconds * 1e6 / requests).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>The house process's counters at one moment of the run.</summary>
    private sealed record HouseSample(TimeSpan cpu, long allocated, long contentions, TimeSpan paused, int gen0, int gen1, int gen2)
    {
        public static HouseSample Now()
        {
            using var self = Process.GetCurrentProcess();
            return new(self.TotalProcessorTime, GC.GetTotalAllocatedBytes(), Monitor.LockContentionCount, GC.GetTotalPauseDuration(),
                GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        }
    }

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The devices' process: runs the devices against the house at <paramref name="args"/>[1], writes
    /// "measuring" and "measured" around the measured window, then its report as one JSON line.
    /// </summary>
    public static async Task<int> DevicesAsync(string[] args)
    {
        var baseUrl = args[1];
        double Arg(int i) => double.Parse(args[i], CultureInfo.InvariantCulture);
        var o = new Options((int)Arg(2), Arg(3), Arg(4), Arg(5));

        var stats = new Stats(o.devices);
        var measureFrom = Stopwatch.GetTimestamp() + (long)(WarmUpSeconds * Stopwatch.Frequency);
        var measureTo = measureFrom + (long)(o.seconds * Stopwatch.Frequency);
        var devices = Enumerable.Range(0, o.devices).Select(i => Task.Run(() => new Device(i, o, baseUrl, stats, measureFrom, measureTo).RunAsync())).ToArray();
        var self = Process.GetCurrentProcess();
        await Task.Delay(TimeSpan.FromSeconds(WarmUpSeconds));
        self.Refresh();
        var cpuFrom = self.TotalProcessorTime;
        Console.WriteLine("measuring");
        await Task.Delay(TimeSpan.FromSeconds(o.seconds));
        self.Refresh();
        var cpuTo = self.TotalProcessorTime;
        Console.WriteLine("measured");
        await Task.WhenAll(devices);

        var lat = stats.latencies.SelectMany(l => l).ToArray();
        Array.Sort(lat);
        double P(double q) => lat.Length == 0 ? double.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];
        var report = new DeviceReport(lat.Length, P(0.5), P(0.99), lat.Length > 0 ? lat[^1] : 0, stats.errors, stats.rounds,
            stats.errorKinds, (cpuTo - cpuFrom).TotalSeconds);
        Console.WriteLine(JsonSerializer.Serialize(report));
        return 0;
    }

    private sealed class Stats(int devices)
    {
        /// <summary>Each device's measured latencies (ms), written only by that device.</summary>
        public readonly List<double>[] latencies = Enumerable.Range(0, devices).Select(_ => new List<double>()).ToArray();
        public readonly Dictionary<string, int> errorKinds = new();
        public int errors, rounds;

        public void Error(string what)
        {
            Interlocked.Increment(ref errors);
            lock (errorKinds) errorKinds[what] = errorKinds.GetValueOrDefault(what) + 1;
        }
    }

    /// <summary>
    /// One device: its own keep-alive connection to the house, as an app on a phone has. It stops
    /// at the end of the measured window after the request or wait under way; no cancellation
    /// token is shared by the devices, whose every request and wait would register on it.
    /// </summary>
    private sealed class Device(int index, Options o, string baseUrl, Stats stats, long measureFrom, long measureTo)
    {
        private bool Stopped => Stopwatch.GetTimestamp() >= measureTo;

        private readonly string _deviceId = $"bench-{index:D5}";
        private readonly HttpClient _http = new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
            AllowAutoRedirect = false,
        })
        { Timeout = TimeSpan.FromSeconds(10) };

        public async Task RunAsync()
        {
            using var _ = _http;
            var rng = new Random(index);
            // Spread the starts over the first two seconds, as devices in a venue do not all start at once.
            await Delay(rng.NextDouble() * 2);
            string? token;
            using (var connect = await Get($"/tournament/connect/{_deviceId}/"))
                token = connect?.RootElement.GetProperty("answer")[0].GetProperty("tournament_session_token").GetString();
            if (string.IsNullOrEmpty(token)) { stats.Error("connect without token"); return; }
            var tid = await PickTournament(token);
            if (tid is null) { stats.Error("no tournament to join"); return; }
            var body = $"{{\"password\":\"bench\", \"user_id\":\"{_deviceId}\", \"avatar_low\":\"default/avatar1.jpg\", \"avatar_med\":\"avatarMed\", \"avatar_high\":\"avatarHigh\", \"add_info\":\"\"}}";
            (await Send(HttpMethod.Post, $"/tournament/register/{token}/null/{tid}/{_deviceId}1.5/{_deviceId}/1", body))?.Dispose();

            var nextUpdate = 0.0;
            var nextPlay = rng.NextDouble() * o.playEvery;
            var clock = Stopwatch.StartNew();
            while (!Stopped)
            {
                var now = clock.Elapsed.TotalSeconds * o.compression;
                if (now >= nextUpdate)
                {
                    // The device only needs its update to arrive whole: it is not read here.
                    await Send(HttpMethod.Get, $"/tournament/request_update/{token}/{tid}", null, read: false);
                    nextUpdate = now + 10;
                }
                if (now >= nextPlay)
                {
                    await PlayRound(token, tid);
                    nextPlay = clock.Elapsed.TotalSeconds * o.compression + o.playEvery * (0.75 + rng.NextDouble() * 0.5);
                }
                var wait = Math.Min(nextUpdate, nextPlay) - clock.Elapsed.TotalSeconds * o.compression;
                if (wait > 0) await Delay(wait / o.compression);
            }
        }

        private async Task PlayRound(string token, string tid)
        {
            using var play = await Get($"/tournament/round_play/{token}/{tid}");
            if (play is null) return;
            var a = play.RootElement.TryGetProperty("answer", out var arr) && arr.GetArrayLength() > 0 ? arr[0] : default;
            if (a.ValueKind != JsonValueKind.Object) return; // out of plays or between tournaments
            var id = a.GetProperty("play_request_id").GetString();
            var waitMs = a.TryGetProperty("wait_time", out var w) ? w.GetInt32() : 500;
            for (var tries = 0; tries < 50 && !Stopped; tries++)
            {
                await Delay(Math.Clamp(waitMs, 50, 5000) / 1000.0);
                using var status = await Get($"/tournament/round_status/{token}/{id}");
                if (status?.RootElement.GetProperty("answer")[0] is not { } s) return;
                if (s.GetProperty("status").GetString() == "finished") { Interlocked.Increment(ref stats.rounds); return; }
                waitMs = s.TryGetProperty("wait_time", out var w2) ? w2.GetInt32() : 500;
            }
        }

        private async Task<string?> PickTournament(string token)
        {
            for (var attempt = 0; attempt < 20 && !Stopped; attempt++)
            {
                using var list = await Get($"/tournament/get_tournament_list/{token}/");
                if (list is not null && list.RootElement.TryGetProperty("answer", out var ans) && ans.GetArrayLength() > 0
                    && ans[0].TryGetProperty("tournament_info", out var infos))
                {
                    var open = infos.EnumerateArray()
                        .Where(t => t.GetProperty("status").GetString() is "PLAYING" or "ENROLLING")
                        .OrderBy(t => t.GetProperty("status").GetString() == "PLAYING" ? 0 : 1)
                        .Select(t => t.GetProperty("id_tournament").GetInt32().ToString(CultureInfo.InvariantCulture))
                        .ToList();
                    if (open.Count > 0) return open[index % open.Count];
                }
                await Delay(1);
            }
            return null;
        }

        private Task<JsonDocument?> Get(string path) => Send(HttpMethod.Get, path, null);

        private async Task<JsonDocument?> Send(HttpMethod method, string path, string? body, bool read = true)
        {
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                using var req = new HttpRequestMessage(method, baseUrl + path);
                if (body is not null) req.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
                using var resp = await _http.SendAsync(req);
                var bytes = await resp.Content.ReadAsByteArrayAsync();
                var t1 = Stopwatch.GetTimestamp();
                if (t0 >= measureFrom && t0 < measureTo) stats.latencies[index].Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                if (!resp.IsSuccessStatusCode) { stats.Error($"HTTP {(int)resp.StatusCode} {path.Split('/')[2]}"); return null; }
                return read ? JsonDocument.Parse(bytes) : null;
            }
            catch (Exception e)
            {
                stats.Error($"{e.GetType().Name} {path.Split('/')[2]}");
                return null;
            }
        }

        private Task Delay(double seconds) => seconds <= 0 ? Task.CompletedTask : Task.Delay(TimeSpan.FromSeconds(seconds));
    }
}
