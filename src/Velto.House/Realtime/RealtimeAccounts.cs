using System.Text;

namespace Velto.House.Realtime;

/// <summary>Outcome of an account change.</summary>
internal enum AccountResult { Ok, UsernameTaken, NotFound }

/// <summary>
/// The realtime server's accounts: in memory, written through to a store when the house has a
/// data folder so a saved session still finds its account after a restart.
/// </summary>
internal sealed class RealtimeAccounts : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, RealtimeUser> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RealtimeUser> _byCustomId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RealtimeUser> _byName = new(StringComparer.OrdinalIgnoreCase);
    private IRealtimeUserStore? _store;

    /// <param name="store">Where accounts outlive the house; null keeps them in memory only.</param>
    public RealtimeAccounts(IRealtimeUserStore? store)
    {
        _store = store;
        if (store is null) return;
        foreach (var u in store.Load()) Index(u);
    }

    public RealtimeUser? ById(string id) { lock (_gate) return _byId.TryGetValue(id, out var u) ? u.Copy() : null; }
    public RealtimeUser? ByCustomId(string id) { lock (_gate) return _byCustomId.TryGetValue(id, out var u) ? u.Copy() : null; }
    public RealtimeUser? ByUsername(string name) { lock (_gate) return _byName.TryGetValue(name, out var u) ? u.Copy() : null; }

    /// <summary>Creates an account; a taken user name refuses it.</summary>
    public AccountResult Create(RealtimeUser user)
    {
        lock (_gate)
        {
            if (_byName.ContainsKey(user.Username)) return AccountResult.UsernameTaken;
            if (user.CustomId.Length > 0 && _byCustomId.ContainsKey(user.CustomId)) return AccountResult.UsernameTaken;
            var stored = user.Copy();
            Index(stored);
            Save(stored);
            return AccountResult.Ok;
        }
    }

    /// <summary>Applies a change to the stored account under the store's lock.</summary>
    public AccountResult Update(string id, string? username, Action<RealtimeUser> change, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(id, out var u)) return AccountResult.NotFound;
            if (username is not null && !string.Equals(username, u.Username, StringComparison.Ordinal))
            {
                if (_byName.TryGetValue(username, out var other) && other.Id != id) return AccountResult.UsernameTaken;
                _byName.Remove(u.Username);
                u.Username = username;
                _byName[username] = u;
            }
            change(u);
            u.UpdateTime = now;
            Save(u);
            return AccountResult.Ok;
        }
    }

    /// <summary>A user name nobody has: ten random letters.</summary>
    public string FreeRandomName()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        lock (_gate)
        {
            while (true)
            {
                var b = new StringBuilder(10);
                for (var i = 0; i < 10; i++) b.Append(letters[Random.Shared.Next(letters.Length)]);
                if (!_byName.ContainsKey(b.ToString())) return b.ToString();
            }
        }
    }

    private void Index(RealtimeUser u)
    {
        _byId[u.Id] = u;
        if (u.CustomId.Length > 0) _byCustomId[u.CustomId] = u;
        _byName[u.Username] = u;
    }

    private void Save(RealtimeUser u)
    {
        // Bots are made again at every start; only players' accounts are kept.
        if (!u.IsBot) _store?.Save(u);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _store?.Dispose();
            _store = null;
        }
    }
}
