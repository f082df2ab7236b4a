/*
 * Starts a house on free ports with a temporary data folder and puts three loads on it in turn:
 * malformed HTTP requests, many sockets at once, and garbage on the realtime socket. Each load
 * returns true when it failed, and RunAsync gathers these into the exit code, so one failed load
 * does not keep the next from running. A last health request to each listener shows whether the
 * house still serves. One CountingLogs takes the house's errors for the whole run, so an error
 * logged early also fails the later checks that read its count.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.Bench.Hostile;

/// <summary>
/// "hostile": every route of every listener of the house fed malformed requests (odd methods,
/// traversal and injection in paths, queries and forms, overlong and many headers, huge, broken
/// and garbage bodies), the realtime socket fed garbage, and 500 sockets at once on each
/// listener while a normal client is served. Figures: requests, answers by status, 5xx, requests
/// never answered, errors the house logged, and the normal client's answer. Goal: no 5xx (503 is
/// a listener saying it has nothing to serve), no hang, no error logged, the house still serving.
/// </summary>
public static class HostileRun
{
    /// <summary>
    /// The requests are a total shared out over the routes, while sockets is a number per listener.
    /// parallel goes straight to ParallelOptions, which throws on 0.
    /// </summary>
    public sealed record Options(int requests, int seed, int parallel, int sockets);

    /// <summary>
    /// Used as they stand in paths, queries, forms and headers, without escaping. A value such as
    /// &amp; or = therefore also changes how the text around it splits.
    /// </summary>
    private static readonly string[] Values =
    {
        "x", "1", "0", "-1", "99999999999999999999", "1e400", "NaN", "../../etc/passwd", "..%2F..%2F..%2Fetc%2Fpasswd", "%2e%2e%2f%2e%2e%2f",
        "..\\..\\windows\\win.ini", "%00", "a%00b", "' OR '1'='1", "1; DROP TABLE players;--", "\" OR \"\"=\"", "<script>alert(1)</script>",
        "$(rm -rf /)", "`id`", "|cat /etc/passwd", "%ff%fe%fd", "%C0%AF", "%E2%80%AE", "é✓😀", "null", "[]", "{}", "%0d%0aSet-Cookie:%20x=1",
        "${jndi:ldap://x/a}", "{{7*7}}", "%25%32%65", "/etc/passwd", "C:%5Cboot.ini", "*", "%", "%%", "+", "&", "=", "#",
    };

    /// <summary>
    /// Make draws from these one time in three, and whenever a route names no methods of its own.
    /// </summary>
    private static readonly string[] Methods = { "GET", "POST", "PUT", "DELETE", "PATCH", "OPTIONS", "HEAD", "TRACE", "PROPFIND", "CONNECT", "G3T" };

    /// <summary>
    /// Returns 0 for a clean run and 1 when a load failed, a listener stopped answering or the
    /// house logged an error. An exception from starting the house passes out, after the folder is
    /// deleted.
    /// </summary>
    public static async Task<int> RunAsync(Options o)
    {
        // The process id keeps runs side by side out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "velto-hostile-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var log = new CountingLogs();
        var options = new HouseOptions { AnyFreePort = true, DataFolder = folder };
        options.Set("realtime", "chatBots", "0");
        // WebSocketGarbage logs in with this same key, so the two texts must change together.
        options.Set("realtime", "serverKey", "hostile-run-key");
        var failed = false;
        try
        {
            // Declared inside the try so that the house is disposed before the finally block
            // deletes its data folder.
            await using var house = await HouseHost.StartAsync(options, log.factory);
            var routes = house.Routes();
            Console.WriteLine($"{routes.Count} routes on {house.ServiceNames.Count} listeners");
            // The |= does not short-circuit, so the next load runs even after a failure.
            failed |= await Requests(house, routes, o, log);
            failed |= await Sockets(house, o, log);
            failed |= await WebSocketGarbage(house, o, log);
            foreach (var service in house.ServiceNames.OrderBy(s => s, StringComparer.Ordinal))
            {
                // A null status means no answer came; it differs from 200 and so counts as a
                // failure too.
                var (status, _) = await Health().SendAsync(house.AddressOf(service), TimeSpan.FromSeconds(10));
                if (status != 200)
                {
                    Console.WriteLine($"FAULT {service} no longer serves: {status?.ToString(CultureInfo.InvariantCulture) ?? "no answer"}");
                    failed = true;
                }
            }
            Console.WriteLine($"after all of it every listener still answers; errors logged by the house: {log.errors}");
            foreach (var line in log.samples.Take(10)) Console.WriteLine("  logged: " + line);
            failed |= log.errors > 0;
        }
        finally
        {
            // A folder still in use is left behind rather than turning the run's result into an
            // exception.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// The plain request that stands for a normal client in all the checks; a 200 is the answer
    /// they want.
    /// </summary>
    private static RawRequest Health() => new("GET", "/health", new List<string>(), Array.Empty<byte>());

    /// <summary>
    /// Sends the requests in parallel and returns true if one got a 5xx other than 503 or no answer
    /// within 15 seconds. Status 0 is counted and printed as closed, and is neither a fault nor a
    /// hang.
    /// </summary>
    private static async Task<bool> Requests(HouseHost house, IReadOnlyList<(string service, string pattern, IReadOnlyList<string> methods)> routes, Options o, CountingLogs log)
    {
        var statuses = new ConcurrentDictionary<int, int>();
        var faults = new ConcurrentBag<string>();
        var hangs = new ConcurrentBag<string>();
        var slowest = 0.0;
        // Guards slowest, whose read, compare and write must not interleave between requests
        // running at once.
        var gate = new object();
        var started = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, o.requests), new ParallelOptions { MaxDegreeOfParallelism = o.parallel }, async (i, _) =>
        {
            // Each request has its own generator made from the seed and its index, so request i is
            // the same whichever thread runs it. Seed 2 and index 5 give 2000011.
            var rng = new Random(o.seed * 1_000_003 + i);
            // Goes round the routes in turn: with 40 routes, requests 0, 40 and 80 go to the
            // first. An empty route list would throw here.
            var route = routes[i % routes.Count];
            var request = Make(rng, route.pattern, route.methods);
            var sent = Stopwatch.GetTimestamp();
            var (status, head) = await request.SendAsync(house.AddressOf(route.service), TimeSpan.FromSeconds(15));
            var ms = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            lock (gate) slowest = Math.Max(slowest, ms);
            // Enough to recognise the request in the report; the body is given by size only.
            var what = $"{route.service} {request.method} {Clip(request.target)} [{string.Join("; ", request.headers.Select(h => Clip(h, 40)))}] body {request.body.Length} B";
            if (status is null) hangs.Add(what);
            else
            {
                statuses.AddOrUpdate(status.Value, 1, (_, n) => n + 1);
                // 503 is a listener's own word that it has nothing to serve (no stream yet); any other 5xx is a fault.
                if (status >= 500 && status != 503) faults.Add($"{status} {what} -> {head}");
            }
        });
        Console.WriteLine($"{o.requests} malformed requests in {started.Elapsed.TotalSeconds:0} s; answers: " +
                          string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{(s.Key == 0 ? "closed" : s.Key.ToString(CultureInfo.InvariantCulture))} ×{s.Value}")) +
                          $"; 5xx other than 503 {statuses.Where(s => s.Key >= 500 && s.Key != 503).Sum(s => s.Value)}; never answered {hangs.Count}; slowest answer {slowest:0} ms");
        // The printed lists are cut to stay readable; the return value looks at the full bags.
        foreach (var f in faults.Distinct().Take(20)) Console.WriteLine("FAULT " + f);
        foreach (var h in hangs.Distinct().Take(10)) Console.WriteLine("HANG " + h);
        return !faults.IsEmpty || !hangs.IsEmpty;
    }

    /// <summary>
    /// A target of 20001 characters becomes its first 120 and an ellipsis.
    /// </summary>
    private static string Clip(string text, int length = 120) => text.Length <= length ? text : text[..length] + "…";

    /// <summary>A request for one route made hostile in a few ways at once.</summary>
    private static RawRequest Make(Random rng, string pattern, IReadOnlyList<string> methods)
    {
        // Two times in three a method the route names itself, when it names one, so that many
        // requests match a route by method.
        var method = methods.Count > 0 && rng.Next(3) > 0 ? methods[rng.Next(methods.Count)] : Methods[rng.Next(Methods.Length)];
        // A catch-all such as {**path} becomes 1 to 5 values joined by slashes, any other
        // parameter a single value. So /files/{id} may become /files/%00.
        var path = Regex.Replace(pattern, @"\{\*\*[^}]+\}|\{[^}]+\}", m =>
            m.Value.StartsWith("{**", StringComparison.Ordinal)
                ? string.Join("/", Enumerable.Range(0, 1 + rng.Next(5)).Select(_ => Value(rng)))
                : Value(rng));
        // One request in four gets a query, and one in eight of those has 300 pairs instead of 1
        // to 6.
        if (rng.Next(4) == 0) path += "?" + string.Join("&", Enumerable.Range(0, rng.Next(8) == 0 ? 300 : 1 + rng.Next(6)).Select(_ => Value(rng) + "=" + Value(rng)));
        // This and the next two lines each throw away the path and query built so far; if several
        // hit, the last one wins.
        if (rng.Next(30) == 0) path = "/" + new string('a', 20_000);
        if (rng.Next(30) == 0) path = "/../../../../etc/passwd";
        if (rng.Next(40) == 0) path = "*";
        var headers = new List<string>();
        // Draws 10 and 11 add no header. The body switch below may add a Content-Type to one set
        // here, so a request can carry two that disagree.
        switch (rng.Next(12))
        {
            case 0: headers.Add("X-Long: " + new string('h', 40_000)); break;
            case 1: headers.AddRange(Enumerable.Range(0, 150).Select(n => $"X-Many-{n}: {n}")); break;
            case 2: headers.Add("Authorization: Bearer " + Value(rng)); break;
            case 3: headers.Add("Authorization: Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(Value(rng) + ":"))); break;
            case 4: headers.Add("Cookie: " + Value(rng) + "=" + new string('c', 5000)); break;
            case 5: headers.Add("Content-Type: multipart/form-data; boundary=" + Value(rng)); break;
            case 6: headers.Add("Content-Type: application/x-www-form-urlencoded; charset=" + Value(rng)); break;
            case 7: headers.Add("Accept-Encoding: " + new string(',', 3000)); break;
            case 8: headers.Add("Content-Type: application/json"); break;
            // Asks for a WebSocket without the Sec-WebSocket-Key that a valid handshake needs.
            case 9: headers.Add("Upgrade: websocket"); headers.Add("Connection: Upgrade"); headers.Add("Sec-WebSocket-Version: 13"); break;
            default: break;
        }
        byte[] body = Array.Empty<byte>();
        var broken = false;
        long? declared = null;
        // Draws 8 and 9 leave the body empty, and so does draw 4 nine times in ten, which keeps
        // the 3 MiB body to about one request in a hundred.
        switch (rng.Next(10))
        {
            case 0:
                body = new byte[rng.Next(4096)];
                rng.NextBytes(body);
                break;
            case 1:
                // 20000 arrays inside each other: 40000 bytes that are valid JSON but very deep.
                body = Encoding.UTF8.GetBytes(new string('[', 20_000) + new string(']', 20_000));
                break;
            case 2:
                headers.Add("Content-Type: application/x-www-form-urlencoded");
                body = Encoding.UTF8.GetBytes(string.Join("&", Enumerable.Range(0, 1 + rng.Next(10)).Select(_ => FormKey(rng) + "=" + Value(rng))));
                break;
            case 3:
                headers.Add("Content-Type: application/json");
                // Keys go in unescaped and may repeat, so a key holding a quote breaks the JSON;
                // texts from JsonValue are escaped.
                body = Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, 1 + rng.Next(6)).Select(_ => $"\"{FormKey(rng)}\":{JsonValue(rng)}")) + "}");
                break;
            case 4 when rng.Next(10) == 0:
                body = new byte[3 << 20];
                break;
            case 5:
                broken = true;
                break;
            case 6:
                // The body has 5 bytes, against a declared figure of 1099511627776.
                declared = 1L << 40;
                body = "{\"a\":"u8.ToArray();
                break;
            case 7:
                body = [0xC3, 0x28, 0xFF, 0xFE, 0x00, 0xED, 0xA0, 0x80];
                break;
            default:
                break;
        }
        return new RawRequest(method, path, headers, body, broken, declared);
    }

    private static readonly string[] Keys =
    {
        "username", "password", "Email", "Login", "Password", "SeasonId", "id", "user_id", "version", "device_id", "cash", "email", "token",
        "matchup_id", "site_id", "wager_amount", "objects", "collection", "key", "value", "permission_read", "vars", "display_name", "avatar_url",
    };

    /// <summary>
    /// Seven times in eight a name from Keys, so most bad values sit under an ordinary field name;
    /// otherwise the name itself is a bad value.
    /// </summary>
    private static string FormKey(Random rng) => rng.Next(8) == 0 ? Value(rng) : Keys[rng.Next(Keys.Length)];

    /// <summary>
    /// Gives JSON source text, ready to put after a colon. Draws 6 and 7 are quoted texts:
    /// backslashes are doubled before quotes are escaped, as the other order would double the
    /// backslashes added for the quotes.
    /// </summary>
    private static string JsonValue(Random rng) => rng.Next(8) switch
    {
        0 => "null",
        1 => "123456789012345678901234567890",
        2 => "[" + string.Join(",", Enumerable.Range(0, rng.Next(5)).Select(_ => "{}")) + "]",
        3 => "{\"a\":{\"b\":[1,\"2\",null]}}",
        4 => "true",
        5 => "-1e308",
        _ => "\"" + Value(rng).Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"",
    };

    /// <summary>
    /// One value in twenty is a text of 5000 letters, the rest come from the table.
    /// </summary>
    private static string Value(Random rng) => rng.Next(20) == 0 ? new string('v', 5000) : Values[rng.Next(Values.Length)];

    /// <summary>500 sockets at once on each listener: half send a whole request, half stop in the middle of their headers; a normal client meanwhile.</summary>
    private static async Task<bool> Sockets(HouseHost house, Options o, CountingLogs log)
    {
        var failed = false;
        // Listeners take their turn one by one, so each figure shows one listener's load alone.
        foreach (var service in house.ServiceNames.OrderBy(s => s, StringComparer.Ordinal))
        {
            var address = house.AddressOf(service);
            var stalled = new List<TcpClient>();
            var whole = new List<Task<(int? status, string head)>>();
            try
            {
                for (var i = 0; i < o.sockets; i++)
                {
                    // Even numbers stall and odd ones send a whole request: 500 sockets give 250
                    // of each, 5 give 3 stalled and 2 whole.
                    if (i % 2 == 0)
                    {
                        var tcp = new TcpClient();
                        await tcp.ConnectAsync(address.Host, address.Port);
                        // Stops inside a header, with no line end and no blank line, so the house
                        // is left waiting for the rest.
                        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET /health HTTP/1.1\r\nHost: {address.Authority}\r\nX-Slow: "));
                        stalled.Add(tcp);
                    }
                    else whole.Add(Health().SendAsync(address, TimeSpan.FromSeconds(30)));
                }
                var watch = Stopwatch.StartNew();
                // Sent once the stalled sockets are open and before the whole requests are
                // awaited, so the time is taken under load.
                var (status, _) = await Health().SendAsync(address, TimeSpan.FromSeconds(10));
                var normalMs = watch.Elapsed.TotalMilliseconds;
                var answers = await Task.WhenAll(whole);
                var answered = answers.Count(a => a.status == 200);
                Console.WriteLine($"{service,-22} {o.sockets} sockets at once ({stalled.Count} stalled mid-headers): {answered}/{whole.Count} whole requests answered, a normal client in {normalMs:0} ms ({status?.ToString(CultureInfo.InvariantCulture) ?? "no answer"})");
                // One whole request without a 200 is enough to fail the listener.
                if (status != 200 || answered < whole.Count) failed = true;
            }
            catch (SocketException e)
            {
                // Only this listener's turn ends here; the loop goes on with the next.
                Console.WriteLine($"FAULT {service}: a socket could not be opened ({e.SocketErrorCode})");
                failed = true;
            }
            finally
            {
                // The stalled sockets must stay open until the answers are in, or the load would
                // be gone while it is measured.
                foreach (var tcp in stalled) tcp.Dispose();
            }
        }
        // The error count runs from the start of the house, so an error logged during the
        // malformed requests fails this load too.
        return failed || log.errors > 0;
    }

    /// <summary>The realtime socket fed garbage: without a token, with a forged one, and with a real session sending nonsense.</summary>
    private static async Task<bool> WebSocketGarbage(HouseHost house, Options o, CountingLogs log)
    {
        var address = house.AddressOf("realtime");
        // Keeps the listener's host and port and changes only the scheme and the path.
        var ws = new UriBuilder(address) { Scheme = "ws", Path = "/ws" };
        using var http = new HttpClient { BaseAddress = address };
        // Gets a real session first, creating the account if need be, since two of the queries
        // below need a token the house gave out.
        var auth = new HttpRequestMessage(System.Net.Http.HttpMethod.Post, "/v2/account/authenticate/custom?create=true&username=hostile")
        {
            Content = new StringContent("{\"id\":\"hostile-device-0001\"}", Encoding.UTF8, "application/json"),
        };
        // Basic login with the server key as the user name and an empty password, hence the colon
        // at the end.
        auth.Headers.Authorization = new("Basic", Convert.ToBase64String("hostile-run-key:"u8.ToArray()));
        var reply = await http.SendAsync(auth);
        // A reply without a token throws here and ends the run, as the queries cannot be built
        // without one.
        var token = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        var rng = new Random(o.seed);
        string[] garbage =
        {
            "", "{", "null", "[]", "{}", "{\"cid\":5}", "{\"channel_join\":{\"target\":5,\"type\":\"x\"}}", "{\"channel_join\":{\"target\":\"" + new string('r', 100_000) + "\",\"type\":1}}",
            "{\"channel_message_send\":{\"channel_id\":null,\"content\":7}}", "{\"channel_message_send\":{\"channel_id\":\"2...Velto-Public\",\"content\":\"{\\\"message\\\":\\\"x\\\"}\"}}",
            "{\"status_update\":[1,2]}", "{\"rpc\":{\"id\":\"../../x\",\"payload\":\"" + new string('p', 10_000) + "\"}}", new string('[', 50_000), "{\"ping\":{}}",
            "{\"channel_leave\":{\"channel_id\":{}}}", "{\"match_create\":{}}", "\u0000\u0001\u0002",
        };
        var sent = 0;
        var closedByHouse = 0;
        // No token, a made-up one, the real one with a letter added, the real one, and the real
        // one with another format. With 20 rounds each and up to 30 messages a round, that is at
        // most 3000 messages.
        foreach (var query in new[] { "", "?token=garbage", "?token=" + token + "x", "?token=" + token, "?token=" + token + "&format=protobuf" })
        {
            for (var round = 0; round < 20; round++)
            {
                using var socket = new ClientWebSocket();
                try
                {
                    // The 10 seconds cover the whole connection, from connecting through its
                    // messages to the close, not each step.
                    using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    await socket.ConnectAsync(new Uri(ws.Uri + query), cancel.Token);
                    // This side only sends and does not read what the house answers.
                    for (var m = 0; m < 30 && socket.State == WebSocketState.Open; m++)
                    {
                        var text = garbage[rng.Next(garbage.Length)];
                        var bytes = rng.Next(6) == 0 ? RandomBytes(rng) : Encoding.UTF8.GetBytes(text);
                        // The frame type is drawn apart from the content, so random bytes can also
                        // go out as a text message, which must be UTF-8. Each send is a complete
                        // message.
                        await socket.SendAsync(bytes, rng.Next(5) == 0 ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, cancel.Token);
                        sent++;
                    }
                    // Sends the close frame without waiting for the house to answer it.
                    if (socket.State == WebSocketState.Open) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancel.Token);
                }
                catch (WebSocketException)
                {
                    // Refused at the door (no token, a forged one) or closed by the house on garbage.
                    closedByHouse++;
                }
                catch (OperationCanceledException)
                {
                    // Shows at most the first 12 characters of the query, so only 5 of the token.
                    // A hang ends this load at once, without the remaining queries.
                    Console.WriteLine($"HANG the realtime socket{query.Split('&')[0][..Math.Min(query.Length, 12)]}… did not answer within 10 s");
                    return true;
                }
            }
        }
        var (status, _) = await Health().SendAsync(address, TimeSpan.FromSeconds(10));
        // The 100 is fixed text for 5 queries times 20 rounds and must change with either.
        Console.WriteLine($"realtime socket: {sent} garbage messages on 100 connections, {closedByHouse} refused or closed by the house; the house then answers {status}");
        return status != 200 || log.errors > 0;
    }

    private static byte[] RandomBytes(Random rng)
    {
        // 1 to 2000 bytes, never an empty message.
        var b = new byte[1 + rng.Next(2000)];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>Counts what the house logs at error level, and keeps the first few lines.</summary>
    private sealed class CountingLogs : ILoggerProvider
    {
        /// <summary>
        /// Raised from whichever house threads log, hence the interlocked add and the volatile
        /// read.
        /// </summary>
        private int _errors;
        public readonly ConcurrentQueue<string> samples = new();
        /// <summary>
        /// Handed to the house at its start; its loggers report back to this object, whatever their
        /// category.
        /// </summary>
        public readonly ILoggerFactory factory;

        /// <summary>
        /// The factory lets warnings through, but Logger drops what is below Error.
        /// </summary>
        public CountingLogs() => factory = LoggerFactory.Create(b => b.AddProvider(this).SetMinimumLevel(LogLevel.Warning));

        public int errors => Volatile.Read(ref _errors);

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        /// <summary>
        /// There is nothing to release, and the count and samples stay readable afterwards.
        /// </summary>
        public void Dispose() { }

        private sealed class Logger(CountingLogs owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Checked again because a caller may log without asking IsEnabled first.
                if (logLevel < LogLevel.Error) return;
                Interlocked.Increment(ref owner._errors);
                // The count goes on when no more texts are kept, so a flood of errors does not
                // fill memory. Without an exception the last two parts are empty.
                if (owner.samples.Count < 50) owner.samples.Enqueue($"{category}: {formatter(state, exception)} {exception?.GetType().Name} {exception?.Message}");
            }
        }
    }
}
