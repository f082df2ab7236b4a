/*
 * Plain data of one account, loaded and saved by SqliteRealtimeUserStore and turned into its wire
 * form by RealtimeJson.User.
 */
namespace Velto.House.Realtime;

/// <summary>One account of the realtime server.</summary>
internal sealed class RealtimeUser
{
    public required string Id { get; init; }
    public string CustomId { get; init; } = "";
    public required string Username { get; set; }
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string LangTag { get; set; } = "en";
    public string Location { get; set; } = "";
    public string Timezone { get; set; } = "";
    public string Metadata { get; set; } = "{}";
    public DateTimeOffset CreateTime { get; init; }
    public DateTimeOffset UpdateTime { get; set; }
    public bool IsBot { get; init; }

    /// <summary>
    /// A shallow clone is enough: the properties hold only strings and value types, so setting one
    /// on the copy leaves the source unchanged.
    /// </summary>
    public RealtimeUser Copy() => (RealtimeUser)MemberwiseClone();
}
