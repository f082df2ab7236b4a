/*
 * Gives the stages of a tournament as ordered numbers, with the texts sent for them; the web
 * interface compares with Paying to tell that play is over, so the order of the values matters as
 * well as their codes.
 */
namespace Velto.House.Tournament;

/// <summary>Tournament states with their numeric codes; a code above 2 means play is over.</summary>
public enum TournamentStatus
{
    Created = 0,
    Enrolling = 1,
    Playing = 2,
    Paying = 3,
    Closing = 4,
    Closed = 5,
    Cancelled = 6,
}

public static class TournamentStatusText
{
    /// <summary>
    /// Cancelled and any number outside the enum both reach the last arm.
    /// </summary>
    public static string Of(TournamentStatus s) => s switch
    {
        TournamentStatus.Created => "CREATED",
        TournamentStatus.Enrolling => "ENROLLING",
        TournamentStatus.Playing => "PLAYING",
        TournamentStatus.Paying => "PAYING",
        TournamentStatus.Closing => "CLOSING",
        TournamentStatus.Closed => "CLOSED",
        _ => "CANCELLED",
    };

    public const string NotEnrolled = "NOT_ENROLLED";
    public const string Enrolled = "ENROLLED";
    public const string Playing = "PLAYING";
}
