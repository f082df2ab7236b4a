using Velto.Engine;

namespace Velto.App.Leaderboard;

/// <summary>One row of a standings board: place, name, points, the player's location, and the highlight of the player's own session; a cleared row hides.</summary>
public class StandingsDisplayItem : Component
{
    public Label? positon;
    public new Label? name;
    public Label? points;
    public Label? session;
    public GameObject? outline;

    public void Fill(int position, Player player, bool highlight)
    {
        if (positon is not null) positon.text = position.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (name is not null) name.text = player.UserName;
        if (points is not null) points.text = player.Points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (session is not null) session.text = player.Location;
        outline?.SetActive(highlight);
        gameObject.SetActive(true);
    }

    public void Clear()
    {
        foreach (var label in new[] { positon, name, points, session })
            if (label is not null) label.text = "";
        outline?.SetActive(false);
        // An empty row is not drawn at all.
        gameObject.SetActive(false);
    }
}
