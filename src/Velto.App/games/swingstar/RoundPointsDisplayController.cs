using System.Globalization;
using System.Text;
using Velto.Engine;

namespace Velto.App.Games.Swingstar;

/// <summary>
/// The result popup's two lines, spelled in the scoreboard's picture characters: the play's
/// caption, and the round's points with "POINTS" under them (nothing for a round without points).
/// </summary>
public class RoundPointsDisplayController : Component
{
    public Label? pointsText;
    public Label? pathText;
    /// <summary>The digits of the points last shown, most significant first.</summary>
    public List<int> pointsList = new();
    public string pointsMessageStr = "";

    private const string PointsWord = " <sprite name=\"P\"><sprite name=\"O\"><sprite name=\"I\"><sprite name=\"N\"><sprite name=\"T\"><sprite name=\"S\">";

    public void SetPath(string path)
    {
        if (pathText is null) return;
        pathText.text = "";
        var spelled = new StringBuilder();
        foreach (var ch in (path ?? "").ToUpperInvariant())
        {
            if (ch == ' ') spelled.Append(' ');
            else spelled.Append("<sprite name=\"").Append(ch).Append("\">");
        }
        pathText.text = spelled.ToString();
    }

    public void SetPoints(int points)
    {
        pointsList.Clear();
        if (points <= 0)
        {
            pointsMessageStr = "";
            if (pointsText is not null) pointsText.text = "";
            return;
        }
        var spelled = new StringBuilder();
        foreach (var digit in points.ToString(CultureInfo.InvariantCulture))
        {
            pointsList.Add(digit - '0');
            spelled.Append("<sprite name=\"").Append(digit).Append("\">");
        }
        spelled.Append('\n').Append(PointsWord);
        pointsMessageStr = spelled.ToString();
        if (pointsText is not null) pointsText.text = pointsMessageStr;
    }
}
