/*
 * Holds the shared state of the realtime service and answers its REST calls. A client
 * authenticates with the server key and a custom id and gets a session token and a refresh token;
 * account, user and storage calls take the session token, while RefreshSession trades the refresh
 * token for a new pair. Handlers check credentials first, then their input, and stop at the first
 * failure after writing its error. Sockets join and leave rooms and report presence through the
 * same object. These tables are concurrent dictionaries, and storage writes also take a lock so
 * that a version check and its write belong together.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Realtime;

/// <summary>Settings of the realtime server, from the "realtime" service options.</summary>
internal sealed record RealtimeSettings(string ServerKey, byte[] SigningKey, byte[] RefreshKey, int TokenSeconds, int RefreshSeconds, int ChatBots, int BotSeed)
{
    public const string DefaultServerKey = "defaultkey";
    public const string DefaultSigningKey = "defaultencryptionkey";
    public const string DefaultRefreshKey = "defaultrefreshencryptionkey";

    /// <summary>
    /// The settings of one house. The server key is shared with the app's setting of the same
    /// default; the signing and refresh keys only the house reads, so it makes its own.
    /// </summary>
    public static RealtimeSettings From(HouseOptions o, ILogger log) => new(
        HouseKeys.Shared(o, "realtime", "serverKey", DefaultServerKey, log),
        Encoding.UTF8.GetBytes(HouseKeys.Own(o, "realtime", "signingKey", DefaultSigningKey, log)),
        Encoding.UTF8.GetBytes(HouseKeys.Own(o, "realtime", "refreshKey", DefaultRefreshKey, log)),
        Math.Max(1, o.OptionInt("realtime", "tokenSeconds", 7200)),
        Math.Max(1, o.OptionInt("realtime", "refreshSeconds", 3 * 24 * 3600)),
        Math.Max(0, o.OptionInt("realtime", "chatBots", 3)),
        o.OptionInt("realtime", "botSeed", 0));
}

/// <summary>
/// The realtime game server's state and REST calls: accounts, sessions, users, storage and the
/// chat rooms that the sockets and bots share.
/// </summary>
internal sealed class RealtimeServer : IDisposable
{
    /// <summary>
    /// A well-known room name; room names are compared ordinally, so case matters.
    /// </summary>
    public const string PublicRoom = "Velto-Public";

    /// <summary>
    /// Open rooms by name. JoinRoom adds entries and LeaveRoom removes a room that closed with its
    /// last member; a closed room still found here is replaced by JoinRoom.
    /// </summary>
    private readonly ConcurrentDictionary<string, ChatRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Open sockets per user id, not a flag, since one user may have several.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _online = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by owner, collection and key, so two users can use the same collection and key without
    /// touching each other's objects. Held in memory only.
    /// </summary>
    private readonly ConcurrentDictionary<(string User, string Collection, string Key), StoredObject> _storage = new();
    /// <summary>
    /// Held by WriteStorage from its version checks through its last write. Without it, two calls
    /// could both pass the check on the same old version and one would overwrite the other.
    /// </summary>
    private readonly object _storageGate = new();

    public RealtimeSettings Settings { get; }
    public RealtimeAccounts Accounts { get; }
    public IHouseClock Clock { get; }
    public ILogger Log { get; }
    /// <summary>
    /// Sockets by session id; RealtimeConnection.RunAsync adds and removes its own entry.
    /// </summary>
    public ConcurrentDictionary<string, RealtimeConnection> Connections { get; } = new(StringComparer.Ordinal);

    public RealtimeServer(HouseContext house)
    {
        // Has to be set before the settings and the account store, which both take the logger.
        Log = house.Logging.CreateLogger("realtime");
        Settings = RealtimeSettings.From(house.Options, Log);
        Clock = house.Clock;
        var folder = house.Options.DataFolder;
        // Without a data folder the accounts get no store; with one they are given an SQLite store
        // in that folder.
        Accounts = new RealtimeAccounts(string.IsNullOrEmpty(folder) ? null : new SqliteRealtimeUserStore(folder, Log));
    }

    /// <summary>The open room of that name, or null when nobody is in it.</summary>
    public ChatRoom? FindRoom(string name) => _rooms.TryGetValue(name, out var room) ? room : null;

    /// <summary>Rooms with members (an empty room is let go).</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>Puts a member into the room of that name, opening it when nobody is in.</summary>
    public (ChatRoom Room, UserPresence[] Before) JoinRoom(string name, IRoomMember member)
    {
        while (true)
        {
            // Two callers may both build a room for a new name, but GetOrAdd stores one and gives
            // it to both.
            var room = _rooms.GetOrAdd(name, n => new ChatRoom(n));
            // Outcomes other than Closed return the room, so a member that is already in may join
            // again.
            if (room.Join(member, out var before) != JoinOutcome.Closed) return (room, before);
            // Its last member left just now: that room is gone, take the next one.
            _rooms.TryRemove(new KeyValuePair<string, ChatRoom>(name, room));
        }
    }

    /// <summary>Takes a member out of a room; the room is let go when it was the last one.</summary>
    public void LeaveRoom(string name, string sessionId)
    {
        // The room decides under its own rules whether it closed. The removal names both key and
        // room, so a new room opened under the same name in the meantime is not removed.
        if (_rooms.TryGetValue(name, out var room) && room.Leave(sessionId, out var closed) && closed)
            _rooms.TryRemove(new KeyValuePair<string, ChatRoom>(name, room));
    }

    /// <summary>
    /// False for a user id that has not been seen as well as for one whose count went back to 0.
    /// </summary>
    public bool IsOnline(string userId) => _online.TryGetValue(userId, out var n) && n > 0;
    /// <summary>
    /// With two sockets the count goes 1, 2, then 1 when one closes, so the user stays online until
    /// the second closes too. The count is held at 0 or above, also when a -1 arrives for an
    /// unknown user.
    /// </summary>
    public void MarkOnline(string userId, int delta) => _online.AddOrUpdate(userId, Math.Max(0, delta), (_, n) => Math.Max(0, n + delta));

    /// <summary>
    /// Not changed after creation: a write puts a new record in place, so a reader gets value,
    /// version and times that belong together.
    /// </summary>
    private sealed record StoredObject(string Value, string Version, int Read, int Write, DateTimeOffset Created, DateTimeOffset Updated);

    // ---- checks shared by the calls ----

    private bool ServerKeyOk(HttpContext http, out string problem)
    {
        // The reason changes as the checks advance: a missing or non-Basic header means the key is
        // required, anything later means it is invalid.
        problem = "Server key required";
        var auth = http.Request.Headers.Authorization.ToString();
        if (!auth.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return false;
        string decoded;
        try { decoded = Encoding.UTF8.GetString(Convert.FromBase64String(auth[6..].Trim())); }
        catch (FormatException) { problem = "Server key invalid"; return false; }
        // Basic credentials have the form name:password, and the key is the name part. A decoded
        // "abc:" or "abc:x" gives "abc".
        var key = decoded.Split(':', 2)[0];
        problem = "Server key invalid";
        // The comparison takes the same time wherever the bytes first differ, so timing does not
        // tell how much of a guess was right.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(Settings.ServerKey));
    }

    /// <summary>The account behind a Bearer token, or null after writing the 401.</summary>
    private async Task<RealtimeUser?> Authorised(HttpContext http)
    {
        var auth = http.Request.Headers.Authorization.ToString();
        if (!auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, "Auth token required");
            return null;
        }
        // Skips the seven characters of "Bearer ".
        var user = UserOfToken(auth[7..].Trim(), out var reason);
        if (user is null) await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, reason);
        return user;
    }

    /// <summary>
    /// Validates a session token. A well-signed token whose account this server no longer holds
    /// (an in-memory house that restarted) gets its account back from the token's claims.
    /// </summary>
    public RealtimeUser? UserOfToken(string? token, out string reason)
    {
        // Checks against the signing key only; refresh tokens are signed with the refresh key and
        // are handled by RefreshSession.
        var claims = SessionTokens.Validate(Settings.SigningKey, token, Clock.Now, out reason);
        if (claims is null) return null;
        var user = Accounts.ById(claims.UserId);
        if (user is not null) return user;
        var now = Clock.Now;
        // Someone else may have taken the name since the token was issued. The account then gets a
        // free random user name, while the display name keeps the one from the token.
        var name = Accounts.ByUsername(claims.Username) is null ? claims.Username : Accounts.FreeRandomName();
        var back = new RealtimeUser { Id = claims.UserId, Username = name, DisplayName = claims.Username, CreateTime = now, UpdateTime = now };
        Log.LogInformation("realtime :: account {Id} of a valid token was unknown; created it again", claims.UserId);
        Accounts.Create(back);
        // Looked up again instead of returning the new object, so when two requests bring back the
        // same id at once, both get the account that was stored.
        return Accounts.ById(claims.UserId);
    }

    private static async Task<JsonDocument?> ReadBody(HttpContext http)
    {
        using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
        var text = await reader.ReadToEndAsync(http.RequestAborted);
        // An empty body counts as an empty object, so calls whose fields are all optional work
        // without one.
        if (string.IsNullOrWhiteSpace(text)) return JsonDocument.Parse("{}");
        try
        {
            var doc = JsonDocument.Parse(text);
            // The caller owns the returned document and has to dispose it. Null means the 400 has
            // already been written, so the caller must only return.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException) { }
        await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Request body is not a JSON object.");
        return null;
    }

    private static string? Str(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>An integer field: the fallback when absent; false when it holds anything but a 32-bit integer.</summary>
    internal static bool OptionalInt(JsonElement obj, string key, int fallback, out int value)
    {
        // Use the value only when the result is true: a number outside the 32-bit range, such as
        // 3000000000, returns false and leaves 0 here, not the fallback.
        value = fallback;
        if (!obj.TryGetProperty(key, out var v)) return true;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>User names: 1–128 characters, no blanks, control characters, quotes or backslashes.</summary>
    public static bool ValidUsername(string name) =>
        name.Length is >= 1 and <= 128 && name.All(c => !char.IsWhiteSpace(c) && !char.IsControl(c) && c != '"' && c != '\\');

    /// <summary>
    /// The length is measured in UTF-8 bytes, not characters: "ééé" has three characters but six
    /// bytes, and so passes.
    /// </summary>
    private static bool ValidCustomId(string id)
    {
        var bytes = Encoding.UTF8.GetByteCount(id);
        return bytes is >= 6 and <= 128 && id.All(c => !char.IsWhiteSpace(c) && !char.IsControl(c));
    }

    private ApiSession NewSession(RealtimeUser user, IReadOnlyDictionary<string, string> vars, bool created)
    {
        var now = Clock.Now.ToUnixTimeSeconds();
        // Both tokens share this id and the claims; they differ in signing key and expiry.
        var tid = Guid.NewGuid().ToString();
        var token = SessionTokens.Issue(Settings.SigningKey, new TokenClaims(tid, user.Id, user.Username, vars, SessionTokens.Clamp(now + Settings.TokenSeconds), SessionTokens.Clamp(now)));
        var refresh = SessionTokens.Issue(Settings.RefreshKey, new TokenClaims(tid, user.Id, user.Username, vars, SessionTokens.Clamp(now + Settings.RefreshSeconds), SessionTokens.Clamp(now)));
        // Null rather than false for an existing account, so the flag is set only when an account
        // was made.
        return new ApiSession(token, refresh, created ? true : null);
    }

    // ---- REST calls ----

    public async Task AuthenticateCustom(HttpContext http)
    {
        if (!ServerKeyOk(http, out var keyProblem)) { await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, keyProblem); return; }
        using var body = await ReadBody(http);
        if (body is null) return;
        var id = Str(body.RootElement, "id") ?? "";
        if (!ValidCustomId(id))
        {
            await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Custom ID invalid, must be 6-128 bytes.");
            return;
        }
        var vars = ReadVars(body.RootElement);
        // Creation is on unless the query says "false" in any letter case; a missing or different
        // value leaves it on.
        var create = !string.Equals(http.Request.Query["create"].ToString(), "false", StringComparison.OrdinalIgnoreCase);
        var username = http.Request.Query["username"].ToString();

        // An existing account is answered before the user name is looked at, so the name in the
        // query neither renames the account nor causes an error.
        var existing = Accounts.ByCustomId(id);
        if (existing is not null)
        {
            await RealtimeJson.Write(http, 200, NewSession(existing, vars, created: false));
            return;
        }
        if (!create) { await RealtimeJson.Error(http, 404, RealtimeCodes.NotFound, "User account not found."); return; }
        if (username.Length == 0) username = Accounts.FreeRandomName();
        else if (!ValidUsername(username))
        {
            await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Username invalid, no spaces or control characters allowed.");
            return;
        }
        var now = Clock.Now;
        var user = new RealtimeUser { Id = Guid.NewGuid().ToString(), CustomId = id, Username = username, CreateTime = now, UpdateTime = now };
        if (Accounts.Create(user) != AccountResult.Ok)
        {
            // Either the name is taken or another request created this custom id just now.
            var raced = Accounts.ByCustomId(id);
            // Looking up the custom id tells the two cases apart: if it exists now, the other
            // request won and this one signs in to the same account. Otherwise the name was the
            // conflict.
            if (raced is not null) { await RealtimeJson.Write(http, 200, NewSession(raced, vars, created: false)); return; }
            await RealtimeJson.Error(http, 409, RealtimeCodes.AlreadyExists, "Username is already in use.");
            return;
        }
        Log.LogInformation("realtime :: created account {Id} ({Name})", user.Id, user.Username);
        await RealtimeJson.Write(http, 200, NewSession(user, vars, created: true));
    }

    private static Dictionary<string, string> ReadVars(JsonElement root)
    {
        var vars = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("vars", out var v) && v.ValueKind == JsonValueKind.Object)
            foreach (var p in v.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) vars[p.Name] = p.Value.GetString()!;
        return vars;
    }

    public async Task RefreshSession(HttpContext http)
    {
        if (!ServerKeyOk(http, out var keyProblem)) { await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, keyProblem); return; }
        using var body = await ReadBody(http);
        if (body is null) return;
        // Validated with the refresh key, so a session token does not serve as a refresh token
        // while the two keys differ.
        var claims = SessionTokens.Validate(Settings.RefreshKey, Str(body.RootElement, "token"), Clock.Now, out var reason);
        if (claims is null)
        {
            await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, reason == "Auth token expired" ? "Refresh token has expired." : "Refresh token invalid or expired.");
            return;
        }
        var user = Accounts.ById(claims.UserId);
        // Unlike UserOfToken, this does not create a missing account again; the client has to
        // authenticate anew.
        if (user is null) { await RealtimeJson.Error(http, 401, RealtimeCodes.Unauthenticated, "User account not found."); return; }
        // Vars in the request replace those of the old token as a whole; they are not merged. With
        // none given, the old ones carry over.
        var vars = ReadVars(body.RootElement);
        // The new token names the account as it is now (a changed user name included).
        await RealtimeJson.Write(http, 200, NewSession(user, vars.Count > 0 ? vars : claims.Vars, created: false));
    }

    public async Task UpdateAccount(HttpContext http)
    {
        var user = await Authorised(http);
        if (user is null) return;
        using var body = await ReadBody(http);
        if (body is null) return;
        var root = body.RootElement;
        // Null here means the request holds no user name as a string, which is different from an
        // empty one: the empty one is refused below.
        var username = Str(root, "username");
        if (username is not null && !ValidUsername(username))
        {
            await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, username.Length == 0 ? "Username must not be empty." : "Username invalid, no spaces or control characters allowed.");
            return;
        }
        // Lengths are in UTF-16 units. All fields are checked before Accounts.Update is called, so
        // one bad field leaves the account unchanged.
        var fields = new (string Key, int Max)[] { ("display_name", 255), ("avatar_url", 512), ("lang_tag", 18), ("location", 255), ("timezone", 255) };
        foreach (var (key, max) in fields)
            if (Str(root, key) is { } v && (v.Length > max || v.Any(char.IsControl)))
            {
                await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, $"Invalid {key.Replace('_', ' ')}.");
                return;
            }
        // The callback sets just the fields that came as strings. An empty string is a value too
        // and clears the field, while an absent field keeps what it had.
        var result = Accounts.Update(user.Id, username, u =>
        {
            if (Str(root, "display_name") is { } dn) u.DisplayName = dn;
            if (Str(root, "avatar_url") is { } av) u.AvatarUrl = av;
            if (Str(root, "lang_tag") is { } lang) u.LangTag = lang;
            if (Str(root, "location") is { } loc) u.Location = loc;
            if (Str(root, "timezone") is { } tz) u.Timezone = tz;
        }, Clock.Now);
        switch (result)
        {
            case AccountResult.UsernameTaken: await RealtimeJson.Error(http, 409, RealtimeCodes.AlreadyExists, "Username is already in use."); return;
            case AccountResult.NotFound: await RealtimeJson.Error(http, 404, RealtimeCodes.NotFound, "User account not found."); return;
        }
        await RealtimeJson.Write(http, 200, new Dictionary<string, string>());
    }

    public async Task GetAccount(HttpContext http)
    {
        var user = await Authorised(http);
        if (user is null) return;
        var account = new ApiAccount(RealtimeJson.User(user, IsOnline(user.Id)), "{}", "", [new ApiDevice("", new())], user.CustomId);
        await RealtimeJson.Write(http, 200, account);
    }

    public async Task GetUsers(HttpContext http)
    {
        if (await Authorised(http) is null) return;
        var found = new List<ApiUser>();
        // Keeps an account asked for both by id and by name from being listed twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(RealtimeUser? u)
        {
            if (u is not null && seen.Add(u.Id)) found.Add(RealtimeJson.User(u, IsOnline(u.Id)));
        }
        foreach (var id in http.Request.Query["ids"]) if (!string.IsNullOrEmpty(id)) Add(Accounts.ById(id));
        foreach (var name in http.Request.Query["usernames"]) if (!string.IsNullOrEmpty(name)) Add(Accounts.ByUsername(name));
        // Counts distinct accounts that were found: 120 ids of which 90 exist pass, and repeats
        // add nothing.
        if (found.Count > 100) { await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Too many users requested."); return; }
        await RealtimeJson.Write(http, 200, new ApiUsers(found.ToArray()));
    }

    public async Task WriteStorage(HttpContext http)
    {
        var user = await Authorised(http);
        if (user is null) return;
        using var body = await ReadBody(http);
        if (body is null) return;
        // TryGetArrayLength-style checks come in this order because GetArrayLength throws on
        // anything but an array. From 1 to 100 objects are accepted.
        if (!body.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array || objects.GetArrayLength() is 0 or > 100)
        {
            await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "No objects were submitted.");
            return;
        }
        // Collected first and stored later, so an invalid object anywhere in the list ends the
        // call before anything is written, and no response is awaited while the lock is held.
        var writes = new List<(string Collection, string Key, string Value, string? Version, int Read, int Write)>();
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) { await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Invalid object."); return; }
            var collection = Str(o, "collection") ?? "";
            var key = Str(o, "key") ?? "";
            var value = Str(o, "value") ?? "";
            if (collection.Length is 0 or > 128 || key.Length is 0 or > 128)
            {
                await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Invalid collection or key value supplied.");
                return;
            }
            // A missing value became an empty string, which is not JSON and is refused as well.
            if (value.Length > 64 * 1024 || !IsJsonObject(value))
            {
                await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Value must be a JSON object.");
                return;
            }
            // An absent permission takes 1; read may be 0 to 2, write 0 or 1.
            if (!OptionalInt(o, "permission_read", 1, out var read) || !OptionalInt(o, "permission_write", 1, out var write)
                || read is < 0 or > 2 || write is < 0 or > 1)
            {
                await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Invalid permission value.");
                return;
            }
            // A version of another type must not pass as "no version" and skip the check.
            if (o.TryGetProperty("version", out var v) && v.ValueKind != JsonValueKind.String)
            {
                await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Invalid version value.");
                return;
            }
            writes.Add((collection, key, value, Str(o, "version"), read, write));
        }

        // Taken once, so the objects of one call share the same update time.
        var now = Clock.Now;
        var acks = new List<ApiStorageAck>();
        var rejected = false;
        lock (_storageGate)
        {
            // All objects of one call are written, or none.
            rejected = writes.Any(w => !VersionMatches(user.Id, w.Collection, w.Key, w.Version));
            if (!rejected)
                foreach (var w in writes)
                {
                    // The version is a hash of the value, so writing the same text again gives the
                    // same version. It serves to detect changes, not to protect the data.
                    var version = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(w.Value)));
                    // An overwrite keeps the first creation time; only the update time moves.
                    var created = _storage.TryGetValue((user.Id, w.Collection, w.Key), out var old) ? old.Created : now;
                    _storage[(user.Id, w.Collection, w.Key)] = new StoredObject(w.Value, version, w.Read, w.Write, created, now);
                    acks.Add(new ApiStorageAck(w.Collection, w.Key, version, user.Id, RealtimeJson.Time(created), RealtimeJson.Time(now)));
                }
        }
        if (rejected)
        {
            await RealtimeJson.Error(http, 400, RealtimeCodes.InvalidArgument, "Storage write rejected - version check failed.");
            return;
        }
        await RealtimeJson.Write(http, 200, new ApiStorageAcks(acks.ToArray()));
    }

    /// <summary>
    /// Call with the storage lock held, or the answer may be outdated by the time of the write. No
    /// version writes unconditionally, "*" writes only when the object does not exist yet, and any
    /// other text has to equal the stored version, so it fails for an absent object.
    /// </summary>
    private bool VersionMatches(string user, string collection, string key, string? version)
    {
        _storage.TryGetValue((user, collection, key), out var old);
        return version switch
        {
            null or "" => true,
            "*" => old is null,
            _ => old is not null && old.Version == version,
        };
    }

    /// <summary>The stored value of one object (for checks and tests); null when absent.</summary>
    public string? StoredValue(string userId, string collection, string key) =>
        _storage.TryGetValue((userId, collection, key), out var o) ? o.Value : null;

    /// <summary>
    /// Parses the whole text, so trailing characters or broken nesting give false, as do valid
    /// arrays, numbers and strings. Also used for the content of chat messages.
    /// </summary>
    internal static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Releases the accounts made in the constructor. Open sockets are not stopped here; that goes
    /// through RealtimeConnection.Stop.
    /// </summary>
    public void Dispose() => Accounts.Dispose();
}
