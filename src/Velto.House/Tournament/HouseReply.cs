using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velto.House.Tournament;

/// <summary>A reply of a house server: an HTTP status and a JSON body (an object, or JSON already written).</summary>
public sealed record HouseReply(int Code, object? Body, byte[]? Json = null, string ContentType = "application/json; charset=utf-8")
{
    /// <summary>A body written as consecutive pieces of JSON text (a cached answer inside a fresh envelope).</summary>
    public byte[][]? Parts { get; init; }

    /// <summary>
    /// The store's commit of what this reply tells the device (null when it tells nothing that is
    /// stored): the reply goes out once it holds, or as <see cref="Stopping"/> when the store closed first.
    /// </summary>
    public Task<bool>? Saved { get; init; }

    public static readonly HouseReply Stopping = new(503, new Envelope { status = "The house is stopping." });

    public static HouseReply Ok(object body) => new(200, body);

    public static HouseReply Text(int code, string text, string contentType) =>
        new(code, null, System.Text.Encoding.UTF8.GetBytes(text), contentType);

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public byte[] Bytes() =>
        Parts is { } parts ? parts.SelectMany(p => p).ToArray()
        : Json ?? JsonSerializer.SerializeToUtf8Bytes(Body, Body?.GetType() ?? typeof(object), Options);
}

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
/// <summary>The envelope every tournament reply starts with.</summary>
public class Envelope
{
    // Derived replies are written after these three keys.
    [JsonPropertyOrder(-3)] public string status { get; set; } = "ok";
    [JsonPropertyOrder(-2)] public string current_time { get; set; } = "";
    [JsonPropertyOrder(-1)] public string version { get; set; } = "";
}

public sealed class AnswerReply<T> : Envelope
{
    public T[] answer { get; set; } = [];
}

public sealed class UpdateReply : Envelope
{
    public string command { get; set; } = "update";
    public Wire.TournamentUpdateData[] answer { get; set; } = [];
}
#pragma warning restore IDE1006
