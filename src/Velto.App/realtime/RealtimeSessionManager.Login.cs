using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Nakama;
using Velto.App.Account;
using Velto.Engine;

namespace Velto.App.Realtime;

// Login: the session from the saved token or a new authentication, and the account kept equal to the league's.
public partial class RealtimeSessionManager
{
    /// <summary>
    /// Logs the player in; returns at once. The outcome arrives as
    /// <see cref="Login.RealtimeLoginComplete"/> on <paramref name="_login"/>: true and the realtime
    /// user id, or false and an empty text.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void Login(string username, string avatar, string userId, Login? _login)
    {
        login = _login;
        kvxUsername = username ?? "";
        kvxUserId = userId ?? "";
        // The upkeep waits until this login has completed.
        loggedIn = false;
        loginFailure = LoginFailure.None;
        host.Forget(LoginSequence(avatar ?? ""), name + " :: Login");
    }

    private async Task LoginSequence(string avatar)
    {
        if (!await RestoreSession())
        {
            Debug.Log("ERROR LOGGING IN");
            Report(false);
            return;
        }
        if (!await UpdateInfo(kvxUsername, avatar) || !await FetchUser())
        {
            Report(false);
            return;
        }
        if (session!.Created)
        {
            // The new account's first token carries a made-up user name: authenticate once more
            // so the saved token carries the name just set.
            Sessions.realtimeSessionKey = "";
            if (!await RestoreSession() || !await FetchUser())
            {
                Report(false);
                return;
            }
        }
        if (!await ConnectSocket() || !await JoinPublicRoom())
        {
            // A socket that ends its connect without an error is as good as unreachable.
            if (loginFailure == LoginFailure.None) loginFailure = LoginFailure.ChatUnreachable;
            Report(false);
            return;
        }
        if (destroyed) return;
        Debug.Log($"{name} :: Login :: joined the public channel {channel!.Id}");
        loggedIn = true;
        Report(true);
    }

    private void Report(bool success)
    {
        if (destroyed) return;
        var userId = success ? session?.UserId ?? "" : "";
        if (login is { destroyed: false } screen) screen.RealtimeLoginComplete(success, userId);
    }

    /// <summary>Ends the realtime session of this player: no more upkeep, the socket closed, the session and the room forgotten.</summary>
    public void Logout()
    {
        loggedIn = false;
        reconnecting = false;
        session = null;
        channel = null;
        account = null;
        kvxUsername = "";
        kvxUserId = "";
        roomUsers = new List<IUserPresence>();
        roomUsersData = new List<IApiUser>();
        CloseSocket();
        Debug.Log($"{name} :: Logout :: the realtime session has ended");
    }

    /// <summary>Restores the session and, when logged in, the socket and the room. Returns at once.</summary>
    public void Restore()
    {
        if (_restoring || host.time.realtimeSinceStartup < _nextRestoreAt) return;
        host.Forget(RestoreThroughGate(), name + " :: Restore");
    }

    /// <summary>
    /// The one way into a restore: while one runs, a caller waits for that one instead of starting
    /// another, so two restores never replace the socket at the same time (the loser's socket
    /// would stay open, unseen).
    /// </summary>
    private Task RestoreThroughGate()
    {
        if (_restoring && _restoreRun is { } running) return running;
        _restoreRun = RestoreOnce();
        return _restoreRun;
    }

    private async Task RestoreOnce()
    {
        _restoring = true;
        var tokenBefore = session?.AuthToken;
        try { await RestoreSession(); }
        finally
        {
            _restoring = false;
            AfterRestore(tokenBefore);
        }
    }

    /// <summary>Called by the promo lobby after an avatar change: sets the account's avatar, then reconnects. Returns at once.</summary>
    public void UpdateAvatar(string newAvatar) => host.Forget(ChangeAvatar(newAvatar), name + " :: UpdateAvatar");

    private async Task ChangeAvatar(string newAvatar)
    {
        if (session is null)
        {
            Debug.Log($"{name} :: UpdateAvatar :: not logged in; the avatar is set at the next login");
            return;
        }
        if (!await UpdateInfo(kvxUsername, newAvatar ?? "")) return;
        // A restore already under way connected before the change: let it end, then reconnect once more.
        if (_restoring && _restoreRun is { } running) await running;
        await RestoreThroughGate();
    }

    public async Task<bool> RestoreSession()
    {
        Note(name + " :: RestoreSession");
        var saved = Sessions.realtimeSessionKey;
        if (saved.Length > 0)
        {
            var restored = RestoreToken(saved);
            if (restored is not null && restored.Username == EscapeUriText(kvxUsername) && !restored.HasExpired(host.utcNow))
            {
                session = restored;
                if (!loggedIn) return true;
                Note(name + " RestoreSession :: ALREADY LOGGED IN,  reconnecting socket and back to public chat.....");
                if (await ConnectSocket()) await JoinPublicRoom();
                return true;
            }
            Note(name + " :: RestoreSession :: ...There was a saved session, but it was for a different account...?");
        }
        try
        {
            var id = md5(kvxUserId);
            // With the server key, the custom id alone logs in as this player.
            host.log.AddSecret(id);
            var fresh = await client.AuthenticateCustomAsync(id, null, true);
            if (destroyed) return false;
            Secret(fresh);
            session = fresh;
            Sessions.realtimeSessionKey = fresh.AuthToken;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed("RestoreSession", "the authentication", e);
            return false;
        }
    }

    private ISession? RestoreToken(string token)
    {
        host.log.AddSecret(token);
        try { return Nakama.Session.Restore(token); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A token the library cannot read is as good as none.
            Debug.Log($"{name} :: RestoreSession :: the saved session cannot be read ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Sets the account's user name (URI-escaped), display name and avatar address.</summary>
    public async Task<bool> UpdateInfo(string username, string avatar)
    {
        var current = session;
        if (current is null) return false;
        try
        {
            await client.UpdateAccountAsync(current, EscapeUriText(username), username, avatar);
            return !destroyed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed("UpdateInfo", "the account update", e);
            return false;
        }
    }

    public async Task<bool> FetchUser()
    {
        var current = session;
        if (current is null) return false;
        try
        {
            var fetched = await client.GetAccountAsync(current);
            if (destroyed) return false;
            account = fetched;
            var u = fetched.User;
            Debug.Log($"{name} :: FetchUser :: id {u?.Id}, username {u?.Username}, display name {u?.DisplayName}, avatar {u?.AvatarUrl}");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed("FetchUser", "the account fetch", e);
            return false;
        }
    }

    /// <summary>The custom id: MD5 of the ASCII salt + user id, as upper-case hex pairs joined by "-".</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string md5(string userId)
    {
        // Characters outside ASCII become "?" before hashing.
        var bytes = Encoding.ASCII.GetBytes(salt + (userId ?? ""));
        return BitConverter.ToString(MD5.HashData(bytes));
    }

    /// <summary>Text escaped as a URI string: characters a URI may not hold become %XX of their UTF-8 bytes.</summary>
    public static string EscapeUriText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        const string allowed = "-._~:/?#[]@!$&'()*+,;=";
        var sb = new StringBuilder(text.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (b < 128 && (char.IsAsciiLetterOrDigit(c) || allowed.Contains(c))) sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    private void Secret(ISession s)
    {
        host.log.AddSecret(s.AuthToken);
        host.log.AddSecret(s.RefreshToken);
    }
}
