/*
 * Maps a round's points to the play the field shows and to the caption of its result.
 * OnRoundDetailsReceived passes the points to PlaysFor, draws one play at random from the list it
 * returns, then gives the same points and that play to CaptionFor. PlaysFor and CaptionFor switch
 * on the same limits, so a limit changed in one must change in the other, or a play shows under
 * another band's caption.
 */
using System.Diagnostics.CodeAnalysis;

namespace Velto.App.Games.Swingstar;

/// <summary>The named plays (ball animation, swing, return) and the lists the round's points choose from.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The plays keep the names the rest of the system knows them by")]
public partial class Playball
{
    /// <summary>
    /// Play reads the strings by position: element 0 goes to the ball, elements 1 and 2 to both the
    /// batter and the pitcher skeleton, the last one queued after the results popup hides.
    /// </summary>
    public static readonly string[] FLY_OUT_FIELD_C1 = { "FlyBallToOutfield_C1", "C1", "C1_return" };
    public static readonly string[] FLY_OUT_FIELD_C2 = { "FlyBallToOutfield_C2", "C2", "C2_return" };
    public static readonly string[] FLY_OUT_FIELD_C3 = { "FlyBallToOutfield_C3", "C3", "C3_return" };
    public static readonly string[] FLY_TO_TRACK_C1 = { "FlyBallToWarningTrack_C1", "C1", "C1_return" };
    public static readonly string[] FLY_TO_TRACK_C2 = { "FlyBallToWarningTrack_C2", "C2", "C2_return" };
    public static readonly string[] FLY_TO_TRACK_C3 = { "FlyBallToWarningTrack_C3", "C3", "C3_return" };
    public static readonly string[] GROUND_BALL_B1 = { "GroundBall_B1", "B1", "B1_return" };
    public static readonly string[] GROUND_BALL_B2 = { "GroundBall_B2", "B2", "B2_return" };
    public static readonly string[] GROUND_BALL_B3 = { "GroundBall_B3", "B3", "B3_return" };
    public static readonly string[] GROUND_RULE_C1 = { "GroundRuleDouble_C1", "C1", "C1_return" };
    public static readonly string[] GROUND_RULE_C2 = { "GroundRuleDouble_C2", "C2", "C2_return" };
    public static readonly string[] GROUND_RULE_C3 = { "GroundRuleDouble_C3", "C3", "C3_return" };
    /// <summary>
    /// The "Home" in element 0 makes Play choose batter clip 2; the match is case-sensitive, so a
    /// renamed animation without it would get the hit sound, clip 0.
    /// </summary>
    public static readonly string[] HOME_RUN_FENCE_C1 = { "HomeRunJustOverTheFence_C1", "C1", "C1_return" };
    public static readonly string[] HOME_RUN_FENCE_C2 = { "HomeRunJustOverTheFence_C2", "C2", "C2_return" };
    public static readonly string[] HOME_RUN_FENCE_C3 = { "HomeRunJustOverTheFence_C3", "C3", "C3_return" };
    public static readonly string[] HOME_RUN_ROOF_C1 = { "HomeRunOverTheStadiumRoof_C1", "C1", "C1_return" };
    public static readonly string[] HOME_RUN_ROOF_C2 = { "HomeRunOverTheStadiumRoof_C2", "C2", "C2_return" };
    public static readonly string[] HOME_RUN_ROOF_C3 = { "HomeRunOverTheStadiumRoof_C3", "C3", "C3_return" };
    public static readonly string[] FOUL_BALL_B1 = { "FoulBall_B1", "B1", "B1_return" };
    public static readonly string[] FOUL_BALL_B3 = { "FoulBall_B3", "B3", "B3_return" };
    public static readonly string[] FOUL_BALL_C1 = { "FoulBall_C1", "C1", "C1_return" };
    public static readonly string[] FOUL_BALL_C3 = { "FoulBall_C3", "C3", "C3_return" };
    /// <summary>
    /// Lower-case "miss" in element 0 is what selects batter clip 1.
    /// </summary>
    public static readonly string[] MISS_BALL_A1 = { "miss_A2", "A2", "A2_return" };
    public static readonly string[] MISS_BALL_A2 = { "miss_A2", "A2", "A2_return" };
    public static readonly string[] MISS_BALL_A3 = { "miss_A2", "A2", "A2_return" };

