/*
 * Starts a house for the realtime tests and hands out real Nakama clients, accounts and sockets
 * connected to it. The public start methods lead to Start, which applies quiet defaults, then the
 * caller's options, and runs the house on a manual clock. Player makes an account, Socket connects
 * it, and DisposeAsync closes those sockets before the house. Inbox turns the events pushed by a
 * socket into something a test can await.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Nakama;
using Velto.House.Realtime;
using Velto.House.Hosting;

namespace Velto.House.Tests.Realtime;

/// <summary>A house on free loopback ports with a hand-moved clock, and real realtime clients for it.</summary>
internal sealed class RealtimeHouse : IAsyncDisposable
{
    public HouseHost Host { get; }
    public ManualHouseClock Clock { get; }
    /// <summary>
    /// Sockets opened through Socket, kept so that DisposeAsync can close them.
    /// </summary>
    private readonly List<ISocket> _sockets = new();

    private RealtimeHouse(HouseHost host, ManualHouseClock clock) { Host = host; Clock = clock; }

    public static Task<RealtimeHouse> StartAsync(params (string Key, string Value)[] options) => StartIn("", options);

    public static Task<RealtimeHouse> StartIn(string dataFolder, params (string Key, string Value)[] options) => Start(dataFolder, null, options);

    /// <summary>A house whose log goes to the given factory.</summary>
    public static Task<RealtimeHouse> StartLogged(ILoggerFactory logging) => Start("", logging, []);

    private static async Task<RealtimeHouse> Start(string dataFolder, ILoggerFactory? logging, (string Key, string Value)[] options)
    {
        var o = new HouseOptions { AnyFreePort = true, DataFolder = dataFolder };
        // Defaults go in before the caller's options, so a test can override them. No bots run
        // unless asked for, and a tick of one hour leaves the stepping to the test.
        o.Set("realtime", "chatBots", "0");
        o.Set("realtime", "botTickMs", "3600000");
        foreach (var (k, v) in options) o.Set("realtime", k, v);
        // The clock starts at the real time because the Nakama client judges token expiry by the
        // machine's clock. It then stands still until a test advances it.
        var clock = new ManualHouseClock(DateTimeOffset.UtcNow);
        return new RealtimeHouse(await HouseHost.StartAsync(o, logging, clock), clock);
    }

    public Uri Address => Host.AddressOf("realtime");

    public IClient Client(string serverKey = "defaultkey", bool autoRefresh = true) =>
        new Client("http", Address.Host, Address.Port, serverKey, HttpRequestAdapter.WithGzip(), autoRefresh);

    /// <summary>A new account (custom id of 16+ characters) and its session.</summary>
    public async Task<(IClient Client, ISession Session)> Player(string username)
    {
        var client = Client();
        var session = await client.AuthenticateCustomAsync("custom-" + Guid.NewGuid().ToString("N"), username);
        return (client, session);
    }

    public async Task<ISocket> Socket(IClient client, ISession session)
    {
        var socket = Nakama.Socket.From(client);
        // Recorded before connecting, so that a socket whose connect fails is closed as well.
        _sockets.Add(socket);
        await socket.ConnectAsync(session, false, 30);
        return socket;
    }

    /// <summary>A token with this payload, signed with the key a memory-only house keeps (the shipped default) unless told another.</summary>
    public static string SignedToken(string payload, string key = RealtimeSettings.DefaultSigningKey)
    {
        // This is Base64 in its URL form, as JWT requires: no padding, with - and _ in place of +
        // and /.
        static string B64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var body = B64(Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}""")) + "." + B64(Encoding.UTF8.GetBytes(payload));
        // The signature covers the encoded header and payload joined by the dot. The payload is
        // not checked, so a test can sign any claims it likes.
        return body + "." + B64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.ASCII.GetBytes(body)));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var s in _sockets)
            try { await s.CloseAsync(); } catch (Exception) { /* already closed by the test */ }
        await Host.DisposeAsync();
    }
}

/// <summary>Collects pushed events of a socket so a test can wait for a matching one.</summary>
internal sealed class Inbox<T>
{
    private readonly List<T> _items = new();
    /// <summary>
    /// Waits not yet answered. The lock on _items guards this list as well.
    /// </summary>
    private readonly List<(Func<T, bool> Match, TaskCompletionSource<T> Done)> _waiting = new();

    public void Add(T item)
    {
        lock (_items)
        {
            _items.Add(item);
            // The matches are copied to an array first because the loop removes entries from the
            // list it searches.
            foreach (var w in _waiting.Where(w => w.Match(item)).ToArray())
            {
                _waiting.Remove(w);
                w.Done.TrySetResult(item);
            }
        }
    }

    public T[] Items { get { lock (_items) return _items.ToArray(); } }

    /// <summary>
    /// Looks through earlier items and registers the wait under one lock, so an item arriving in
    /// between cannot be missed. A missing match is recognised by null, so T has to be a reference
    /// type. With no match in ten seconds the task fails with a TimeoutException.
    /// </summary>
    public Task<T> WaitFor(Func<T, bool> match)
    {
        lock (_items)
        {
            var had = _items.FirstOrDefault(match);
            if (had is not null) return Task.FromResult(had);
            // Continuations run asynchronously, because Add completes the task while holding the
            // lock and the test's code must not run inside it.
            var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiting.Add((match, tcs));
            return tcs.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }
    }
}
