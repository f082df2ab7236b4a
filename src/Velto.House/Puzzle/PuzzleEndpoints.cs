using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;
using Velto.House.Promo;
using Velto.House.Tournament;

namespace Velto.House.Puzzle;

/// <summary>
/// The journey game's puzzle service on the promo host, below "/promo/PrizeVoyage/public":
/// "/create_puzzle_report.php?tournamentid=T" answers the uncovered pieces of the tournament's
/// board as <c>{"answer": [piece…]}</c>; "/player_random_reveal.php" (form: username,
/// tournamentid, time, token) rolls for a piece and answers <c>{"status": "complete", "answer":
/// piece}</c> with the time echoed in <c>created_time</c>; "/is_ok_to_play_bonus.php?tournamentid=T"
/// answers "1" or "0". A roll is taken only from the device that holds the tournament session
/// <c>token</c> of the entrant named <c>username</c>, once per bonus chance of their spins.
/// </summary>
public sealed class PuzzleEndpoints : PromoEndpoints
{
    public const string Base = "/promo/PrizeVoyage/public";
    private const int MaxField = 128;

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var boards = PuzzleBoards.For(house);
        app.MapGet(Base + "/create_puzzle_report.php", (HttpContext http) =>
        {
            var tournament = Single(http.Request.Query, "tournamentid");
            if (tournament is null || tournament.Length > MaxField) return Refuse("missing tournamentid");
            return Results.Json(new { answer = boards.Report(tournament) }, Json);
        });
        app.MapGet(Base + "/is_ok_to_play_bonus.php", (HttpContext http) =>
        {
            var tournament = Single(http.Request.Query, "tournamentid");
            return Text(tournament is not null && tournament.Length <= MaxField && boards.IsOkToPlayBonus(tournament) ? "1" : "0");
        });
        app.MapPost(Base + "/player_random_reveal.php", async (HttpContext http) =>
        {
            var form = await HouseForms.ReadAsync(http);
            string? Field(string key) => form.TryGetValue(key, out var v) && v.Count == 1 && !string.IsNullOrEmpty(v[0]) && v[0]!.Length <= MaxField ? v[0] : null;
            var user = Field("username");
            var tournament = Field("tournamentid");
            var time = Field("time");
            var token = Field("token");
            if (user is null || tournament is null || time is null || token is null) return Refuse("missing username, tournamentid, time or token");
            var player = TournamentService.EngineOf(house).PuzzlePlayerOf(token, tournament, user);
            var (piece, refusal) = boards.Roll(tournament, player, time);
            return refusal switch
            {
                RollRefusal.None => Results.Json(new { status = PuzzleBoards.Complete, answer = piece }, Json),
                RollRefusal.NoPuzzle => Refuse("no puzzle in this tournament", StatusCodes.Status404NotFound),
                RollRefusal.NotPlaying => Refuse("tournament is not playing", StatusCodes.Status409Conflict),
                RollRefusal.NotAPlayer => Refuse("not a player of this tournament", StatusCodes.Status403Forbidden),
                _ => Refuse("no bonus roll left", StatusCodes.Status409Conflict),
            };
        });
    }
}
