namespace Velto.House.League;

/// <summary>One league member as the site keeps it.</summary>
internal sealed record LeagueAccount
{
    public long Id { get; init; }
    public required string Email { get; init; }
    public string? PasswordHash { get; init; }
    public required string ScreenName { get; init; }
    public string FirstName { get; init; } = "";
    public string MiddleName { get; init; } = "";
    public string LastName { get; init; } = "";
    /// <summary>Birthday as yyyy-MM-dd, empty when unknown.</summary>
    public string Birthday { get; init; } = "";
    public string Phone { get; init; } = "";
    public string TimeZoneCode { get; init; } = "Central Standard Time";
    public string GenderCode { get; init; } = "";
    public string MailAddress { get; init; } = "";
    public string City { get; init; } = "";
    public string StateCode { get; init; } = "MN";
    public string Zip { get; init; } = "";
    /// <summary>Site-relative path of the member's own picture; empty for the stock picture.</summary>
    public string Avatar { get; init; } = "";
    public int Points { get; init; }
    public DateTimeOffset MemberSince { get; init; }

    public string UserId => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
