using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;

namespace Velto.House.Realtime;

// The realtime server's own wire records. Keys are snake_case; absent values are left out rather
// than written as null, which the client library cannot read.

internal sealed record ApiSession(string Token, string RefreshToken, bool? Created);

internal sealed record ApiUser(
    string Id, string Username, string DisplayName, string AvatarUrl, string LangTag, string Location,
    string Timezone, string Metadata, string CreateTime, string UpdateTime, bool? Online);

internal sealed record ApiDevice(string Id, Dictionary<string, string> Vars);

internal sealed record ApiAccount(ApiUser User, string Wallet, string Email, ApiDevice[] Devices, string CustomId);

internal sealed record ApiUsers(ApiUser[] Users);

internal sealed record ApiStorageAck(string Collection, string Key, string Version, string UserId, string CreateTime, string UpdateTime);

internal sealed record ApiStorageAcks(ApiStorageAck[] Acks);

internal sealed record ApiError(int Code, string Message);

internal sealed record UserPresence(string UserId, string SessionId, string Username, bool Persistence = false);

internal sealed record ChannelRecord(string Id, UserPresence[] Presences, UserPresence Self, string RoomName);

internal sealed record ChannelMessageAck(string ChannelId, string MessageId, int Code, string Username, string CreateTime, string UpdateTime, bool Persistent, string RoomName);

internal sealed record ChannelMessage(string ChannelId, string MessageId, int Code, string SenderId, string Username, string Content, string CreateTime, string UpdateTime, bool Persistent, string RoomName);

internal sealed record ChannelPresenceEvent(string ChannelId, UserPresence[] Joins, UserPresence[] Leaves, string RoomName);

/// <summary>Error codes of the realtime server (REST and socket).</summary>
internal static class RealtimeCodes
{
    public const int InvalidArgument = 3, NotFound = 5, AlreadyExists = 6, PermissionDenied = 7, Unauthenticated = 16;

    // Socket error codes.
    public const int SocketRuntime = 0, SocketUnrecognised = 1, SocketMissingPayload = 2, SocketBadInput = 3;
}

internal static class RealtimeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Time(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public static ApiUser User(RealtimeUser u, bool online) => new(
        u.Id, u.Username, u.DisplayName, u.AvatarUrl, u.LangTag, u.Location, u.Timezone, u.Metadata,
        Time(u.CreateTime), Time(u.UpdateTime), online ? true : null);

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// One socket envelope as the UTF-8 text frame it goes out in: the request's cid (replies only)
    /// and one message key. A line for a room is made once and the same bytes go to every member.
    /// </summary>
    public static byte[] Envelope(string? cid, string key, object payload)
    {
        var map = new Dictionary<string, object>(2);
        if (cid is not null) map["cid"] = cid;
        map[key] = payload;
        return JsonSerializer.SerializeToUtf8Bytes(map, Options);
    }

    public static Task Write<T>(HttpContext http, int status, T body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        return http.Response.WriteAsync(Serialize(body));
    }

    public static Task Error(HttpContext http, int status, int code, string message) =>
        Write(http, status, new ApiError(code, message));
}
