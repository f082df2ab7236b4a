using Velto.Engine;

namespace Velto.Bench.Fuzz;

/// <summary>
/// The network of a fuzzed app: requests to the house go out for real now and then (the replies
/// become the seeds, and the app's flows move on), all others get a mutation of a seed of the
/// same address. Requests elsewhere get the unreachable-host error. Replies are counted per
/// address (the path up to its varying parts). Fed directly (<see cref="direct"/>), an address
/// has one real request in flight at most: the others get a mutated seed at once, or no reply
/// while the address has no seed yet, so a harness asking thousands of times a second does not
/// flood the house.
/// </summary>
public sealed class FuzzTransport : IHttpTransport, IDisposable
{
    public const int SeedsPerAddress = 6;

    private readonly HttpClientTransport _inner = new();
    private readonly Func<string, bool> _inHouse;
    private readonly Func<string, bool> _fuzzed;
    private readonly ReplyMutator _mutator;
    private readonly Random _rng;
    private int _inFlight;
    private readonly HashSet<string> _asking = new(StringComparer.Ordinal);

    /// <summary>The share of requests that go to the house for real.</summary>
    public double realShare;
    /// <summary>One real request in flight per address at most (the direct feed).</summary>
    public bool direct;
    /// <summary>The house's real replies per address (kept across the apps of one rig when handed in).</summary>
    public readonly Dictionary<string, List<byte[]>> seeds;
    public readonly Dictionary<string, long> fed = new(StringComparer.Ordinal);
    /// <summary>The addresses of the replies delivered since the last <see cref="TakeDelivered"/>.</summary>
    private readonly List<string> _delivered = new();
    /// <summary>The last mutated reply per address, to show what broke a handler.</summary>
    public readonly Dictionary<string, byte[]> lastFed = new(StringComparer.Ordinal);

    /// <param name="fuzzed">Which addresses get bad replies; the others always get the house's own.</param>
    public FuzzTransport(Func<string, bool> inHouse, Func<string, bool> fuzzed, int seed, double realShare, Dictionary<string, List<byte[]>>? seeds = null)
    {
        this.seeds = seeds ?? new Dictionary<string, List<byte[]>>(StringComparer.Ordinal);
        _inHouse = inHouse;
        _fuzzed = fuzzed;
        _mutator = new ReplyMutator(seed);
        _rng = new Random(seed + 1);
        this.realShare = realShare;
    }

    public int inFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// The address a reply is counted under: the path without its query and, for the tournament
    /// server's operations, without their arguments.
    /// </summary>
    public static string Key(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return url;
        var path = u.AbsolutePath;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 2 && parts[0] is "tournament" or "device" or "session" or "hack" or "game") return "/" + parts[0] + "/" + parts[1];
        if (parts.Length >= 1 && parts[0] is "avatars" or "Content" or "slideshow" or "config") return "/" + parts[0] + "/…" + Path.GetExtension(path);
        return path;
    }

    public void Send(HttpRequestData request, Action<HttpResponseData> complete)
    {
        if (!_inHouse(request.url))
        {
            complete(new HttpResponseData { error = HttpClientTransport.CannotConnect });
            return;
        }
        var key = Key(request.url);
        List<byte[]>? known;
        bool asking;
        lock (seeds)
        {
            seeds.TryGetValue(key, out known);
            asking = direct && _asking.Contains(key);
        }
        var hasSeed = known is { Count: > 0 };
        var fuzzed = _fuzzed(key);
        if (asking)
        {
            // The house is being asked already: a seed stands in for its answer, mutated where this address is fuzzed.
            if (!hasSeed) complete(new HttpResponseData { error = HttpClientTransport.CannotConnect });
            else if (!fuzzed) complete(new HttpResponseData { status = 200, bytes = Pick(known!) });
            else Deliver(key, known!, complete);
            return;
        }
        if (!fuzzed || !hasSeed || _rng.NextDouble() < realShare)
        {
            lock (seeds) _asking.Add(key);
            Interlocked.Increment(ref _inFlight);
            var sent = System.Diagnostics.Stopwatch.StartNew();
            _inner.Send(request, reply =>
            {
                if (sent.Elapsed.TotalSeconds > 1) Console.WriteLine($"  the house took {sent.Elapsed.TotalSeconds:0.0} s on {request.url} ({reply.status} {reply.error})");
                lock (seeds)
                {
                    _asking.Remove(key);
                    if (reply.error is null && reply.bytes.Length > 0)
                    {
                        if (!seeds.TryGetValue(key, out var list)) seeds[key] = list = new List<byte[]>();
                        if (list.Count < SeedsPerAddress && !list.Any(s => s.AsSpan().SequenceEqual(reply.bytes))) list.Add(reply.bytes);
                    }
                }
                complete(reply);
                Interlocked.Decrement(ref _inFlight);
            });
            return;
        }
        Deliver(key, known!, complete);
    }

    private byte[] Pick(List<byte[]> known)
    {
        lock (seeds) return known[_rng.Next(known.Count)];
    }

    private void Deliver(string key, List<byte[]> known, Action<HttpResponseData> complete)
    {
        var bytes = _mutator.Mutate(Pick(known));
        lock (_delivered)
        {
            fed[key] = fed.GetValueOrDefault(key) + 1;
            lastFed[key] = bytes;
            _delivered.Add(key);
        }
        var status = _rng.Next(20) == 0 ? 500 : 200;
        complete(new HttpResponseData { status = status, bytes = bytes });
    }

    /// <summary>A bad message for a handler fed without HTTP (the realtime socket's chat lines), counted under <paramref name="key"/>.</summary>
    public byte[] Direct(string key, byte[] seed)
    {
        var bytes = _mutator.Mutate(seed);
        lock (_delivered)
        {
            fed[key] = fed.GetValueOrDefault(key) + 1;
            lastFed[key] = bytes;
            _delivered.Add(key);
        }
        return bytes;
    }

    /// <summary>The addresses fed since the last call.</summary>
    public List<string> TakeDelivered()
    {
        lock (_delivered)
        {
            var taken = _delivered.ToList();
            _delivered.Clear();
            return taken;
        }
    }

    public void Dispose() => _inner.Dispose();
}
