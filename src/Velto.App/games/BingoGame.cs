using System.Diagnostics.CodeAnalysis;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>
/// Receives finished rounds from the scene's tournament client. Every game controller derives
/// from it and replaces the two operations.
/// </summary>
public class BingoGame : Component
{
    /// <summary>
    /// A round is over. <paramref name="_data"/> is the first answer as the plain reader sees it
    /// (its two-dimensional arrays empty); <paramref name="_raw"/> is the whole reply, to be read
    /// again with the full reader for the spin's grids.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public virtual void RoundPlayFinished(RoundStatusResponseData _data, string _raw) => Debug.Log("BingoGame:: RoundFinished");

    /// <summary>The players of the last round with their points ("device-points,device-points").</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public virtual void RoundDetailsReceived(string _details) => Debug.Log("BingoGame:: RoundDetailsReceived");
}
