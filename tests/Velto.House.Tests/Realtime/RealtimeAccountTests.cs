/*
 * Exercises accounts, sessions and storage through the real Nakama client against a house started
 * for each test. Tests authenticate by custom id, then use the returned session, or a bare one
 * restored from its token, to show what the server itself accepts. Time in the house moves only by
 * its manual clock, which lets a token expire at once. The restart test runs several houses one
 * after another to separate what lives in the data folder from what the token alone carries.
 */
using System.Security.Cryptography;
using System.Text;
using Nakama;

namespace Velto.House.Tests.Realtime;

public sealed class RealtimeAccountTests
{
    [Fact]
    public async Task Custom_authentication_creates_once_then_finds_the_same_account()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var client = house.Client();
        var id = "A1-B2-C3-D4-E5-F6-07-18-29-3A-4B-5C-6D-7E-8F-90";

        var first = await client.AuthenticateCustomAsync(id, "Zoë_Ünïcode");
        Assert.True(first.Created);
        Assert.Equal("Zoë_Ünïcode", first.Username);
        Assert.False(first.IsExpired);
        Assert.False(string.IsNullOrEmpty(first.RefreshToken));

        // The account is found by its custom id, so the second user name has no effect and the
        // stored one comes back.
        var again = await client.AuthenticateCustomAsync(id, "ignored-now");
        Assert.False(again.Created);
        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal("Zoë_Ünïcode", again.Username);

