using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Velto.House.Hosting;

namespace Velto.Bench;

/// <summary>
/// Many simulated devices against the house's tournament server on loopback: each connects,
/// registers, polls its update every 10 seconds and plays a round every few seconds, with time
/// compressed so a short run carries the load of a long one.
/// </summary>
internal static class TournamentLoad
{
    public sealed record Options(int devices = 2000, double seconds = 30, double compression = 10, double playEvery = 4);

    public static async Task<int> RunAsync(Options o)
    {
        // Tournaments open for play a few seconds after the house starts and last the whole run.
        var options = new HouseOptions { AnyFreePort = true };
        options.Set("tournament", "enroll_minutes", "0.05");
        options.Set("tournament", "play_minutes", "30");
        options.Set("tournament", "number_games", "1000");
        // The house's rounds are compressed like the devices' habits; its wait times then pace the polls as given.
        options.Set("tournament", "round_ms", Math.Max(50, (int)(1000 / o.compression)).ToString());
        foreach (var quiet in new[] { "realtime", "league", "avatars", "geocoder" }) options.Disabled.Add(quiet);
        var house = await HouseHost.StartAsync(options);
        await using var _ = house;
        var baseUrl = house.AddressOf("tournament").ToString().TrimEnd('/');
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            AutomaticDecompression = DecompressionMethods.None,
        })
        { Timeout = TimeSpan.FromSeconds(10) };

        var stats = new Stats();
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(o.seconds + 5));
        var measureFrom = Stopwatch.GetTimestamp() + (long)(5 * Stopwatch.Frequency);
        Console.WriteLine($"Load: {o.devices} devices, {o.seconds} s measured after 5 s warm-up, time compressed ×{o.compression}");
        var devices = Enumerable.Range(0, o.devices).Select(i => Device(i, o, http, baseUrl, stats, measureFrom, stop.Token)).ToArray();
        await Task.WhenAll(devices);

        var lat = stats.latencies.ToArray();
        Array.Sort(lat);
        double P(double q) => lat.Length == 0 ? double.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];
        Console.WriteLine($"requests measured: {lat.Length:N0}  ({lat.Length / o.seconds:N0} per second)");
        Console.WriteLine($"latency ms: median {P(0.5):0.00}  p99 {P(0.99):0.00}  max {(lat.Length > 0 ? lat[^1] : 0):0.00}");
        Console.WriteLine($"errors: {stats.errors}  rounds finished: {stats.rounds}");
        foreach (var (what, n) in stats.errorKinds.OrderByDescending(e => e.Value).Take(5)) Console.WriteLine($"  {n} × {what}");
        return stats.errors == 0 ? 0 : 1;
    }

    private sealed class Stats
    {
        public readonly ConcurrentBag<double> latencies = new();
        public readonly ConcurrentDictionary<string, int> errorKinds = new();
        public int errors, rounds;

        public void Error(string what)
        {
            Interlocked.Increment(ref errors);
            errorKinds.AddOrUpdate(what, 1, (_, n) => n + 1);
        }
    }

    private static async Task Device(int index, Options o, HttpClient http, string baseUrl, Stats stats, long measureFrom, CancellationToken stop)
    {
        var rng = new Random(index);
        var deviceId = $"bench-{index:D5}";
        // Spread the starts over the first two seconds, as devices in a venue do not all start at once.
        await Delay(rng.NextDouble() * 2, stop);
        try
        {
            var connect = await Get($"/tournament/connect/{deviceId}/");
            var token = connect?.RootElement.GetProperty("answer")[0].GetProperty("tournament_session_token").GetString();
            if (string.IsNullOrEmpty(token)) { stats.Error("connect without token"); return; }
            var tid = await PickTournament(token);
            if (tid is null) { stats.Error("no tournament to join"); return; }
            var body = $"{{\"password\":\"bench\", \"user_id\":\"{deviceId}\", \"avatar_low\":\"default/avatar1.jpg\", \"avatar_med\":\"avatarMed\", \"avatar_high\":\"avatarHigh\", \"add_info\":\"\"}}";
            await Send(HttpMethod.Post, $"/tournament/register/{token}/null/{tid}/{deviceId}1.5/{deviceId}/1", body);

            var nextUpdate = 0.0;
            var nextPlay = rng.NextDouble() * o.playEvery;
            var clock = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested)
            {
                var now = clock.Elapsed.TotalSeconds * o.compression;
                if (now >= nextUpdate)
                {
                    await Get($"/tournament/request_update/{token}/{tid}");
                    nextUpdate = now + 10;
                }
                if (now >= nextPlay)
                {
                    await PlayRound(token, tid);
                    nextPlay = clock.Elapsed.TotalSeconds * o.compression + o.playEvery * (0.75 + rng.NextDouble() * 0.5);
                }
                var wait = Math.Min(nextUpdate, nextPlay) - clock.Elapsed.TotalSeconds * o.compression;
                if (wait > 0) await Delay(wait / o.compression, stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }

        async Task PlayRound(string token, string tid)
        {
            var play = await Get($"/tournament/round_play/{token}/{tid}");
            if (play is null) return;
            var a = play.RootElement.TryGetProperty("answer", out var arr) && arr.GetArrayLength() > 0 ? arr[0] : default;
            if (a.ValueKind != JsonValueKind.Object) return; // out of plays or between tournaments
            var id = a.GetProperty("play_request_id").GetString();
            var waitMs = a.TryGetProperty("wait_time", out var w) ? w.GetInt32() : 500;
            for (var tries = 0; tries < 50 && !stop.IsCancellationRequested; tries++)
            {
                await Delay(Math.Clamp(waitMs, 50, 5000) / 1000.0, stop);
                var status = await Get($"/tournament/round_status/{token}/{id}");
                var s = status?.RootElement.GetProperty("answer")[0];
                if (s is null) return;
                if (s.Value.GetProperty("status").GetString() == "finished") { Interlocked.Increment(ref stats.rounds); return; }
                waitMs = s.Value.TryGetProperty("wait_time", out var w2) ? w2.GetInt32() : 500;
            }
        }

        async Task<string?> PickTournament(string token)
        {
            for (var attempt = 0; attempt < 20 && !stop.IsCancellationRequested; attempt++)
            {
                var list = await Get($"/tournament/get_tournament_list/{token}/");
                if (list is not null && list.RootElement.TryGetProperty("answer", out var ans) && ans.GetArrayLength() > 0
                    && ans[0].TryGetProperty("tournament_info", out var infos))
                {
                    var open = infos.EnumerateArray()
                        .Where(t => t.GetProperty("status").GetString() is "PLAYING" or "ENROLLING")
                        .OrderBy(t => t.GetProperty("status").GetString() == "PLAYING" ? 0 : 1)
                        .Select(t => t.GetProperty("id_tournament").GetInt32().ToString())
                        .ToList();
                    if (open.Count > 0) return open[index % open.Count];
                }
                await Delay(1, stop);
            }
            return null;
        }

        Task<JsonDocument?> Get(string path) => Send(HttpMethod.Get, path, null);

        async Task<JsonDocument?> Send(HttpMethod method, string path, string? body)
        {
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                using var req = new HttpRequestMessage(method, baseUrl + path);
                if (body is not null) req.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
                using var resp = await http.SendAsync(req, stop);
                var bytes = await resp.Content.ReadAsByteArrayAsync(stop);
                var t1 = Stopwatch.GetTimestamp();
                if (t0 >= measureFrom) stats.latencies.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                if (!resp.IsSuccessStatusCode) { stats.Error($"HTTP {(int)resp.StatusCode} {path.Split('/')[2]}"); return null; }
                return JsonDocument.Parse(bytes);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { throw; }
            catch (Exception e)
            {
                stats.Error($"{e.GetType().Name} {path.Split('/')[2]}");
                return null;
            }
        }
    }

    private static Task Delay(double seconds, CancellationToken stop) =>
        seconds <= 0 ? Task.CompletedTask : Task.Delay(TimeSpan.FromSeconds(seconds), stop);
}
