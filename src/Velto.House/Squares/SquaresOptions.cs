using Velto.House.Hosting;

namespace Velto.House.Squares;

/// <summary>
/// The squares server's options (house options of service "squares"). Games follow one another
/// on a fixed cycle: squares are claimed for <see cref="SelectMinutes"/>, then a quarter is scored
/// every <see cref="QuarterMinutes"/>, and the final score stays up for <see cref="FinalMinutes"/>.
/// </summary>
public sealed record SquaresOptions
{
    public double SelectMinutes { get; init; } = 3;
    public double QuarterMinutes { get; init; } = 2;
    public double FinalMinutes { get; init; } = 3;
    /// <summary>House regulars who claim squares while a board is open.</summary>
    public int Bots { get; init; } = 4;
    /// <summary>Squares each regular claims on every board.</summary>
    public int BotSquares { get; init; } = 3;
    /// <summary>Points paid for the first quarter, the half, the third quarter and the final score.</summary>
    public IReadOnlyList<int> QuarterPoints { get; init; } = [25, 50, 25, 100];

    public TimeSpan Select => TimeSpan.FromMinutes(SelectMinutes);
    public TimeSpan Quarter => TimeSpan.FromMinutes(QuarterMinutes);
    public TimeSpan Cycle => TimeSpan.FromMinutes(SelectMinutes + 4 * QuarterMinutes + FinalMinutes);

    public static SquaresOptions From(HouseOptions o, string service = "squares")
    {
        var d = new SquaresOptions();
        return new SquaresOptions
        {
            SelectMinutes = Math.Clamp(o.OptionDouble(service, "select_minutes", d.SelectMinutes), 0.05, 24 * 60),
            QuarterMinutes = Math.Clamp(o.OptionDouble(service, "quarter_minutes", d.QuarterMinutes), 0.05, 24 * 60),
            FinalMinutes = Math.Clamp(o.OptionDouble(service, "final_minutes", d.FinalMinutes), 0.05, 24 * 60),
            Bots = Math.Clamp(o.OptionInt(service, "bots", d.Bots), 0, SquaresFloor.Regulars.Count),
            BotSquares = Math.Clamp(o.OptionInt(service, "bot_squares", d.BotSquares), 0, SquaresGame.MaxSquaresPerPlayer),
        };
    }
}