    /// <summary>
    /// Static fields initialise in textual order, so these lists must stay below the plays they
    /// name, or their entries would be null. None may be empty, because the draw indexes straight
    /// into the list.
    /// </summary>
    public static readonly string[][] NO_PRIZE_PLAYS = { MISS_BALL_A1, MISS_BALL_A2, MISS_BALL_A3 };
    /// <summary>
    /// The draw is by entry: three of the seven are ground balls and four are fouls.
    /// </summary>
    public static readonly string[][] LOW_PRIZE_PLAYS = { GROUND_BALL_B1, GROUND_BALL_B2, GROUND_BALL_B3, FOUL_BALL_B1, FOUL_BALL_B3, FOUL_BALL_C1, FOUL_BALL_C3 };
    public static readonly string[][] MID_PRIZE_PLAYS = { FLY_OUT_FIELD_C1, FLY_OUT_FIELD_C2, FLY_OUT_FIELD_C3, GROUND_RULE_C1, GROUND_RULE_C2, GROUND_RULE_C3 };
    /// <summary>
    /// Upper limits are inclusive: 400 points still draw from MID_PRIZE_PLAYS, 401 to 800 from
    /// here, and 801 from TOP_PRIZE_PLAYS.
    /// </summary>
    public static readonly string[][] UPPER_MID_PRIZE_PLAYS = { FLY_TO_TRACK_C1, FLY_TO_TRACK_C2, FLY_TO_TRACK_C3 };
    public static readonly string[][] TOP_PRIZE_PLAYS = { HOME_RUN_FENCE_C1, HOME_RUN_FENCE_C2, HOME_RUN_FENCE_C3 };
    public static readonly string[][] UPPER_TOP_PRIZE_PLAYS = { HOME_RUN_ROOF_C1, HOME_RUN_ROOF_C2, HOME_RUN_ROOF_C3 };

    public const string MissCaption = "Miss!";
    /// <summary>
    /// Only the band from 1 to 200 looks at the play: "GroundBall_B2" contains "Ground" and gets
    /// this caption, "FoulBall_C1" gets FoulCaption.
    /// </summary>
    public const string GroundCaption = "Ground ball";
    public const string FoulCaption = "Foul ball!";
    /// <summary>
    /// Chosen by points alone, so 300 points give this caption for the GroundRuleDouble plays too.
    /// </summary>
    public const string FlyCaption = "Flyball";
    public const string TrackCaption = "Flyball to the warning track!";
    public const string HomerCaption = "Homerun in the stadium!";
    public const string RoofCaption = "Homerun out of the stadium!";

    /// <summary>The plays a round's points choose from (0: the misses; 8000 and more: over the roof).</summary>
    public static string[][] PlaysFor(int points) => points switch
    {
        <= 0 => NO_PRIZE_PLAYS,
        <= 200 => LOW_PRIZE_PLAYS,
        <= 400 => MID_PRIZE_PLAYS,
        <= 800 => UPPER_MID_PRIZE_PLAYS,
        <= 7999 => TOP_PRIZE_PLAYS,
        _ => UPPER_TOP_PRIZE_PLAYS,
    };

    /// <summary>The caption of a play chosen for a round's points.</summary>
    public static string CaptionFor(int points, string[] play) => points switch
    {
        <= 0 => MissCaption,
        <= 200 => play[0].Contains("Ground", StringComparison.Ordinal) ? GroundCaption : FoulCaption,
        <= 400 => FlyCaption,
        <= 800 => TrackCaption,
        <= 7999 => HomerCaption,
        _ => RoofCaption,
    };
}
