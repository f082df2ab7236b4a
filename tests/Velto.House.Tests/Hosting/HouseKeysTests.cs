/*
 * Checks how the house treats its secret keys: which ones it warns about at start, and that with a
 * data folder it makes signing keys of its own and keeps them over a restart. Both tests go
 * through `Start`, which runs a house with just the realtime and geocoder services and picks the
 * key names out of the captured warnings. They use the temporary `_folder`, so each house has to
 * be disposed before the next one opens it and before `Dispose` deletes it.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;
using Velto.House.Realtime;
using Velto.House.Tests.Realtime;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Hosting;

public sealed class HouseKeysTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("house-keys-");

    public void Dispose()
    {
        // Pooled SQLite connections keep their database files open after the house has gone, and
        // on Windows an open file makes the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// The caller owns the returned house and must dispose it. `Warned` covers the start alone,
    /// because the log is read as soon as `StartAsync` returns.
    /// </summary>
    private static async Task<(HouseHost House, string[] Warned)> Start(string dataFolder, params (string Service, string Key, string Value)[] set)
    {
        var log = new LogCapture();
        var options = new HouseOptions { AnyFreePort = true, DataFolder = dataFolder };
        foreach (var service in HouseHost.DiscoverServices())
            if (service.Name is not ("realtime" or "geocoder")) options.Disabled.Add(service.Name);
        options.Set("realtime", "chatBots", "0");
        foreach (var (service, key, value) in set) options.Set(service, key, value);
        var house = await HouseHost.StartAsync(options, log.Factory, new ManualHouseClock(DateTimeOffset.UtcNow));
        // The key name is taken as the fifth space-separated word of the message, so rewording the
        // warning breaks this even when the right key is named.
        var warned = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("shipped default"))
            .Select(e => e.Message.Split(' ')[4]).ToArray();
        return (house, warned);
    }

    /// <summary>
    /// A data folder silences `signingKey` and `refreshKey`, as the house then makes its own, but
    /// not `serverKey` and `apiKey`. The last row shows that setting a key to the shipped value by
    /// hand is still warned about, folder or not.
    /// </summary>
    public static TheoryData<bool, string[], string[]> Warnings => new()
    {
        // data folder, options set (service:key, "default" for the shipped value), keys warned about
        { false, [], ["serverKey", "signingKey", "refreshKey", "apiKey"] },
        { true, [], ["serverKey", "apiKey"] },
        { true, ["realtime:serverKey", "geocoder:apiKey"], [] },
        { false, ["realtime:serverKey", "geocoder:apiKey", "realtime:signingKey", "realtime:refreshKey"], [] },
        { true, ["realtime:signingKey=default", "realtime:serverKey"], ["signingKey", "apiKey"] },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public async Task Every_key_still_at_its_shipped_default_is_warned_about_once_at_start(bool withFolder, string[] set, string[] warned)
    {
        var defaults = new Dictionary<string, string>
        {
            ["signingKey"] = RealtimeSettings.DefaultSigningKey, ["refreshKey"] = RealtimeSettings.DefaultRefreshKey,
        };
        // `geocoder:apiKey` becomes the service `geocoder`, the key `apiKey` and a value starting
        // `own-apiKey-`. The `=default` ending works for the keys in `defaults`; another key would
        // throw on the lookup.
        var options = set.Select(s =>
        {
            var (service, key) = (s.Split(':')[0], s.Split(':')[1].Split('=')[0]);
            return (service, key, s.EndsWith("=default", StringComparison.Ordinal) ? defaults[key] : "own-" + key + "-0123456789abcdef0123456789");
        }).ToArray();
        var (house, got) = await Start(withFolder ? _folder.FullName : "", options);
        await house.DisposeAsync();
        // Both sides are sorted because the order of the warnings does not matter; their number
        // does, so a key warned about twice fails.
        Assert.Equal(warned.Order(), got.Order());
    }

    [Fact]
    public async Task A_house_with_a_data_folder_signs_with_keys_of_its_own_and_keeps_them()
    {
        var (house, _) = await Start(_folder.FullName);
        string token;
        await using (house)
        {
            var realtime = house.AddressOf("realtime");
            var client = new Nakama.Client("http", realtime.Host, realtime.Port, RealtimeSettings.DefaultServerKey);
            var session = await client.AuthenticateCustomAsync("keys-" + Guid.NewGuid().ToString("N"), "keyholder");
            token = session.AuthToken;

            // A token anyone could sign with the shipped key opens nothing here.
            var forged = RealtimeHouse.SignedToken($$"""{"tid":"t","uid":"{{session.UserId}}","usn":"keyholder","exp":2147483647,"iat":1}""");
            // The forged token carries the real user id and a far-off expiry, so that the
            // signature is what is left to earn the 401.
            using var http = new HttpClient { BaseAddress = realtime };
            http.DefaultRequestHeaders.Authorization = new("Bearer", forged);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("/v2/account")).StatusCode);
        }

        var keys = Path.Combine(_folder.FullName, "keys");
        // Reads the file afresh on each call, so the same helper shows the state after the first
        // house and again after the second.
        string Key(string name) => File.ReadAllText(Path.Combine(keys, name));
        foreach (var name in new[] { "realtime-signingKey", "realtime-refreshKey" })
        {
            Assert.True(Key(name).Length >= 40);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, name)));
        }
        var signing = Key("realtime-signingKey");
        Assert.NotEqual(signing, Key("realtime-refreshKey"));

        // A damaged key file is replaced (with a warning); the other key, and the tokens it signs, stay.
        File.WriteAllText(Path.Combine(keys, "realtime-refreshKey"), "x");
        var (again, _) = await Start(_folder.FullName);
        await using (again)
        {
            var realtime = again.AddressOf("realtime");
            using var http = new HttpClient { BaseAddress = realtime };
            // This token comes from the first house, so a 200 needs both the old signing key and
            // the stored account.
            http.DefaultRequestHeaders.Authorization = new("Bearer", token);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/v2/account")).StatusCode);
        }
        Assert.Equal(signing, Key("realtime-signingKey"));
        Assert.True(Key("realtime-refreshKey").Length >= 40);
        Assert.Empty(Directory.GetFiles(keys, "*.tmp"));
    }
}
