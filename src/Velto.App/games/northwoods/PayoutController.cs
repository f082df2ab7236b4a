using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.Northwoods;

/// <summary>The pay schedules of the scene's games, set in the scene; the win effects measure a prize against them.</summary>
public class PayoutController : Component
{
    public List<PaySchedule> games = new();

    /// <summary>The schedule of a game, or null when the scene has none for it.</summary>
    public PaySchedule? Find(string gameID) => games.FirstOrDefault(g => g.game_id == gameID);
}
