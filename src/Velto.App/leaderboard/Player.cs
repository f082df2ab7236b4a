/*
 * Carries one parsed report line from the standings controller, which ranks by Points, to the
 * board rows; missing fields keep these defaults.
 */
using System.Diagnostics.CodeAnalysis;

namespace Velto.App.Leaderboard;

/// <summary>One line of the daily points report.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the report's readers know them")]
public class Player
{
    public string Date = "";
    public string Location = "";
    public string Session = "";
    public string UserName = "";
    public int Points;
    public string TotalPoints = "";
}
