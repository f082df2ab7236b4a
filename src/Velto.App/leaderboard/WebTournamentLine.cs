using System.Globalization;
using Velto.Engine;

namespace Velto.App.Leaderboard;

/// <summary>One line under the standings boards about the tournament the web tournament client follows: its status, players, pot and balls drawn.</summary>
public class WebTournamentLine : Component
{
    public const string FindingText = "Finding tonight's tournament…";

    public VeltoComms? comms;
    public Label? line;
    private string _shown = "";

    protected override void Update()
    {
        if (comms is null || line is null) return;
        var text = comms.status.Length == 0
            ? FindingText
            : string.Create(CultureInfo.InvariantCulture, $"Tournament {comms.tournamentID}: {comms.status} · {comms.getTotalPlayers()} players · pot {comms.getTotalPrizes()} · {comms.getBallsDrawn()} balls in the last round");
        if (text == _shown) return;
        _shown = text;
        line.text = text;
    }
}
