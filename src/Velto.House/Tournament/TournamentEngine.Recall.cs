using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

// The recall of a round the app asked for and never saw the end of (it was closed, killed or cut
// off meanwhile): found by the app's own request identifier, among the plays of the entry of the
// asking device only, and answered as a round status. A recall never plays a round.
public sealed partial class TournamentEngine
{
    private static bool ValidRequestId(string id) => id.Length is > 0 and <= 64 && !id.Any(char.IsControl);

    /// <summary>
    /// The status of the play that the press <paramref name="requestId"/> made in the tournament:
    /// "waiting" or its finished answer; status <see cref="UnknownPlay"/> (with no answer) when
    /// this device's entry holds no such press, so the house never played it.
    /// </summary>
    public HouseReply RoundRecall(string token, string tournamentId, string requestId)
    {
        Pump();
        var device = DeviceOf(token);
        if (device is null) return Answer<RoundStatusResponseData>(401, InvalidToken);
        if (!TryTournamentId(tournamentId, out var id)) return Answer<RoundStatusResponseData>(400, InvalidTournamentId);
        if (!ValidRequestId(requestId)) return Answer<RoundStatusResponseData>(400, InvalidRequestId);
        if (FindTournament(id) is not { } t) return Answer<RoundStatusResponseData>(404, TournamentNotFound);
        Play? play;
        lock (t.Gate) play = t.Find(device)?.Requested(requestId);
        return play is null ? Answer<RoundStatusResponseData>(200, UnknownPlay) : StatusOf(play);
    }
}