        // With no user name given, the server makes one up: exactly ten letters.
        var random = await client.AuthenticateCustomAsync("another-custom-id");
        Assert.Matches("^[A-Za-z]{10}$", random.Username);
    }

    /// <summary>
    /// The error codes are the standard gRPC ones: 16 unauthenticated, 3 invalid argument, 5 not
    /// found, 6 already exists. Each row breaks one thing: the server key, the id's length, a blank
    /// in the id, an unknown id with create off, and a name held by another account.
    /// </summary>
    public static TheoryData<string, string, string?, bool, int, int> Refusals => new()
    {
        // server key, custom id, username, create, HTTP status, error code
        { "wrongkey00", "valid-custom-id", "x1", true, 401, 16 },
        { "defaultkey", "short", "x2", true, 400, 3 },
        { "defaultkey", "has a blank", "x3", true, 400, 3 },
        { "defaultkey", "nobody-has-this-id", null, false, 404, 5 },
        { "defaultkey", "second-custom-id", "taken", true, 409, 6 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_authentications_carry_the_server_codes(string key, string id, string? username, bool create, int status, int code)
    {
        await using var house = await RealtimeHouse.StartAsync();
        // This account holds the name that the last row asks for under a different custom id.
        // Without it that row would simply create an account.
        await house.Client().AuthenticateCustomAsync("first-custom-id", "taken");
        var e = await Assert.ThrowsAsync<ApiResponseException>(() => house.Client(key).AuthenticateCustomAsync(id, username, create));
        Assert.Equal(status, (int)e.StatusCode);
        Assert.Equal(code, e.GrpcStatusCode);
    }

    [Fact]
    public async Task Account_update_then_get_and_users_by_id()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (client, session) = await house.Player("before");
        var (_, other) = await house.Player("neighbour");

        // The user name contains a literal %20 and must come back undecoded, while the display
        // name keeps its real blank.
        await client.UpdateAccountAsync(session, "Big%20Tony", "Big Tony", "default/fox.png");
        // A changed user name makes the client refresh; the new token must carry the new name.
        Assert.Equal("Big%20Tony", session.Username);

        var account = await client.GetAccountAsync(session);
        Assert.Equal(session.UserId, account.User.Id);
        Assert.Equal("Big%20Tony", account.User.Username);
        Assert.Equal("Big Tony", account.User.DisplayName);
        Assert.Equal("default/fox.png", account.User.AvatarUrl);
        Assert.False(string.IsNullOrEmpty(account.CustomId));

        // The random id belongs to nobody. It is left out of the answer and does not make the
        // whole request fail.
        var users = await client.GetUsersAsync(session, [session.UserId, other.UserId, Guid.NewGuid().ToString()]);
        Assert.Equal(new[] { session.UserId, other.UserId }.Order(), users.Users.Select(u => u.Id).Order());
        Assert.Equal("Big Tony", users.Users.Single(u => u.Id == session.UserId).DisplayName);

        // A user name held by another account is refused, and so is an empty one.
        await Assert.ThrowsAsync<ApiResponseException>(() => client.UpdateAccountAsync(session, "neighbour"));
        var e = await Assert.ThrowsAsync<ApiResponseException>(() => client.UpdateAccountAsync(session, ""));
        Assert.Equal(400, (int)e.StatusCode);
    }

    [Fact]
    public async Task Expired_token_is_refused_and_the_refresh_token_gets_a_new_one()
    {
        await using var house = await RealtimeHouse.StartAsync(("tokenSeconds", "600"));
        var (client, session) = await house.Player("sleepy");
        // Restored from the access token alone, this session has no refresh token, so the client
        // cannot renew it quietly and hide the refusal tested below.
        var bare = Session.Restore(session.AuthToken);
        Assert.False(bare.Created);
        await client.GetAccountAsync(bare);

        // One second past the 600-second lifetime. Only the house's clock moves, so the client
        // still takes the token for valid and sends it, and the refusal comes from the server.
        house.Clock.Advance(TimeSpan.FromSeconds(601));
        var e = await Assert.ThrowsAsync<ApiResponseException>(() => client.GetAccountAsync(bare));
        Assert.Equal(401, (int)e.StatusCode);
        await Assert.ThrowsAnyAsync<Exception>(() => Nakama.Socket.From(client).ConnectAsync(bare, false, 5));

        // The original session carries a refresh token, which is still accepted after the access
        // token has run out.
        var renewed = await client.SessionRefreshAsync(session);
        Assert.Equal(session.UserId, renewed.UserId);
        Assert.Equal("sleepy", renewed.Username);
        var account = await client.GetAccountAsync(Session.Restore(renewed.AuthToken));
        Assert.Equal("sleepy", account.User.Username);

        // The last four characters belong to the signature. BBBB is used when the token already
        // ends in AAAA, so the forged token differs from the real one in either case.
        var forged = session.AuthToken[..^4] + (session.AuthToken.EndsWith("AAAA") ? "BBBB" : "AAAA");
        e = await Assert.ThrowsAsync<ApiResponseException>(() => client.GetAccountAsync(Session.Restore(forged)));
        Assert.Equal(401, (int)e.StatusCode);
    }

    [Fact]
    public async Task Longest_token_lifetime_stays_inside_what_the_client_reads()
    {
        await using var house = await RealtimeHouse.StartAsync(("tokenSeconds", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var (_, session) = await house.Player("forever");
        // The current Unix time plus int.MaxValue seconds does not fit in 32 bits, so the expiry
        // has to stop at int.MaxValue instead of wrapping round.
        Assert.Equal(int.MaxValue, session.ExpireTime);
        Assert.False(session.HasExpired(DateTime.UtcNow.AddYears(5)));
    }

    [Fact]
    public async Task Saved_session_still_works_after_the_house_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("realtime-");
        try
        {
            // A random custom id ensures that the account found again is the one made in this run.
            string token, customId = "restart-" + Guid.NewGuid().ToString("N");
            await using (var first = await RealtimeHouse.StartIn(folder.FullName))
            {
                var s = await first.Client().AuthenticateCustomAsync(customId, "keeper");
                // The null user name leaves the name out of the update, so only the display name
                // and picture change.
                await first.Client().UpdateAccountAsync(s, null, "Keeper K", "default/owl.png");
                token = s.AuthToken;
            }
            // Kept in the data folder: the account and its fields are found again, and so are the
            // keys, so the saved token still opens the account.
            await using (var second = await RealtimeHouse.StartIn(folder.FullName))
            {
                var again = await second.Client().AuthenticateCustomAsync(customId, "ignored");
                Assert.False(again.Created);
                Assert.Equal("Keeper K", (await second.Client().GetAccountAsync(again)).User.DisplayName);
                Assert.Equal(again.UserId, (await second.Client().GetAccountAsync(Session.Restore(token))).User.Id);
            }
            // An in-memory house that never saw the account still honours a token that an earlier
            // in-memory house (with the same keys) signed.
            await using (var before = await RealtimeHouse.StartAsync())
                token = (await before.Client().AuthenticateCustomAsync(customId, "keeper")).AuthToken;
            await using var fresh = await RealtimeHouse.StartAsync();
            var restored = Session.Restore(token);
            // This house has no record of the account, so the id and user name it answers with can
            // only come from the signed token.
            var account = await fresh.Client().GetAccountAsync(restored);
            Assert.Equal(restored.UserId, account.User.Id);
            Assert.Equal("keeper", account.User.Username);
            await fresh.Socket(fresh.Client(), restored);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the houses are disposed,
            // and on Windows that would make deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Storage_write_acks_with_the_md5_version()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (client, session) = await house.Player("writer");
        const string value = "{\"tournamentUsername\":\"writer\",\"deviceId\":\"abc\"}";
        var acks = await client.WriteStorageObjectsAsync(session, [new WriteStorageObject { Collection = "tournaments", Key = "registered", Value = value }]);
        var ack = Assert.Single(acks.Acks);
        Assert.Equal("tournaments", ack.Collection);
        Assert.Equal("registered", ack.Key);
        Assert.Equal(session.UserId, ack.UserId);
        // The version is the MD5 of the value's exact UTF-8 bytes in lower-case hex, so storing
        // reformatted JSON and hashing that would give another version.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value))), ack.Version);

        var e = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteStorageObjectsAsync(session, [new WriteStorageObject { Collection = "tournaments", Key = "registered", Value = "not json" }]));
        Assert.Equal(400, (int)e.StatusCode);
        // A version sent with a write is a condition: it must match the stored object's, so
        // "stale" is refused although the value is valid JSON.
        e = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteStorageObjectsAsync(session, [new WriteStorageObject { Collection = "tournaments", Key = "registered", Value = "{}", Version = "stale" }]));
        Assert.Equal(400, (int)e.StatusCode);
    }
}
